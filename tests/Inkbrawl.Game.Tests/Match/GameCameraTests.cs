using System.Numerics;
using Inkbrawl.Game.Match;

namespace Inkbrawl.Game.Tests.Match;

public class GameCameraTests
{
    [Fact]
    public void Drivers_45_apart_on_a_wide_screen_keep_the_default_size()
    {
        Assert.Equal(20f, GameCamera.BothTrackTargetSize(0, 45, 2f));
    }

    [Fact]
    public void Drivers_100_apart_clamp_to_30_and_the_view_shifts_to_keep_the_player_inside()
    {
        float aspect = 1.5f;
        Assert.Equal(30f, GameCamera.BothTrackTargetSize(0, 100, aspect));
        float x = GameCamera.BothTrackTargetX(0, 100, 30, aspect);
        // Midpoint 50 with half width 45 would put the player 5 outside; it must end 7.5 inside the left edge.
        Assert.Equal(37.5f, x, 3);
        Assert.Equal(0f - 7.5f, x - 30 * aspect, 3);
        // Mirrored, the shift goes the other way.
        Assert.Equal(62.5f, GameCamera.BothTrackTargetX(100, 0, 30, aspect), 3);
    }

    [Fact]
    public void A_zero_step_changes_nothing_and_a_still_target_is_approached_by_e_to_the_minus_speed_dt()
    {
        Assert.Equal(3f, GameCamera.SmoothApproach(3, 10, 10, 5, 0));
        float next = GameCamera.SmoothApproach(0, 10, 10, 1, 0.02f);
        Assert.Equal(10 - 10 * MathF.Exp(-0.02f), next, 4);
        var same = GameCamera.Step(GameCamera.State.BothTrack, 1, 2, 20, new(0, 0, 0), new(45, 0, 0), 2, 0);
        Assert.Equal((1f, 2f, 20f), same);
    }

    [Fact]
    public void Growing_from_20_to_30_raises_the_camera_by_two_and_a_half()
    {
        float x = 0, y = 0, size = 20;
        for (int i = 0; i < 500; i++)
            (x, y, size) = GameCamera.Step(GameCamera.State.BothTrack, x, y, size, new(0, 0, 0), new(100, 0, 0), 1.5f, 0.02f);
        Assert.Equal(30f, size, 3);
        Assert.Equal(2.5f, y, 3);
        Assert.Equal(37.5f, x, 2);
    }

    [Fact]
    public void Track_returns_to_the_default_size_centred_on_the_player()
    {
        float x = 40, y = 5, size = 30;
        var first = new Vector3(12, -3, 0);
        (x, y, size) = GameCamera.Step(GameCamera.State.Track, x, y, size, first, default, 1.5f, 0.02f);
        Assert.Equal(12 + 28 * MathF.Exp(-0.02f), x, 3);
        for (int i = 0; i < 1000; i++)
            (x, y, size) = GameCamera.Step(GameCamera.State.Track, x, y, size, first, default, 1.5f, 0.02f);
        Assert.Equal(20f, size, 2);
        Assert.Equal(12f, x, 2);
        Assert.Equal(-3f, y, 2);
        Assert.Equal((1f, 2f, 3f), GameCamera.Step(GameCamera.State.Idle, 1, 2, 3, first, default, 1.5f, 0.02f));
    }
}

[Collection("Serial")]
public class GameCameraComponentTests
{
    [Fact]
    public void Each_physics_step_frames_both_targets_and_the_menu_framing_is_immediate()
    {
        using var host = Inkbrawl.Platform.HeadlessHost.Start();
        var go = new Inkbrawl.Platform.GameObject("Camera");
        var cam = go.AddComponent<Inkbrawl.Platform.Camera>();
        cam.aspect = 1.5f;
        var gc = go.AddComponent<GameCamera>();
        gc.ToMenuPosition();
        Assert.Equal(new Vector3(0, 0, -10), go.transform.position);
        Assert.Equal(20f, cam.orthographicSize);
        var a = new Inkbrawl.Platform.GameObject("A").transform;
        var b = new Inkbrawl.Platform.GameObject("B").transform;
        b.position = new Vector3(100, 0, 0);
        gc.SetTarget(a, b);
        gc.SetState(GameCamera.State.BothTrack);
        host.RunSeconds(5);
        Assert.Equal(30f, cam.orthographicSize, 2);
        Assert.Equal(37.5f, go.transform.position.X, 1);
        Assert.Equal(-10f, go.transform.position.Z);
        Inkbrawl.Platform.EngineObject.Destroy(b.gameObject);
        host.RunSeconds(1);
        Assert.Equal(37.5f, go.transform.position.X, 1);
    }
}
