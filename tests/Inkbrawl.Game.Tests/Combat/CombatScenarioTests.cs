/*
 * Plays out combat with weapons, drivers and projectiles from the game's templates. Tests create a
 * BattleFixture, place objects with Make, Weapon, FreeDriver or BattleFixture.Piece, and then run
 * the host for a set time or until a condition holds; damage, dents and deaths are read off
 * afterwards. Projectiles are followed until they compare equal to null, which means that the
 * engine has destroyed them. The last argument of RunUntil caps the wait, so a blow that never
 * lands fails the test instead of hanging it.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Templates;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

/// <summary>Combat rules played out in a physics scene with the game's own templates: blows land through contacts.</summary>
public class CombatScenarioTests
{
    static GameObject Make(Template template, Vector2 at, float angle = 0f) =>
        EngineObject.Instantiate(template, new Vector3(at, 0), QuaternionMath.FromZ(angle));

    static SharpWeapon Weapon(string name, Vector2 at, Vector2 velocity)
    {
        var go = Make(EquipmentContent.SharpWeapons.Single(t => t.Name == name), at);
        var rb = go.GetComponent<Rigidbody2D>()!;
        // A kinematic body holds the velocity it is given and is not slowed or pushed by what it
        // strikes, so the blade's speed stays known throughout a test.
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.velocity = velocity;
        return go.GetComponent<SharpWeapon>()!;
    }

    /// <summary>The shared driver template, free to move (the assembler does this when the battle starts).</summary>
    static Driver FreeDriver(Vector2 at)
    {
        var driver = Make(DriverTemplate.Driver, at).GetComponent<Driver>()!;
        driver.rigid!.bodyType = RigidbodyType2D.Dynamic;
        driver.rigid.gravityScale = 0f;
        return driver;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lance_striking_a_driver_kills_throws_and_skewers_it(bool impale)
    {
        using var f = new BattleFixture();
        const float speed = 8f;
        var lance = Weapon("Lance", new(0, 0), new Vector2(speed, 0));
        // Without an impale point the same lance can only throw the driver, so both outcomes are
        // tested with one weapon and one speed.
        if (!impale) lance.impalePoint = null;
        var driver = FreeDriver(new(4.2f, 0));
        Assert.True(f.host.RunUntil(() => driver.isDead, 60), "the lance never reached the driver");
        Assert.False(f.manager.isGaming);
        // The blow shows on the driver.
        Assert.True(driver.hit!.activeSelf && driver.bloodstain!.activeSelf);
        if (impale)
        {
            Assert.Same(lance.impalePoint, driver.transform.parent);
            // The body leaves the simulation, so the driver's place comes from its new parent
            // alone.
            Assert.False(driver.rigid!.simulated);
            float x = driver.transform.position.X;
            f.host.RunSeconds(0.5f);
            // Skewered: it travels on the lance's tip.
            Assert.Equal(lance.impalePoint!.position.X, driver.transform.position.X, 2);
            // Half a second at speed 8 is 4 units; precision 0 compares the two positions after
            // rounding to whole units.
            Assert.Equal(x + speed * 0.5f, driver.transform.position.X, 0);
        }
        else
        {
            f.host.RunFrames(3);
            Assert.True(driver.rigid!.simulated);
            Assert.Null(driver.transform.parent);
            // Thrown ahead of the blade, faster than the blade alone could push it.
            Assert.True(driver.rigid.velocity.X > speed * 1.5f, $"driver velocity {driver.rigid.velocity}");
        }
    }

    [Fact]
    public void A_skewered_drivers_own_weapon_falls_free_and_stays_with_its_vehicle()
    {
        using var f = new BattleFixture();
        var vehicle = new GameObject("Vehicle");
        var driver = FreeDriver(new(4.2f, 0));
        driver.transform.SetParent(vehicle.transform, true);
        driver.CreateWeapon(EquipmentContent.SharpWeapons.Single(t => t.Name == "Sword"), randomAngle: false);
        // Held in a local, so that the weapon can be followed after the driver lets go of it.
        var own = driver.weaponEntity!;
        f.host.Step();
        var lance = Weapon("Lance", new(0, 0), new Vector2(8f, 0));
        Assert.True(f.host.RunUntil(() => driver.isDead, 60), "the lance never reached the driver");
        var dropped = own.transform.position;
        // In 0.4 seconds the lance carries the driver 3.2 units; a weapon still tied to it would
        // move as far, which the two limits below, a gap above 1 and a drift under 0.5, rule out.
        f.host.RunSeconds(0.4f);
        Assert.Same(lance.impalePoint, driver.transform.parent);
        Assert.Same(vehicle.transform, own.transform.parent);
        // A rigidbody of its own is what lets the weapon fall apart from the driver.
        Assert.NotNull(own.GetComponent<Rigidbody2D>());
        // The driver rides the lance on; its weapon drops where it was, and never jumps to the lance's tip.
        Assert.True(driver.transform.position.X - own.transform.position.X > 1f, $"driver {driver.transform.position}, weapon {own.transform.position}");
        Assert.True(MathF.Abs(own.transform.position.X - dropped.X) < 0.5f, $"weapon from {dropped} to {own.transform.position}");
    }

    [Fact]
    public void A_blade_in_lasting_contact_grinds_a_piece_every_half_second()
    {
        using var f = new BattleFixture();
        // A still blade, flat, with a piece resting on its damage area.
        var root = new GameObject("Blade");
        root.AddComponent<Rigidbody2D>(rb => rb.bodyType = RigidbodyType2D.Kinematic);
        var area = new GameObject("Area");
        area.transform.SetParent(root.transform, false);
        area.AddComponent<BoxCollider2D>(b => b.size = new Vector2(3f, 0.3f));
        var deadly = area.AddComponent<WeaponDeadlyArea>();
        root.AddComponent<SharpWeapon>(w => w.deadlyArea = deadly);
        // 0.15 is half the height of the area and 0.42 the radius of the piece, so it starts just
        // touching the blade.
        var piece = BattleFixture.Piece(new(0, 0.15f + 0.42f), gravity: 1f);
        var t = BattleFixture.Shape(piece);
        t.hp = 1000f;
        // In 2.2 seconds, half-second ticks fall at 0.5, 1, 1.5 and 2; the range of 3.5 to 5.5
        // hits takes in these four, or five if the first comes on contact.
        f.host.RunSeconds(2.2f);
        float perHit = 10f * SharpWeapon.contactInjury / Transshape.defense;
        // The landing is a slow strike worth little; the rest is friction, one hit per half second.
        Assert.InRange(1000f - t.hp, 3.5f * perHit, 5.5f * perHit);
        Assert.True(piece.transform.position.Y > 0.3f, "the piece stays on the blade");
        // Grinding keeps pressing in the side that lies on the blade.
        Assert.True(t.direction.Y < -3f && MathF.Abs(t.direction.X) < 1f, $"dent {t.direction}");
    }

    /// <summary>
    /// Each row gives a start 3 units from the piece at the origin and a velocity of 10 straight at
    /// it: one blow from the left, one from above.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f, 10f, 0f)]
    [InlineData(0f, 3f, 0f, -10f)]
    public void A_blow_dents_a_piece_on_the_side_it_came_from(float fromX, float fromY, float vx, float vy)
    {
        using var f = new BattleFixture();
        var piece = BattleFixture.Piece(Vector2.Zero, dynamic: false);
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(fromX, fromY, 0);
        ball.AddComponent<Rigidbody2D>(rb => rb.gravityScale = 0).velocity = new Vector2(vx, vy);
        ball.AddComponent<CircleCollider2D>(c => c.radius = 0.3f);
        var t = BattleFixture.Shape(piece);
        Assert.True(f.host.RunUntil(() => t.direction.LengthSquared() > 1f, 60), "no dent");
        var dent = Vector2.Normalize(new Vector2(t.direction.X, t.direction.Y));
        var towardsBlow = Vector2.Normalize(new Vector2(fromX, fromY));
        // A dot product above 0.9 allows about 25 degrees between the two directions.
        Assert.True(Vector2.Dot(dent, towardsBlow) > 0.9f, $"dent {t.direction}");
        // 10 is the ball's speed in both rows; the dent must exceed four fifths of speed times
        // ImpactFactor.
        Assert.True(t.direction.Length() > 10f * BodyUnit.ImpactFactor * 0.8f, $"dent {t.direction}");
    }

    /// <summary>
    /// Counts effects in use: those the pool has created less those waiting in it, so 3 created
    /// with 2 back gives 1. A missing pool counts as 0.
    /// </summary>
    static int Sparks(BattleFixture f) =>
        f.fx.poolDic.TryGetValue(EffectsContent.BladeSpark.Name, out var pool) ? pool.CreatedCount - pool.pool.Count : 0;

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_a_player_blade_throws_sparks_when_an_enemy_blow_crosses_it(bool enemyBlade, bool sparks)
    {
        using var f = new BattleFixture();
        var blade = Make(EquipmentContent.SharpWeapons.Single(t => t.Name == "Spear"), Vector2.Zero);
        // Only the blade changes side here; the blow keeps its enemy layer in both rows. This
        // matches the layer matrix in DefinitionTests, where Weapon meets EnemyImpact and
        // EnemyWeapon does not.
        if (enemyBlade) GeometryCreater.MoveToEnemyLayers(blade.GetComponent<Weapon>()!);
        var spark = blade.GetComponentInChildren<FxTrigger>()!.transform.position;
        f.host.Step();
        // An enemy blade's edge, coming down across the spark point: a blow of the enemy's side either way.
        var blow = new GameObject("EnemyEdge") { layer = Definition.enemyImpactLayer };
        blow.transform.position = new Vector3(spark.X, spark.Y + 2f, 0);
        blow.AddComponent<Rigidbody2D>(rb => rb.gravityScale = 0).velocity = new Vector2(0, -6);
        blow.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.4f, 0.4f));
        f.host.RunSeconds(0.6f);
        Assert.Equal(sparks, Sparks(f) > 0);
    }

    [Fact]
    public void A_cannon_ball_dents_every_piece_around_the_blast_on_the_side_facing_it()
    {
        using var f = new BattleFixture();
        BattleFixture.Floor();
        var pieces = new[]
        {
            BattleFixture.Piece(new(-1.2f, 0.5f), enemy: true, dynamic: false),
            BattleFixture.Piece(new(1.2f, 0.5f), enemy: true, dynamic: false),
            BattleFixture.Piece(new(0.7f, 1.4f), enemy: true, dynamic: false),
        };
        var shot = Make(ShootingWeapons.CannonBall, new(-0.2f, 6f), -90f);
        // Updated on each check while the ball exists, because its position can no longer be
        // relied on once it is destroyed; the final value marks the blast to within a step.
        var last = Vector3.Zero;
        Assert.True(f.host.RunUntil(() =>
        {
            if (shot != null) last = shot.transform.position;
            return shot == null;
        }, 120), "the ball never burst");
        foreach (var p in pieces)
        {
            var t = BattleFixture.Shape(p);
            var towardsBlast = Vector3.Normalize(last - p.transform.position);
            Assert.True(Vector3.Dot(Vector3.Normalize(t.direction), towardsBlast) > 0.95f, $"dent {t.direction} at {p.transform.position}");
            Assert.True(t.hp < Transshape.health);
        }
    }

    [Fact]
    public void A_blast_in_a_dense_scribble_reaches_every_piece_in_its_radius()
    {
        using var f = new BattleFixture();
        var pieces = new List<BodyUnit>();
        // About 17 columns by 11 rows with 0.2 between centres, so pieces of radius 0.42 overlap
        // many deep and the blast meets far more colliders than in the other tests.
        for (float x = -1.6f; x <= 1.6f; x += 0.2f)
            for (float y = -1f; y <= 1f; y += 0.2f)
                pieces.Add(BattleFixture.Piece(new(x, y), enemy: true, dynamic: false));
        foreach (var p in pieces) BattleFixture.Shape(p).hp = 100f;
        var shot = Make(ShootingWeapons.CannonBall, new(0.05f, 4f), -90f);
        var last = Vector3.Zero;
        Assert.True(f.host.RunUntil(() =>
        {
            if (shot != null) last = shot.transform.position;
            return shot == null;
        }, 120), "the ball never burst");
        // The ball flies on for at most one step after its last seen place; these reach into the blast for sure.
        var inside = pieces.Where(p => Vector3.Distance(p.transform.position, last) < 1.6f + Bodies.Radius - 0.3f).ToList();
        // Assert.All passes on an empty list, so this first makes sure that enough pieces were
        // inside to prove anything.
        Assert.True(inside.Count > 40, $"{inside.Count} pieces");
        Assert.All(inside, p => Assert.True(BattleFixture.Shape(p).hp < 100f, $"spared at {p.transform.position}"));
    }

    [Fact]
    public void A_cannon_ball_on_a_driver_kills_it_and_spares_the_pieces_around()
    {
        using var f = new BattleFixture();
        var driver = Make(DriverTemplate.Driver, new(4f, 0)).GetComponent<Driver>()!;
        // Both centres lie about 1 unit from the driver's, less than the 1.6 used in the dense
        // scribble test, so a blast on the driver would be likely to hurt them.
        var near = new[]
        {
            BattleFixture.Piece(new(4f, -1f), enemy: true, dynamic: false),
            BattleFixture.Piece(new(5.1f, 0f), enemy: true, dynamic: false),
        };
        foreach (var p in near) BattleFixture.Shape(p).hp = 50f;
        var shot = Make(ShootingWeapons.CannonBall, new(0, 0.05f));
        Assert.True(f.host.RunUntil(() => shot == null, 120), "the ball never burst");
        Assert.True(driver.isDead);
        Assert.All(near, p =>
        {
            Assert.Equal(50f, BattleFixture.Shape(p).hp);
            Assert.Equal(Vector3.Zero, BattleFixture.Shape(p).direction);
        });
    }

    [Fact]
    public void A_pistol_shot_kills_the_driver_it_hits_and_a_stray_shot_is_removed_far_out()
    {
        using var f = new BattleFixture();
        var driver = FreeDriver(new(5f, 0));
        var shot = Make(ShootingWeapons.PistolBullet, new(0, 0.05f));
        Assert.True(f.host.RunUntil(() => shot == null, 60), "the shot never landed");
        Assert.True(driver.isDead);
        Assert.False(f.manager.isGaming);

        // Fired upwards from y 30 there is nothing to hit, so the shot has to go without a
        // contact. The cap is twelve times that of the first shot.
        var stray = Make(ShootingWeapons.PistolBullet, new(0, 30f), 90f);
        Assert.True(f.host.RunUntil(() => stray == null, 60 * 12), "a shot into the sky flies for ever");
    }

    [Fact]
    public void A_shot_ends_at_the_first_piece_it_meets_even_when_it_touches_two_at_once()
    {
        using var f = new BattleFixture();
        // Two pieces one above the other; the shot flies at the seam between them.
        var upper = BattleFixture.Piece(new(4f, 0.35f), enemy: true, dynamic: false);
        // Centres 0.7 apart with radius 0.42 leave no gap at y 0, so the shot meets both at the
        // same x.
        var lower = BattleFixture.Piece(new(4f, -0.35f), enemy: true, dynamic: false);
        foreach (var p in new[] { upper, lower }) BattleFixture.Shape(p).hp = 50f;
        var shot = Make(ShootingWeapons.PistolBullet, new(0, 0));
        Assert.True(f.host.RunUntil(() => shot == null, 60), "the shot never landed");
        Assert.Equal(1, new[] { upper, lower }.Count(p => BattleFixture.Shape(p).hp < 50f));
    }

    [Fact]
    public void A_shield_swallows_a_cannon_ball_whole_and_the_pieces_behind_it_are_spared()
    {
        using var f = new BattleFixture();
        var shield = Make(EquipmentContent.Shields[1], new(3f, 0));
        // Static, so that the ball cannot push the shield aside or back into the pieces.
        shield.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static;
        // The enemy's shield, in the way of the player's ball.
        GeometryCreater.MoveToEnemyLayers(shield.GetComponent<Weapon>()!);
        var behind = new[]
        {
            BattleFixture.Piece(new(4.3f, 0f), enemy: true, dynamic: false),
            BattleFixture.Piece(new(4.3f, 0.9f), enemy: true, dynamic: false),
        };
        foreach (var p in behind) BattleFixture.Shape(p).hp = 50f;
        // The pieces stand 1.3 behind the shield's centre, so their hp also shows that no blast
        // reaches past the shield.
        var shot = Make(ShootingWeapons.CannonBall, new(0, 0.2f));
        Assert.True(f.host.RunUntil(() => shot == null, 120), "the ball never stopped");
        Assert.All(behind, p => Assert.Equal(50f, BattleFixture.Shape(p).hp));
    }

    [Fact]
    public void A_gun_stays_silent_until_the_battle_starts()
    {
        using var f = new BattleFixture(gaming: false);
        var gun = Make(EquipmentContent.ShootingWeapons.Single(t => t.Name == "Pistol"), new(0, 5f)).GetComponent<ShootingWeapon>()!;
        f.host.RunSeconds(4f);
        Assert.Equal(0, gun.bulletContainer!.childCount);
        // The timer has not moved either, so time before the battle does not count towards the
        // first shot.
        Assert.Equal(0f, gun.coolDownTimer);
        f.manager.StartGame();
        // One full cool-down and one interval, with 0.1 seconds to spare, is enough for a first
        // bullet.
        f.host.RunSeconds(gun.coolDown + gun.interval + 0.1f);
        Assert.True(gun.bulletContainer.childCount > 0);
    }
}
