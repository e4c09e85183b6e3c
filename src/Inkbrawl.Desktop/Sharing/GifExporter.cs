using System.Diagnostics;
using System.Globalization;
using Inkbrawl.Game.Replay;
using Inkbrawl.Platform;

namespace Inkbrawl.Desktop.Sharing;

/// <summary>
/// Exports a replay's last seconds as a GIF in a second process of the game (<see cref="GifRenderer"/>): it renders
/// the battle off screen and encodes it there, so the window's frame loop never waits. The child reports its
/// progress one line at a time; this side reads them on a worker thread and the game polls <see cref="Progress"/>.
/// The GIF goes to the user's pictures folder, or to the data folder when there is none.
/// </summary>
internal sealed class GifExporter(string dataFolder, Logger log, Func<ProcessStartInfo>? childStart = null) : IGifExporter
{
    volatile ProgressBox progress = new(new GifProgress(GifState.Idle, 0, ""));
    Process? running;

    sealed record ProgressBox(GifProgress value);

    public GifProgress Progress => progress.value;

    /// <summary>Completes when the running export has finished, well or not.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    void Report(GifState state, float fraction, string message) => progress = new ProgressBox(new GifProgress(state, fraction, message));

    public bool Start(ReplayData replay)
    {
        if (running is { HasExited: false }) return false;
        string scratch = Path.Combine(Path.GetTempPath(), $"inkbrawl-gif-{Environment.ProcessId}");
        string output;
        try
        {
            Directory.CreateDirectory(scratch);
            output = OutputPath(replay);
            File.WriteAllBytes(Path.Combine(scratch, "battle" + ReplayFile.Extension), ReplayFile.Write(replay));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error("The GIF could not be started: " + ex.Message);
            Report(GifState.Failed, 0, ex.Message);
            return false;
        }
        var start = (childStart ?? ChildStart)();
        foreach (var a in new[] { "--replay", Path.Combine(scratch, "battle" + ReplayFile.Extension), GifRenderer.Option, output, "--data-dir", Path.Combine(scratch, "data") })
            start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.Environment["INKBRAWL_AUDIO"] = "none";
        try
        {
            running = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            log.Error("The GIF renderer could not be started: " + ex.Message);
            Report(GifState.Failed, 0, ex.Message);
            return false;
        }
        Report(GifState.Rendering, 0, output);
        log.Info($"Saving the battle's last {GifExport.ClipSeconds:0} s as a GIF: \"{output}\".");
        var child = running;
        var finished = new TaskCompletionSource();
        Completion = finished.Task;
        var reader = new Thread(() =>
        {
            Follow(child, output);
            TryDelete(scratch);
            finished.SetResult();
        }) { IsBackground = true, Name = "GIF export" };
        reader.Start();
        return true;
    }

    // The same program again: the app host itself, or "dotnet Inkbrawl.dll".
    static ProcessStartInfo ChildStart()
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host);
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(GifExporter).Assembly.Location);
        return start;
    }

    void Follow(Process child, string output)
    {
        string? failure = null;
        child.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) failure = e.Data; };
        child.BeginErrorReadLine();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            var parts = line.Split(' ', 3);
            if (parts.Length >= 2 && parts[0] == "gif-rendering" && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                Report(GifState.Rendering, f, output);
            else if (parts[0] == "gif-encoding") Report(GifState.Encoding, 1, output);
            else if (parts[0] == "gif-done")
            {
                Report(GifState.Done, 1, Path.GetFileName(output));
                log.Info("GIF saved: " + line);
            }
        }
        child.WaitForExit();
        if (child.ExitCode != 0 || Progress.state != GifState.Done)
        {
            log.Error($"The GIF could not be saved (exit code {child.ExitCode}): {failure ?? "no reason given"}");
            Report(GifState.Failed, 0, failure ?? "");
        }
        child.Dispose();
    }

    static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A scratch folder under the temporary folder; the next export writes over it.
            _ = ex;
        }
    }

    string OutputPath(ReplayData replay)
    {
        string folder = PicturesFolder() ?? dataFolder;
        Directory.CreateDirectory(folder);
        string stem = string.Create(CultureInfo.InvariantCulture, $"inkbrawl-level{replay.level}-{replay.outcome}");
        string path = Path.Combine(folder, stem + ".gif");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, stem + "-" + i.ToString(CultureInfo.InvariantCulture) + ".gif");
        return path;
    }

    /// <summary>The user's pictures folder when it exists and takes a file; null otherwise.</summary>
    internal static string? PicturesFolder()
    {
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures) || !Directory.Exists(pictures)) return null;
        try
        {
            string probe = Path.Combine(pictures, $".inkbrawl-{Environment.ProcessId}.probe");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return pictures;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
