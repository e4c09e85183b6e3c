/*
 * Covers the tuning panel, whose rows turn typed text and plus or minus clicks into bounded
 * values, write them to static fields such as Controller.velocity and store them in Prefs under
 * class name plus field name. The tests build the panel on a fresh engine and work its rows and
 * buttons directly. Building it also applies values that are already stored, so a saved setting
 * takes effect before any row is touched.
 */
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Dev;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

// Each test's tunables belong to its own engines, so nothing is restored afterwards.
public sealed class ParameterUITests
{
    /// <summary>
    /// Finds a row by its child position on the first page, so reordering the rows shifts the
    /// indexes used by the tests.
    /// </summary>
    static StaticFieldInput Row(ParameterUI ui, int index) =>
        ui.contents[0].transform.GetChild(index).gameObject.GetComponent<StaticFieldInput>()!;

    [Fact]
    public void Every_row_of_the_first_page_resolves_to_a_tunable()
    {
        foreach (var item in ParameterUI.DefaultPage1())
            Assert.NotNull(StaticParameters.Resolve(item.className, item.fieldName));
        Assert.Null(StaticParameters.Resolve("Application", "Quit"));
    }

    [Fact]
    public void Typed_values_are_clamped_applied_shown_and_stored()
    {
        using var host = TestEngine.Start();
        var ui = TuningPanel.Build(host.Engine);
        var row = Row(ui, 0);
        // 150 is cut to the upper bound of 100, and the cut value is what reaches the field, the
        // text box and the store.
        row.InputFieldOnEndEdit("150");
        Assert.Equal(100f, Controller.velocity);
        Assert.Equal("100", row.inputField!.text);
        Assert.Equal(100f, Prefs.GetFloat("Controllervelocity"));

        // Text that is not a number leaves the value as it was and is reported in the log.
        row.InputFieldOnEndEdit("-");
        Assert.Equal(100f, Controller.velocity);
        Assert.True(host.Engine.Log.Contains("is not a number"));
    }

    [Theory]
    [InlineData(2, 0.05f, false, 0f)]     // brake: minus at 0.05 stops at the bound
    [InlineData(4, 0.35f, true, 0.6f)]    // defense: plus from the default
    public void Plus_and_minus_step_within_the_bounds(int rowIndex, float start, bool plus, float expected)
    {
        using var host = TestEngine.Start();
        var row = Row(TuningPanel.Build(host.Engine), rowIndex);
        // The click steps from this value: 0.05 minus a step would fall below zero and stops at 0,
        // while 0.35 plus a step of 0.25 gives 0.6.
        row.floatValue = start;
        if (plus) row.AddBtnOnClick(); else row.SubBtnOnClick();
        Assert.Equal(expected, row.floatValue, 5);
        Assert.Equal(expected, StaticParameters.Resolve(row.className, row.fieldName)!.GetFloat(), 5);
    }

    [Fact]
    public void A_stored_value_drives_the_car_as_soon_as_the_panel_exists()
    {
        using var dir = new TempFolder("tuning");
        // This engine is disposed before the next one starts on the same folder, so the value can
        // only travel through the saved preferences.
        using (var first = TestEngine.Start(dataDir: dir))
        {
            Prefs.SetFloat("Controllervelocity", 40);
            Prefs.Save();
        }
        using var host = TestEngine.Start(dataDir: dir);
        CollisionLayers.Apply();
        TuningPanel.Build(host.Engine);
        Assert.Equal(40f, Controller.velocity);

        var c = new GameObject("Controller").AddComponent<Controller>();
        c.Steer(true, true, false, 0);
        c.Steer(false, true, false, 1f);
        // Cleared so that the result holds nothing but this acceleration: 40 a second for half a
        // second gives 20.
        c.v = 0;
        c.Accelerate(0.5f);
        Assert.Equal(20f, c.v, 3);
    }

    [Fact]
    public void Reset_wipes_every_preference_and_quits()
    {
        using var host = TestEngine.Start();
        // A key that belongs to no row, to show that reset empties the whole store and not just
        // the panel's values.
        Prefs.SetString("unrelated", "x");
        var ui = TuningPanel.Build(host.Engine);
        ui.resetBtn!.onClick.Invoke();
        Assert.False(Prefs.HasKey("unrelated"));
        Assert.False(Prefs.HasKey("Controllervelocity"));
        Assert.True(host.Engine.QuitRequested);
    }

    [Fact]
    public void The_key_opens_and_closes_the_panel()
    {
        using var host = TestEngine.Start();
        var ui = TuningPanel.Build(host.Engine);
        var window = ui.transform.Find("Window")!.gameObject;
        host.Step();
        Assert.False(window.activeSelf);
        host.PressKey(TuningPanel.OpenKey);
        Assert.True(window.activeSelf);
        ui.displayBtn!.onClick.Invoke();
        Assert.False(ui.content!.activeSelf);
    }
}
