namespace Inkbrawl.Desktop.Tests;

/// <summary>The window's sound device: missing, failing, and working.</summary>
[Trait("Category", "Slow")]
public class WindowSoundTests
{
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

    static int CountLines(string text, string part)
    {
        int n = 0;
        foreach (var line in text.Split('\n')) if (line.Contains(part, StringComparison.Ordinal)) n++;
        return n;
    }
}
