using System.Numerics;
using static Inkbrawl.Platform.Tests.Physics.PhysicsScene;

namespace Inkbrawl.Platform.Tests.Physics;

/// <summary>A restarted world plays on from the scene as it stands, the same whatever came and went before.</summary>
public sealed class PhysicsRestartTests
{
    // A heap of welded pairs falling onto a floor; returns the world's hash after two seconds. With churn, bodies
    // made between the pairs and removed once all are in leave the solver's free lists and our lists in another order.
    static ulong Heap(HeadlessHost host, bool churn, bool restart)
    {
        Floor();
        var junk = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            if (churn) junk.Add(Ball(new Vector2(i * 0.9f, 30f)));
            var a = Ball(new Vector2(i * 0.9f, 3f + (i % 3)));
            if (churn) junk.Add(Ball(new Vector2(i * 0.9f, 40f)));
            var b = Ball(new Vector2(i * 0.9f + 0.6f, 3.4f + (i % 3)));
            b.AddComponent<FixedJoint2D>().connectedBody = a.GetComponent<Rigidbody2D>();
        }
        host.RunFrames(1);
        foreach (var j in junk) EngineObject.Destroy(j);
        host.RunFrames(1);
        if (restart) PhysicsWorld.Current.Restart();
        host.RunSeconds(2f);
        return PhysicsWorld.Current.StateHash();
    }

    [Fact]
    public void A_restart_makes_the_world_forget_what_came_and_went()
    {
        ulong fresh, churned;
        using (var host = Start()) fresh = Heap(host, churn: false, restart: true);
        using (var host = Start()) churned = Heap(host, churn: true, restart: true);
        Assert.Equal(fresh, churned);
    }

    [Fact]
    public void A_restart_keeps_every_pose_and_velocity()
    {
        using var host = Start();
        Floor();
        var ball = Ball(new Vector2(2f, 6f));
        var body = ball.GetComponent<Rigidbody2D>()!;
        host.RunSeconds(0.3f);
        var (position, velocity) = (body.position, body.velocity);
        PhysicsWorld.Current.Restart();
        Assert.Equal(position, body.position);
        Assert.Equal(velocity, body.velocity);
        host.RunSeconds(2f);
        Assert.InRange(body.position.Y, 0.4f, 0.7f);
    }
}
