/*
 * Checks how a body piece loses hp and how it dents. ReduceHp takes melee damage with a cap and a
 * wait between hits, ForceReduceHp takes bullet damage without that wait, and both divide by the
 * defense of 0.35. AddForce gathers pushes in direction up to a length limit; Deform lets that
 * vector shrink each frame and sets force and forcePoint for the shader. Make returns a running
 * host, which each test has to dispose.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

public class TransshapeTests
{
    static (HeadlessHost host, Transshape piece) Make()
    {
        var host = TestEngine.Start();
        CollisionLayers.Apply();
        new GameObject("Haptics").AddComponent<VibrationController>();
        var go = new GameObject("Piece") { tag = "Body" };
        var t = go.AddComponent<Transshape>();
        go.AddComponent<BodyUnit>();
        // A second is longer than the wait between melee hits, so a test's first hit is not held
        // back by it.
        host.RunSeconds(1f);
        return (host, t);
    }

    [Fact]
    public void A_melee_hit_of_28_is_capped_to_20_and_takes_20_over_the_defense()
    {
        var (host, t) = Make();
        using var _ = host;
        t.hp = 100;
        t.ReduceHp(28);
        // 20 / 0.35 is about 57.14, which leaves 42.86 hp; without the cap, 28 would take 80.
        Assert.Equal(100 - 20 / 0.35f, t.hp, 3);
        Assert.Equal(1, host.Engine.Haptics.PulseCount);
    }

    [Fact]
    public void A_hit_three_tenths_later_is_ignored_and_one_six_tenths_after_the_first_is_accepted()
    {
        var (host, t) = Make();
        using var _ = host;
        t.hp = 1000;
        t.ReduceHp(5);
        float after = t.hp;
        host.RunSeconds(0.3f);
        t.ReduceHp(5);
        Assert.Equal(after, t.hp);
        Assert.Equal(1, host.Engine.Haptics.PulseCount);
        // This makes 0.6 s since the accepted hit. The ignored hit must not restart the wait, or
        // the next one would be refused too.
        host.RunSeconds(0.3f);
        t.ReduceHp(5);
        Assert.Equal(after - 5 / 0.35f, t.hp, 3);
        Assert.Equal(2, host.Engine.Haptics.PulseCount);
    }

    [Fact]
    public void Two_bullet_hits_in_one_frame_both_apply_and_exactly_zero_bursts()
    {
        var (host, t) = Make();
        using var _ = host;
        t.hp = 100;
        t.ForceReduceHp(10);
        t.ForceReduceHp(10);
        Assert.Equal(100 - 2 * 10 / 0.35f, t.hp, 3);
        // 0.7 / 0.35 is 2 hp, exactly what the coming hit takes, so the piece lands on zero and
        // not below it.
        t.hp = 0.7f / 0.35f;
        t.gameObject.SetActive(true);
        long before = BattleStats.piecesBurst;
        t.ForceReduceHp(0.7f);
        Assert.Equal(0f, t.hp);
        Assert.False(t.gameObject.activeSelf);
        Assert.Equal(before + 1, BattleStats.piecesBurst);
        // A burst piece takes no further damage and does not burst twice.
        t.ForceReduceHp(5);
        Assert.Equal(before + 1, BattleStats.piecesBurst);
    }

    [Fact]
    public void A_push_beyond_tenacity_is_cut_to_its_length_in_the_same_direction()
    {
        var (host, t) = Make();
        using var _ = host;
        // The push is 100 long and is cut to 30, which leaves (18, 24, 0) in the same direction.
        t.AddForce(new Vector3(60, 80, 0));
        Assert.Equal(30f, t.direction.Length(), 3);
        Assert.Equal(new Vector3(0.6f, 0.8f, 0), Vector3.Normalize(t.direction));
        t.AddForce(new Vector3(0, 1, 0), 2f);
        // The limit holds for the sum of the pushes too; the small margin allows for float
        // rounding.
        Assert.True(t.direction.Length() <= 30.0001f);
    }

    [Fact]
    public void At_rest_the_shader_gets_no_direction_and_a_strength_that_decays()
    {
        var (host, t) = Make();
        using var _ = host;
        t.direction = Vector3.Zero;
        t.prevForce = 10;
        t.Deform(1 / 60f, 0.02f);
        Assert.Equal(Vector4.Zero, t.forcePoint);
        // The previous force of 10 loses 15 percent in the frame, and the remaining 8.5 is scaled
        // by the 0.02 passed in.
        Assert.Equal(8.5f * 0.02f, t.force, 4);
        t.direction = new Vector3(10, 0, 0);
        t.Deform(1 / 60f, 0.02f);
        Assert.Equal(new Vector4(1, 0, 0, 0), t.forcePoint);
        // The spring shrinks the dent by about 4.6 % a frame at 60 frames per second, never reversing it.
        Assert.Equal(10 * (1 - 200 / 3600f * (1 - 10 / 60f)), t.direction.X, 3);
    }
}
