using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Tests.Ui;

namespace Inkbrawl.Game.Tests.Progress;

[Collection("Serial")]
public sealed class LengthBarTests : IDisposable
{
    readonly MenuScene m = new();

    public void Dispose() => m.Dispose();

    [Fact]
    public void Half_the_lowest_ink_fills_about_sixty_one_percent_of_the_first_segment()
    {
        var bar = m.Menu.lenghtBar!;
        bar.height = 771.67f;
        bar.GetHeigth();
        bar.SetLengthBar(0.5f);
        Assert.Equal(944.9f, bar.totalHeight, 0);
        Assert.Equal(0.612f, bar.lenghtBar1!.fillAmount, 2);
        Assert.Equal(0f, bar.lenghtBar2!.fillAmount);
        Assert.Equal(0f, bar.barHeight3);
        Assert.Equal(0f, bar.lenghtBar3!.fillAmount);
    }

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
        bar.SetLengthBar(0.5f);
        Assert.Equal(1f, bar.lenghtBar1!.fillAmount);
        Assert.Equal(0.5f, bar.lenghtBar2!.fillAmount, 3);
        Assert.Equal(0f, bar.lenghtBar3!.fillAmount);
    }
}
