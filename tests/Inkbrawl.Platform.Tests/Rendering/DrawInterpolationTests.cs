/*
 * Checks that moving bodies are drawn between their last two physics poses, by the part of a step
 * that the frame time leaves over, while the game and the solver keep the real poses. The tests
 * step an engine with a chosen frame time and compare the matrices from Graphics with the
 * transforms. StepRecorder supplies the earlier pose for the expected values, and SpinningBall a
 * body in steady motion with a child on it.
 */
using System.Numerics;
using static Inkbrawl.Platform.Tests.Physics.PhysicsScene;

namespace Inkbrawl.Platform.Tests.Rendering;

public sealed class DrawInterpolationTests
{
    /// <summary>Notes the pose each fixed step starts from: the state the step before left.</summary>
    sealed class StepRecorder : Behaviour
    {
        public Vector2 lastPosition;
        public float lastAngle;
        public int steps;

        /// <summary>
        /// Runs before the solver moves the body in that step, so after a frame these fields hold
        /// the pose before the last step and the transform holds the one after it.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            lastPosition = Pos(gameObject);
            lastAngle = Angle(gameObject);
            steps++;
        }
    }

    static GameObject SpinningBall(out Transform arm)
    {
        var ball = Ball(new Vector2(0f, 5f));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // Without gravity the ball goes on at a steady 3 units a second, 0.06 a step, which is
        // easy to follow from pose to pose.
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(3f, 1f);
        rb.angularVelocity = 90f;
        var child = new GameObject("Arm");
        child.transform.SetParent(ball.transform, false);
        child.transform.localPosition = new Vector3(1f, 0f, 0f);
        arm = child.transform;
        return ball;
    }

    static void Near(float expected, float actual) => Assert.Equal(expected, actual, 1e-4f);

    [Fact]
    public void A_body_and_what_it_carries_are_drawn_between_the_last_two_physics_poses_by_the_frames_remainder()
    {
        // 25 ms frames on 20 ms steps: remainders of a quarter, a half, three quarters and none of a step.
        using var host = TestEngine.Start(seed: 7, frameTime: 0.025f);
        var ball = SpinningBall(out var arm);
        var recorder = ball.AddComponent<StepRecorder>();
        var graphics = host.Engine.Graphics;
        for (int frame = 1; frame <= 12; frame++)
        {
            host.Step();
            // The first frame covers 1.25 steps and leaves 0.25; the fourth covers exactly 5 and
            // leaves none. The small amount inside Floor keeps a product such as 4.9999999 from
            // counting as four steps with a remainder near 1.
            double steps = frame * 0.025 / Step;
            float remainder = (float)(steps - Math.Floor(steps + 1e-6));
            Assert.Equal(remainder, graphics.InterpolationFraction, 3);
            // One step has no earlier pose from stepping to draw from, so checking starts once two
            // have run.
            if (recorder.steps < 2) continue;

            var previous = recorder.lastPosition;
            var current = Pos(ball);
            var drawn = graphics.DrawMatrix(ball.transform);
            var expected = Vector2.Lerp(previous, current, remainder);
            Near(expected.X, drawn.M41);
            Near(expected.Y, drawn.M42);
            // At a remainder of 0.75 the drawn x is still about 0.015 behind, well over the limit.
            // This catches drawing that just uses the current pose.
            if (remainder is > 0f and < 1f)
                Assert.True(MathF.Abs(current.X - drawn.M41) > 1e-3f, "drawn behind the last pose");

            // Angles are in degrees and become radians here. The run turns the ball by about 27
            // degrees, so a plain blend needs no care for wrapping.
            float angle = (recorder.lastAngle + (Angle(ball) - recorder.lastAngle) * remainder) * MathF.PI / 180f;
            Near(MathF.Cos(angle), drawn.M11);
            Near(MathF.Sin(angle), drawn.M12);
            Near(-MathF.Sin(angle), drawn.M21);
            Near(MathF.Cos(angle), drawn.M22);
            // The arm turns and moves with its body as drawn.
            var armDrawn = graphics.DrawMatrix(arm);
            // The arm sits at (1, 0) on the ball, and turning that by the angle gives (cos, sin).
            var armExpected = expected + new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Near(armExpected.X, armDrawn.M41);
            Near(armExpected.Y, armDrawn.M42);
            var armPoint = graphics.DrawPoint(arm.position, arm);
            Near(armDrawn.M41, armPoint.X);
            Near(armDrawn.M42, armPoint.Y);
        }
    }

    [Fact]
    public void Drawing_between_poses_changes_nothing_the_game_or_the_physics_see()
    {
        // Plays the same scene with and without draw calls. Frames of 1/144 s are shorter than a
        // step, so many draws fall between two steps, where a write to a transform would leak into
        // the next one.
        Vector3[] Run(bool drawEveryFrame)
        {
            using var host = TestEngine.Start(seed: 7, frameTime: 1f / 144f);
            Floor();
            var bodies = new List<GameObject>();
            for (int i = 0; i < 6; i++)
            {
                var b = Ball(new Vector2(i * 0.9f, 2f + i * 0.7f));
                b.GetComponent<Rigidbody2D>()!.angularVelocity = 40f * i;
                bodies.Add(b);
            }
            bodies.Add(SpinningBall(out _));
            for (int frame = 0; frame < 400; frame++)
            {
                host.Step();
                if (!drawEveryFrame) continue;
                foreach (var b in bodies)
                {
                    // The result is dropped, as the call is made to show up side effects.
                    _ = host.Engine.Graphics.DrawMatrix(b.transform);
                    foreach (var child in b.transform.Children) _ = host.Engine.Graphics.DrawMatrix(child);
                }
            }
            var poses = new List<Vector3>();
            foreach (var b in bodies)
            {
                var rb = b.GetComponent<Rigidbody2D>()!;
                poses.Add(b.transform.position);
                poses.Add(new Vector3(rb.velocity, rb.angularVelocity));
                poses.Add(QuaternionMath.ToEuler(b.transform.rotation));
            }
            return poses.ToArray();
        }

        // Compared without tolerance: positions, velocities, spins and rotations must be equal.
        Assert.Equal(Run(drawEveryFrame: false), Run(drawEveryFrame: true));
    }

    [Fact]
    public void A_body_the_game_moves_is_drawn_where_it_was_put_without_sliding_from_its_old_pose()
    {
        using var host = TestEngine.Start(seed: 7, frameTime: 0.03f);
        var ball = SpinningBall(out _);
        var graphics = host.Engine.Graphics;
        host.RunFrames(4);
        Assert.NotEqual(ball.transform.localToWorldMatrix, graphics.DrawMatrix(ball.transform));

        ball.transform.position = new Vector3(-20f, 3f, 0f);
        Assert.Equal(ball.transform.localToWorldMatrix, graphics.DrawMatrix(ball.transform));
        // The step after the move has no earlier pose to start from, so it is drawn as it stands.
        host.Step();
        Assert.Equal(ball.transform.localToWorldMatrix, graphics.DrawMatrix(ball.transform));
        host.Step();
        var drawn = graphics.DrawMatrix(ball.transform);
        // At 0.06 a step the ball is still near -20. A blend with the pose before the move would
        // put it far to the right of this range.
        Assert.True(drawn.M41 is > -20.5f and < -19f, $"drawn at x = {drawn.M41}");
    }

    [Fact]
    public void Switched_off_interpolation_and_bodies_without_a_solver_draw_the_transforms_as_they_are()
    {
        using var host = TestEngine.Start(seed: 7, frameTime: 0.025f);
        var ball = SpinningBall(out var arm);
        var still = Ball(new Vector2(5f, 5f), type: RigidbodyType2D.Static);
        var graphics = host.Engine.Graphics;
        host.RunFrames(5);
        // The arm has no body of its own, so its difference comes from the interpolated ball that
        // carries it.
        Assert.NotEqual(arm.localToWorldMatrix, graphics.DrawMatrix(arm));
        Assert.Equal(still.transform.localToWorldMatrix, graphics.DrawMatrix(still.transform));
        graphics.interpolate = false;
        Assert.Equal(arm.localToWorldMatrix, graphics.DrawMatrix(arm));
        Assert.Equal(ball.transform.localToWorldMatrix, graphics.DrawMatrix(ball.transform));
    }

    /// <summary>
    /// Turn is in radians, counted from the last pose back to the drawn one: halfway from 0.5 to
    /// 0.7 is 0.6, which is -0.1 from 0.7. From 3.1 to -3.1 the short way is 2π - 6.2 = 0.083, so
    /// half of it remains, not half of 6.2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.7f, -0.1f)]
    [InlineData(3.1f, -3.1f, -0.0416f)]
    [InlineData(-3.1f, 3.1f, 0.0416f)]
    public void A_body_turning_across_half_a_turn_is_drawn_turning_the_short_way(float previous, float last, float turn)
    {
        using var host = TestEngine.Start();
        var rb = new GameObject("ball").AddComponent<Rigidbody2D>();
        // The poses are written straight into the body, with no step run, so that the angles are
        // exactly those of the case.
        rb.drawHasPrevious = true;
        rb.drawStamp = rb.transform.ChangeStamp;
        (rb.drawPreviousAngle, rb.drawAngle) = (previous, last);
        Assert.True(PhysicsWorld.TryDrawMove(rb, 0.5f, out var move));
        Assert.Equal(turn, move.Turn, 3);
    }
}
