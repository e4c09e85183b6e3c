/*
 * Sends a moving box at weapons in a BattleFixture and checks whether spark effects appear. The
 * layers of box and weapon tell the sides apart, the spark trigger on the weapon reacts to the
 * meeting, and the effect comes from the fixture's FxManager, whose pool Sparks reads.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Templates;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

public class FxTriggerTests
{
    static void Intruder(Vector2 from, int layer, Vector2? velocity = null)
    {
        var go = new GameObject("Blade") { layer = layer };
        go.transform.position = new Vector3(from, 0);
        // Without gravity the box keeps a straight path, to the right at 6 units a second unless
        // told otherwise.
        go.AddComponent<Rigidbody2D>(rb => rb.gravityScale = 0).velocity = velocity ?? new Vector2(6, 0);
        go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.4f, 0.4f));
    }

    /// <summary>
    /// Created minus waiting gives the instances that are not in the pool; no pool yet means no
    /// spark was ever shown.
    /// </summary>
    static int Sparks(BattleFixture f) =>
        f.fx.poolDic.TryGetValue(EffectsContent.BladeSpark.Name, out var pool) ? pool.CreatedCount - pool.pool.Count : 0;

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Sparks_fly_on_a_player_weapon_only(bool enemyWeapon, bool sparks)
    {
        using var f = new BattleFixture();
        var weapon = new GameObject("Weapon") { layer = enemyWeapon ? Definition.enemyWeaponLayer : Definition.weaponLayer };
        weapon.transform.position = new Vector3(2, 0, 0);
        EffectsContent.AddSparkTrigger(weapon, Vector2.Zero, 0.5f);
        f.host.Step();
        // The box belongs to the other side in both cases, so only the weapon's side decides the
        // result.
        Intruder(new(0, 0), enemyWeapon ? Definition.impactLayer : Definition.enemyImpactLayer);
        f.host.RunSeconds(0.3f);
        Assert.Equal(sparks, Sparks(f) > 0);
    }

    [Theory]
    [InlineData("Lance")]
    [InlineData("Spear")]
    [InlineData("Halberd")]
    [InlineData("Sword")]
    [InlineData("Saw")]
    public void A_blade_throws_sparks_where_an_enemy_blow_meets_it(string name)
    {
        using var f = new BattleFixture();
        var template = EquipmentContent.SharpWeapons.Single(t => t.Name == name);
        var weapon = EngineObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var spark = weapon.GetComponentInChildren<FxTrigger>()!.transform.position;
        f.host.Step();
        // From above, clear of the shaft and the bracket.
        Intruder(new(spark.X, spark.Y + 2f), Definition.enemyImpactLayer, new Vector2(0, -6));
        f.host.RunSeconds(0.5f);
        Assert.True(Sparks(f) > 0);
    }
}
