/*
 * Checks the stage bar, which groups the saved levels in stages of five. One test feeds level
 * numbers to the static Layout; the other plays two victories in a menu scene and reads the
 * outcome off the bar's texts, fill, marker and dots.
 */
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Tests.Ui;

namespace Inkbrawl.Game.Tests.Progress;

public sealed class LevelProgressTests
{
    /// <summary>
    /// The stage is level / 5 + 1 and the step is level % 5, so level 7 is step 2 of stage 2, shown
    /// as 2-3. Steps 0 to 3 fill 0.22 + 0.1425 * step, while the boss step fills the bar; the
    /// marker moves 74 units a step.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "1-1", 0.22f, -148f)]
    [InlineData(1, 1, "1-2", 0.3625f, -74f)]
    [InlineData(2, 1, "1-3", 0.505f, 0f)]
    [InlineData(3, 1, "1-4", 0.6475f, 74f)]
    [InlineData(4, 1, "Boss", 1f, 148f)]
    [InlineData(5, 2, "2-1", 0.22f, -148f)]
    [InlineData(7, 2, "2-3", 0.505f, 0f)]
    [InlineData(14, 3, "Boss", 1f, 148f)]
    public void The_stage_bar_layout(int level, int stage, string prompt, float fill, float x)
    {
        var l = LevelProgress.Layout(level);
        Assert.Equal(stage, l.stage);
        Assert.Equal(prompt, l.prompt);
        Assert.Equal(fill, l.fill, 4);
        Assert.Equal(x, l.x, 4);
    }

    [Fact]
    public void A_victory_before_the_boss_moves_the_marker_to_the_skull()
    {
        using var m = new MenuScene();
        var bar = m.Find<LevelProgress>();
        GameSave.SetInt("Level", 3);
        // The level was written straight to the save, so the bar has to be told; the victories
        // below update it without this call.
        bar.Refresh();
        Assert.Equal("1-4", bar.levelPromptText!.text);
        m.Game.StartGame();
        m.Game.GameVictory();
        Assert.Equal("Boss", bar.levelPromptText.text);
        Assert.Equal(1f, bar.progressBar!.fillAmount);
        Assert.Equal(148f, bar.levelPrompt!.anchoredPosition.X);
        Assert.Equal(148f, bar.lightLine!.anchoredPosition.X);
        Assert.Equal("1", bar.curLevelText!.text);
        Assert.Equal("2", bar.nextLevelText!.text);
        Assert.All(bar.dots, d => Assert.Equal(bar.passedColor, d.color));

        m.host.RunSeconds(2.1f);
        m.Click(m.End.continueBtn1!);
        m.Game.StartGame();
        m.Game.GameVictory();
        Assert.Equal("2-1", bar.levelPromptText.text);
        Assert.Equal(0.22f, bar.progressBar.fillAmount, 4);
        Assert.Equal("2", bar.curLevelText.text);
        Assert.Equal("3", bar.nextLevelText.text);
        Assert.All(bar.dots, d => Assert.Equal(bar.openColor, d.color));
    }
}
