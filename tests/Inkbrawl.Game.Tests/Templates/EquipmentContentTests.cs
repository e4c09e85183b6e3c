/*
 * Instantiates the equipment and driver templates on a headless engine and checks the properties
 * that combat and assembly rely on: layers, colliders, muzzles, joints and counts. Each test that
 * builds objects starts its own host and applies the collision layers before it instantiates
 * anything, so no scene state passes between tests. Most tests only read the fresh instances,
 * while the flail tests also step the physics to see how the ball hangs and swings, first on a
 * loose weapon and then on one held by a driver.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Templates;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Templates;

public class EquipmentContentTests
{
    [Fact]
    public void The_arsenal_opens_with_one_of_each_kind_a_layout_draws()
    {
        // The expected set has four members, so the first four entries must all differ in type,
        // while their order among themselves is free.
        var first = EquipmentContent.Arsenal.Take(4).Select(a => a.type).ToHashSet();
        Assert.Equal(
            new HashSet<EquipmentType> { EquipmentType.LongSharpWeapon, EquipmentType.ShortSharpWeapon, EquipmentType.ShootingWeapon, EquipmentType.Wheel },
            first);
        // Names must be unique: one repeated name makes the distinct count smaller than the
        // length.
        Assert.Equal(EquipmentContent.Arsenal.Length, EquipmentContent.Arsenal.Select(a => a.name).Distinct().Count());
    }

    [Fact]
    public void Sharp_weapons_come_in_at_least_three_of_each_length_with_their_damage_areas()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var weapons = EquipmentContent.SharpWeapons.Select(t => t.Instantiate().GetComponent<SharpWeapon>()!).ToList();
        Assert.True(weapons.Count(w => w.type == SharpWeaponType.Long) >= 3);
        Assert.True(weapons.Count(w => w.type == SharpWeaponType.Short) >= 3);
        foreach (var w in weapons)
        {
            Assert.NotNull(w.deadlyArea);
            Assert.NotNull(w.deadlyArea!.gameObject.GetComponent<Collider2D>());
            // The damage area has to be a solid collider, as a trigger would fail here.
            Assert.False(w.deadlyArea.gameObject.GetComponent<Collider2D>()!.isTrigger);
            Assert.True(w.sharp > 0);
            Assert.Equal(Definition.weaponLayer, w.gameObject.layer);
            Assert.NotEqual(RigidbodyType2D.Dynamic, w.rigid!.bodyType);
            // A flail's ball belongs on the special impact layer and every other damage area on
            // the ordinary one, so the expected layer depends on the runtime type.
            var expected = w is MeteorHammer ? Definition.specialImpactLayer : Definition.impactLayer;
            Assert.Equal(expected, w.deadlyArea.gameObject.layer);
        }
        Assert.Contains(weapons, w => w is MeteorHammer && w.name == "MeteorHammer");
        Assert.True(weapons.Count(w => w.impalePoint is not null) >= 4);
    }

    [Fact]
    public void Guns_fire_piercing_and_exploding_shots_on_their_own_rhythm()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var guns = EquipmentContent.ShootingWeapons.Select(t => t.Instantiate().GetComponent<ShootingWeapon>()!).ToList();
        Assert.True(guns.Count >= 3);
        // Collects the mode of each gun's bullet. The set comparison after the loop fails both
        // when no gun uses one of the two modes and when a gun uses some other mode.
        var modes = new HashSet<Bullet.Mode>();
        foreach (var g in guns)
        {
            Assert.NotNull(g.muzzle);
            Assert.True(g.coolDown > 0 && g.interval > 0 && g.shootingNumber > 0);
            // Both vectors have length one, so a dot product above 0.99 allows the muzzle to stray
            // about 8 degrees from the +X axis.
            Assert.True(Vector3.Dot(g.muzzle!.forward, Vector3.UnitX) > 0.99f, "the muzzle points along the barrel");
            var bullet = g.bullet!.Instantiate().GetComponent<Bullet>()!;
            modes.Add(bullet.mode);
            Assert.True(bullet.speed > 0 && bullet.power > 0);
            Assert.NotNull(bullet.fx);
            // Only exploding shots need a radius, so piercing ones are not checked for it.
            if (bullet.mode == Bullet.Mode.Explode) Assert.True(bullet.explodeRadius > 0);
        }
        Assert.Equal(new HashSet<Bullet.Mode> { Bullet.Mode.Penetrate, Bullet.Mode.Explode }, modes);
    }

    [Fact]
    public void The_driver_carries_its_markers_hidden_and_its_parts_to_tint()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var d = DriverTemplate.Driver.Instantiate().GetComponent<Driver>()!;
        Assert.Equal(Definition.DriverTag, d.tag);
        Assert.Equal(Definition.driverLayer, d.gameObject.layer);
        Assert.NotNull(d.weaponPoint);
        // The markers must exist but start inactive, because a fresh driver is neither hit nor
        // beaten.
        foreach (var marker in new[] { d.hit, d.bloodstain, d.fail }) Assert.False(marker!.activeSelf);
        Assert.True(d.bodys.Length >= 3);
    }

    [Fact]
    public void Wheels_come_in_three_looks_and_groups_of_two_to_four()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        Assert.True(EquipmentContent.Wheels.Length >= 3);
        Assert.All(EquipmentContent.Wheels, t => Assert.IsType<Mesh>(t.Data));
        var counts = EquipmentContent.WheelGroups.Select(t => t.Instantiate().GetComponentsInChildren<Wheel>().Length).ToList();
        // Sorting leaves the order of the groups free, but there must be exactly three of them,
        // with 2, 3 and 4 wheels.
        Assert.Equal([2, 3, 4], counts.Order());
        var wheel = EquipmentContent.WheelGroups[0].Instantiate().GetComponentInChildren<Wheel>()!;
        // Index 2 is valid because the test has already required at least three wheel looks.
        // SetWheel must put that very mesh on the wheel's model, which the reference comparison
        // below checks.
        wheel.SetWheel((Mesh)EquipmentContent.Wheels[2].Data!);
        Assert.Same(EquipmentContent.Wheels[2].Data, wheel.wheelModle!.gameObject.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.NotNull(wheel.smoke);
        Assert.Equal(2, EquipmentContent.Shields.Length);
    }

    [Fact]
    public void The_flail_ball_hangs_on_hinges_and_swings_once_the_weapon_is_dynamic()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var flail = SharpWeapons.MeteorHammer.Instantiate(new Vector3(0, 5, 0), Quaternion.Identity).GetComponent<MeteorHammer>()!;
        var ball = flail.deadlyArea!.gameObject;
        Assert.NotNull(ball.GetComponent<HingeJoint2D>());
        host.RunFrames(10);
        var rest = ball.transform.position;
        Assert.Equal(rest, ball.transform.position);
        // Only the ball is meant to fall. With gravity off and rotation frozen, the weapon neither
        // drops under its own weight nor turns, so a lower ball means it swung on its hinges.
        flail.rigid!.bodyType = RigidbodyType2D.Dynamic;
        flail.rigid.gravityScale = 0f;
        flail.rigid.freezeRotation = true;
        var lowest = rest.Y;
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, ball.transform.position.Y);
            // The post is a fixed point in the weapon's local space, converted again at each step
            // so that the distance stays right even if the ball drags the weapon along. A range of
            // 0.8 to 1.2 units shows that the chain neither tears nor collapses during the swing.
            var post = flail.trans.TransformPoint(new Vector3(0.1f, 0.72f, 0));
            Assert.InRange(Vector3.Distance(ball.transform.position, post), 0.8f, 1.2f);
        }
        // The lowest height over all 60 steps is used, since the ball may already be rising again
        // at the last one.
        Assert.True(lowest < rest.Y - 0.1f, $"the ball swings down: lowest {lowest}, rest {rest.Y}");
    }

    [Fact]
    public void On_the_enemy_the_flail_ball_goes_to_the_enemy_special_layer_and_blades_to_the_enemy_impact_layer()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var flail = SharpWeapons.MeteorHammer.Instantiate().GetComponent<SharpWeapon>()!;
        var sword = SharpWeapons.Sword.Instantiate().GetComponent<SharpWeapon>()!;
        var shield = Shields.RoundShield.Instantiate().GetComponent<Shield>()!;
        // The pieces start on the player's layers, and each call must move both the weapon and its
        // damage area. The flail's ball keeps its special status by going to a different enemy
        // layer from the sword's blade.
        GeometryCreater.MoveToEnemyLayers(flail);
        GeometryCreater.MoveToEnemyLayers(sword);
        GeometryCreater.MoveToEnemyLayers(shield);
        Assert.Equal(Definition.enemySpecialImpactLayer, flail.deadlyArea!.gameObject.layer);
        Assert.Equal(Definition.enemyImpactLayer, sword.deadlyArea!.gameObject.layer);
        Assert.Equal(Definition.enemyWeaponLayer, flail.gameObject.layer);
        Assert.Equal(Definition.enemyShieldLayer, shield.gameObject.layer);
    }

    [Fact]
    public void A_flail_held_by_a_driver_hangs_on_the_drivers_body()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var root = new GameObject("vehicle");
        var driver = DriverTemplate.Driver.Instantiate(new Vector3(0, 5, 0), Quaternion.Identity, root.transform).GetComponent<Driver>()!;
        driver.CreateWeapon(SharpWeapons.MeteorHammer, false);
        host.RunFrames(2);
        var flail = driver.weaponEntity!.GetComponent<MeteorHammer>()!;
        // A held flail has no rigidbody of its own, so its ball has to hang on the driver's body
        // instead.
        Assert.True(flail.ignoreConnect);
        Assert.Null(flail.gameObject.GetComponent<Rigidbody2D>());
        // The driver's body is released without gravity, and after a second the ball must be
        // dynamic too and still within reach of the driver.
        driver.rigid!.bodyType = RigidbodyType2D.Dynamic;
        driver.rigid.gravityScale = 0f;
        host.RunSeconds(1f);
        var ball = flail.deadlyArea!.gameObject;
        Assert.Equal(RigidbodyType2D.Dynamic, ball.GetComponent<Rigidbody2D>()!.bodyType);
        Assert.InRange(Vector3.Distance(ball.transform.position, driver.trans.position), 0.3f, 2.2f);
    }

    [Fact]
    public void Body_units_overlap_at_the_widest_stroke_spacing()
    {
        // Two circles overlap when their centres are closer than the sum of their radii, so at the
        // widest spacing neighbouring units still leave no gap in the body.
        Assert.True(2 * Bodies.Radius > GeometryCreater.maxDistance);
    }
}
