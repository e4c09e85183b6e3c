/*
 * Checks the battle camera's framing at three levels: the static functions with the default
 * framing, the same stepping with the Close framing, and the component moving a real camera. The
 * static Step takes position, size, targets, aspect and time step and returns the next values, so
 * most tests feed its result back in until the view settles. The component tests run the engine
 * instead and read the transform and orthographic size. Sizes are half heights; half the width is
 * size times aspect.
 */
using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Combat;

namespace Inkbrawl.Game.Tests.Match;

public class GameCameraTests
{
    [Fact]
    public void Drivers_45_apart_on_a_wide_screen_keep_the_default_size()
    {
        // At size 20 and aspect 2 the view is 80 wide, so drivers 45 apart fit without zooming
        // out.
        Assert.Equal(20f, GameCamera.BothTrackTargetSize(0, 45, 2f));
    }

    [Fact]
    public void Drivers_100_apart_clamp_to_30_and_the_view_shifts_to_keep_the_player_inside()
    {
        float aspect = 1.5f;
        // Showing 100 units at aspect 1.5 would take a size of at least 33.3, more than the limit
        // of 30. The view is then only 90 wide and cannot hold both, which is why x must favour
        // the player, the first argument.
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
        // With speed 1 and a step of 0.02 the remaining distance of 10 shrinks by the factor
        // e^-0.02, so the value moves from 0 to about 0.198.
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
        // Both drivers stay at y = 0, so the rise comes from zooming alone: a quarter of the
        // growth in size, 0.25 * 10 = 2.5.
        Assert.Equal(2.5f, y, 3);
        Assert.Equal(37.5f, x, 2);
    }

    [Fact]
    public void Track_returns_to_the_default_size_centred_on_the_player()
    {
        float x = 40, y = 5, size = 30;
        var first = new Vector3(12, -3, 0);
        (x, y, size) = GameCamera.Step(GameCamera.State.Track, x, y, size, first, default, 1.5f, 0.02f);
        // The camera starts 28 to the right of the player, and one step leaves 28 * e^-0.02 of
        // that, about 27.45.
        Assert.Equal(12 + 28 * MathF.Exp(-0.02f), x, 3);
        for (int i = 0; i < 1000; i++)
            (x, y, size) = GameCamera.Step(GameCamera.State.Track, x, y, size, first, default, 1.5f, 0.02f);
        Assert.Equal(20f, size, 2);
        Assert.Equal(12f, x, 2);
        Assert.Equal(-3f, y, 2);
        // Idle hands position and size back unchanged, whatever the targets are.
        Assert.Equal((1f, 2f, 3f), GameCamera.Step(GameCamera.State.Idle, 1, 2, 3, first, default, 1.5f, 0.02f));
    }
}

/// <summary>
/// Settles the Close framing on fixed driver positions and compares the resting view with what the
/// distance between them requires, with Classic as the reference where the two are contrasted.
/// </summary>
public class GameCameraCloseFramingTests
{
    static readonly GameCamera.Framing Close = GameCamera.Framing.Close;

    // Eases for ten seconds of physics steps towards a still pair of drivers.
    static (float x, float y, float size) Settle(GameCamera.State state, Vector3 first, Vector3 second, float aspect, in GameCamera.Framing framing)
    {
        float x = 0, y = 0, size = GameCamera.DefaultSize;
        for (int i = 0; i < 500; i++)
            (x, y, size) = GameCamera.Step(state, x, y, size, first, second, aspect, 0.02f, framing);
        return (x, y, size);
    }

    [Theory]
    // 1280×720 and 1920×1080 with and without the banner's strip, 1024×768, 21:9.
    [InlineData(16f / 9f)]
    [InlineData(1280f / 624f)]
    [InlineData(4f / 3f)]
    [InlineData(21f / 9f)]
    public void Both_drivers_stay_in_view_with_room_and_the_view_is_no_wider_than_needed(float aspect)
    {
        // The distances run from drivers almost side by side to far apart, so the size is tested
        // both at its lower limit and where it follows the distance.
        foreach (float apart in new[] { 5f, 25f, 30f, 60f })
        {
            var first = new Vector3(0, -8, 0);
            var second = new Vector3(apart, -8, 0);
            var (x, y, size) = Settle(GameCamera.State.BothTrack, first, second, aspect, Close);
            float half = size * aspect;
            foreach (var d in new[] { first, second })
            {
                // Each driver has to be at least one unit inside every edge, not merely visible.
                Assert.InRange(d.X, x - half + 1f, x + half - 1f);
                Assert.InRange(d.Y, y - size + 1f, y + size - 1f);
            }
            // Zoomed out only as far as the distance asks (or to the closest size).
            float needed = MathF.Max(Close.defaultSize, (apart + Close.margin) / aspect * 0.5f);
            Assert.Equal(needed, size, 0.01f);
            // The drivers sit below the middle, so the floor under them is in the picture.
            Assert.True(y > -8f + 0.25f * size, $"y {y} at size {size}");
        }
    }

    [Fact]
    public void At_the_start_of_a_battle_the_close_view_is_almost_twice_as_close_as_the_phone_view()
    {
        var first = new Vector3(0, -8, 0);
        var second = new Vector3(25, -8, 0);
        float aspect = 16f / 9f;
        var classic = Settle(GameCamera.State.BothTrack, first, second, aspect, GameCamera.Framing.Classic);
        var close = Settle(GameCamera.State.BothTrack, first, second, aspect, Close);
        Assert.Equal(20f, classic.size, 2);
        // Classic rests at 20, so the close view has to settle below about 11.1.
        Assert.True(classic.size / close.size > 1.8f, $"{classic.size} / {close.size}");
    }

    [Fact]
    public void A_driver_thrown_up_high_stays_in_view_and_far_apart_drivers_stop_at_the_largest_size()
    {
        var first = new Vector3(0, -8, 0);
        // The drivers are only 10 apart sideways but 22 apart in height, which needs a size of at
        // least 11. Width alone would not ask for that, so the height has to count too.
        var second = new Vector3(10, 14, 0);
        var (_, y, size) = Settle(GameCamera.State.BothTrack, first, second, 16f / 9f, Close);
        Assert.InRange(14f, y - size, y + size - 1f);
        Assert.InRange(-8f, y - size + 1f, y + size);
        // At 200 apart even half the distance needs a size above 56, so the view stops at the
        // framing's maximum and no longer holds both drivers.
        var far = Settle(GameCamera.State.BothTrack, first, new Vector3(200, -8, 0), 16f / 9f, Close);
        Assert.Equal(Close.maximumSize, far.size, 2);
    }

    [Fact]
    public void The_classic_framing_is_the_phone_camera_step_for_step()
    {
        var first = new Vector3(3, -7, 0);
        var second = new Vector3(70, -2, 0);
        float x = 1, y = 2, size = 20;
        for (int i = 0; i < 200; i++)
        {
            // The switch after 120 steps takes both overloads through the change of state while
            // the view is still displaced from the player.
            var state = i < 120 ? GameCamera.State.BothTrack : GameCamera.State.Track;
            var plain = GameCamera.Step(state, x, y, size, first, second, 1.5f, 0.02f);
            var framed = GameCamera.Step(state, x, y, size, first, second, 1.5f, 0.02f, GameCamera.Framing.Classic);
            // Compared without tolerance: the overload without a framing must give the very same
            // floats as the one given Classic.
            Assert.Equal(plain, framed);
            (x, y, size) = plain;
        }
    }

    [Fact]
    public void After_the_battle_the_close_view_follows_the_player_at_its_closest_size()
    {
        var first = new Vector3(12, -8, 0);
        // The second target is left at default because Track follows the first one only.
        var (x, y, size) = Settle(GameCamera.State.Track, first, default, 16f / 9f, Close);
        Assert.Equal(Close.defaultSize, size, 2);
        Assert.Equal(12f, x, 2);
        // The view rests above the player by yBias times the size, so the offset shrinks as the
        // camera moves closer.
        Assert.Equal(-8f + Close.yBias * size, y, 2);
    }
}

/// <summary>
/// Runs the component in the engine, where the physics steps move the camera towards its targets
/// and the state, targets and focus are set from outside.
/// </summary>
public class GameCameraComponentTests
{
    [Fact]
    public void Each_physics_step_frames_both_targets_and_the_menu_framing_is_immediate()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var go = new Inkbrawl.Platform.GameObject("Camera");
        var cam = go.AddComponent<Inkbrawl.Platform.Camera>();
        cam.aspect = 1.5f;
        var gc = go.AddComponent<GameCamera>();
        // No frame runs between this call and the assertions, so position and size must be set
        // directly and not eased.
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
        // With one target destroyed the camera has to hold its place during the following steps
        // and must not fail on the missing transform.
        Inkbrawl.Platform.EngineObject.Destroy(b.gameObject);
        host.RunSeconds(1);
        Assert.Equal(37.5f, go.transform.position.X, 1);
    }

    [Fact]
    public void A_focus_pulls_the_camera_in_on_it_whatever_the_state_and_letting_go_resumes_the_framing()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var go = new Inkbrawl.Platform.GameObject("Camera");
        var cam = go.AddComponent<Inkbrawl.Platform.Camera>();
        cam.aspect = 16f / 9f;
        // The framing is set in the AddComponent callback, so it is already in place when the menu
        // position is applied.
        var gc = go.AddComponent<GameCamera>(c => c.framing = GameCamera.Framing.Close);
        gc.ToMenuPosition();
        var a = new Inkbrawl.Platform.GameObject("A").transform;
        var b = new Inkbrawl.Platform.GameObject("B").transform;
        a.position = new Vector3(0, -8, 0);
        b.position = new Vector3(25, -8, 0);
        gc.SetTarget(a, b);
        gc.SetState(GameCamera.State.BothTrack);
        host.RunSeconds(3);
        Assert.Equal(12.5f, go.transform.position.X, 1);
        // The focus wins over BothTrack, which stays set. The camera goes to the focused object's
        // own position, without the upward offset of the Close framing, hence y = -8.
        gc.focus = b;
        gc.focusSize = 5f;
        host.RunSeconds(1);
        Assert.Equal(5f, cam.orthographicSize, 1);
        Assert.Equal(25f, go.transform.position.X, 1);
        Assert.Equal(-8f, go.transform.position.Y, 1);
        gc.focus = null;
        host.RunSeconds(3);
        // With the focus gone the camera returns to the midpoint of 0 and 25, though neither state
        // nor targets were set again.
        Assert.Equal(12.5f, go.transform.position.X, 1);
    }
}
