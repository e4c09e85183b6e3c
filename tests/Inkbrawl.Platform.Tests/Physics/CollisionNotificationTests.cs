/*
 * Checks which objects hear about collisions and triggers, how often, and with what data. Recorder
 * is attached to objects in small scenes and stores what it is told; the tests run the host for a
 * while and read the records. Expected counts follow from fall times and the step rate, so
 * changing start heights, durations or gravity shifts them. The last test changes the world from
 * inside a notification through the recorder's onEnter hook.
 */
using System.Numerics;
using static Inkbrawl.Platform.Tests.Physics.PhysicsScene;

namespace Inkbrawl.Platform.Tests.Physics;

sealed class Recorder : Behaviour, ICollisionEnter2DHandler, ICollisionStay2DHandler, ITriggerEnter2DHandler
{
    /// <summary>
    /// Values are copied out when the event arrives, so the tests can read them after the objects
    /// have moved on or been destroyed.
    /// </summary>
    public readonly List<(string Other, Vector2 Relative, Vector2 Point, Vector2 Normal, int Contacts)> enters = new();
    public int stays;
    public readonly List<Collider2D> triggers = new();
    public Action<Collision2D>? onEnter;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        var c = collision.GetContact(0);
        enters.Add((collision.gameObject.name, collision.relativeVelocity, c.point, c.normal, collision.contactCount));
        // Called after the record is stored, so the entry is there even if the hook destroys the
        // objects involved.
        onEnter?.Invoke(collision);
    }

    public void OnCollisionStay2D(Collision2D collision) => stays++;

    public void OnTriggerEnter2D(Collider2D other) => triggers.Add(other);
}

public sealed class CollisionNotificationTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_trigger_keeps_out_of_the_layers_it_excludes(bool exclude, int entries)
    {
        using var host = Start();
        var area = new GameObject("Area");
        area.AddComponent<CircleCollider2D>(c =>
        {
            c.radius = 1f;
            c.isTrigger = true;
            // The value is a bit mask: 1 << 3 selects layer 3, the layer the ball is on.
            if (exclude) c.excludeLayers = 1 << 3;
        });
        var rec = area.AddComponent<Recorder>();
        Ball(new Vector2(0f, 3f), layer: 3);
        host.RunSeconds(1f);
        Assert.Equal(entries, rec.triggers.Count);
    }

    [Fact]
    public void Begins_once_then_continues_every_step_while_touching()
    {
        using var host = Start();
        Floor();
        var ball = Ball(new Vector2(0f, 1f));
        var rec = ball.AddComponent<Recorder>();
        host.RunSeconds(2f);
        Assert.Single(rec.enters);
        Assert.Equal("Floor", rec.enters[0].Other);
        // The ball drops 0.5 units in about 0.32 seconds. At 50 steps a second the remaining 1.68
        // seconds give about 84 notifications.
        Assert.InRange(rec.stays, 80, 100);
    }

    [Fact]
    public void A_handler_added_to_a_party_that_listened_to_nothing_hears_the_next_steps()
    {
        using var host = Start();
        var floor = Floor();
        var ball = Ball(new Vector2(0f, 1f));
        var onBall = ball.AddComponent<Recorder>();
        host.RunSeconds(1f);
        Assert.True(onBall.stays > 0);
        // Added while the ball already rests on the floor, so it must pick up a contact that began
        // before it was listening. Half a second gives about 25 calls.
        var onFloor = floor.AddComponent<Recorder>();
        host.RunSeconds(0.5f);
        Assert.InRange(onFloor.stays, 20, 26);
        Assert.Single(onBall.enters);
    }

    [Fact]
    public void Notifications_reach_the_collider_object_and_the_body_object_but_not_disabled_behaviours()
    {
        using var host = Start();
        Floor();
        var driver = Ball(new Vector2(0f, 1f));
        var weapon = new GameObject("Weapon");
        weapon.transform.SetParent(driver.transform, false);
        weapon.transform.localPosition = new Vector3(3f, 0f, 0f);
        // The weapon has no body, so its circle belongs to the driver's. Both circles start at the
        // same height and land on the floor.
        weapon.AddComponent<CircleCollider2D>(c => c.radius = 0.5f);
        var onBody = driver.AddComponent<Recorder>();
        var onWeapon = weapon.AddComponent<Recorder>();
        var disabled = weapon.AddComponent<Recorder>();
        disabled.enabled = false;
        host.RunSeconds(1.5f);
        // The body's object hears about both circles, the weapon about its own, and the disabled
        // recorder beside it about none.
        Assert.Equal(2, onBody.enters.Count);
        Assert.Single(onWeapon.enters);
        Assert.Empty(disabled.enters);
    }

    [Fact]
    public void A_trigger_reports_the_collider_that_entered_it_on_both_sides()
    {
        using var host = Start();
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(0f, -3f, 0f);
        zone.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(10f, 1f); b.isTrigger = true; });
        var zoneRec = zone.AddComponent<Recorder>();
        var ball = Ball(new Vector2(0f, 0f));
        ball.name = "Driver";
        var ballRec = ball.AddComponent<Recorder>();
        host.RunSeconds(1.5f);
        Assert.Single(zoneRec.triggers);
        Assert.Equal("Driver", zoneRec.triggers[0].gameObject.name);
        Assert.Single(ballRec.triggers);
        // Passing through a trigger must not also be reported as a collision.
        Assert.Empty(ballRec.enters);
        Assert.True(Pos(ball).Y < -4f, "a trigger pushes nothing");
    }

    [Fact]
    public void Relative_velocity_is_the_other_partys_minus_the_receivers_so_a_dent_faces_the_blow()
    {
        using var host = Start();
        // Gravity is a static setting that outlives this host, so the finally block has to put it
        // back even when a check fails.
        PhysicsSettings.gravity = Vector2.Zero;
        try
        {
            var balloon = Ball(new Vector2(0f, 0f));
            balloon.name = "Balloon";
            var blade = Ball(new Vector2(3f, 0f), radius: 0.25f);
            blade.name = "Blade";
            // The gap is 3 - 0.5 - 0.25 = 2.25 units, closed in about 0.23 seconds, well within
            // the half second run.
            blade.GetComponent<Rigidbody2D>()!.velocity = new Vector2(-10f, 0f);
            var onBalloon = balloon.AddComponent<Recorder>();
            var onBlade = blade.AddComponent<Recorder>();
            host.RunSeconds(0.5f);

            var hit = Assert.Single(onBalloon.enters);
            Assert.Equal("Blade", hit.Other);
            // The blade's -10 minus the resting balloon's 0 gives -10. The blade's own record has
            // the opposite sign.
            Assert.True(hit.Relative.X < -9f, $"relative {hit.Relative}");
            Assert.Equal(0.5f, hit.Point.X, 1);
            Assert.True(hit.Normal.X < -0.99f, "the balloon is pushed away from the blade");
            // The piece dents by -relative: towards +x, the side the blade came from.
            Assert.True(-hit.Relative.X > 0f);
            // The blade's own record: the relative velocity points back at the blade, so the strike point
            // (contact point + unit relative velocity) lies outside the balloon on the side the blow came from.
            var back = Assert.Single(onBlade.enters);
            Assert.Equal("Balloon", back.Other);
            Assert.True(back.Relative.X > 9f);
            // The contact lies near x = 0.5 and the unit vector adds about 1, so the strike point
            // is near 1.5, outside the balloon.
            var strike = back.Point + Vector2.Normalize(back.Relative);
            Assert.True(strike.X > 0.5f, "the strike point lies towards the blade");
        }
        finally
        {
            PhysicsSettings.gravity = new Vector2(0f, -9.81f);
        }
    }

    [Fact]
    public void A_handler_may_destroy_a_body_or_change_the_world_during_a_notification()
    {
        using var host = Start();
        Floor();
        var a = Ball(new Vector2(0f, 1f));
        var b = Ball(new Vector2(3f, 1f));
        var rec = a.AddComponent<Recorder>();
        var other = b.AddComponent<Recorder>();
        rec.onEnter = _ =>
        {
            // Destroys the body whose contact is being reported, removes another ball, resizes a
            // collider and adds a new body with a joint, all before the notification returns.
            EngineObject.Destroy(a.GetComponent<Rigidbody2D>());
            EngineObject.Destroy(b);
            a.GetComponent<CircleCollider2D>()!.radius = 2f;
            var late = Ball(new Vector2(10f, 3f));
            late.AddComponent<FixedJoint2D>();
        };
        // Both balls fall from the same height, so this change can meet the destruction of b
        // around the same landing.
        other.onEnter = _ => b.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static;
        // The run goes on for over a second after the landing, so damage left by the handler would
        // also show in later steps.
        var ex = Record.Exception(() => host.RunSeconds(1.5f));
        Assert.Null(ex);
        Assert.Single(rec.enters);
        // The variable still holds a reference; the comparison is true because the engine's
        // equality treats a destroyed object as null. Assert.Null would look at the reference and
        // fail.
        Assert.True(b == null);
        // The collider stays on its object after the body is gone and simply has no owner.
        Assert.Null(a.GetComponent<CircleCollider2D>()!.attachedRigidbody);
    }
}
