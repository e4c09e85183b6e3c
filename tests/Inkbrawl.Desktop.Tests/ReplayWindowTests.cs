/*
 * Plays one recorded replay through the real game process and compares what comes out: the level
 * line of a windowed and a headless run, a GIF of the ending, and the refusal of a replay from
 * another build. The last class drives the exporter directly instead, which starts the game as a
 * child process and reports through Progress until Completion ends. Both test classes take the
 * recording from ReplayFiles and write their game data below a temporary folder.
 */
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace Inkbrawl.Desktop.Tests;

internal static class ReplayFiles
{
    /// <summary>A committed replay of the game tests.</summary>
    public static string Recorded(string name) => Repository.PathOf("tests", "Inkbrawl.Game.Tests", "Replay", "Recorded", name);
}

/// <summary>A replay watched in the window plays as it does headless, and its end can be saved as a GIF.</summary>
[Trait("Category", "Slow")]
public class ReplayWindowTests
{
    static string Recorded(string name) => ReplayFiles.Recorded(name);

    static readonly Dictionary<string, string?> Silent = new() { ["INKBRAWL_AUDIO"] = "none" };

    /// <summary>
    /// Single throws unless exactly one output line starts with the seed field, so a missing or
    /// doubled level line fails the test as well.
    /// </summary>
    static string LevelLine(ChildProcess.Result run) => run.Output.Split('\n').Single(l => l.StartsWith("{\"seed\"", StringComparison.Ordinal));

    [Fact]
    public void A_replay_gives_the_same_line_in_the_window_as_headless()
    {
        using var dir = new TempFolder("desktop-test");
        var file = Recorded("arena1.inkreplay");
        // Each run gets its own data folder, so nothing the windowed run saves can affect the
        // headless one.
        var window = GameProcess.Run(["--replay", file, "--data-dir", Path.Combine(dir, "window")], Silent);
        var headless = GameProcess.Run(["--headless", "--replay", file, "--data-dir", Path.Combine(dir, "headless")], Silent, needsDisplay: false);
        Assert.True(window.ExitCode == 0, $"exit {window.ExitCode}\n{window.Error}");
        Assert.True(headless.ExitCode == 0, $"exit {headless.ExitCode}\n{headless.Error}");
        Assert.Equal(LevelLine(headless), LevelLine(window));
        Assert.Contains("\"replayHash\"", LevelLine(window));
    }

    [Fact]
    public void The_end_of_a_replay_is_saved_as_a_looping_gif_at_480p()
    {
        using var dir = new TempFolder("desktop-test");
        // The test does not create the out folder, so the export has to do it.
        var gif = Path.Combine(dir, "out", "battle.gif");
        var run = GameProcess.Run(["--replay", Recorded("arena1.inkreplay"), "--gif", gif, "--data-dir", Path.Combine(dir, "data")], Silent);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
        Assert.Contains("gif-encoding", run.Output);
        Assert.Contains("gif-done", run.Output);
        using var image = Image.Load<Rgb24>(gif);
        // 480 lines at 16:9 would be 853.3 pixels wide; the expected width is the next even
        // number.
        Assert.Equal((854, 480), (image.Width, image.Height));
        // A battle of about a second and its two seconds of knock-out, at 25 frames a second.
        Assert.InRange(image.Frames.Count, 60, 150);
        // A repeat count of 0 means that a GIF loops forever.
        Assert.Equal(0, image.Metadata.GetGifMetadata().RepeatCount);
        // GIF delays count hundredths of a second: 4 is 40 ms, which gives 25 frames a second.
        Assert.Equal(4, image.Frames[1].Metadata.GetGifMetadata().FrameDelay);
        // No temporary file may remain beside the finished GIF.
        Assert.False(File.Exists(gif + ".tmp"));
        // The frames hold the battle, not the empty target: sky, ground and vehicles in many colours.
        using var last = image.Frames.CloneFrame(image.Frames.Count - 1);
        // A set keeps each colour once, so its count is the number of different colours in the
        // sampled rows, every fourth one.
        var colours = new HashSet<Rgb24>();
        last.ProcessPixelRows(rows =>
        {
            for (int y = 0; y < rows.Height; y += 4)
                foreach (var px in rows.GetRowSpan(y)) colours.Add(px);
        });
        Assert.True(colours.Count > 20, $"{colours.Count} colours in the last frame");
    }

    [Fact]
    public void A_replay_of_another_build_is_refused_in_the_window_too()
    {
        using var dir = new TempFolder("desktop-test");
        var bytes = File.ReadAllBytes(Recorded("arena1.inkreplay"));
        Assert.True(Game.Replay.ReplayFile.TryRead(bytes, out var data, out _));
        // Only the build changes, and Write then produces a whole file again, so the refusal comes
        // from the build and not from damaged bytes.
        data.build = "0.9.0+7";
        var file = Path.Combine(dir, "old.inkreplay");
        File.WriteAllBytes(file, Game.Replay.ReplayFile.Write(data));
        var run = GameProcess.Run(["--replay", file, "--data-dir", Path.Combine(dir, "data")], Silent);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("recorded by Inkbrawl 0.9.0+7", run.Error);
    }
}

/// <summary>The result screen's exporter runs the renderer beside the game and follows it to the saved file.</summary>
[Trait("Category", "Slow")]
public class GifExporterTests
{
    [Fact]
    public async Task An_export_reports_its_progress_and_ends_with_the_file_saved()
    {
        using var dir = new TempFolder("desktop-test");
        var bytes = File.ReadAllBytes(ReplayFiles.Recorded("arena1.inkreplay"));
        Assert.True(Game.Replay.ReplayFile.TryRead(bytes, out var replay, out _));
        using var log = new Platform.Logger(null, false);
        // The captured lines are used only in the failure message below, where they show why an
        // export did not reach Done.
        using var seen = new LogCapture(log);
        // The exporter gets its start command from this callback; here it is dotnet with the
        // game's DLL as first argument.
        var exporter = new Sharing.GifExporter(Path.Combine(dir, "data"), log, () =>
        {
            var start = new System.Diagnostics.ProcessStartInfo("dotnet");
            start.ArgumentList.Add(GameProcess.GameDll());
            return start;
        });
        Assert.True(exporter.Start(replay));
        // The first export is still running, so a second start has to return false and leave it
        // alone.
        Assert.False(exporter.Start(replay), "one export at a time");
        // The child runs alongside the test, so it may already have moved from rendering to
        // encoding by this read.
        Assert.Contains(exporter.Progress.state, new[] { Game.Replay.GifState.Rendering, Game.Replay.GifState.Encoding });
        // Throws a TimeoutException after three minutes, so a hung child fails the test instead of
        // blocking the run.
        await exporter.Completion.WaitAsync(TimeSpan.FromMinutes(3));
        var done = exporter.Progress;
        Assert.True(done.state == Game.Replay.GifState.Done, $"{done.state}: {done.message}\n{string.Join('\n', seen.Lines)}");
        Assert.Equal("inkbrawl-level1-defeat.gif", done.message);
        // Without a pictures folder the file is expected in the data folder given to the exporter.
        var saved = Sharing.GifExporter.PicturesFolder() is { } pictures ? Path.Combine(pictures, done.message) : Path.Combine(dir, "data", done.message);
        Assert.True(File.Exists(saved), saved);
        // A pictures folder lies outside the temporary folder, so the test removes its file there
        // itself.
        if (Sharing.GifExporter.PicturesFolder() is not null) File.Delete(saved);
    }
}
