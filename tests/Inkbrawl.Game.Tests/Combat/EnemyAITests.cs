/*
 * Drives EnemyAI by hand, frame by frame, to pin down how it picks a direction and how its speed
 * changes. CheckBehavior takes the player's motion and sets state, timer and sometimes v;
 * StepSpeed then moves v according to the state, and WheelSpeed turns v into the drive for the
 * wheels. Each test starts its own engine, and some pass a seed so that the random decisions
 * repeat.
 */
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

public class EnemyAITests
{
    const float Dt = 1f / 60f;

    static EnemyAI Make() => new GameObject("EnemyAI").AddComponent<EnemyAI>();

    [Fact]
    public void Answers_a_left_player_at_once_and_a_right_player_at_its_next_decision()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var ai = Make();
        // Half a second is still on the timer, yet a player moving left is answered at once and v
        // drops to zero.
        ai.timer = 0.5f;
        ai.v = 7;
        ai.CheckBehavior(MotionState.Left, Dt);
        Assert.Equal(MotionState.Right, ai.state);
        Assert.Equal(0f, ai.v);
        ai.v = 9;
        ai.CheckBehavior(MotionState.Right, Dt);
        Assert.Equal(MotionState.Right, ai.state);
        // A player moving right is answered only when the timer has run out; the decision then
        // draws a new delay between 0.25 and 0.75 s.
        ai.timer = 0;
        ai.CheckBehavior(MotionState.Right, Dt);
        Assert.Equal(MotionState.Left, ai.state);
        Assert.Equal(0f, ai.v);
        Assert.InRange(ai.timer, 0.25f, 0.75f);
    }

    [Fact]
    public void While_the_player_idles_it_re_decides_at_random_times_and_idle_keeps_the_speed()
    {
        using var host = TestEngine.Start(seed: 3);
        CollisionLayers.Apply();
        var ai = Make();
        var seen = new HashSet<MotionState>();
        var changes = new List<float>();
        var last = ai.state;
        for (int i = 0; i < 60 * 20; i++)
        {
            float before = ai.v;
            var was = ai.state;
            ai.CheckBehavior(MotionState.Idle, Dt);
            // Compared before StepSpeed runs, because that call changes v as well; only the switch
            // into Idle has to leave v alone.
            if (ai.state == MotionState.Idle && was != MotionState.Idle) Assert.Equal(before, ai.v);
            ai.StepSpeed(0, 0, Dt);
            seen.Add(ai.state);
            if (ai.state != last) { changes.Add(i * Dt); last = ai.state; }
        }
        Assert.Equal(3, seen.Count);
        Assert.True(changes.Count > 5);
    }

    [Fact]
    public void Beyond_xMax_going_right_turns_left_without_resetting_the_speed()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var ai = Make();
        ai.xMax = 40;
        ai.state = MotionState.Right;
        ai.v = 12;
        // The turn comes before the speed change in the same call: 0.1 s takes 2.5 off, so 12
        // becomes 9.5 instead of starting again from 0.
        ai.StepSpeed(30, 41, 0.1f);
        Assert.Equal(MotionState.Left, ai.state);
        Assert.Equal(12 - 2.5f, ai.v, 4);
    }

    [Fact]
    public void Speed_stays_within_minus_30_and_15()
    {
        using var host = TestEngine.Start(seed: 5);
        CollisionLayers.Apply();
        var ai = Make();
        float min = 0, max = 0;
        for (int i = 0; i < 60 * 60; i++)
        {
            // Each motion is held for 200 frames, about 3.3 s, which gives the speed time to run
            // into its bounds during the simulated minute.
            ai.CheckBehavior((MotionState)(i / 200 % 3), Dt);
            ai.StepSpeed(0, 0, Dt);
            min = MathF.Min(min, ai.v);
            max = MathF.Max(max, ai.v);
        }
        Assert.Equal(-30f, min, 3);
        Assert.Equal(15f, max, 3);
    }

    /// <summary>
    /// At distance 5 a speed of -20 drives the wheels at only -5, at 25 the speed passes unchanged,
    /// and with no wheels the drive is 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 4, -20f, -5f)]
    [InlineData(25f, 2, 10f, 10f)]
    [InlineData(5f, 0, -20f, 0f)]
    public void Wheel_speed_slows_when_drivers_are_close_and_no_wheels_means_no_drive(float distance, int wheels, float v, float expected)
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var ai = Make();
        ai.v = v;
        Assert.Equal(expected, ai.WheelSpeed(distance, wheels), 4);
    }

    [Fact]
    public void Idle_loses_fifteen_percent_of_the_speed_each_frame()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var ai = Make();
        ai.state = MotionState.Idle;
        ai.v = -20f;
        ai.StepSpeed(0, 0, Dt);
        // The loss compounds on the current speed: -20 times 0.85 is -17, and -17 times 0.85 is
        // -14.45.
        Assert.Equal(-17f, ai.v, 4);
        ai.StepSpeed(0, 0, Dt);
        Assert.Equal(-14.45f, ai.v, 4);
    }
}
