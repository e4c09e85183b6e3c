/*
 * Runs blades into body pieces inside a BattleFixture and checks the damage, the direction of the
 * dent and who is spared. Blade builds a moving body whose child area carries WeaponDeadlyArea,
 * and a meeting with a piece lowers hp on its Transshape and leaves a push in direction. The tests
 * set hp to a known value before they launch the blade.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

public class SharpWeaponTests
{
    /// <summary>A blade moving right at the given speed, its damage area a thin box in front.</summary>
    static SharpWeapon Blade(Vector2 at, float speed, bool flail = false, int layer = 0)
    {
        var root = new GameObject("Blade") { layer = layer };
        root.transform.position = new Vector3(at, 0);
        // A kinematic body keeps its speed through the contact, so the strike is measured at the
        // speed given here.
        root.AddComponent<Rigidbody2D>(rb => rb.bodyType = RigidbodyType2D.Kinematic).velocity = new Vector2(speed, 0);
        var area = new GameObject("Area");
        area.transform.SetParent(root.transform, false);
        area.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.3f, 1.2f));
        var deadly = area.AddComponent<WeaponDeadlyArea>();
        return flail
            ? root.AddComponent<MeteorHammer>(w => w.deadlyArea = deadly)
            : root.AddComponent<SharpWeapon>(w => w.deadlyArea = deadly);
    }

    /// <summary>
    /// Speed 8 gives 28, which is capped to 20 and divided by the defense of 0.35, about 57.1 hp;
    /// speed 1 gives 3.5 and so takes 10 hp.
    /// </summary>
    [Theory]
    [InlineData(8f, 20f / 0.35f)]
    [InlineData(1f, 3.5f / 0.35f)]
    public void A_strike_takes_sharpness_times_speed_capped_and_dents_towards_the_blade(float speed, float taken)
    {
        using var f = new BattleFixture();
        var piece = BattleFixture.Piece(new(2, 0), enemy: true);
        var t = BattleFixture.Shape(piece);
        t.hp = 100;
        Blade(new(0, 0), speed);
        f.host.RunUntil(() => t.hp < 100, 120);
        // Two more frames of contact must not take hp a second time.
        f.host.RunFrames(2);
        Assert.Equal(100 - taken, t.hp, 2);
        // The blade comes from the left, so a dent towards it has a negative x.
        Assert.True(t.direction.X < 0, $"dent {t.direction}");
    }

    [Fact]
    public void Outside_a_battle_a_strike_does_nothing_at_all()
    {
        using var f = new BattleFixture(gaming: false);
        var piece = BattleFixture.Piece(new(2, 0), enemy: true);
        var t = BattleFixture.Shape(piece);
        t.hp = 100;
        Blade(new(0, 0), 8);
        // The blade covers 4 units in this time and passes the piece at 2, so the unchanged hp is
        // not due to a miss.
        f.host.RunSeconds(0.5f);
        Assert.Equal(100f, t.hp);
        Assert.Equal(0, f.host.Engine.Haptics.PulseCount);
    }

    [Fact]
    public void The_flail_spares_its_own_side()
    {
        using var f = new BattleFixture();
        var own = BattleFixture.Piece(new(2, 0));
        var t = BattleFixture.Shape(own);
        t.hp = 100;
        Blade(new(0, 0), 8, flail: true, layer: Definition.weaponLayer);
        f.host.RunSeconds(0.5f);
        Assert.Equal(100f, t.hp);
        // Four units higher, so that the second pair stays clear of the first blade and piece.
        var foe = BattleFixture.Piece(new(2, 4), enemy: true);
        BattleFixture.Shape(foe).hp = 100;
        Blade(new(0, 4), 8, flail: true, layer: Definition.weaponLayer);
        f.host.RunSeconds(0.5f);
        Assert.True(BattleFixture.Shape(foe).hp < 100f);
    }
}
