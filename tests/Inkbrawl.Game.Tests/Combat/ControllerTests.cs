/*
 * Tests swipe steering through direct calls, without real input. Steer takes press began, finger
 * down, finger released and sideways movement, and sets state and isPress; Accelerate then changes
 * v over the given time, positive to the right and negative to the left. A swipe counts only after
 * a press has begun, so a press comes first wherever steering is expected to work.
 */
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

public class ControllerTests
{
    static Controller Make(HeadlessHost host) => new GameObject("Controller").AddComponent<Controller>();

    [Fact]
    public void A_steady_right_swipe_reaches_top_speed_after_about_1_82_seconds()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var c = Make(host);
        const float dt = 1f / 60f;
        c.Steer(true, true, false, 0);
        int frames = 0;
        // The frame cap ends the loop even if the speed never gets there. At 27.5 per second, the
        // rate seen in the flip test, reaching 50 takes 110 frames or about 1.83 seconds.
        while (c.v < Controller.maxVelocity && frames < 1000)
        {
            c.Steer(false, true, false, 1f);
            c.Accelerate(dt);
            frames++;
        }
        Assert.Equal(MotionState.Right, c.state);
        Assert.InRange(frames * dt, 1.80f, 1.84f);
        for (int i = 0; i < 60; i++) { c.Steer(false, true, false, 0.1f); c.Accelerate(dt); }
        // A further second of acceleration leaves v exactly at the cap.
        Assert.Equal(50f, c.v);
    }

    [Fact]
    public void Flipping_direction_at_40_leaves_6_then_reverses()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var c = Make(host);
        c.Steer(true, true, false, 0);
        c.Steer(false, true, false, 2f);
        c.v = 40f;
        c.Steer(false, true, false, -2f);
        Assert.Equal(MotionState.Left, c.state);
        // The flip itself cuts 40 to 6, still positive; only accelerating carries v through zero,
        // here to -21.5 after one second.
        Assert.Equal(6f, c.v, 4);
        c.Accelerate(1f);
        Assert.Equal(6f - 27.5f, c.v, 3);
    }

    [Fact]
    public void Small_movements_keep_the_direction_and_a_release_goes_idle_and_decays()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var c = Make(host);
        c.Steer(true, true, false, 0);
        c.Steer(false, true, false, 1f);
        c.Steer(false, true, false, -0.25f);
        Assert.Equal(MotionState.Right, c.state);
        c.v = 20f;
        c.Steer(false, false, true, 0);
        Assert.False(c.isPress);
        Assert.Equal(MotionState.Idle, c.state);
        c.Accelerate(1f / 60f);
        // One idle frame takes 3 off 20 rather than stopping at once.
        Assert.Equal(17f, c.v, 4);
    }

    [Fact]
    public void Swipes_without_a_press_outside_the_interface_do_not_steer()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var c = Make(host);
        c.Steer(false, true, false, 3f);
        Assert.Equal(MotionState.Idle, c.state);
        // A cancelled touch still counts as touching and never releases.
        c.Steer(true, true, false, 0);
        c.Steer(false, true, false, -3f);
        c.Steer(false, true, false, 0f);
        Assert.True(c.isPress);
        Assert.Equal(MotionState.Left, c.state);
    }
}
