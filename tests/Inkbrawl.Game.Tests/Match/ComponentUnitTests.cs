/*
 * Checks how units find overlapping neighbours and hold them with a fixed number of joint slots.
 * Connect without an argument joins what the overlap query reports, while Connect with a target
 * joins that unit wherever it is. Unconnect frees slots in the same two ways. Most tests place
 * static shapes and run a frame before the query, so that the physics world knows about them.
 */
using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;
using Inkbrawl.Game.Combat;

namespace Inkbrawl.Game.Tests.Match;

public class ComponentUnitTests
{
    /// <summary>
    /// Opens the protected overlap query and ignore flag of ComponentUnit to the tests.
    /// </summary>
    sealed class Piece : ComponentUnit
    {
        /// <summary>
        /// Copying to an array keeps this answer fixed when a later query runs.
        /// </summary>
        public Collider2D[] Overlaps() => GetOverlapColliders().ToArray();

        public void Ignore() => ignoreConnect = true;
    }

    static Piece Circle(Vector2 at, float radius)
    {
        var go = new GameObject("piece");
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>(r => r.bodyType = RigidbodyType2D.Static);
        go.AddComponent<CircleCollider2D>(c => c.radius = radius);
        return go.AddComponent<Piece>();
    }

    static Piece Bar(float length)
    {
        var go = new GameObject("bar");
        go.AddComponent<Rigidbody2D>(r => r.bodyType = RigidbodyType2D.Static);
        go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(length, 0.4f));
        return go.AddComponent<Piece>();
    }

    /// <summary>
    /// Counts enabled joints only, as the slot array has ten entries even when nothing is joined.
    /// </summary>
    static int Joints(ComponentUnit u) => u.fixedJoints.Count(j => j.enabled);

    [Fact]
    public void A_unit_overlapped_by_twelve_joins_the_first_ten_reported()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var bar = Bar(20f);
        // The centres run from -8.25 to 8.25 in steps of 1.5, all over the bar's span of -10 to
        // 10. The circles reach down to y 0 and the bar up to 0.2, so all twelve overlap it
        // without touching one another.
        var others = Enumerable.Range(0, 12).Select(i => Circle(new Vector2(-8.25f + i * 1.5f, 0.3f), 0.3f)).ToList();
        host.RunFrames(1);
        var reported = bar.Overlaps();
        Assert.Equal(ComponentUnit.MaxJointNumber, reported.Length);
        bar.Connect();
        Assert.Equal(10, Joints(bar));
        var joined = bar.fixedJoints.Select(j => j.connectedBody).ToList();
        // Slots are filled in the order of the report, so the two lists must match item by item.
        Assert.Equal(reported.Select(c => c.attachedRigidbody), joined);
        Assert.Equal(10, others.Count(o => bar.IsConnect(o.rigid!)));
    }

    [Fact]
    public void Asking_the_neighbours_again_allocates_nothing_after_the_first_query()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var bar = Bar(6f);
        var others = Enumerable.Range(0, 4).Select(i => Circle(new Vector2(-2.25f + i * 1.5f, 0.3f), 0.3f)).ToList();
        host.RunFrames(1);
        // The first call creates the joint slots and whatever the query needs, so it is kept out
        // of the measurement.
        bar.Connect();

        // The counter covers this thread only, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) bar.Connect();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(4, Joints(bar));
    }

    [Fact]
    public void Two_overlapping_units_that_both_connect_share_one_joint_owned_by_the_first()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var a = Circle(Vector2.Zero, 0.42f);
        // The centres are 0.65 apart and the radii add up to 0.84, so the two overlap.
        var b = Circle(new Vector2(0.65f, 0), 0.42f);
        host.RunFrames(1);
        a.Connect();
        // The second unit finds itself already held by the first and adds no joint of its own.
        b.Connect();
        Assert.Equal(1, Joints(a));
        Assert.Equal(0, Joints(b));
        Assert.True(a.IsConnect(b.rigid!));
        Assert.False(b.IsConnect(a.rigid!));
    }

    [Fact]
    public void An_ignored_unit_is_never_joined_and_answers_no()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var held = Circle(Vector2.Zero, 0.42f);
        var a = Circle(new Vector2(0.6f, 0), 0.42f);
        // The joint is made before the flag is set, which shows that an ignored unit answers no
        // even about a joint it has, and that Unconnect then leaves that joint enabled.
        held.Connect(a);
        held.Ignore();
        host.RunFrames(1);
        a.Connect();
        Assert.Equal(0, Joints(a));
        Assert.False(held.IsConnect(a.rigid!));
        held.Unconnect(a.rigid!);
        Assert.Equal(1, held.fixedJoints.Count(j => j.enabled));
    }

    [Fact]
    public void Connect_target_takes_the_first_free_slot_and_a_full_unit_ignores_it()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var hub = Circle(Vector2.Zero, 0.2f);
        // These circles lie far from the hub, so the joints can only come from naming the target.
        var far = Enumerable.Range(0, 11).Select(i => Circle(new Vector2(5 + i, 5), 0.2f)).ToList();
        for (var i = 0; i < 10; i++) hub.Connect(far[i]);
        hub.Connect(far[10]);
        Assert.Equal(10, Joints(hub));
        Assert.False(hub.IsConnect(far[10].rigid!));
        // Targets went into slots 0 to 9 in order, so far[3] sits in slot 3. Freeing it leaves the
        // only gap, which the next Connect must take.
        hub.Unconnect(far[3].rigid!);
        Assert.Null(hub.fixedJoints[3].connectedBody);
        hub.Connect(far[10]);
        Assert.Same(far[10].rigid, hub.fixedJoints[3].connectedBody);
    }

    [Fact]
    public void Unconnect_frees_the_neighbours_joints_to_it_and_its_own()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var a = Circle(Vector2.Zero, 0.42f);
        var b = Circle(new Vector2(0.6f, 0), 0.42f);
        // Neighbours are 0.6 apart and overlap, but the outer two are 1.2 apart, beyond 0.84, so
        // the three form a chain.
        var c = Circle(new Vector2(1.2f, 0), 0.42f);
        host.RunFrames(1);
        a.Connect();
        b.Connect();
        c.Connect();
        Assert.True(a.IsConnect(b.rigid!));
        Assert.True(b.IsConnect(c.rigid!));
        // The joint with the left unit belongs to that unit and the joint with the right one
        // belongs to this unit, so both directions are cleared.
        b.Unconnect();
        Assert.False(a.IsConnect(b.rigid!));
        Assert.Equal(0, Joints(b));
    }

    [Fact]
    public void Joint_slots_are_made_lazily_ten_and_disabled()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var a = Circle(Vector2.Zero, 0.42f);
        Assert.Empty(a.gameObject.GetComponents<FixedJoint2D>());
        // Reading the property is what adds the ten joint components; a second read must return
        // the same array.
        Assert.Equal(10, a.fixedJoints.Length);
        Assert.Equal(10, a.gameObject.GetComponents<FixedJoint2D>().Length);
        Assert.All(a.fixedJoints, j => Assert.False(j.enabled));
        Assert.Same(a.fixedJoints, a.fixedJoints);
    }
}
