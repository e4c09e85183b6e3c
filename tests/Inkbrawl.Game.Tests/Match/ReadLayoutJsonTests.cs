/*
 * Feeds layout texts to GeometryCreater and checks which pieces it builds, where they stand and on
 * which layers. The constructor sets up a seeded engine, a save, a catalogue of bare templates
 * with its pieces unlocked, and a GameManager; each test then gets a GeometryCreater from
 * Assembler and mostly a text from Layout. Some choices are random, so those tests repeat the
 * reading and check a range or wait for the wanted mix. The later tests also draw strokes, which
 * are built over several frames while the start button is hidden.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Match;

/// <summary>Reading layouts with a small catalogue of plain pieces, on both sides of a match.</summary>
public sealed class ReadLayoutJsonTests : IDisposable
{
    readonly HeadlessHost host = TestEngine.Start(seed: 11);
    readonly EquipmentManager catalogue;
    readonly GameManager match;

    /// <summary>
    /// Builds a bare sharp weapon whose deadly area is a child on a layer of its own. That layer is
    /// what sets the MeteorHammer apart from the Sword, both being of the Short type, and the enemy
    /// layer test depends on it.
    /// </summary>
    static Template Sharp(string name, SharpWeaponType type, int areaLayer) => new(name, go =>
    {
        var area = new GameObject("DeadlyArea") { layer = areaLayer };
        area.transform.SetParent(go.transform, false);
        go.AddComponent<SharpWeapon>(w =>
        {
            w.type = type;
            w.deadlyArea = area.AddComponent<WeaponDeadlyArea>();
        });
    });

    static readonly Template DriverTemplate = new("Driver", go =>
    {
        var point = new GameObject("WeaponPoint");
        point.transform.SetParent(go.transform, false);
        go.AddComponent<Driver>(d => d.weaponPoint = point.transform);
    });

    /// <summary>
    /// The wheels sit 1.5 to either side of the group's origin, so a layout wheel at x 4 puts the
    /// first one at 2.5.
    /// </summary>
    static readonly Template TwoWheels = new("TwoWheels", go =>
    {
        foreach (var x in new[] { -1.5f, 1.5f })
        {
            var w = new GameObject("Wheel");
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = new Vector3(x, 0, 0);
            w.AddComponent<Wheel>();
        }
    });

    public ReadLayoutJsonTests()
    {
        // GameSave is static, so it is pointed at this engine's data folder before anything below
        // can use it.
        GameSave.Reset(host.Engine.DataPath);
        catalogue = new GameObject("catalogue").AddComponent<EquipmentManager>();
        catalogue.driver = DriverTemplate;
        catalogue.sharpWeapons =
        [
            Sharp("Lance", SharpWeaponType.Long, Definition.impactLayer),
            Sharp("Sword", SharpWeaponType.Short, Definition.impactLayer),
            Sharp("MeteorHammer", SharpWeaponType.Short, Definition.specialImpactLayer),
        ];
        catalogue.shootingWeapons = [new Template("Cannon", go => go.AddComponent<ShootingWeapon>())];
        catalogue.wheels = [new Template("WheelA", _ => { })];
        catalogue.wheelGrounps = [TwoWheels];
        // Unlocking goes by type and name, so these names must match the templates above.
        foreach (var n in new[] { "Lance" }) catalogue.UnlockEquipment(EquipmentType.LongSharpWeapon, n);
        foreach (var n in new[] { "Sword", "MeteorHammer" }) catalogue.UnlockEquipment(EquipmentType.ShortSharpWeapon, n);
        catalogue.UnlockEquipment(EquipmentType.ShootingWeapon, "Cannon");
        catalogue.UnlockEquipment(EquipmentType.Wheel, "WheelA");
        match = new GameObject("match").AddComponent<GameManager>();
        host.RunFrames(2); // its start-up pass has run, so it leaves the assemblers below alone
    }

    public void Dispose()
    {
        // GameSave is reset as well because its static state would otherwise carry over into the
        // next test.
        host.Dispose();
        GameSave.Reset();
    }

    /// <summary>
    /// Apart from the object's name, the two sides differ only in which field of the match holds
    /// the assembler. A second call for the same side replaces the one held there, but does not
    /// destroy it, so tests can call this in a loop.
    /// </summary>
    GeometryCreater Assembler(bool enemy)
    {
        var g = new GameObject(enemy ? "enemy" : "player").AddComponent<GeometryCreater>();
        g.componentUnitPrefab = new Template("Unit", go =>
        {
            go.AddComponent<BodyUnit>();
            go.AddComponent<Transshape>();
        });
        if (enemy) match.enemyCreater = g;
        else match.geometryCreater = g;
        return g;
    }

    /// <summary>
    /// Every layout has the driver at (3, 3), the wheels at (4, 1) and one shield; slots that are
    /// not passed stay empty. Tests rely on these fixed positions.
    /// </summary>
    static string Layout(int driverWeapon, Vector3[]? longs = null, Vector3[]? shorts = null, Vector3[]? guns = null,
        Vector3[]? points = null)
    {
        var d = new LayoutData { driver = new Vector3(3, 3, 0), wheel = new Vector3(4, 1, 0), driverWeapon = driverWeapon };
        d.points = points ?? [];
        d.longSharpWeapons.AddRange(longs ?? []);
        d.shortSharpWeapons.AddRange(shorts ?? []);
        d.shootingWeapons.AddRange(guns ?? []);
        d.shields.Add(new Vector3(1, 1, 0));
        return d.ToJson();
    }

    [Fact]
    public void The_player_gets_the_driver_wheels_and_one_long_weapon_where_the_layout_says()
    {
        var g = Assembler(enemy: false);
        g.ReadLayoutJson(Layout(2, longs: [new Vector3(7, 2, 0)]));
        Assert.NotNull(g.driver);
        Assert.Equal(new Vector3(3, 3, 0), g.driver!.trans.position);
        // Lance is the only long weapon in the catalogue, so the name is certain even if the pick
        // is random.
        Assert.Equal("Lance", g.driver.weaponEntity!.name);
        Assert.Equal(Quaternion.Identity, g.driver.weaponEntity.transform.localRotation);
        Assert.Equal(2, g.wheels.Count);
        Assert.Equal(new Vector3(2.5f, 1, 0), g.wheels[0].trans.position);
        // The driver's own weapon is held in weaponEntity and must not be counted among the
        // weapons of the slots.
        var w = Assert.Single(g.weapons);
        Assert.Equal(new Vector3(7, 2, 0), w.trans.position);
        Assert.Same(g.transform, w.trans.parent);
    }

    [Fact]
    public void Enemy_pieces_stand_mirrored_once_the_assembler_is_moved()
    {
        var g = Assembler(enemy: true);
        g.ReadLayoutJson(Layout(0, shorts: [new Vector3(3, 2, 0)], points: [new Vector3(3, 2.5f, 0)]));
        // Moved only after reading, so the pieces are placed at their layout positions first and
        // mirrored through their parent. The weapon, the driver and the body point all have x 3 in
        // the layout, so one value, 22, serves for all three.
        g.transform.position = GameManager.EnemyPosition;
        g.transform.localScale = GameManager.EnemyScale;
        Assert.Equal(22f, g.weapons[0].trans.position.X, 4);
        Assert.Equal(22f, g.driver!.trans.position.X, 4);
        Assert.Equal(22f, g.units[0].trans.position.X, 4);
    }

    [Fact]
    public void Enemy_weapons_move_to_the_enemy_layers()
    {
        var g = Assembler(enemy: true);
        // Which short weapon fills a slot is random, so new vehicles are read until one carries
        // both kinds. With two slots, two different names mean exactly one of each, which the
        // Single calls below need; the first assembler has no weapons, so the loop runs at least
        // once.
        for (var i = 0; i < 12 && g.weapons.OfType<SharpWeapon>().Select(s => s.name).Distinct().Count() < 2; i++)
        {
            g = Assembler(enemy: true);
            g.ReadLayoutJson(Layout(0, shorts: [new Vector3(6, 2, 0), new Vector3(7, 2, 0)], guns: [new Vector3(5, 3, 0)]));
        }
        var hammer = g.weapons.OfType<SharpWeapon>().Single(s => s.name == "MeteorHammer");
        var sword = g.weapons.OfType<SharpWeapon>().Single(s => s.name == "Sword");
        Assert.Equal(Definition.enemyWeaponLayer, hammer.gameObject.layer);
        Assert.Equal(Definition.enemySpecialImpactLayer, hammer.deadlyArea!.gameObject.layer);
        Assert.Equal(Definition.enemyImpactLayer, sword.deadlyArea!.gameObject.layer);
        Assert.Equal(Definition.enemyWeaponLayer, g.weapons.OfType<ShootingWeapon>().Single().gameObject.layer);
        // Reading a layout places no shields, so one is made by hand and moved directly.
        var shield = new GameObject("plate").AddComponent<Shield>();
        GeometryCreater.MoveToEnemyLayers(shield);
        Assert.Equal(Definition.enemyShieldLayer, shield.gameObject.layer);
    }

    [Fact]
    public void Enemy_long_slots_mostly_become_guns()
    {
        var guns = 0;
        var slots = 0;
        for (var i = 0; i < 100; i++)
        {
            var g = Assembler(enemy: true);
            g.ReadLayoutJson(Layout(0, longs: [new Vector3(7, 2, 0)]));
            slots++;
            if (g.weapons[0] is ShootingWeapon) guns++;
        }
        // The choice between a gun and a long weapon is random; the range leaves room for chance
        // over 100 slots but fails if guns become certain or rare.
        Assert.InRange(guns / (float)slots, 0.6f, 0.9f);
    }

    [Fact]
    public void Without_weapon_slots_the_driver_weapon_gets_a_random_angle_and_shields_place_nothing()
    {
        var angled = 0;
        for (var i = 0; i < 40; i++)
        {
            var g = Assembler(enemy: false);
            g.ReadLayoutJson(Layout(1));
            // Holds although Layout adds a shield to every text.
            Assert.Empty(g.weapons);
            // The hammer is unlocked as a short weapon like the Sword, yet must not be given to a
            // driver.
            Assert.NotEqual("MeteorHammer", g.driver!.weaponEntity!.name);
            if (g.driver.weaponEntity.transform.localRotation != Quaternion.Identity) angled++;
        }
        // Both outcomes have to occur: of 40 drivers, at least 10 hold the weapon at an angle and
        // at least 5 hold it straight.
        Assert.InRange(angled, 10, 35);
    }

    /// <summary>
    /// The stored level counts from zero: 4 is the fifth level and 9 the tenth, so the boss comes
    /// when stored + 1 divides by five, and 10, the eleventh, is plain again.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(14, true)]
    public void The_boss_layout_is_read_on_every_fifth_level(int stored, bool boss)
    {
        GameSave.SetInt("Level", stored);
        catalogue.enemyLayout = [new LayoutText("plain", Layout(0))];
        // Two body points against none let the unit count tell which text was read.
        catalogue.bossLayout = [new LayoutText("boss", Layout(0, points: [new Vector3(2, 2, 0), new Vector3(2.6f, 2, 0)]))];
        var g = Assembler(enemy: true);
        g.RandomEnemyLayout();
        Assert.Equal(boss ? 2 : 0, g.units.Count);
    }

    [Fact]
    public void Drawn_player_units_get_the_health_upgrade_and_the_start_button_hides_while_building()
    {
        GameSave.SetInt(nameof(UpgradeType.Healty), 4);
        var menu = new GameObject("menu").AddComponent<MainMenu>();
        menu.startBtn = new GameObject("start").AddComponent<Button>();
        match.mainMenu = menu;
        var g = Assembler(enemy: false);
        g.RandomLayout();
        // 31 points, 0.1 apart, from x 0 to 3.
        var stroke = Enumerable.Range(0, 31).Select(i => new Vector3(i * 0.1f, 2, 0)).ToArray();
        g.StartCreate(stroke);
        Assert.False(menu.startBtn.gameObject.activeSelf);
        host.RunFrames(10);
        Assert.True(menu.startBtn.gameObject.activeSelf);
        Assert.All(g.units, u => Assert.Equal(37f, u.GetComponent<Transshape>()!.hp));

        // Same stroke and same saved upgrade, but enemy units stay at 28 where the player's have
        // 37.
        var enemy = Assembler(enemy: true);
        enemy.RandomLayout();
        enemy.StartCreate(stroke);
        host.RunFrames(10);
        Assert.All(enemy.units, u => Assert.Equal(28f, u.GetComponent<Transshape>()!.hp));
    }

    [Fact]
    public void A_single_point_stroke_gives_one_unit_and_the_start_button_back_at_once_and_clearing_keeps_it_hidden()
    {
        var menu = new GameObject("menu").AddComponent<MainMenu>();
        menu.startBtn = new GameObject("start").AddComponent<Button>();
        match.mainMenu = menu;
        var g = Assembler(enemy: false);
        g.RandomLayout();
        g.StartCreate([new Vector3(2, 2, 0)]);
        // No frame has run since StartCreate, so a single point must be finished within the call
        // itself.
        Assert.Single(g.units);
        Assert.True(menu.startBtn.gameObject.activeSelf);

        // A long stroke, so that three frames leave it unfinished. Recover clears the units and
        // StopAllCoroutines ends the building; the ten frames after that would reveal a build
        // still adding units or showing the button at its end.
        g.StartCreate(Enumerable.Range(0, 80).Select(i => new Vector3(i * 0.1f, 2, 0)).ToArray());
        host.RunFrames(3);
        g.Recover();
        g.StopAllCoroutines();
        host.RunFrames(10);
        Assert.Empty(g.units);
        Assert.False(menu.startBtn.gameObject.activeSelf);
    }

    [Fact]
    public void A_broken_layout_text_is_logged_and_the_vehicle_still_gets_its_pieces()
    {
        var g = Assembler(enemy: true);
        // The text breaks off inside the points array, so no position can come from it; the driver
        // and wheels must be placed all the same.
        g.ReadLayoutJson("{\"points\":[");
        Assert.True(host.Engine.Log.Contains("Layout text unusable"));
        Assert.NotNull(g.driver);
        Assert.NotEmpty(g.wheels);
    }
}
