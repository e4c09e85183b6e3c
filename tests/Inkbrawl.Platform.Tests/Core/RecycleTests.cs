/*
 * Checks Engine.Recycle and Engine.Revive, which retire an object and bring it back without
 * destroying it. Recycle takes effect at the end of the frame and then hands the object to a
 * callback; Revive places it at a given position, wakes it and makes its components start over.
 * The tests follow this through a shared hook log, the list of retired objects and the number of
 * bodies in the physics world.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Core;

public class RecycleTests
{
    sealed class Recorder : Behaviour
    {
        public string Label = "";
        /// <summary>
        /// Handed over in AddComponent's initialiser, which runs before Awake, so even the first
        /// hook writes to the test's own list.
        /// </summary>
        public List<string> Log = new();
        protected override void Awake() => Log.Add(Label + ":Awake");
        protected override void Start() => Log.Add(Label + ":Start");
        protected internal override void Update() => Log.Add(Label + ":Update");
        protected override void OnDestroy() => Log.Add(Label + ":OnDestroy");
    }

    [Fact]
    public void A_recycled_object_leaves_physics_and_updates_at_the_end_of_the_frame_and_comes_back_as_if_new()
    {
        using var host = TestEngine.Start();
        var go = new GameObject("shot");
        var rb = go.AddComponent<Rigidbody2D>();
        // Without gravity nothing moves the revived body during its first step, so the final check
        // can compare the exact position.
        rb.gravityScale = 0f;
        go.AddComponent<BoxCollider2D>();
        var log = new List<string>();
        go.AddComponent<Recorder>(r => r.Log = log);
        host.Step();
        rb.velocity = new Vector2(3, 0);
        var physics = PhysicsWorld.Of(host.Engine);
        int bodies = physics.BodyCount;
        var retired = new List<GameObject>();

        host.Engine.Recycle(go, retired.Add);
        // Recycling twice in one frame is deliberate: the callback must still receive the object
        // just once, or a pool could hand it out twice.
        host.Engine.Recycle(go, retired.Add);
        Assert.Empty(retired);
        host.Step();
        // Drops what the object logged in its last frame, so the following step shows whether it
        // is still being updated.
        log.Clear();
        host.Step();

        Assert.Equal([go], retired);
        Assert.False(go.IsDestroyed);
        // The body has left the physics world although the object itself was not destroyed.
        Assert.Equal(bodies - 1, physics.BodyCount);
        Assert.Empty(log);

        host.Engine.Revive(go, new Vector3(5, 1, 0), Quaternion.Identity);
        Assert.Equal(bodies, physics.BodyCount);
        // The velocity of (3, 0) from before must not carry over into the object's next use.
        Assert.Equal(Vector2.Zero, rb.velocity);
        host.Step();
        // Awake and Start run a second time on the same component, so either hook must cope with
        // fields left from the previous use.
        Assert.Equal([":Awake", ":Start", ":Update"], log);
        Assert.Equal(new Vector3(5, 1, 0), go.transform.position);
    }

    [Fact]
    public void An_object_made_asleep_under_a_sleeping_parent_and_recycled_comes_back_awake_as_a_root()
    {
        using var host = TestEngine.Start();
        var holder = new GameObject("holder");
        // Under a sleeping holder the new components never wake, so this covers recycling an
        // object whose Awake has not run.
        holder.SetActive(false);
        var go = new GameObject("shot");
        go.transform.SetParent(holder.transform, false);
        var log = new List<string>();
        go.AddComponent<Recorder>(r => r.Log = log);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>();
        var retired = new List<GameObject>();
        host.Engine.Recycle(go, retired.Add);
        host.Step();
        Assert.Equal([go], retired);
        Assert.Empty(log);
        // Counted while the object is retired, as the base for the one body that Revive has to
        // add.
        int bodies = PhysicsWorld.Of(host.Engine).BodyCount;

        host.Engine.Revive(go, new Vector3(2, 0, 0), Quaternion.Identity);
        host.Step();

        Assert.True(go.activeInHierarchy);
        // Revive detaches the object from its sleeping holder; as its child it would stay
        // inactive.
        Assert.Null(go.transform.parent);
        Assert.Equal([":Awake", ":Start", ":Update"], log);
        Assert.Equal(bodies + 1, PhysicsWorld.Of(host.Engine).BodyCount);
    }

    [Fact]
    public void Revived_components_update_in_the_order_they_were_first_made_after_everything_made_since()
    {
        using var host = TestEngine.Start();
        var log = new List<string>();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        // The child's part is made before the root's own, as a template's builder may do.
        child.AddComponent<Recorder>(r => { r.Label = "child"; r.Log = log; });
        root.AddComponent<Recorder>(r => { r.Label = "root"; r.Log = log; });
        host.Engine.Recycle(root, _ => { });
        host.Step();
        // Made while the root is retired, so it now ranks ahead of both revived components.
        new GameObject("later").AddComponent<Recorder>(r => { r.Label = "later"; r.Log = log; });
        host.Engine.Revive(root, Vector3.Zero, Quaternion.Identity);
        // Runs the start hooks of the revived components, so the frame recorded after the clear
        // holds updates alone.
        host.Step();
        log.Clear();

        host.Step();

        // Reviving puts the components at the end of the order but keeps their order among
        // themselves: child was made before root, whatever the hierarchy says.
        Assert.Equal(["later:Update", "child:Update", "root:Update"], log);
    }

    [Fact]
    public void A_destroyed_object_is_not_recycled_and_only_a_recycled_one_can_be_revived()
    {
        using var host = TestEngine.Start();
        var go = new GameObject("gone");
        EngineObject.Destroy(go);
        var retired = new List<GameObject>();
        // Destroy came first in this frame and wins: the object is destroyed and the callback is
        // not run.
        host.Engine.Recycle(go, retired.Add);
        host.Step();

        Assert.Empty(retired);
        Assert.True(go.IsDestroyed);
        // Reviving an object that was not recycled is an error and throws.
        Assert.Throws<InvalidOperationException>(() => host.Engine.Revive(new GameObject("live"), Vector3.Zero, Quaternion.Identity));
    }
}
