using System.Text.Json;
using Inkbrawl.Game.Automation;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Replay;

/// <summary>"--replay FILE": plays a replay and reports it as one line shaped like an autoplay level line.</summary>
public static class ReplayRunner
{
    public const int ExitRefused = 2;
    public const int ExitDiffers = 5;

    /// <summary>The level line of a watched replay.</summary>
    public static AutoplayRunner.LevelReport Report(ReplayData data, ReplayResult result) =>
        new(data.seed, data.level, data.playerLayout.name, data.enemyLayout.name, result.outcome,
            result.battleSeconds, result.piecesBurst, result.bulletsFired, data.body.Length / 3, data.driver, result.replayHash);

    public static string Line(ReplayData data, ReplayResult result) => JsonSerializer.Serialize(Report(data, result));

    /// <summary>The sentence for a replay that played differently from its recording, or null when it matched.</summary>
    public static string? Difference(ReplayData data, ReplayResult result) =>
        result.Matches(data) ? null
        : $"The replay played out differently from its recording: {result.outcome} with hash {result.replayHash} after {result.steps} steps, recorded as {data.outcome} with hash {data.replayHash} after {data.steps} steps (physics or rules have changed since).";

    /// <summary>Plays the file headless in a fresh engine with a throwaway data folder; prints the line.</summary>
    public static int Main(string path, TextWriter output, TextWriter error)
    {
        if (!ReplayFile.TryLoad(path, out var data, out var problem))
        {
            error.WriteLine(problem);
            return ExitRefused;
        }
        var result = Play(data);
        output.WriteLine(Line(data, result));
        if (Difference(data, result) is { } differs)
        {
            error.WriteLine(differs);
            return ExitDiffers;
        }
        return 0;
    }

    /// <summary>Plays a replay to its end in a fresh headless engine; nothing of it is kept.</summary>
    public static ReplayResult Play(ReplayData data)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"inkbrawl-replay-{Environment.ProcessId}-{data.GetHashCode():x8}");
        try
        {
            // A new engine: its save store is its own, and the caller's is left as it was.
            using var host = HeadlessHost.Start(data.seed, folder);
            host.Engine.Presents = false;
            GameBoot.Configure(host.Engine);
            ReplayResult? result = null;
            ReplaySession.Begin(data, s => result = s.Result, reloadAfter: false, now: true, skippable: false);
            host.RunUntil(() => result is not null, maxFrames: data.FrameCount + 60 * 60);
            return result ?? new ReplayResult("draw", "", 0, 0, 0, 0, skipped: true);
        }
        finally
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error(ex);
            }
        }

        static void error(Exception ex) => Console.Error.WriteLine("The replay's scratch folder could not be removed: " + ex.Message);
    }
}
