/*
 * Samples three points of the generated icon, a corner, one near the middle and one near the lower
 * edge, and checks their colour and alpha.
 */
namespace Inkbrawl.Desktop.Tests;

public class WindowIconTests
{
    [Fact]
    public void The_icon_is_a_round_orange_balloon_with_an_ink_rim_on_transparency()
    {
        var px = WindowIcon.Pixels();
        // Pixels lie row by row, four bytes each in the order red, green, blue, alpha.
        int S = WindowIcon.Size;
        (byte r, byte g, byte b, byte a) At(int x, int y) { int i = (y * S + x) * 4; return (px[i], px[i + 1], px[i + 2], px[i + 3]); }
        Assert.Equal(0, At(0, 0).a);
        var centre = At(S / 2 + 6, S / 2 + 6);
        Assert.Equal(255, centre.a);
        Assert.True(centre.r > 200 && centre.g is > 80 and < 200 && centre.b < 80, $"centre {centre}");
        // Straight down from the middle, two pixels inside 0.44 of the size; a size of 64 would
        // give y = 58.
        var rim = At(S / 2, (int)(S / 2 + S * 0.44f - 2));
        Assert.True(rim.r < 80 && rim.a > 200, $"rim {rim}");
    }
}
