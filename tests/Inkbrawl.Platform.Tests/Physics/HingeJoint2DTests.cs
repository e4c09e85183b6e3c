/*
 * Checks that a HingeJoint2D keeps a ball at a fixed distance from its pin, with or without a
 * connected body, and frees it when disabled.
 */
using System.Numerics;
using static Inkbrawl.Platform.Tests.Physics.PhysicsScene;

namespace Inkbrawl.Platform.Tests.Physics;

public sealed class HingeJoint2DTests
{
    [Fact]
    public void A_hinged_ball_swings_about_its_pin_at_a_constant_distance()
    {
        using var host = Start();
        var handle = Ball(new Vector2(0f, 5f), 0.2f, RigidbodyType2D.Static);
        var ball = Ball(new Vector2(2f, 5f), 0.3f);
        // The anchor is in the ball's own space: (2, 5) plus (-2, 0) puts the pin at (0, 5), the
        // handle's centre, hence the zero connectedAnchor below.
        var hinge = ball.AddComponent<HingeJoint2D>(h => h.anchor = new Vector2(-2f, 0f));
        hinge.connectedBody = handle.GetComponent<Rigidbody2D>();
        Assert.True(hinge.isJoined);
        Assert.Equal(Vector2.Zero, hinge.connectedAnchor);
        float lowest = 5f;
        for (int i = 0; i < 60; i++)
        {
            host.RunFrames(1);
            // Checked after each frame, so a stretch in mid-swing cannot go unseen.
            Assert.Equal(2f, Vector2.Distance(Pos(ball), new Vector2(0f, 5f)), 2);
            lowest = MathF.Min(lowest, Pos(ball).Y);
        }
        Assert.True(lowest < 3.2f, $"swung down to {lowest}");
    }

    [Fact]
    public void A_disabled_hinge_lets_the_ball_fall()
    {
        using var host = Start();
        var ball = Ball(new Vector2(2f, 5f), 0.3f);
        var hinge = ball.AddComponent<HingeJoint2D>(h => h.anchor = new Vector2(-2f, 0f));
        host.RunSeconds(0.5f);
        Assert.Equal(2f, Vector2.Distance(Pos(ball), new Vector2(0f, 5f)), 2);
        hinge.enabled = false;
        host.RunSeconds(1f);
        // On the hinge the ball cannot get below 5 - 2 = 3.
        Assert.True(Pos(ball).Y < 0f);
    }
}
