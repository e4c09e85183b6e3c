/*
 * Tests the end of a match: coins, level and analytics events after a victory, the offer to skip a
 * level after repeated defeats, and the adverts behind the buttons. Win and Lose play a whole
 * match to the point where the end screen is up, and the tests then read that screen or click on
 * it. Level, daily counter and coins live in the save, so a test sets them first. The end screen
 * itself remembers whether the previous match was lost.
 */
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Tests.Ui;
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Tests.Progress;

public sealed class GameEndTests : IDisposable
{
    readonly MenuScene m = new();

    public void Dispose() => m.Dispose();

    void Win()
    {
        m.Game.StartGame();
        m.Game.GameVictory();
        // The end screen comes up with a delay after the result, so the helper lets 2.1 seconds
        // pass before anything is checked.
        m.host.RunSeconds(2.1f);
    }

    void Lose()
    {
        m.Game.StartGame();
        m.Game.GameDefeat();
        m.host.RunSeconds(2.1f);
    }

    /// <summary>
    /// The numbers fit a base of 50 that grows by 50 with every ten levels and is doubled when the
    /// level divides by five. Level 9 pays 50, level 10 pays 2 times 100, level 15 the same, and
    /// level 20 pays 2 times 150.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(4, 50)]
    [InlineData(5, 100)]
    [InlineData(9, 50)]
    [InlineData(10, 200)]
    [InlineData(11, 100)]
    [InlineData(14, 100)]
    [InlineData(15, 200)]
    [InlineData(20, 300)]
    [InlineData(30, 400)]
    public void A_victory_pays_by_level_and_double_on_boss_levels(int levelWon, int coins)
    {
        // The save holds the last level passed, so winning level N starts from N - 1.
        GameSave.SetInt("Level", levelWon - 1);
        m.Data.coin = 7;
        Win();
        Assert.Equal(levelWon, GameSave.GetInt("Level", 0));
        Assert.Equal(7 + coins, m.Data.coin);
        Assert.Equal("+" + coins, m.End.coinText!.text);
        Assert.True(m.End.gameObject.activeSelf);
        Assert.True(m.End.victory!.activeSelf);
        Assert.False(m.End.defeat!.activeSelf);
    }

    [Theory]
    [InlineData(1, "Pass_Level_One", "1")]
    [InlineData(10, "Pass_Level_Ten", "10")]
    [InlineData(30, "Pass_Level_Thirty", "30")]
    [InlineData(2, null, null)]
    [InlineData(11, null, null)]
    public void A_victory_sends_success_then_the_milestone(int levelWon, string? milestone, string? value)
    {
        GameSave.SetInt("Level", levelWon - 1);
        Win();
        var events = m.analytics.Events;
        Assert.Equal("Game_Success", events[0].id);
        Assert.Equal("Success", events[0].values["Game_Success"]);
        if (milestone is null)
        {
            // Levels 2 and 11 are no milestones, so the success event stays alone.
            Assert.Single(events);
            return;
        }
        Assert.Equal(2, events.Count);
        Assert.Equal(milestone, events[1].id);
        Assert.Equal(value, events[1].values["Pass_Level"]);
    }

    [Fact]
    public void The_skip_offer_shows_from_the_second_defeat_in_a_row()
    {
        Lose();
        // One defeat is not enough for the offer, and it leaves the level where it was.
        Assert.False(m.End.watchAdBtn!.gameObject.activeSelf);
        Assert.True(m.End.defeat!.activeSelf);
        Assert.Equal(0, GameSave.GetInt("Level", 0));
        m.Click(m.End.continueBtn2!);
        Lose();
        Assert.True(m.End.watchAdBtn.gameObject.activeSelf);
        m.Click(m.End.continueBtn2!);
        // The victory breaks the row, so the defeat after it counts as a first one again.
        Win();
        m.Click(m.End.continueBtn1!);
        Lose();
        Assert.False(m.End.watchAdBtn.gameObject.activeSelf);
        Assert.Equal(new[] { "Game_Fail", "Button_NextLevel", "Game_Fail", "Button_NextLevel", "Game_Success", "Pass_Level_One", "Button_NextLevel", "Game_Fail" }, m.analytics.Ids);
    }

    [Fact]
    public void Skipping_by_video_passes_the_level_without_coins()
    {
        GameSave.SetInt("Level", 9);
        m.Data.coin = 30;
        m.ads.videoAvailable = true;
        Lose();
        m.Click(m.End.continueBtn2!);
        Lose();
        // Drops the events of the two defeats, so that the list below holds just what the skip
        // sends.
        m.analytics.Events.Clear();
        m.Click(m.End.watchAdBtn!);
        Assert.Equal(1, m.ads.videosPlayed);
        Assert.Equal(10, GameSave.GetInt("Level", 0));
        Assert.Equal(30, m.Data.coin);
        // The skip raises the level from 9 to 10 and reports the milestone, but sends no success
        // event because nothing was won.
        Assert.Equal(new[] { "Pass_Level_Ten" }, m.analytics.Ids);
        Assert.False(m.End.gameObject.activeSelf);
        Assert.False(m.End.prevGameFailed);
        Assert.True(m.host.Engine.Log.Contains("*************激励视频回调************"));
        Assert.Equal(1, GameSave.GetInt("PlayVideo", 0));
    }

    [Fact]
    public void An_unavailable_video_changes_nothing()
    {
        Lose();
        m.Click(m.End.continueBtn2!);
        Lose();
        // No video has been made available here, so the click must leave both the level and the
        // defeat screen alone.
        m.Click(m.End.watchAdBtn!);
        Assert.Equal(0, GameSave.GetInt("Level", 0));
        Assert.True(m.End.gameObject.activeSelf);
        Assert.True(m.End.defeat!.activeSelf);
    }

    [Fact]
    public void The_fourth_continue_after_the_daily_reset_asks_for_an_interstitial()
    {
        // Puts the last interstitial far back, so that the number of continues decides here.
        AdsManager.instance!.lastInterTime = -1000f;
        GameSave.SetInt("PlayGame", 2);
        Win();
        m.Click(m.End.continueBtn1!);
        Assert.Equal(0, m.ads.interstitialsPlayed);
        // The third continue is counted but shows no advert; the fourth, below, does.
        Assert.Equal(3, GameSave.GetInt("PlayGame", 0));
        Assert.False(m.End.gameObject.activeSelf);
        Win();
        m.Click(m.End.continueBtn1!);
        Assert.Equal(1, m.ads.interstitialsPlayed);
        Assert.Equal(4, GameSave.GetInt("PlayGame", 0));
        Assert.Equal("NextLevel", m.analytics.Events.Last().values["Button_Type"]);
    }

    [Fact]
    public void A_victory_raises_the_level_pass_notification()
    {
        int passes = 0;
        m.Game.onNextPass += () => passes++;
        Win();
        Assert.Equal(1, passes);
    }
}
