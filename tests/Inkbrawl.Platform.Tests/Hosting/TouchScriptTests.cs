using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Hosting;

public class TouchScriptTests
{
    [Fact]
    public void A_tap_shorter_than_a_frame_is_a_press_then_a_release()
    {
        var s = TouchScript.Parse("1.00 down 10 20\n1.01 move 12 20\n1.02 up\n1.03 key Escape\n");
        var a = s.Advance(0.5);
        Assert.False(a.Down);
        var b = s.Advance(1.5);
        Assert.True(b.Down);
        Assert.Equal(new Vector2(12, 20), b.TopLeftPosition);
        var c = s.Advance(1.5);
        Assert.False(c.Down);
        Assert.Equal(new[] { Key.Escape }, c.Keys);
        Assert.True(s.Finished);
    }
}
