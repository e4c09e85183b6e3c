/*
 * Checks how the unit pool fills, grows, hands out units and takes them back. The constructor
 * takes a template, a capacity, a container, whether to fill at once and, last, whether the pool
 * may grow. Filled units wait inactive until Get hands them out, and Put or CloseAll makes them
 * available again.
 */
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Match;

public class ComponentUnitPoolTests
{
    static readonly Template Unit = new("Unit", go => go.AddComponent<BodyUnit>());

    [Fact]
    public void A_pool_of_fifty_asked_for_sixty_grows_to_sixty_and_hands_out_the_first_unit_after_closing()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var container = new GameObject("c").transform;
        var pool = new ComponentUnitPool(Unit, 50, container, true);
        Assert.Equal(50, pool.pool.Count);
        Assert.All(pool.pool, u => Assert.False(u.gameObject.activeSelf));
        // ToList runs the 60 calls now. The first 50 use up the filled units and the other 10 make
        // the pool grow, so capacity ends at 60.
        var got = Enumerable.Range(0, 60).Select(_ => pool.Get()!).ToList();
        Assert.Equal(60, pool.pool.Count);
        Assert.Equal(60, pool.capacity);
        Assert.Equal(60, got.Distinct().Count());
        Assert.All(pool.pool, u => Assert.Same(container, u.trans.parent));
        pool.CloseAll();
        Assert.Same(pool.pool[0], pool.Get());
    }

    [Fact]
    public void Without_a_container_one_is_made_and_a_fixed_pool_refuses_to_grow()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        // The two false arguments leave the pool empty until Filling is called and keep its
        // capacity at 1, so a second Get returns null.
        var pool = new ComponentUnitPool(Unit, 1, null, false, false);
        Assert.Empty(pool.pool);
        Assert.Equal("UnitContainer", pool.container.gameObject.name);
        pool.Filling();
        Assert.NotNull(pool.Get());
        Assert.Null(pool.Get());
        Assert.Equal(1, pool.capacity);
    }

    [Fact]
    public void A_returned_unit_comes_back_with_free_slots_and_a_static_body()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var template = new Template("Phys", go =>
        {
            go.AddComponent<Rigidbody2D>(r => r.bodyType = RigidbodyType2D.Kinematic);
            go.AddComponent<CircleCollider2D>(c => c.radius = 0.42f);
            go.AddComponent<BodyUnit>();
        });
        var pool = new ComponentUnitPool(template, 2, null, true);
        var a = pool.Get()!;
        var b = pool.Get()!;
        // The body type is changed and a joint made so that Put has something to undo.
        a.rigid!.bodyType = RigidbodyType2D.Dynamic;
        a.Connect(b);
        pool.Put(a);
        Assert.False(a.gameObject.activeSelf);
        var again = pool.Get()!;
        Assert.Same(a, again);
        Assert.All(again.fixedJoints, j => Assert.False(j.enabled));
        // The unit comes back Static, not with the template's Kinematic type, while the unit that
        // was never returned keeps Kinematic.
        Assert.Equal(RigidbodyType2D.Static, again.rigid!.bodyType);
        Assert.Equal(RigidbodyType2D.Kinematic, b.rigid!.bodyType);
    }
}
