/*
 * Runs the game process with small touch scripts, whose lines hold a time in seconds, an action
 * and, for a press, a position. A malformed script must end the run with an error, while a good
 * one must reach the placeholder's button. The click count is read back from log.txt in the data
 * folder after the process has ended.
 */
namespace Inkbrawl.Desktop.Tests;

/// <summary>Touch scripts drive the pointer in the window.</summary>
[Trait("Category", "Slow")]
public class WindowScriptTests
{
    [Fact]
    public void A_broken_script_is_refused_with_its_line_before_any_window_opens()
    {
        using var dir = new TempFolder("desktop-test");
        var script = Path.Combine(dir, "touches.txt");
        File.WriteAllText(script, "0.5 down 10 10\n1.0 jump\n");
        var run = GameProcess.Run(["--script", script, "--frames", "5", "--data-dir", dir]);
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("line 2", run.Error);
    }

    [Fact]
    public void A_script_drives_the_pointer_in_the_window()
    {
        using var dir = new TempFolder("desktop-test");
        // Press the placeholder's button twice (it sits in the lower middle of the card).
        var script = Path.Combine(dir, "touches.txt");
        // Two full taps, each held for 0.1 seconds; the 90 frames have to last beyond the final
        // release at 0.7 for both to count.
        File.WriteAllText(script, "0.3 down 640 440\n0.4 up\n0.6 down 640 440\n0.7 up\n");
        var run = GameProcess.Run(["--scene", "Placeholder", "--script", script, "--frames", "90", "--data-dir", dir],
            new Dictionary<string, string?> { ["INKBRAWL_AUDIO"] = "none" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("Placeholder clicks: 2", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }

    /// <summary>
    /// The first size is 1.5 times the 1280x720 layout, so x = 640 lands on pixel 960; the second
    /// also has another shape, 4:3 instead of 16:9.
    /// </summary>
    [Theory]
    [InlineData("1920x1080")]
    [InlineData("1024x768")]
    public void Script_coordinates_are_layout_coordinates_at_any_window_size(string size)
    {
        using var dir = new TempFolder("desktop-test");
        // The same taps as at 1280x720: the placeholder's button in the lower middle of the card.
        var script = Path.Combine(dir, "touches.txt");
        File.WriteAllText(script, "0.3 down 640 440\n0.4 up\n0.6 down 640 440\n0.7 up\n");
        var shot = Path.Combine(dir, "shot.png");
        var run = GameProcess.Run(["--scene", "Placeholder", "--size", size, "--script", script, "--frames", "90", "--screenshot", shot, "--data-dir", dir],
            new Dictionary<string, string?> { ["INKBRAWL_AUDIO"] = "none" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        // The screenshot has the window's real size, which proves that the size option took effect
        // and the taps were really converted.
        Assert.Equal(size, $"{Png.Read(shot).Width}x{Png.Read(shot).Height}");
        Assert.Contains("Placeholder clicks: 2", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }
}
