/*
 * Registers one enter callback on the damage area and, while a battle runs, sorts each contact by
 * tag: an opposing body piece goes to StrikeBody, a driver other than its own side's to
 * StrikeDriver.
 */
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>The flail: a spiked ball swinging on a chain. It strikes only across sides and does no grinding.</summary>
public class MeteorHammer : SharpWeapon
{
    protected override void Subscribe()
    {
        if (deadlyArea == null) return;
        deadlyArea.enterCallback.Add(DeadlyAreaOnEnter);
    }

    public override void DeadlyAreaOnEnter(Collision2D other)
    {
        if (!IsGaming) return;
        var go = other.gameObject;
        // The side is read from this object's own layer at each contact, because Driver.Mount
        // moves an enemy's weapon to the enemy layer only after creating it.
        bool players = gameObject.layer == Definition.weaponLayer;
        bool enemys = gameObject.layer == Definition.enemyWeaponLayer;
        if ((go.CompareTag(Definition.EnemyBodyTag) && players) || (go.CompareTag(Definition.BodyTag) && enemys))
        {
            StrikeBody(other, go);
            return;
        }
        if (!go.CompareTag(Definition.DriverTag)) return;
        var gm = GameManager.instance;
        var driver = go.GetComponent<Driver>();
        if (gm == null || driver == null) return;
        if (players && gm.geometryCreater != null && gm.geometryCreater.driver == driver) return;
        if (enemys && gm.enemyCreater != null && gm.enemyCreater.driver == driver) return;
        StrikeDriver(other, go);
    }
}
