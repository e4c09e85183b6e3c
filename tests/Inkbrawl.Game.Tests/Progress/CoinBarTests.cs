/*
 * Checks how the coin number on screen follows the balance: setting the balance starts a count,
 * and stepped frames move the text towards it. Each test gets a menu scene of its own, disposed
 * afterwards. Shown collects the distinct numbers along the way, while the counting-down test
 * calls the step rule NextCount directly, without frames.
 */
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Tests.Ui;

namespace Inkbrawl.Game.Tests.Progress;

public sealed class CoinBarTests : IDisposable
{
    readonly MenuScene m = new();

    public void Dispose() => m.Dispose();

    List<int> Shown(CoinBar bar, int frames)
    {
        // The text is read before a frame is stepped, so the list opens with what the change
        // showed at once: 10, not 0, after a balance of 100.
        var seen = new List<int> { int.Parse(bar.numberText!.text) };
        for (int i = 0; i < frames; i++)
        {
            m.host.Step();
            int v = int.Parse(bar.numberText.text);
            if (seen[^1] != v) seen.Add(v);
        }
        return seen;
    }

    [Fact]
    public void Counting_up_takes_a_tenth_each_frame_and_jumps_the_last_nine()
    {
        var bar = m.Find<CoinBar>();
        Assert.Equal("0", bar.numberText!.text);
        m.Data.coin = 100;
        var seen = Shown(bar, 30);
        // From 19, a tenth of the missing 81 leads to 27.1, shown as 28. From 89 the next step
        // would be 91, which is 9 short, so 100 appears instead.
        Assert.Equal(new[] { 10, 19, 28, 36, 43, 49, 55, 60, 64, 68, 72, 75, 78, 81, 83, 85, 87, 89, 100 }, seen);
    }

    [Fact]
    public void Counting_down_ends_at_the_balance()
    {
        var steps = new List<int>();
        for (int v = 100; v != 0;) steps.Add(v = CoinBar.NextCount(v, 0));
        // Fractions round up on the way down too: 81 leads to 72.9, shown as 73.
        Assert.Equal(new[] { 90, 81, 73 }, steps.Take(3));
        Assert.Equal(new[] { 12, 11, 10, 0 }, steps.TakeLast(4));
    }

    [Fact]
    public void Two_changes_in_a_row_keep_one_count_and_end_on_the_last_balance()
    {
        var bar = m.Find<CoinBar>();
        m.Data.coin = 500;
        m.host.RunFrames(2);
        // The number is already past 40 by now, so the count has to turn round.
        m.Data.coin = 40;
        m.host.RunFrames(60);
        Assert.Equal("40", bar.numberText!.text);
    }

    [Fact]
    public void A_hidden_counter_shows_the_new_balance_at_once()
    {
        var bar = m.Find<CoinBar>();
        bar.gameObject.SetActive(false);
        m.Data.coin = 321;
        Assert.Equal("321", bar.numberText!.text);
    }

    [Fact]
    public void Spending_the_whole_balance_counts_down_to_zero()
    {
        var bar = m.Find<CoinBar>();
        m.Data.coin = 18;
        m.host.RunFrames(30);
        Assert.True(m.Data.Upgrade(UpgradeType.Lenght, false));
        m.host.RunFrames(30);
        Assert.Equal("0", bar.numberText!.text);
    }
}
