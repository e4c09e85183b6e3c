using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Content.Effects;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

[Collection("Serial")]
public class FxTriggerTests
{
    static void Intruder(Vector2 from, int layer)
    {
        var go = new GameObject("Blade") { layer = layer };
        go.transform.position = new Vector3(from, 0);
        go.AddComponent<Rigidbody2D>(rb => rb.gravityScale = 0).velocity = new Vector2(6, 0);
        go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.4f, 0.4f));
    }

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
        Intruder(new(0, 0), enemyWeapon ? Definition.impactLayer : Definition.enemyImpactLayer);
        f.host.RunSeconds(0.3f);
        Assert.Equal(sparks, Sparks(f) > 0);
    }
}
