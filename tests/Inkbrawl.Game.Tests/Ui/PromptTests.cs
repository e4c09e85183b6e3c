/*
 * Checks the panels that ask the player something: the rating prompt, the video offer and the
 * offline reward. PromptTests opens each panel directly, runs one frame and then clicks its
 * buttons; xUnit makes a new instance for each case, so every case has its own scene.
 * OfflineRewardStartTests instead writes a save file first and lets loading the scene open the
 * panel.
 */
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;

namespace Inkbrawl.Game.Tests.Ui;

public sealed class PromptTests : IDisposable
{
    readonly MenuScene m = new();

    public void Dispose() => m.Dispose();

    /// <summary>
    /// The star is a zero-based index: index 2, the third star, makes no request, while indexes 3
    /// and 4 make one.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(0, 0)]
    public void A_high_rating_asks_for_a_review_and_any_rating_closes(int star, int reviews)
    {
        var comment = m.Game.comment!;
        comment.gameObject.SetActive(true);
        m.host.Step();
        m.Click(comment.stars[star]);
        Assert.False(comment.gameObject.activeSelf);
        Assert.Equal(reviews, comment.reviewRequests);
        // Stars up to and including the chosen one stay lit: choosing index 2 lights 0, 1 and 2
        // and leaves 3 and 4 dark.
        for (int i = 0; i < comment.stars.Length; i++)
            Assert.Equal(i <= star, comment.stars[i].transform.Find("Star")!.gameObject.activeSelf);
    }

    [Fact]
    public void The_rating_prompt_closes_without_a_rating()
    {
        var comment = m.Game.comment!;
        comment.gameObject.SetActive(true);
        m.host.Step();
        m.Click(comment.closeBtn!);
        Assert.False(comment.gameObject.activeSelf);
        Assert.Equal(0, comment.reviewRequests);
    }

    [Fact]
    public void The_video_offer_calls_back_only_when_confirmed()
    {
        var offer = m.Game.wacthVideo!;
        var results = new List<bool>();
        offer.Show(results.Add);
        m.host.Step();
        m.Click(offer.closeBtn!);
        // Closing the offer does not call back at all, not even with false, so a caller cannot
        // wait for an answer.
        Assert.Empty(results);
        Assert.False(offer.gameObject.activeSelf);
        // Availability is raised before the second offer. The fake then reports success inside the
        // click, so the result can be checked without another frame.
        m.ads.videoAvailable = true;
        offer.Show(results.Add);
        m.host.Step();
        m.Click(offer.ok!);
        Assert.Equal(new[] { true }, results);
        // Single also proves that the offer closed earlier recorded no such event.
        Assert.Equal("Video", m.analytics.Events.Single(e => e.id == "Button_Video").values["Button_Type"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_offline_reward_pays_the_amount_shown_on_either_button(bool ok)
    {
        // Starting from 5 coins, a reward of 15 must give 20 whichever button is pressed.
        m.Data.coin = 5;
        var panel = m.Menu.offlineReward!;
        panel.Show(15);
        m.host.Step();
        Assert.Equal("15", panel.numberText!.text);
        Assert.Equal("Show", m.analytics.Events.Single(e => e.id == "OfflineReward").values["OfflineReward"]);
        m.Click(ok ? panel.okBtn! : panel.closeBtn!);
        Assert.Equal(20, m.Data.coin);
        Assert.False(panel.gameObject.activeSelf);
        // Closing again after the click must not pay twice; a second payment would make 35.
        panel.Close();
        Assert.Equal(20, m.Data.coin);
    }
}

/// <summary>A scene of its own: the data manager is one per process.</summary>
public sealed class OfflineRewardStartTests
{
    [Fact]
    public void The_start_up_bookkeeping_opens_the_offline_reward()
    {
        // Declared before the scene, so it is disposed after it and the folder outlives the engine
        // that uses it.
        using var dir = new TempFolder("offline");
        var previous = new DateTime(2026, 1, 1, 11, 1, 0, DateTimeKind.Local);
        File.WriteAllText(Path.Combine(dir, "save.xml"),
            $"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>\n  <LastDate>{GameDataManager.FormatDate(previous)}</LastDate>\n  <Offline>1</Offline>\n</root>\n");
        using var scene = new MenuScene(dataDir: dir);
        var panel = scene.Menu.offlineReward!;
        // Nothing has been clicked yet: the panel was opened during the load or the two frames the
        // constructor runs.
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal("236", panel.numberText!.text);
        scene.Click(panel.okBtn!);
        // The save holds no coins, so the balance after the click is exactly the reward shown.
        Assert.Equal(236, scene.Data.coin);
    }
}
