/*
 * Checks when the physics world comes into being, how it treats changes requested in mid-step, and
 * that it times its steps. The tests reach the world through the host's engine, which holds it
 * once a body exists.
 */
using System.Numerics;
using static Inkbrawl.Platform.Tests.Physics.PhysicsScene;

namespace Inkbrawl.Platform.Tests.Physics;

public sealed class PhysicsWorldTests
{
    [Fact]
    public void The_world_is_created_with_the_first_body_and_installed_on_the_engine()
    {
        using var host = Start();
        Assert.Null(host.Engine.Physics);
        Ball(Vector2.Zero);
        var world = Assert.IsType<PhysicsWorld>(host.Engine.Physics);
        Assert.Same(world, PhysicsWorld.Of(host.Engine));
        Assert.Equal(1, world.BodyCount);
    }

    [Fact]
    public void Changes_asked_for_while_the_solver_runs_wait_until_the_step_is_over()
    {
        using var host = Start();
        Floor();
        // The ball's underside is 0.1 above the floor, near enough for their contact to be updated
        // within the three frames run below.
        var ball = Ball(new Vector2(0f, 0.6f));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        var other = Ball(new Vector2(5f, 0.6f));
        var world = PhysicsWorld.Of(host.Engine);
        bool asked = false;
        // The solver calls this from inside its locked step, as a contact is updated.
        world.Native.ContactManager.PreSolve = (contact, ref manifold) =>
        {
            // The callback can run many times; the changes are asked for once.
            if (asked) return;
            asked = true;
            rb.bodyType = RigidbodyType2D.Static;
            other.GetComponent<CircleCollider2D>()!.radius = 1f;
            ball.AddComponent<FixedJoint2D>().connectedBody = other.GetComponent<Rigidbody2D>();
            EngineObject.Destroy(other.GetComponent<Rigidbody2D>());
            // Pushes the destruction through inside the step, so the joint just added loses its
            // connected body there too.
            host.Engine.ProcessDestroys();
        };
        var ex = Record.Exception(() => host.RunFrames(3));
        Assert.Null(ex);
        // Without this the test would pass even if the callback had never run.
        Assert.True(asked);
        Assert.Equal(RigidbodyType2D.Static, rb.bodyType);
        Assert.Null(other.GetComponent<CircleCollider2D>()!.attachedRigidbody);
        // The old radius reached 5.5 and the new one reaches 6, so a hit at 5.9 proves that the
        // resize was applied and that the collider outlived its body.
        Assert.True(Physics2D.Raycast(new Vector2(5.9f, 0.6f), Vector2.UnitX, 0.001f));
    }

    [Fact]
    public void A_step_records_its_wall_time()
    {
        using var host = Start();
        Ball(Vector2.Zero);
        host.RunFrames(2);
        Assert.True(PhysicsWorld.Of(host.Engine).LastStepSeconds > 0f);
    }
}
