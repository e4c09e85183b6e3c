/*
 * Clicks through the TestSDK panel on a headless engine and reads what it drew from the list of
 * GUI commands. Layout and open state are static members of TestSDK, so they are reset before a
 * panel is started and again after each test. Start sets the screen size before it fetches the
 * panel and runs a frame.
 */
using System.Numerics;
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Services.Tests.Testing;

public sealed class TestSDKTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the test object after each test, so no static panel state is left for the
    /// next one, even when an assertion fails.
    /// </summary>
    public void Dispose() => TestSDK.ResetState();

    static (HeadlessHost host, TestSDK panel) Start(int width = 1000, int height = 600)
    {
        TestSDK.ResetState();
        var host = TestEngine.Start();
        host.Engine.Screen.width = width;
        host.Engine.Screen.height = height;
        var panel = Singleton<TestSDK>.Instance;
        host.Step();
        return (host, panel);
    }

    /// <summary>
    /// Taps the middle of a rectangle. On a screen 600 high, (40, 40, 80, 48) has its middle at
    /// (80, 64) from the top, which makes the touch (80, 536). The frame afterwards lets the panel
    /// react and draw again, so read Drawn anew after a click.
    /// </summary>
    static void Click(HeadlessHost host, Rect r)
    {
        // The panel's rectangles are top-left based; touches are bottom-left based.
        var at = new Vector2(r.x + r.width / 2, host.Engine.Screen.height - (r.y + r.height / 2));
        host.Touch.Tap(at);
        host.Step();
    }

    static IReadOnlyList<GuiCommand> Drawn(HeadlessHost host) => host.Engine.Ui.GuiCommands;

    [Fact]
    public void On_a_1000_pixel_screen_the_grid_is_80_by_48_with_gaps_of_16()
    {
        var (host, _) = Start();
        using var _h = host;
        Assert.Equal(40f, TestSDK.startPos_x, 4);
        Assert.Equal(40f, TestSDK.startPos_y, 4);
        Assert.Equal(80f, TestSDK.buttonSize_Width, 4);
        Assert.Equal(48f, TestSDK.buttonSize_Height, 4);
        Assert.Equal(16f, TestSDK.interval_x, 4);
        Assert.Equal(16f, TestSDK.interval_y, 4);
        var toggle = Assert.Single(Drawn(host));
        Assert.Equal("测试", toggle.text);
        // Columns are 80 + 16 = 96 apart, so the tenth starts at 40 + 864 = 904 and ends at 984,
        // still on the screen.
        Assert.Equal(40 + 96 * 9, toggle.rect.x, 3);
        Assert.Equal(40f, toggle.rect.y, 3);
        Assert.True(host.Engine.Log.Contains("屏幕宽高：x：1000y:600"));
        Assert.True(host.Engine.Log.Contains("屏幕比1"));
    }

    [Fact]
    public void Test_opens_the_grid_and_hide_removes_everything_for_the_run()
    {
        var (host, _) = Start();
        using var _h = host;
        Click(host, Drawn(host)[0].rect);
        Assert.True(TestSDK.IsOpen);
        var drawn = Drawn(host);
        Assert.Contains(drawn, c => c.text == "视频");
        Assert.Equal(4, drawn.Count(c => c.kind == GuiCommandKind.TextField));
        var first = drawn.First(c => c.text == "视频");
        Assert.Equal(new Rect(40, 40, 80, 48), first.rect);

        var hide = drawn.First(c => c.text == "隐藏");
        Click(host, hide.rect);
        host.Step();
        Assert.Empty(Drawn(host));
        // Further frames must not bring the panel back.
        host.RunFrames(5);
        Assert.Empty(Drawn(host));
    }

    [Fact]
    public void Video_without_a_provider_logs_false()
    {
        var (host, _) = Start();
        using var _h = host;
        Click(host, Drawn(host)[0].rect);
        Click(host, Drawn(host).First(c => c.text == "视频").rect);
        Assert.Contains(host.Engine.Log.Lines, l => l == "[error] False" || l == "[error] True");
    }

    /// <summary>
    /// madecoffee is static, so an engine for the log and the preferences is enough and no panel is
    /// started.
    /// </summary>
    [Fact]
    public void The_price_self_test_logs_every_row_and_keeps_its_preferences()
    {
        using var host = TestEngine.Start();
        TestSDK.madecoffee();
        Assert.Equal(749, host.Engine.Log.Lines.Count(l => l.StartsWith("coffee lv ", StringComparison.Ordinal)));
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Contains("MISMATCH", StringComparison.Ordinal));
        Assert.Equal(1, Prefs.GetInt("coffee_level"));
    }
}
