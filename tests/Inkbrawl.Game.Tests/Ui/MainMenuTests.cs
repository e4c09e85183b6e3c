/*
 * Presses the main menu's buttons in a headless MenuScene and checks what shows, what the game
 * state becomes and which analytics events are sent. A fresh scene is built for each test and
 * disposed after it. Tests that need the start button bring it up with ShowStart instead of
 * drawing a body, then click through the scene. The last test compares the draw hint with the
 * paper area on screen.
 */
using System.Numerics;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Tests.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Ui;

public sealed class MainMenuTests : IDisposable
{
    readonly MenuScene m = new();

    public void Dispose() => m.Dispose();

    /// <summary>
    /// Skips the drawing that normally reveals the button, so a battle can be started without a
    /// stroke.
    /// </summary>
    void ShowStart() => m.Menu.startBtn!.gameObject.SetActive(true);

    [Fact]
    public void Starting_a_battle_hides_the_menu_and_shows_the_tutorial()
    {
        ShowStart();
        m.Click(m.Menu.startBtn!);
        Assert.True(m.Game.isGaming);
        Assert.False(m.Menu.startBtn!.gameObject.activeSelf);
        Assert.False(m.Menu.hideOnPlay!.activeSelf);
        Assert.True(m.Menu.tutorial!.activeSelf);
        // Single also fails on a second Button_Start event, so one click must be reported exactly
        // once.
        var e = m.analytics.Events.Single(x => x.id == "Button_Start");
        Assert.Equal("Start", e.values["Button_Type"]);
    }

    [Fact]
    public void With_the_tutorial_switched_off_it_never_shows()
    {
        // The scene already exists at this point, so the setting has to be read when the battle
        // starts and not when the menu is built.
        GameSave.SetBool("Tutorial", false);
        ShowStart();
        m.Click(m.Menu.startBtn!);
        Assert.False(m.Menu.tutorial!.activeSelf);
    }

    [Fact]
    public void The_tutorial_hides_two_and_a_half_seconds_after_each_press()
    {
        ShowStart();
        m.Click(m.Menu.startBtn!);
        m.Menu.HideTutorial();
        // The checks at 2.4 s and 2.6 s bracket the delay of 2.5 s. The later call comes while the
        // tutorial is already hidden and must not bring it back.
        m.host.RunSeconds(2.4f);
        Assert.True(m.Menu.tutorial!.activeSelf);
        m.host.RunSeconds(0.2f);
        Assert.False(m.Menu.tutorial.activeSelf);
        m.Menu.HideTutorial();
        m.host.RunSeconds(2.6f);
        Assert.False(m.Menu.tutorial.activeSelf);
    }

    [Fact]
    public void Restart_during_a_battle_goes_back_to_drawing()
    {
        ShowStart();
        m.Click(m.Menu.startBtn!);
        // The restart button is expected only some time into the battle; 0.6 s is enough for it to
        // appear.
        m.host.RunSeconds(0.6f);
        Assert.True(m.Menu.restartBtn!.gameObject.activeSelf);
        m.Click(m.Menu.restartBtn);
        Assert.False(m.Game.isGaming);
        Assert.True(m.Menu.hideOnPlay!.activeSelf);
        Assert.False(m.Menu.restartBtn.gameObject.activeSelf);
        Assert.False(m.Menu.tutorial!.activeSelf);
        Assert.Contains("Button_Restart", m.analytics.Ids);
        // Giving up a battle must not count as a win, so the saved level stays at 0.
        Assert.Equal(0, GameSave.GetInt("Level", 0));
    }

    [Fact]
    public void Settings_open_from_the_gear()
    {
        m.Click(m.Menu.settingBtn!);
        Assert.True(m.Setting.gameObject.activeSelf);
        m.Click(m.Setting.closeBtn!);
        Assert.False(m.Setting.gameObject.activeSelf);
    }

    [Fact]
    public void Clearing_resets_the_ink_and_hides_start()
    {
        int clears = 0;
        m.Game.onClear += () => clears++;
        var draw = m.Game.drawLine!;
        // Using 70% of the ink leaves 0.3, and the bar is set by hand to match. Both must be back
        // at 1 after the click, so neither check passes by default.
        draw.usedLenght = draw.length * 0.7f;
        m.Menu.lenghtBar!.SetLengthBar(0.3f);
        ShowStart();
        m.Click(m.Menu.clearBtn!);
        Assert.Equal(1f, draw.residue);
        Assert.Equal(1f, m.Menu.lenghtBar.fraction);
        Assert.False(m.Menu.startBtn!.gameObject.activeSelf);
        Assert.Equal(1, clears);
    }

    [Fact]
    public void Clearing_while_a_body_is_built_stops_it_growing()
    {
        var creater = m.Game.geometryCreater!;
        // Forty points make the body take more than one frame to build, so after a single step it
        // is still growing when the clear comes.
        var stroke = Enumerable.Range(0, 40).Select(i => new Vector3(i * 0.1f, 2, 0)).ToArray();
        creater.StartCreate(stroke);
        m.host.Step();
        m.Menu.ClearBtnOnClick();
        // The count is taken after the clear, and the same count 20 frames later shows that
        // building has stopped. The start button staying hidden shows that the dropped body was
        // not treated as finished.
        int after = creater.units.Count;
        m.host.RunFrames(20);
        Assert.Equal(after, creater.units.Count);
        Assert.False(m.Menu.startBtn!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_draw_hint_sits_inside_the_paper_at_every_window_shape(int width, int height)
    {
        m.host.Engine.Screen.width = width;
        m.host.Engine.Screen.height = height;
        // One frame lets the layout take up the new window size before any rectangle is read.
        m.host.Step();
        var hint = m.Menu.transform.Find("HideOnPlay/Buttons/DrawHint")!.gameObject.GetComponent<RectTransform>()!;
        Assert.True(hint.gameObject.activeInHierarchy);
        var shown = hint.GetScreenRect();
        // Both rectangles are in screen units, so they can be compared directly. The top margin is
        // 1% of the window height, 7.2 at a height of 720.
        var paper = Inkbrawl.Game.Scenes.PaperAnchor.ScreenRect(Camera.main!);
        // Inside, with a margin below the top edge (the tape and the edge line stay clear).
        Assert.True(shown.yMax <= paper.yMax - height * 0.01f && shown.yMin > paper.yMin, $"hint {shown} paper {paper}");
        Assert.True(shown.xMin >= paper.xMin && shown.xMax <= paper.xMax, $"hint {shown} paper {paper}");
    }
}
