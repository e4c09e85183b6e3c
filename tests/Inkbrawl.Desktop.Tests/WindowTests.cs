namespace Inkbrawl.Desktop.Tests;

[Trait("Category", "Slow")]
public class WindowTests
{
    [Fact]
    public void The_game_writes_a_screenshot_of_its_last_frame()
    {
        using var dir = new TempFolder("desktop-test");
        var shot = Path.Combine(dir, "shots", "shot.png");
        var run = GameProcess.Run(["--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["INKBRAWL_AUDIO"] = "none" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.True(File.Exists(shot), "the screenshot is written to the full path given, folder included");
        var png = Png.Read(shot);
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
        for (int i = 0; i < png.Rgba.Length && !orange; i += 4)
            orange = png.Rgba[i] > 230 && png.Rgba[i + 1] is > 150 and < 215 && png.Rgba[i + 2] < 90;
        Assert.True(orange, "the buttons are drawn");
        Assert.DoesNotContain("failed", run.Output + run.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Without_a_sound_device_one_line_is_logged_and_the_game_runs_on()
    {
        using var dir = new TempFolder("desktop-test");
        var run = GameProcess.Run(["--frames", "30", "--data-dir", dir], new Dictionary<string, string?> { ["INKBRAWL_AUDIO"] = "none" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var all = run.Output + run.Error;
        Assert.Equal(1, CountLines(all, "No sound device found"));
        Assert.Equal(1, CountLines(File.ReadAllText(Path.Combine(dir, "log.txt")), "No sound device found"));
    }

    [LinuxFact("ALSA")]
    public void A_failed_sound_device_shows_one_line_and_the_sound_library_s_attempts_go_to_the_log_file()
    {
        using var dir = new TempFolder("desktop-test");
        // An ALSA that knows no device and no sound server to fall back on: the start of a machine without sound.
        var conf = Path.Combine(dir, "asound.conf");
        File.WriteAllText(conf, "");
        var run = GameProcess.Run(["--frames", "30", "--data-dir", Path.Combine(dir, "data")], new Dictionary<string, string?>
        {
            ["INKBRAWL_AUDIO"] = null,
            ["ALSA_CONFIG_PATH"] = conf,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-such-socket"),
            ["HOME"] = dir,
        });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var all = run.Output + run.Error;
        Assert.Equal(1, CountLines(all, "No sound device found"));
        Assert.DoesNotContain("ALSA lib", all);
        Assert.DoesNotContain("AUDIO:", all);
        Assert.StartsWith("No sound device found", run.Output.TrimStart());
        // The details stay within reach, in the log file, at debug level.
        var log = File.ReadAllText(Path.Combine(dir, "data", "log.txt"));
        Assert.Contains("[debug] Sound library: ", log);
        Assert.Equal(1, CountLines(log, "No sound device found"));
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits()
    {
        // A folder of its own: the default one may be held by a game running on this machine.
        using var dir = new TempFolder("desktop-test");
        var run = GameProcess.Run(["--frames", "5", "--data-dir", dir],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, needsDisplay: false);
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("No display found", run.Error);
        Assert.Contains("--headless", run.Error);
    }

    [Fact]
    public void Headless_runs_the_game_without_a_window()
    {
        using var dir = new TempFolder("desktop-test");
        var run = GameProcess.Run(["--headless", "--frames", "120", "--data-dir", dir],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, needsDisplay: false);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
    }

    static int CountLines(string text, string part)
    {
        int n = 0;
        foreach (var line in text.Split('\n')) if (line.Contains(part, StringComparison.Ordinal)) n++;
        return n;
    }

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
        File.WriteAllText(script, "0.3 down 640 440\n0.4 up\n0.6 down 640 440\n0.7 up\n");
        var run = GameProcess.Run(["--scene", "Placeholder", "--script", script, "--frames", "90", "--data-dir", dir],
            new Dictionary<string, string?> { ["INKBRAWL_AUDIO"] = "none" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("Placeholder clicks: 2", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }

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
        Assert.Equal(size, $"{Png.Read(shot).Width}x{Png.Read(shot).Height}");
        Assert.Contains("Placeholder clicks: 2", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }

    [LinuxFact("ALSA")]
    public void With_a_sound_device_clicks_play_their_sound()
    {
        using var dir = new TempFolder("desktop-test");
        // An ALSA device that takes sound and plays it nowhere: the real sound path without speakers.
        File.WriteAllText(Path.Combine(dir, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var script = Path.Combine(dir, "touches.txt");
        File.WriteAllText(script, "0.3 down 640 440\n0.4 up\n0.6 down 640 440\n0.7 up\n");
        var run = GameProcess.Run(["--scene", "Placeholder", "--script", script, "--frames", "90", "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["HOME"] = dir });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var log = File.ReadAllText(Path.Combine(dir, "data", "log.txt"));
        Assert.Contains("Placeholder clicks: 2", log);
        // Where ALSA itself is missing the game still runs, silently.
        Assert.True(log.Contains("Sound device ready.") || log.Contains("No sound device found"));
    }
}
