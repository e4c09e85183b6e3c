/*
 * Checks the ink gauge, which spreads one length over three stacked segments: GetHeigth turns the
 * saved ink level into heights, SetLengthBar turns a remaining share into fills, and Upgrade
 * animates the growth to a new level. A test that needs a certain level writes it to the save
 * before calling GetHeigth, since the heights come from the level stored at that moment.
 */
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Tests.Ui;

namespace Inkbrawl.Game.Tests.Progress;

public sealed class LengthBarTests : IDisposable
{
    readonly MenuScene m = new();

    public void Dispose() => m.Dispose();

    [Fact]
    public void Half_the_lowest_ink_fills_about_sixty_one_percent_of_the_first_segment()
    {
        var bar = m.Menu.lenghtBar!;
        // At level 0 the gauge is 1.2245 segments high, 944.9 units with this height, so half the
        // ink is 0.612 of a segment and stays within the first.
        bar.height = 771.67f;
        bar.GetHeigth();
        bar.SetLengthBar(0.5f);
        Assert.Equal(944.9f, bar.totalHeight, 0);
        Assert.Equal(0.612f, bar.lenghtBar1!.fillAmount, 2);
        Assert.Equal(0f, bar.lenghtBar2!.fillAmount);
        Assert.Equal(0f, bar.barHeight3);
        Assert.Equal(0f, bar.lenghtBar3!.fillAmount);
    }

    /// <summary>
    /// Each level adds 5% of the level 0 height: level 10 gives 1.2245 * 1.5 = 1.8367 segments,
    /// level 29 gives 1.2245 * 2.45 = 3, a full gauge.
    /// </summary>
    [Theory]
    [InlineData(0, 1.2245f, 0f)]
    [InlineData(10, 1.8367f, 0f)]
    [InlineData(29, 3f, 1f)]
    public void The_gauge_grows_with_the_ink_level_in_three_segments(int level, float totalInSegments, float third)
    {
        GameSave.SetInt("Lenght", level);
        var bar = m.Menu.lenghtBar!;
        bar.GetHeigth();
        Assert.Equal(totalInSegments, bar.totalHeight / bar.height, 3);
        Assert.Equal(third, bar.barHeight3 / bar.height, 3);
        Assert.True(bar.barHeight1 <= bar.height && bar.barHeight2 <= bar.height);
    }

    [Fact]
    public void Drawing_empties_the_gauge_from_the_top_segment_down()
    {
        GameSave.SetInt("Lenght", 29);
        var bar = m.Menu.lenghtBar!;
        bar.GetHeigth();
        // Half of three segments is 1.5: the first full, the second half full, the third empty.
        bar.SetLengthBar(0.5f);
        Assert.Equal(1f, bar.lenghtBar1!.fillAmount);
        Assert.Equal(0.5f, bar.lenghtBar2!.fillAmount, 3);
        Assert.Equal(0f, bar.lenghtBar3!.fillAmount);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void An_upgrade_grows_the_gauge_by_thirty_units_a_second(float frameTime)
    {
        GameSave.SetInt("Lenght", 10);
        var bar = m.Menu.lenghtBar!;
        bar.height = 771.67f;
        bar.GetHeigth();
        bar.SetLengthBar(1f);
        var segment = bar.lenghtBar2!.rectTransform;
        float before = segment.sizeDelta.Y;
        GameSave.SetInt("Lenght", 11);
        m.host.FrameTime = frameTime;
        bar.Upgrade();
        float target = bar.barHeight2;
        // One level adds about 0.061 of a segment, 47 units here. With less than 30 to go, the
        // growth would end inside the measured second and prove nothing about its speed.
        Assert.True(target - before > 40f, "the new level adds more than a second's growth");
        // One frame of waiting, then one second of growth (give or take the frame the routine starts in).
        m.host.RunFrames(1 + (int)MathF.Round(1f / frameTime));
        Assert.Equal(before + 30f, segment.sizeDelta.Y, 30f * frameTime + 0.01f);
        Assert.NotNull(bar.upgradeCoro);
        // The rest of the way, ending at most one frame's growth above the target.
        Assert.True(m.host.RunUntil(() => bar.upgradeCoro is null, maxFrames: 600));
        Assert.InRange(segment.sizeDelta.Y, target, target + LengthBar.GrowSpeed * frameTime + 1e-3f);
    }
}
