/*
 * Tests the arsenal: which entries are unlocked, which are selected, what is saved about them, and
 * the prompt that announces a new one. The constructor swaps the catalogue of a running menu scene
 * for six known templates, builds the entries from it and refreshes their state. From then on the
 * saved equipment level decides how many entries are open, and a saved flag under the item's name
 * decides whether an open one is in use. The usable lists of the catalogue show the outcome of
 * both. Tests that write the level straight to the save must call RefreshState before they look.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Scenes;
using Inkbrawl.Game.Tests.Ui;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Progress;

/// <summary>The arsenal with a small catalogue of its own: two long blades, a short blade, a gun, a shield and a wheel.</summary>
public sealed class EquipmentItemTests : IDisposable
{
    readonly MenuScene m;
    readonly EquipmentManager catalogue;
    List<EquipmentItem> items;

    /// <summary>
    /// The name given here matters beyond display: it becomes the entry's equipmentName and the key
    /// of its saved selection. The callback adds the component that marks the kind of weapon; a
    /// wheel needs none, because the list it is put in is enough.
    /// </summary>
    static Template Look(string name, Action<GameObject> add, Color color) => new(name, go =>
    {
        add(go);
        go.AddComponent<ShapeRenderer>(r => { r.shape = ShapeKind.RoundedRectangle; r.size = new Vector2(2, 0.4f); r.color = color; r.outlineWidth = 0.05f; });
    });

    public EquipmentItemTests()
    {
        m = new MenuScene();
        // The manager exists once the menu scene has been built, so the scene has to come first.
        catalogue = EquipmentManager.instance!;
        catalogue.sharpWeapons =
        [
            Look("Lance", go => go.AddComponent<SharpWeapon>(w => w.type = SharpWeaponType.Long), Color.white),
            Look("Knife", go => go.AddComponent<SharpWeapon>(w => w.type = SharpWeaponType.Short), Color.gray),
            Look("Spear", go => go.AddComponent<SharpWeapon>(w => w.type = SharpWeaponType.Long), Color.yellow),
        ];
        catalogue.shootingWeapons = [Look("Gun", go => go.AddComponent<ShootingWeapon>(), Color.black)];
        catalogue.shields = [Look("Plate", go => go.AddComponent<Shield>(), Color.blue)];
        catalogue.wheels = [Look("Tyre", _ => { }, Color.black)];
        catalogue.arsenal = [];
        // The order counts: the entries are built from the lists set above, the step gives the new
        // objects a frame to start, and the refresh then applies the saved level and selection to
        // them.
        items = MenuSetup.FillArsenal(m.Menu, catalogue);
        m.host.Step();
        catalogue.RefreshState();
    }

    public void Dispose() => m.Dispose();

    EquipmentItem Item(string name) => items.Single(i => i.equipmentName == name);

    /// <summary>
    /// Imitates a new start by building the entries again on the same save. The old entries are
    /// replaced in the items field, so an entry looked up before this call must be fetched again
    /// with Item.
    /// </summary>
    void Restart()
    {
        items = MenuSetup.FillArsenal(m.Menu, catalogue);
        m.host.Step();
        catalogue.RefreshState();
    }

    [Fact]
    public void The_first_four_entries_hold_one_of_each_needed_kind_and_start_unlocked()
    {
        // The order differs from the catalogue: Spear is a second long blade and Plate is a
        // shield, which is not a needed kind, so both come after the first long blade, short
        // blade, gun and wheel.
        Assert.Equal(new[] { "Lance", "Knife", "Gun", "Tyre", "Spear", "Plate" }, items.Select(i => i.equipmentName));
        foreach (var item in items.Take(4))
        {
            Assert.True(item.unlockState!.activeSelf, item.equipmentName);
            Assert.False(item.lockState!.activeSelf);
            Assert.True(item.selectedIcon!.activeSelf);
        }
        foreach (var item in items.Skip(4))
        {
            Assert.False(item.unlockState!.activeSelf, item.equipmentName);
            Assert.True(item.lockState!.activeSelf);
        }
        Assert.Equal(new[] { "Lance" }, catalogue.usableLongSharpWeapons.Select(t => t.Name));
        Assert.Equal(new[] { "Tyre" }, catalogue.usableWheels.Select(t => t.Name));
    }

    [Fact]
    public void The_last_usable_item_of_a_kind_cannot_be_deselected()
    {
        m.Menu.ArsenalBtnOnClick();
        m.host.Step();
        var lance = Item("Lance");
        m.Click(lance.selectedButton!);
        Assert.True(lance.selectedIcon!.activeSelf);
        // The default of true stands for a selected item, so this would fail only if the refused
        // click had stored false.
        Assert.True(GameSave.GetBool("Lance", true));
        Assert.True(lance.refusedNotice!.activeSelf);
        // The notice hides itself; 1.3 seconds is long enough for it to be gone.
        m.host.RunSeconds(1.3f);
        Assert.False(lance.refusedNotice.activeSelf);

        // Equipment level 1 opens a fifth entry, the Spear. With two long blades in use, the same
        // click on the Lance is now accepted.
        GameSave.SetInt("Equipemnt", 1);
        catalogue.RefreshState();
        Assert.Equal(2, catalogue.usableLongSharpWeapons.Count);
        m.Click(lance.selectedButton!);
        Assert.False(lance.selectedIcon.activeSelf);
        Assert.False(GameSave.GetBool("Lance", true));
        Assert.Equal(new[] { "Spear" }, catalogue.usableLongSharpWeapons.Select(t => t.Name));
        // The Spear has become the last long blade in use, so the refusal moves over to it.
        m.Click(Item("Spear").selectedButton!);
        Assert.True(Item("Spear").selectedIcon!.activeSelf);
    }

    [Fact]
    public void A_deselected_item_stays_deselected_after_a_restart()
    {
        GameSave.SetInt("Equipemnt", 1);
        catalogue.RefreshState();
        Item("Spear").SelectedBtnOnClick();
        // Read with a default of true, a false answer proves that the choice was written and is
        // not just missing.
        Assert.False(GameSave.GetBool("Spear", true));
        Restart();
        Assert.False(Item("Spear").selectedIcon!.activeSelf);
        Assert.False(GameSave.GetBool("Spear", true));
        Assert.DoesNotContain(catalogue.usableLongSharpWeapons, t => t.Name == "Spear");
    }

    [Fact]
    public void A_locked_item_ignores_its_button()
    {
        var plate = Item("Plate");
        // Calls the handler directly, so the refusal has to come from the entry itself and not
        // from a button that cannot be clicked.
        plate.SelectedBtnOnClick();
        Assert.Empty(catalogue.usableShields);
        Assert.True(plate.lockState!.activeSelf);
    }

    [Fact]
    public void Buying_equipment_level_one_shows_the_fifth_items_icon()
    {
        m.Data.coin = 500;
        var card = m.Menu.upgradeItems.Single(u => u.type == UpgradeType.Equipemnt);
        m.Click(card.upgradeBtn!);
        var prompt = m.Menu.unlockPrompt!;
        Assert.True(prompt.gameObject.activeSelf);
        // Index 4 counts from zero, so it is the fifth entry, the Spear, which the first equipment
        // level opens.
        Assert.Same(m.Menu.GetArsenalItemSperte(4), prompt.image!.sprite);
        Assert.NotNull(prompt.image.sprite);
        Assert.True(Item("Spear").unlockState!.activeSelf);
        // 22 is the price at equipment level 0, which leaves 478.
        Assert.Equal(500 - 22, m.Data.coin);
        Assert.Contains("Upgrade_Equipemnt", m.analytics.Ids);
    }

    [Fact]
    public void The_prompt_fades_in_holds_and_fades_out()
    {
        var prompt = m.Menu.unlockPrompt!;
        prompt.Show(m.Menu.GetArsenalItemSperte(0));
        Assert.Equal(0f, prompt.canvasGroup!.alpha);
        // The checks fall at 0.5, 1.55 and 2.1 seconds after Show. They expect state 1 at full
        // opacity, then state 2 with the object still active, then an inactive object.
        m.host.RunSeconds(0.5f);
        Assert.Equal(1, prompt.state);
        Assert.Equal(1f, prompt.canvasGroup.alpha);
        m.host.RunSeconds(1.05f);
        Assert.Equal(2, prompt.state);
        Assert.True(prompt.gameObject.activeSelf);
        m.host.RunSeconds(0.55f);
        Assert.False(prompt.gameObject.activeSelf);
    }

    [Fact]
    public void Locked_entries_say_which_weapons_level_unlocks_them_in_the_current_language()
    {
        // Fresh install: entries 5 and 6 come with weapons levels 2 and 3, as the weapons card counts them.
        m.Menu.ArsenalBtnOnClick();
        m.host.Step();
        Assert.True(Item("Spear").lockText!.gameObject.activeInHierarchy);
        Assert.Equal("Unlocks at\nWeapons Lv.2", Item("Spear").lockText!.text);
        Assert.Equal("Unlocks at\nWeapons Lv.3", Item("Plate").lockText!.text);

        // The text matches the rule the upgrade follows: buying level 2 unlocks the Spear, not the Plate.
        m.Data.coin = 1000;
        m.Menu.upgradeItems.Single(u => u.type == UpgradeType.Equipemnt).UpgradeBtnOnClick();
        // The card shows the stored level plus one: a fresh save holds 0 and reads as Lv.1, so one
        // purchase gives 2. The fifth entry therefore asks for Lv.2 and the sixth for Lv.3.
        Assert.Equal("2", m.Menu.upgradeItems.Single(u => u.type == UpgradeType.Equipemnt).lvTxt!.text);
        Assert.True(Item("Spear").isUnlocked);
        Assert.False(Item("Plate").isUnlocked);
        Assert.Equal("Unlocks at\nWeapons Lv.3", Item("Plate").lockText!.text);

        // No refresh follows the change of language, so the text must already be the new one when
        // it is read.
        Localization.SetLanguage(Language.Chinese);
        Assert.Equal("武器升到 Lv.3\n即可解锁", Item("Plate").lockText!.text);
        Localization.SetLanguage(Language.Korean);
        Assert.Equal("무기 Lv.3에\n해금", Item("Plate").lockText!.text);
    }

    /// <summary>
    /// Two sizes share the 16:9 shape at different scales and the third is 4:3, so both scaling and
    /// a narrower window are covered.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_prompt_covers_neither_the_paper_nor_the_vehicle(int width, int height)
    {
        m.host.Engine.Screen.width = width;
        m.host.Engine.Screen.height = height;
        var prompt = m.Menu.unlockPrompt!;
        prompt.Show(m.Menu.GetArsenalItemSperte(0));
        // The layout needs a frame at the new window size before the rectangle can be measured.
        m.host.Step();
        var shown = prompt.GetComponent<RectTransform>()!.GetScreenRect();
        var cam = Camera.main!;
        var paper = PaperAnchor.ScreenRect(cam);
        Assert.False(shown.Overlaps(paper), $"prompt {shown} over the paper {paper}");
        Assert.True(shown.yMax <= height && shown.yMin >= 0, $"prompt {shown} leaves the window");
        var driver = m.Game.geometryCreater!.driver;
        // The driver check is skipped when the scene has no driver at this point.
        if (driver != null)
        {
            var d = cam.WorldToScreenPoint(driver.transform.position);
            Assert.False(shown.Contains(new Vector2(d.X, d.Y)), "prompt over the driver");
        }

        // Opening the arsenal leaves it where it is.
        m.Click(m.Menu.arsenalBtn!);
        Assert.Equal(shown, prompt.GetComponent<RectTransform>()!.GetScreenRect());
        Assert.False(m.Menu.buttons!.activeSelf);
        m.Click(m.Menu.closeArsenalBtn!);
        Assert.True(m.Menu.buttons.activeSelf);
        Assert.False(m.Menu.arsenal!.activeSelf);
    }
}
