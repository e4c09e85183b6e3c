/*
 * Proves that repeated engine work costs no managed memory once its lists and pools have grown.
 * The allocation tests start a fresh host, run the sequence outside the measurement first, then
 * pass it to Allocated and expect exactly zero bytes. Because that count is exact, delegates,
 * trees and queues the measured code needs are built beforehand. Counter and Stepper record which
 * hooks ran, so a zero cannot come from an engine that did nothing. The last test measures no
 * bytes and checks how nested creation holds are released.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Core;

/// <summary>
/// What a battle does every few frames (showing and hiding pooled effects, destroying spent objects, holding back
/// creation hooks) allocates nothing once the engine has done it once: these are exact byte counts of one thread
/// over a fixed sequence of calls, not timings.
/// </summary>
public class SteadyAllocationTests
{
    sealed class Counter : Behaviour
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    /// <summary>
    /// Both hooks add to the same number, so it shows that the object ran at all, not how many
    /// frames or physics steps it saw.
    /// </summary>
    sealed class Stepper : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
        protected internal override void Update() => Steps++;
    }

    /// <summary>
    /// Returns the growth of the calling thread's allocation counter. The delegate passed in is
    /// created before the first reading, so it is not counted, and work done on another thread
    /// would not show up.
    /// </summary>
    static long Allocated(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Builds five objects with one Counter each: a root, two children and a grandchild under each
    /// child. The out parameter is the grandchild made last, two levels down, so its counts show
    /// that a change at the root reaches the bottom.
    /// </summary>
    static GameObject Tree(out Counter leaf)
    {
        var root = new GameObject("root");
        root.AddComponent<Counter>();
        // Satisfies the compiler's assignment rule; the loop runs twice and overwrites it.
        leaf = null!;
        for (int i = 0; i < 2; i++)
        {
            var child = new GameObject("child");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<Counter>();
            var grandchild = new GameObject("grandchild");
            grandchild.transform.SetParent(child.transform, false);
            leaf = grandchild.AddComponent<Counter>();
        }
        return root;
    }

    [Fact]
    public void Hiding_and_showing_an_object_tree_allocates_nothing_after_the_first_time()
    {
        using var host = TestEngine.Start();
        var root = Tree(out var leaf);
        host.Step();
        // One unmeasured hide and show lets whatever the engine grows on first use grow here.
        root.SetActive(false);
        root.SetActive(true);

        long bytes = Allocated(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                root.SetActive(false);
                root.SetActive(true);
            }
        });

        Assert.Equal(0, bytes);
        // Creation gives one enable, the warm-up one and the loop ten, which makes 12. Disables
        // lack the one from creation, hence 11.
        Assert.Equal(12, leaf.Enables);
        Assert.Equal(11, leaf.Disables);
    }

    [Fact]
    public void Destroying_objects_at_the_end_of_a_frame_allocates_nothing_after_the_first_time()
    {
        using var host = TestEngine.Start();
        // A tree destroyed and processed up front is the warm-up for the three processed under
        // measurement.
        EngineObject.Destroy(Tree(out _));
        host.Engine.ProcessDestroys();
        var doomed = new[] { Tree(out _), Tree(out _), Tree(out _) };
        // Queued before measuring, so the byte count covers the processing of destroys and not the
        // calls that request them.
        foreach (var go in doomed) EngineObject.Destroy(go);

        long bytes = Allocated(host.Engine.ProcessDestroys);

        Assert.Equal(0, bytes);
        Assert.All(doomed, go => Assert.True(go.IsDestroyed));
    }

    [Fact]
    public void Recycling_and_reviving_a_moving_body_with_a_collider_allocates_nothing_after_the_first_time()
    {
        using var host = TestEngine.Start();
        var floor = new GameObject("floor");
        floor.transform.position = new System.Numerics.Vector3(0, -2, 0);
        floor.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(40, 1);
        var shot = new GameObject("shot");
        shot.AddComponent<Rigidbody2D>();
        shot.AddComponent<CircleCollider2D>().radius = 0.1f;
        shot.AddComponent<Stepper>();
        GameObject? retired = null;
        // Held in a variable because a capturing lambda written inside Cycle would allocate a new
        // delegate on every pass.
        Action<GameObject> keep = go => retired = go;
        void Cycle(int i)
        {
            // The start x runs through 0, 1 and 2, so the three warm-up cycles visit every start
            // position the twenty measured ones use.
            host.Engine.Revive(shot, new System.Numerics.Vector3(i % 3, 1, 0), System.Numerics.Quaternion.Identity);
            shot.GetComponent<Rigidbody2D>()!.velocity = new System.Numerics.Vector2(2, 0);
            for (int k = 0; k < 30; k++) host.Step();
            host.Engine.Recycle(shot, keep);
            host.Step();
        }
        host.Step();
        // Cycle opens with Revive, so the shot has to be put away once before the first cycle.
        host.Engine.Recycle(shot, keep);
        host.Step();
        for (int i = 0; i < 3; i++) Cycle(i);

        long bytes = Allocated(() =>
        {
            for (int i = 0; i < 20; i++) Cycle(i);
        });

        Assert.Equal(0, bytes);
        Assert.Same(shot, retired);
    }

    [Fact]
    public void The_first_waking_of_an_object_kept_before_it_ever_woke_allocates_nothing()
    {
        using var host = TestEngine.Start();
        var floor = new GameObject("floor");
        floor.transform.position = new System.Numerics.Vector3(0, -2, 0);
        floor.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(40, 1);
        var holder = new GameObject("holder");
        // Objects later instantiated under this inactive holder do not wake, which gives the test
        // its never-woken shots.
        holder.SetActive(false);
        var kept = new Queue<GameObject>();
        Action<GameObject> keep = kept.Enqueue;
        var template = new Template("shot", go =>
        {
            go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>().radius = 0.1f;
            go.AddComponent<Stepper>();
        });
        // One woken, landed, kept and fired again first, so the engine's lists and the solver's contact pool
        // have their room.
        var first = template.Instantiate(new System.Numerics.Vector3(0, 1, 0), System.Numerics.Quaternion.Identity);
        for (int k = 0; k < 30; k++) host.Step();
        host.Engine.Recycle(first, keep);
        host.Step();
        host.Engine.Revive(kept.Dequeue(), new System.Numerics.Vector3(0, 1, 0), System.Numerics.Quaternion.Identity);
        for (int k = 0; k < 30; k++) host.Step();
        // The empty callback keeps this already woken shot out of the queue, leaving it to the
        // three made under the inactive holder.
        host.Engine.Recycle(first, _ => { });
        for (int i = 0; i < 3; i++) host.Engine.Recycle(template.Instantiate(holder.transform), keep);
        host.Step();

        long bytes = Allocated(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Taking a shot out before the recycle puts it back keeps the count at three or
                // less, so the queue never has to grow while being measured.
                var shot = kept.Dequeue();
                host.Engine.Revive(shot, new System.Numerics.Vector3(i, 1, 0), System.Numerics.Quaternion.Identity);
                for (int k = 0; k < 30; k++) host.Step();
                host.Engine.Recycle(shot, keep);
                host.Step();
            }
        });

        Assert.Equal(0, bytes);
        // Shows that the kept shots really woke and ran; without it, a Revive that did nothing
        // would also pass with zero bytes.
        Assert.All(kept, shot => Assert.True(shot.GetComponent<Stepper>()!.Steps > 0));
    }

    [Fact]
    public void Holding_back_creation_hooks_allocates_nothing()
    {
        using var host = TestEngine.Start();
        using (host.Engine.DeferAwake()) { }

        long bytes = Allocated(() =>
        {
            // Using declarations end in reverse order when the lambda returns, inner before outer,
            // so the release of both holds is measured too.
            using var outer = host.Engine.DeferAwake();
            using var inner = host.Engine.DeferAwake();
        });

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_hold_on_creation_hooks_ended_twice_ends_once()
    {
        using var host = TestEngine.Start();
        var outer = host.Engine.DeferAwake();
        var inner = host.Engine.DeferAwake();
        inner.Dispose();
        // If this second call counted, it would use up the outer hold, and the counter below would
        // already be enabled while that hold is still open.
        inner.Dispose();
        var counter = new GameObject("late").AddComponent<Counter>();
        Assert.Equal(0, counter.Enables);

        outer.Dispose();

        // Ending the last open hold runs the postponed hook, and runs it once.
        Assert.Equal(1, counter.Enables);
    }
}
