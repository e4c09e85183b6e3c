/*
 * Checks that solver bodies and fixtures kept from recycled objects can be used again without
 * changing the simulation. AssertSameState compares a reset object with a new one field by field
 * through reflection. Range plays a fixed shooting scene with reuse on or off and keeps a Digest
 * of the solver after each frame, so the last test can compare the two runs frame by frame.
 * Another test holds the precondition of a reset: objects still in a world are refused.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using static Inkbrawl.Platform.Tests.Physics.PhysicsScene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkbrawl.Platform.Tests.Physics;

/// <summary>
/// A recycled body takes the solver body and fixture it had before: reset, they must be what new ones are, and
/// a world that reuses them must step exactly as one that makes them anew.
/// </summary>
public sealed class SolverObjectReuseTests
{
    // Every instance field, the library's private ones too, walked into structs, arrays and shapes. Back
    // references (a collection's body, a proxy's fixture) are compared by whether they are set.
    static void AssertSameState(object? expected, object? actual, string path)
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: {expected ?? "null"} against {actual ?? "null"}");
            return;
        }
        var type = expected.GetType();
        Assert.True(type == actual.GetType(), $"{path}: {type} against {actual.GetType()}");
        // Leaves are compared by value. Equals on floats takes NaN as equal to NaN and 0 as equal
        // to -0, so a field that starts as NaN does not fail.
        if (type.IsPrimitive || type.IsEnum)
        {
            Assert.True(expected.Equals(actual), $"{path}: {expected} against {actual}");
            return;
        }
        if (expected is Array a)
        {
            var b = (Array)actual;
            Assert.True(a.Length == b.Length, $"{path}: {a.Length} items against {b.Length}");
            for (int i = 0; i < a.Length; i++) AssertSameState(a.GetValue(i), b.GetValue(i), $"{path}[{i}]");
            return;
        }
        if (expected is System.Collections.IList list)
        {
            // A list's spare capacity is no part of the state.
            var other = (System.Collections.IList)actual;
            Assert.True(list.Count == other.Count, $"{path}: {list.Count} items against {other.Count}");
            for (int i = 0; i < list.Count; i++) AssertSameState(list[i], other[i], $"{path}[{i}]");
            return;
        }
        // GetFields does not return the private fields of base types, so each level of the
        // hierarchy is asked for its own declared fields.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var e = f.GetValue(expected);
                var v = f.GetValue(actual);
                // The choice goes by the declared type of the field. Shapes, arrays, lists and the
                // fixture collection are walked into; stopping at other classes keeps the
                // recursion from running round the cycle of body, fixture and proxy, and out into
                // the whole world.
                if (f.FieldType.IsClass && !f.FieldType.IsArray && f.FieldType != typeof(string)
                    && !typeof(Shape).IsAssignableFrom(f.FieldType) && f.FieldType != typeof(FixtureCollection)
                    && !typeof(System.Collections.IList).IsAssignableFrom(f.FieldType))
                {
                    // Other objects (the world, a tag, a body or fixture pointed back at) only have to agree on being set.
                    Assert.True((e is null) == (v is null), $"{path}.{f.Name}: {e ?? "null"} against {v ?? "null"}");
                    continue;
                }
                AssertSameState(e, v, path + "." + f.Name);
            }
        }
    }

    [Fact]
    public void A_body_and_fixture_taken_back_from_the_world_are_reset_to_what_new_ones_are()
    {
        using var host = Start();
        Floor();
        Ball(new Vector2(0f, 0.5f));
        var shot = Ball(new Vector2(0.8f, 2f), radius: 0.25f, layer: 3);
        var rb = shot.GetComponent<Rigidbody2D>()!;
        var collider = shot.GetComponent<CircleCollider2D>()!;
        rb.drag = 0.3f;
        rb.angularDrag = 2f;
        var body = rb.body!;
        // Taken back while it settles on the floor and the other ball: touching, awake, counting towards sleep.
        var sleepTime = typeof(Body).GetField("_sleepTime", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // Stops at the first step that leaves a sleep time above zero, within 600 steps. The
        // assertion after it makes sure the body really is dirty, since resetting an untouched
        // body would prove little.
        for (int i = 0; i < 600 && (float)sleepTime.GetValue(body)! == 0f; i++) host.Step();
        Assert.True(body.Awake && body.ContactList is not null && (float)sleepTime.GetValue(body)! > 0f);
        var fixture = collider.fixtures[0];
        // Density and offset are read before the recycling, so that the expected fixture is built
        // from what the collider had in play.
        float density = fixture.Shape.Density;
        var position = ((CircleShape)fixture.Shape).Position;

        host.Engine.Recycle(shot, _ => { });
        host.Step();

        // The teardown hands the collider to a static body for a moment: it comes back with it.
        Assert.Same(body, rb.spareBody);
        Assert.Same(fixture, collider.spareFixture);
        Assert.NotNull(collider.spareStatic);
        // Both the ball's own body and the static one used in the teardown are kept for reuse, so
        // both must come out equal to a new Body.
        foreach (var kept in new[] { body, collider.spareStatic! })
        {
            NativeReuse.ResetToNew(kept);
            AssertSameState(new Body(), kept, "body");
        }
        // A fixture takes two calls: the reset clears its own state, and Rewrite sets the radius,
        // density and offset of the circle it keeps. The expected fixture is made from the same
        // three values.
        NativeReuse.ResetToNew(fixture);
        NativeReuse.Rewrite((CircleShape)fixture.Shape, 0.25f, density, position);
        AssertSameState(new Fixture(new CircleShape(0.25f, density) { Position = position }), fixture, "fixture");
    }

    [Fact]
    public void Only_detached_solver_objects_are_reset()
    {
        using var host = Start();
        var ball = Ball(new Vector2(0f, 2f));
        host.Step();
        var rb = ball.GetComponent<Rigidbody2D>()!;

        // The ball is alive and has been stepped, so its body and fixture are still in the world,
        // and resetting either must throw.
        Assert.Throws<InvalidOperationException>(() => NativeReuse.ResetToNew(rb.body!));
        Assert.Throws<InvalidOperationException>(() => NativeReuse.ResetToNew(ball.GetComponent<CircleCollider2D>()!.fixtures[0]));
    }

    // Everything of the solver a step reads, in the world's own orders: bodies, their fixtures' proxies and
    // filters, the contacts and their impulses, the broad phase's tree.
    static string Digest(PhysicsWorld physics)
    {
        var w = physics.Native;
        var sb = new StringBuilder();
        // Floats are written as the hex of their bits, so a difference in the last bit shows and
        // no rounding or culture setting can hide it.
        static string B(float f) => BitConverter.SingleToInt32Bits(f).ToString("x", CultureInfo.InvariantCulture);
        static string V(AVec v) => B(v.X) + "," + B(v.Y);
        foreach (var body in w.BodyList)
        {
            // The owner is written by name or type, not by identity, because two separate runs
            // never share objects.
            sb.Append(body.Tag is Component c ? c.gameObject.name : body.Tag?.GetType().Name).Append(' ')
                .Append(body.BodyType).Append(' ').Append(V(body.Position)).Append(' ').Append(B(body.Rotation)).Append(' ')
                .Append(V(body.LinearVelocity)).Append(' ').Append(B(body.AngularVelocity)).Append(' ')
                .Append(body.Awake).Append(body.Enabled).Append(' ').Append(B(body.Mass)).Append(' ').Append(B(body.Inertia))
                .Append(' ').Append(V(body.LocalCenter));
            foreach (var f in body.FixtureList)
            {
                sb.Append(" [");
                for (int i = 0; i < f.ProxyCount; i++) sb.Append(f.Proxies[i].ProxyId).Append(' ');
                sb.Append(f.CollisionCategories).Append('/').Append(f.CollidesWith).Append(' ').Append(f.IsSensor)
                    .Append(' ').Append(B(f.Friction)).Append(' ').Append(B(f.Shape.MassData.Mass)).Append(']');
            }
            sb.Append('\n');
        }
        var head = w.ContactList;
        // The contacts form a ring closed by the head, which is skipped; the null test also ends
        // the walk on an open list.
        for (var c = head.Next; c is not null && !ReferenceEquals(c, head); c = c.Next)
        {
            sb.Append(c.FixtureA.Proxies[c.ChildIndexA].ProxyId).Append('-').Append(c.FixtureB.Proxies[c.ChildIndexB].ProxyId)
                .Append(' ').Append(c.IsTouching).Append(c.Enabled).Append(' ').Append(c.Manifold.PointCount);
            // Entries past PointCount are not part of the current manifold, so what is left in
            // them must not count as a difference.
            for (int i = 0; i < c.Manifold.PointCount; i++)
                sb.Append(' ').Append(B(c.Manifold.Points[i].NormalImpulse)).Append(',').Append(B(c.Manifold.Points[i].TangentImpulse));
            sb.Append('\n');
        }
        var broadPhase = (SolverBroadPhase)w.ContactManager.BroadPhase;
        sb.Append(broadPhase.ProxyCount).Append(' ').Append(broadPhase.TreeHeight).Append(' ')
            .Append(broadPhase.TreeBalance).Append(' ').Append(B(broadPhase.TreeQuality));
        return sb.ToString();
    }

    // Two guns fire shots into a heap of balls, each shot taken back after its flight and fired again; the
    // solver's state after every frame, and how many solver bodies the shots were made on.
    static (List<string> Digests, int Bodies) Range(bool reuse)
    {
        using var host = Start();
        var physics = PhysicsWorld.Of(host.Engine);
        // Set before the first ball is made, so the whole run follows one mode.
        physics.ReusesSolverObjects = reuse;
        Floor();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(9f, 3f, 0f);
        wall.AddComponent<BoxCollider2D>(b => b.size = new Vector2(1f, 6f));
        for (int i = 0; i < 8; i++) Ball(new Vector2(5f + (i % 3) * 0.7f, 0.5f + i * 0.8f), radius: 0.3f);
        var trigger = Ball(new Vector2(3f, 1.5f), radius: 0.4f, type: RigidbodyType2D.Static);
        trigger.GetComponent<CircleCollider2D>()!.isTrigger = true;

        var kept = new Queue<GameObject>();
        var inFlight = new List<(GameObject Shot, int Until)>();
        Action<GameObject> takeBack = kept.Enqueue;
        // Counts distinct body objects by reference. Holding them also keeps them from being
        // collected during the run.
        var bodies = new HashSet<Body>(ReferenceEqualityComparer.Instance);
        var digests = new List<string>();
        for (int frame = 0; frame < 400; frame++)
        {
            // Firing on frames 0, 7, up to 399 gives 58 shots. The start height cycles through 1,
            // 1.8 and 2.6.
            if (frame % 7 == 0)
            {
                var at = new Vector3(0f, 1f + (frame % 3) * 0.8f, 0f);
                GameObject shot;
                if (kept.Count > 0)
                {
                    shot = kept.Dequeue();
                    host.Engine.Revive(shot, at, Quaternion.Identity);
                }
                else
                {
                    shot = Ball(new Vector2(at.X, at.Y), radius: 0.12f);
                    shot.name = "Shot";
                }
                // Velocity and collision mode are set on new and revived shots alike, so both
                // start their flight from the same settings.
                var rb = shot.GetComponent<Rigidbody2D>()!;
                rb.velocity = new Vector2(14f, 2f - (frame % 5));
                rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
                bodies.Add(rb.body!);
                // A flight lasts 20 to 30 frames: a shot fired on frame 7 is due on frame 34. The
                // uneven lengths let shots come back in an order other than the one they were
                // fired in.
                inFlight.Add((shot, frame + 20 + frame % 11));
            }
            // Walked backwards because RemoveAt moves the later items down, which would make a
            // forward walk skip one.
            for (int i = inFlight.Count - 1; i >= 0; i--)
            {
                if (inFlight[i].Until != frame) continue;
                host.Engine.Recycle(inFlight[i].Shot, takeBack);
                inFlight.RemoveAt(i);
            }
            host.Step();
            digests.Add(Digest(physics));
        }
        return (digests, bodies.Count);
    }

    [Fact]
    public void A_world_that_makes_shots_again_on_their_old_solver_bodies_steps_exactly_as_one_that_makes_them_anew()
    {
        var fresh = Range(reuse: false);
        var reused = Range(reuse: true);

        // Proves that reuse took place, as otherwise the digests would compare two runs of the
        // same kind. With a new body for each of the 58 firings, the reusing run must stay below
        // 19.
        Assert.True(reused.Bodies < fresh.Bodies / 3, $"{reused.Bodies} solver bodies with reuse, {fresh.Bodies} without");
        Assert.Equal(fresh.Digests.Count, reused.Digests.Count);
        // Compared frame by frame so that a failure names the first frame that differs and shows
        // both states.
        for (int i = 0; i < fresh.Digests.Count; i++) Assert.True(fresh.Digests[i] == reused.Digests[i], $"frame {i}:\n{fresh.Digests[i]}\n---\n{reused.Digests[i]}");
    }
}
