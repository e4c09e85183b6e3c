/*
 * Checks how a Rigidbody2D moves and how its pose travels between transform and solver. Each test
 * starts a host, sets a body up, runs simulated time and compares the result with plain
 * kinematics. Motion set on the body must show up in the transform, and a transform written by
 * hand must reach the solver. Parents, mirrored scales and bodies that are not simulated cover the
 * cases where the two could disagree.
 */
using System.Numerics;
using static Inkbrawl.Platform.Tests.Physics.PhysicsScene;

namespace Inkbrawl.Platform.Tests.Physics;

public sealed class Rigidbody2DTests
{
    [Fact]
    public void A_dynamic_ball_falls_and_comes_to_rest_on_the_floor()
    {
        using var host = Start();
        Floor();
        var ball = Ball(new Vector2(0f, 3f));
        host.RunSeconds(3f);
        Assert.InRange(Pos(ball).Y, 0.45f, 0.55f);
        Assert.NotNull(host.Engine.Physics);
    }

    [Fact]
    public void Kinematic_bodies_move_only_by_their_velocity_and_static_ones_not_at_all()
    {
        using var host = Start();
        var kinematic = Ball(new Vector2(0f, 5f), type: RigidbodyType2D.Kinematic);
        var still = Ball(new Vector2(5f, 5f), type: RigidbodyType2D.Static);
        // One unit per second for one second gives x = 1. The unchanged height shows that gravity
        // does not act on a kinematic body.
        kinematic.GetComponent<Rigidbody2D>()!.velocity = new Vector2(1f, 0f);
        host.RunSeconds(1f);
        Assert.Equal(1f, Pos(kinematic).X, 2);
        Assert.Equal(5f, Pos(kinematic).Y, 3);
        Assert.Equal(new Vector2(5f, 5f), Pos(still));
    }

    [Fact]
    public void Switching_the_body_type_at_run_time_starts_and_stops_the_fall()
    {
        using var host = Start();
        var ball = Ball(new Vector2(0f, 5f), type: RigidbodyType2D.Static);
        host.RunSeconds(0.5f);
        // Compared exactly, with no tolerance: a static body is not moved at all.
        Assert.Equal(5f, Pos(ball).Y);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.bodyType = RigidbodyType2D.Dynamic;
        host.RunSeconds(0.5f);
        float y = Pos(ball).Y;
        Assert.True(y < 4.5f, $"fell to {y}");
        rb.bodyType = RigidbodyType2D.Static;
        host.RunSeconds(0.5f);
        // The ball was falling at nearly 5 units per second when it became static, and that speed
        // must not carry it further.
        Assert.Equal(y, Pos(ball).Y, 4);
    }

    [Fact]
    public void A_body_that_is_not_simulated_keeps_its_pose_and_touches_nothing()
    {
        using var host = Start();
        Floor();
        // Sunk 0.1 into the floor on purpose: a simulated ball would be pushed out, so keeping
        // this exact pose shows that no contact acts on it.
        var ball = Ball(new Vector2(0f, 0.4f));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.simulated = false;
        host.RunSeconds(0.5f);
        Assert.Equal(new Vector2(0f, 0.4f), Pos(ball));
        // The point is inside the ball but above the floor's top, so a hit could only come from
        // the ball.
        Assert.False(Physics2D.Raycast(new Vector2(0f, 0.4f), Vector2.UnitX, 0.001f));
        rb.simulated = true;
        host.RunSeconds(1f);
        // Back in the simulation, the solver lifts the ball out to about 0.5.
        Assert.InRange(Pos(ball).Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Moving_the_transform_moves_the_body()
    {
        using var host = Start();
        var ball = Ball(new Vector2(0f, 0f), type: RigidbodyType2D.Kinematic);
        // Lets the solver take the first pose, so that the write below has to replace it.
        host.RunFrames(2);
        ball.transform.position = new Vector3(10f, 2f, 0f);
        host.RunFrames(1);
        Assert.True(Physics2D.Raycast(new Vector2(10f, 2f), Vector2.UnitX, 0.001f));
        // The collider must have left its old place, not only appeared at the new one.
        Assert.False(Physics2D.Raycast(new Vector2(0f, 0f), Vector2.UnitX, 0.001f));
    }

    [Fact]
    public void Frozen_rotation_keeps_the_angle_while_spinning_is_asked_for()
    {
        using var host = Start();
        var ball = Ball(new Vector2(0f, 5f));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0f;
        rb.freezeRotation = true;
        // The impulse must have no effect while rotation is frozen.
        rb.AddTorque(50f, ForceMode2D.Impulse);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, Angle(ball), 3);
        rb.freezeRotation = false;
        // Without drag, 90 degrees per second for half a second gives the 45 below.
        rb.angularDrag = 0f;
        rb.angularVelocity = 90f;
        host.RunSeconds(0.5f);
        Assert.Equal(45f, Angle(ball), 0);
        Assert.Equal(5f, Pos(ball).Y, 3);
    }

    [Fact]
    public void Mass_follows_collider_density_and_can_be_set()
    {
        using var host = Start();
        var ball = Ball(new Vector2(0f, 0f), radius: 1f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // A circle of radius 1 has an area of pi, so its mass is pi times the density.
        Assert.Equal(MathF.PI * PhysicsSettings.defaultDensity, rb.mass, 3);
        ball.GetComponent<CircleCollider2D>()!.density = 2f;
        // Changing the density alone must recompute the mass.
        Assert.Equal(MathF.PI * 2f, rb.mass, 3);
        rb.mass = 10f;
        Assert.Equal(10f, rb.mass, 4);
    }

    [Fact]
    public void A_continuous_force_acts_for_one_step_only()
    {
        using var host = Start();
        var ball = Ball(new Vector2(0f, 0f), radius: 1f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0f;
        // A force of 50 times the mass accelerates by 50, so one step of 0.02 s adds a speed of 1.
        rb.AddForce(new Vector2(rb.mass * 50f, 0f));
        host.RunFrames(1);
        Assert.Equal(50f * Step, rb.velocity.X, 3);
        host.RunFrames(5);
        // Had the force persisted, five more frames would have raised the speed to 6.
        Assert.Equal(50f * Step, rb.velocity.X, 3);
    }

    [Fact]
    public void A_body_under_a_mirrored_parent_writes_its_pose_back_mirrored()
    {
        using var host = Start();
        var vehicle = new GameObject("Enemy");
        vehicle.transform.position = new Vector3(25f, 0f, 0f);
        vehicle.transform.localScale = new Vector3(-1f, 1f, 1f);
        var ball = Ball(new Vector2(20f, 5f), parent: vehicle.transform);
        // The world offset is 20 - 25 = -5, and the parent's x scale of -1 turns it into +5.
        Assert.Equal(5f, ball.transform.localPosition.X, 4);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0f;
        rb.angularDrag = 0f;
        rb.velocity = new Vector2(-2f, 0f);
        rb.angularVelocity = 90f;
        host.RunSeconds(1f);
        Assert.Equal(18f, Pos(ball).X, 2);
        // Locally the piece moved +2 and turned -90 degrees: the mirror image of the world motion.
        Assert.Equal(7f, ball.transform.localPosition.X, 2);
        // ZAngle gives -90 degrees as 270.
        Assert.Equal(270f, QuaternionMath.ZAngle(ball.transform.localRotation), 0);
        // Traces a point through both transforms: (0, 1) turned by -90 is (1, 0), plus the local
        // position (7, 5) is (8, 5), and the mirrored parent maps it to 25 - 8 = 17, 5.
        var world = ball.transform.TransformPoint(new Vector3(0f, 1f, 0f));
        Assert.Equal(17f, world.X, 2);
        Assert.Equal(5f, world.Y, 2);
    }

    [Fact]
    public void A_body_nested_under_a_moving_body_keeps_moving_on_its_own()
    {
        using var host = Start();
        var driver = Ball(new Vector2(0f, 5f));
        var driverBody = driver.GetComponent<Rigidbody2D>()!;
        driverBody.gravityScale = 0f;
        driverBody.velocity = new Vector2(3f, 0f);
        // A weapon under the driver that got its own body: it falls, it does not ride along.
        var weapon = Ball(new Vector2(0f, 7f), parent: driver.transform);
        host.RunSeconds(1f);
        Assert.Equal(3f, Pos(driver).X, 1);
        Assert.Equal(0f, Pos(weapon).X, 2);
        // One second of free fall covers about 4.9 units, so the weapon should be near 2.1.
        Assert.InRange(Pos(weapon).Y, 7f - 5.5f, 7f - 4.3f);
    }

    [Fact]
    public void A_body_that_is_not_simulated_travels_with_its_parent()
    {
        using var host = Start();
        var blade = Ball(new Vector2(0f, 5f), type: RigidbodyType2D.Kinematic);
        blade.GetComponent<Rigidbody2D>()!.velocity = new Vector2(2f, 0f);
        var driver = Ball(new Vector2(1f, 5f));
        var body = driver.GetComponent<Rigidbody2D>()!;
        driver.transform.SetParent(blade.transform);
        // Made dynamic, so that simulated = false is all that keeps the driver from falling.
        body.isKinematic = false;
        body.simulated = false;
        host.RunSeconds(1f);
        // Starts at 1 and is carried by the blade at 2 units per second for one second.
        Assert.Equal(3f, Pos(driver).X, 2);
        Assert.Equal(5f, Pos(driver).Y, 3);
    }

    [Fact]
    public void A_fast_continuous_body_does_not_pass_through_a_thin_moving_piece()
    {
        using var host = Start();
        PhysicsSettings.gravity = Vector2.Zero;
        try
        {
            var wall = new GameObject("Wall");
            wall.transform.position = new Vector3(5f, 0f, 0f);
            wall.AddComponent<Rigidbody2D>();
            wall.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.05f, 4f));
            var bullet = Ball(Vector2.Zero, 0.05f);
            var rb = bullet.GetComponent<Rigidbody2D>()!;
            rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
            // At 400 units per second the bullet covers 8 units in a 0.02 s step. Without
            // continuous detection it would jump from 0 past the 0.05 thick wall at 5 and never
            // overlap it at the end of a step.
            rb.velocity = new Vector2(400f, 0f);
            var rec = bullet.AddComponent<Recorder>();
            host.RunSeconds(0.1f);
            Assert.Single(rec.enters);
            // Compared with the wall's present position, because the hit can push the wall along.
            Assert.True(Pos(bullet).X < Pos(wall).X, $"passed through to {Pos(bullet).X}, the piece is at {Pos(wall).X}");
        }
        finally
        {
            // Gravity is set through a static member, so it is put back even when an assertion
            // throws.
            PhysicsSettings.gravity = new Vector2(0f, -9.81f);
        }
    }
}
