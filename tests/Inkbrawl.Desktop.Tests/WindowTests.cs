/*
 * Starts the game as a child process and judges it by its exit code, its output and the screenshot
 * it leaves. The windowed tests check the size and content of the last frame. The other two take
 * both display variables away: a plain start must then stop with a hint, while a headless one must
 * run to its end.
 */
namespace Inkbrawl.Desktop.Tests;

/// <summary>The game in its window: screenshots, and starts without a display or without a window.</summary>
[Trait("Category", "Slow")]
public class WindowTests
{
    [Fact]
    public void The_game_writes_a_screenshot_of_its_last_frame()
    {
        using var dir = new TempFolder("desktop-test");
        // The shots folder does not exist yet; the game has to create it.
        var shot = Path.Combine(dir, "shots", "shot.png");
        var run = GameProcess.Run(["--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["INKBRAWL_AUDIO"] = "none" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.True(File.Exists(shot), "the screenshot is written to the full path given, folder included");
        var png = Png.Read(shot);
        // No size is passed, so this also pins the default window size.
        Assert.Equal((1280, 720), (png.Width, png.Height));
    }

    [Theory]
    [InlineData("Placeholder")]
    [InlineData("Gallery")]
    public void A_scene_renders_to_a_screenshot_that_is_not_blank(string scene)
    {
        using var dir = new TempFolder("desktop-test");
        var shot = Path.Combine(dir, "shots", "shot.png");
        var run = GameProcess.Run(["--scene", scene, "--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["INKBRAWL_AUDIO"] = "none" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.True(File.Exists(shot), "the screenshot is written to the full path given, folder included");
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // Every fourth pixel both ways gives 320 x 180 = 57,600 samples; each colour is packed
        // into one int so that the set counts it once.
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png.Pixel(x, y);
                colours.Add(r << 16 | g << 8 | b);
            }
        Assert.True(colours.Count > 50, $"only {colours.Count} colours");
        // The button's orange is there.
        bool orange = false;
        // Steps through whole pixels of four bytes and stops at the first orange one, since a
        // single match is enough.
        for (int i = 0; i < png.Rgba.Length && !orange; i += 4)
            orange = png.Rgba[i] > 230 && png.Rgba[i + 1] is > 150 and < 215 && png.Rgba[i + 2] < 90;
        Assert.True(orange, "the buttons are drawn");
        // A run can exit with 0 and still have reported a problem, so the output is searched too,
        // in any letter case.
        Assert.DoesNotContain("failed", run.Output + run.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits()
    {
        // A folder of its own: the default one may be held by a game running on this machine.
        using var dir = new TempFolder("desktop-test");
        var run = GameProcess.Run(["--frames", "5", "--data-dir", dir],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, needsDisplay: false);
        // The same exit code as for a broken touch script; the message tells the two apart.
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("No display found", run.Error);
        // The error must also name the option that works without a display.
        Assert.Contains("--headless", run.Error);
    }

    [Fact]
    public void Headless_runs_the_game_without_a_window()
    {
        using var dir = new TempFolder("desktop-test");
        // The environment is the same as in the test above, so the headless option alone makes the
        // difference between exit code 3 and 0.
        var run = GameProcess.Run(["--headless", "--frames", "120", "--data-dir", dir],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, needsDisplay: false);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
    }
}
