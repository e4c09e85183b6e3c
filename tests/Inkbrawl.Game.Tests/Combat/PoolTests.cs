/*
 * Pins down the rules of Pool: when it creates instances, which one it hands out, what happens to
 * returns beyond its capacity and what Release destroys. The small Pooled behaviour switches its
 * object on in OnOut and off in OnPut and counts both calls, so the tests can see which hooks ran.
 * Destruction is delayed, so tests that look for it call ProcessDestroys first.
 */
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

public class PoolTests
{
    sealed class Pooled : Behaviour, IPoolObject<Pooled>
    {
        public Pool<Pooled>? pool { get; set; }
        public int outs;
        public int puts;
        public void OnOut() { outs++; gameObject.SetActive(true); }
        public void OnPut() { puts++; gameObject.SetActive(false); }
    }

    static readonly Template Item = new("Item", go => go.AddComponent<Pooled>());

    [Fact]
    public void Filled_pool_of_three_creates_only_for_the_fourth_request()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var pool = new Pool<Pooled>(Item, 3, true);
        Assert.Equal(3, pool.CreatedCount);
        Assert.Equal("ItemContainer", pool.container.name);
        // ToList runs the three requests once; a lazy query would call Get again each time it is
        // enumerated.
        var got = Enumerable.Range(0, 3).Select(_ => pool.Get()).ToList();
        Assert.Equal(3, pool.CreatedCount);
        Assert.All(got, p => Assert.True(p.gameObject.activeSelf));
        var fourth = pool.Get();
        Assert.Equal(4, pool.CreatedCount);
        Assert.Equal(3, pool.capacity);
        Assert.DoesNotContain(fourth, got);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 5)]
    public void Returning_five_to_a_pool_of_three_keeps_capacity_unless_scaling(bool autoScaling, int kept)
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var pool = new Pool<Pooled>(Item, 3, null, autoScaling, false);
        // Five requests without a return need five instances, two more than the capacity.
        var items = Enumerable.Range(0, 5).Select(_ => pool.Get()).ToList();
        foreach (var i in items) pool.Put(i);
        host.Engine.ProcessDestroys();
        Assert.Equal(kept, pool.pool.Count);
        // Destroyed items compare equal to null: two when the capacity stays at 3, none when the
        // pool grows to take all five.
        Assert.Equal(5 - kept, items.Count(i => i == null));
    }

    [Fact]
    public void Unfilled_pool_creates_on_first_get_and_hands_out_the_longest_idle_first()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var pool = new Pool<Pooled>(Item, 3, false);
        Assert.Equal(0, pool.CreatedCount);
        var a = pool.Get();
        var b = pool.Get();
        Assert.Equal(2, pool.CreatedCount);
        // b goes back first and has waited longest, so it comes out first: the pool works as a
        // queue, not as a stack.
        pool.Put(b);
        pool.Put(a);
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
    }

    [Fact]
    public void New_instances_start_at_rest_without_waking_and_a_double_return_is_ignored()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var pool = new Pool<Pooled>(Item, 2, true);
        var first = pool.pool.Peek();
        Assert.False(first.gameObject.activeSelf);
        // One OnPut has run although the item was never handed out, because filling the pool puts
        // each new instance to rest.
        Assert.Equal(1, first.puts);
        Assert.Same(pool, first.pool);
        var item = pool.Get();
        pool.Put(item);
        // If the second return were queued, two later requests would receive the same object.
        pool.Put(item);
        Assert.Equal(2, pool.pool.Count);
    }

    [Fact]
    public void Release_destroys_idle_objects_only()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var pool = new Pool<Pooled>(Item, 3, true);
        var outItem = pool.Get();
        pool.Release();
        host.Engine.ProcessDestroys();
        Assert.Empty(pool.pool);
        // An instance that is out stays with its user, and Release leaves it alone.
        Assert.True(outItem != null);
    }
}
