/*
 * Checks how FxManager pools effect instances by template name, with a pool made at the first
 * showing or by preloading. ShowFx takes a template or a name, and a name works only when its pool
 * already exists. Instances go back on their own once fxTime has passed, so the tests have to run
 * frames before they look at what returned.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

public class FxManagerTests
{
    static Template Fx(string name, float time = 0.5f) => new(name, go => go.AddComponent<FxPoolObject>(f => f.fxTime = time));

    static FxManager Make(Template? explode = null) =>
        new GameObject("Fx").AddComponent<FxManager>(m => m.explode = explode);

    /// <summary>
    /// Counts idle and showing instances alike and leaves out destroyed ones.
    /// </summary>
    static int Live(FxManager m) => m.trans.Children.Count(c => !c.gameObject.IsDestroyed);

    [Fact]
    public void First_showing_makes_a_pool_of_three_and_a_fourth_instance_is_destroyed_when_it_returns_to_a_full_pool()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var m = Make();
        var spark = Fx("Spark");
        // No frame runs between the four showings, so none has returned yet and the fourth needs
        // an instance beyond the capacity of three.
        for (int i = 0; i < 4; i++) m.ShowFx(spark, new(i, 0, 0), Quaternion.Identity);
        var pool = m.poolDic["Spark"];
        Assert.Equal(3, pool.capacity);
        Assert.Equal(4, pool.CreatedCount);
        host.RunSeconds(0.6f);
        Assert.Equal(3, pool.pool.Count);
        Assert.Equal(3, Live(m));
    }

    [Fact]
    public void Explode_shows_by_name_only_because_it_was_preloaded()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var m = Make(Fx("Explode"));
        host.Step();
        Assert.Equal(5, m.poolDic["Explode"].pool.Count);
        var shown = m.ShowFx("Explode", new(3, 4, 0), Quaternion.Identity);
        Assert.NotNull(shown);
        Assert.Equal(new Vector3(3, 4, 0), shown!.transform.position);
        Assert.True(shown.gameObject.activeSelf);
        // An unknown name gives null and does not leave an empty pool behind.
        Assert.Null(m.ShowFx("Nothing", Vector3.Zero, Quaternion.Identity));
        Assert.False(m.poolDic.ContainsKey("Nothing"));
    }

    [Fact]
    public void A_recycled_instance_keeps_the_scale_of_its_last_showing()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var m = Make();
        var hit = Fx("Hit", 0.1f);
        // A pool of one makes the second showing take the same instance; it passes no scale, so
        // the 2.5 from the first showing stays.
        m.Preloading(hit, 1);
        var first = m.ShowFx(hit, Vector3.Zero, Quaternion.Identity, new Vector3(2.5f));
        host.RunSeconds(0.2f);
        var again = m.ShowFx(hit, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(new Vector3(2.5f), again!.transform.localScale);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_clear_forgets_every_pool()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var m = Make(Fx("Explode"));
        var other = Make();
        host.Step();
        // The engine's own comparison makes a destroyed object equal to null although the
        // reference still points to it.
        Assert.True(other == null);
        Assert.Same(m, FxManager.instance);
        m.Clear();
        host.Step();
        Assert.Empty(m.poolDic);
        Assert.Equal(0, Live(m));
    }
}
