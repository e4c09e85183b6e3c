/*
 * Checks how the equipment manager turns a catalogue of templates into usable lists, draws from
 * them at random, loads layout sets and follows the saved upgrade level. Each test starts its own
 * engine host, builds a small catalogue, unlocks or locks items by kind and name, and then draws
 * or inspects the lists. For the weapon kinds drawn here, ResetRandomList copies the usable list
 * into a draw list, so it has to be called after unlocking and before drawing. Wheels are drawn
 * without such a list.
 */
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;
using Inkbrawl.Game.Combat;

namespace Inkbrawl.Game.Tests.Match;

public class EquipmentManagerTests
{
    /// <summary>
    /// The build action is empty because these tests compare templates by name and never need the
    /// object one would build.
    /// </summary>
    static Template T(string name) => new(name, _ => { });

    /// <summary>
    /// The sharp names serve both the long and the short kind, as both are looked up in
    /// sharpWeapons. Being in the catalogue does not make an item usable; it has to be unlocked
    /// first.
    /// </summary>
    static EquipmentManager Catalogue(params string[] sharp)
    {
        var m = new GameObject("catalogue").AddComponent<EquipmentManager>();
        m.sharpWeapons = sharp.Select(T).ToArray();
        m.shootingWeapons = [T("Gun")];
        m.wheels = [T("WheelA"), T("WheelB")];
        return m;
    }

    [Fact]
    public void Usable_three_and_four_long_slots_give_each_once_before_any_repeats()
    {
        using var host = TestEngine.Start(seed: 3);
        CollisionLayers.Apply();
        var m = Catalogue("A", "B", "C");
        foreach (var n in new[] { "A", "B", "C" }) m.UnlockEquipment(EquipmentType.LongSharpWeapon, n);
        for (var vehicle = 0; vehicle < 20; vehicle++)
        {
            m.ResetRandomList();
            // Draws come without replacement until the list runs out, so the first three are A, B
            // and C in some order and the fourth has to repeat one. Twenty rounds, each with its
            // own reset, cover different random orders.
            var draws = Enumerable.Range(0, 4).Select(_ => m.RandomEquipment(EquipmentType.LongSharpWeapon)!.Name).ToList();
            Assert.Equal(["A", "B", "C"], draws.Take(3).Order());
            Assert.Contains(draws[3], new[] { "A", "B", "C" });
        }
    }

    [Fact]
    public void A_reset_draws_from_the_usable_list_as_it_is_now()
    {
        using var host = TestEngine.Start(seed: 4);
        CollisionLayers.Apply();
        var m = Catalogue("A", "B");
        m.UnlockEquipment(EquipmentType.ShortSharpWeapon, "A");
        m.ResetRandomList();
        m.UnlockEquipment(EquipmentType.ShortSharpWeapon, "B");
        m.LockEquipment(EquipmentType.ShortSharpWeapon, "A");
        m.ResetRandomList();
        // The first reset saw only A. Getting B proves that the second reset rebuilt the draw list
        // from the current usable items and kept nothing of the old one.
        Assert.Equal("B", m.RandomEquipment(EquipmentType.ShortSharpWeapon)!.Name);
    }

    [Fact]
    public void Locking_keeps_one_usable_item_per_kind_and_unknown_names_are_logged()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var m = Catalogue("A", "B");
        m.UnlockEquipment(EquipmentType.LongSharpWeapon, "A");
        // Unlocking A a second time must not add a second entry, hence the count of 2 below.
        m.UnlockEquipment(EquipmentType.LongSharpWeapon, "A");
        m.UnlockEquipment(EquipmentType.LongSharpWeapon, "B");
        Assert.Equal(2, m.usableLongSharpWeapons.Count);
        Assert.True(m.LockEquipment(EquipmentType.LongSharpWeapon, "A"));
        // B is the last usable item of its kind, so the lock is refused with false and B stays in
        // the list; a draw can then still find something.
        Assert.False(m.LockEquipment(EquipmentType.LongSharpWeapon, "B"));
        Assert.Equal("B", Assert.Single(m.usableLongSharpWeapons).Name);
        // LockEquipment also answers true for the cast value 9, so true alone does not prove that
        // an item was removed.
        Assert.True(m.LockEquipment((EquipmentType)9, "A"));

        m.UnlockEquipment(EquipmentType.ShootingWeapon, "Nope");
        Assert.Empty(m.usableShootingWeapons);
        Assert.True(host.Engine.Log.Contains("没有找到 : Nope"));
    }

    [Fact]
    public void Wheels_repeat_and_the_temp_wheel_list_stays_empty()
    {
        using var host = TestEngine.Start(seed: 9);
        CollisionLayers.Apply();
        var m = Catalogue("A");
        m.UnlockEquipment(EquipmentType.Wheel, "WheelA");
        m.ResetRandomList();
        // One unlocked wheel can be drawn any number of times, since a draw does not use it up.
        for (var i = 0; i < 5; i++) Assert.Equal("WheelA", m.RandomEquipment(EquipmentType.Wheel)!.Name);
        Assert.Empty(m.tempWheels);
        Assert.Null(m.RandomEquipment((EquipmentType)7));
    }

    [Fact]
    public void Layout_sets_load_and_a_broken_text_is_logged_and_never_drawn()
    {
        using var host = TestEngine.Start(seed: 5);
        CollisionLayers.Apply();
        var good = new LayoutData { driverWeapon = 1 }.ToJson();
        // The texts must be in place before Catalogue adds the component, because the log is
        // expected to show the result of loading as soon as it returns. Broken is cut off before
        // its closing brace, while Short is valid JSON that lacks required fields.
        host.Engine.Resources.SetText("Texts/EnemyLayoutData/Good", good);
        host.Engine.Resources.SetText("Texts/EnemyLayoutData/Broken", "{\"points\":[]");
        host.Engine.Resources.SetText("Texts/EnemyLayoutData/Short", "{\"points\":[]}");
        var m = Catalogue("A");
        Assert.True(host.Engine.Log.Contains("Texts/EnemyLayoutData/Broken"));
        Assert.True(host.Engine.Log.Contains("missing field \"wheel\""));
        Assert.Contains(m.enemyLayout, l => l.name == "Good");
        Assert.DoesNotContain(m.enemyLayout, l => l.name is "Broken" or "Short");
        for (var i = 0; i < 30; i++) Assert.True(LayoutData.TryParse(m.RandomEnemyLayout(), out _, out _));
    }

    [Fact]
    public void An_empty_set_gives_a_usable_built_in_layout()
    {
        using var host = TestEngine.Start(seed: 5);
        CollisionLayers.Apply();
        host.Engine.Resources.AddRootFirst(Path.Combine(Path.GetTempPath(), "no-such-root-" + Guid.NewGuid()));
        var m = new GameObject("c").AddComponent<EquipmentManager>();
        // Emptying the set by hand leaves nothing to choose from, so the text returned can only be
        // the built-in layout, which must parse and hold points.
        m.bossLayout = [];
        Assert.True(LayoutData.TryParse(m.RandomBoosLayout(), out var data, out _));
        Assert.NotEmpty(data.points);
    }

    /// <summary>
    /// In both cases the number of unlocked entries is 4 plus the level.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, 6)]
    public void Refresh_unlocks_the_first_arsenal_entries_the_upgrade_allows(int level, int unlocked)
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        // GameSave is static, so the save is tied to this host's data path here and reset again in
        // the finally block even when an assertion fails.
        GameSave.Reset(host.Engine.DataPath);
        try
        {
            GameSave.SetInt(nameof(UpgradeType.Equipemnt), level);
            var m = Catalogue("A", "B", "C", "D");
            m.arsenal =
            [
                (EquipmentType.LongSharpWeapon, "A"), (EquipmentType.ShortSharpWeapon, "B"), (EquipmentType.ShootingWeapon, "Gun"),
                (EquipmentType.Wheel, "WheelA"), (EquipmentType.LongSharpWeapon, "C"), (EquipmentType.Wheel, "WheelB"),
                (EquipmentType.ShortSharpWeapon, "D"),
            ];
            // D is unlocked as a long weapon, but the arsenal names it only as a short one in
            // seventh place, beyond both limits. It disappears only if RefreshState rebuilds the
            // lists instead of adding to them.
            m.UnlockEquipment(EquipmentType.LongSharpWeapon, "D");
            m.RefreshState();
            var all = m.usableLongSharpWeapons.Concat(m.usableShortSharpWeapons).Concat(m.usableShootingWeapons).Concat(m.usableWheels);
            Assert.Equal(unlocked, all.Count());
            Assert.DoesNotContain(m.usableLongSharpWeapons, t => t.Name == "D");

            var asked = new List<int>();
            m.unlockArsenalItem = asked.Add;
            m.RefreshState();
            // The callback receives arsenal indexes from 0 upwards in order, one for each unlocked
            // entry.
            Assert.Equal(Enumerable.Range(0, unlocked), asked);
        }
        finally
        {
            GameSave.Reset();
        }
    }
}
