using System.Text.RegularExpressions;
using Inkbrawl.Game.Automation;

namespace Inkbrawl.Bench.Battle;

/// <summary>
/// CPU cost of rendered battle frames in the real renderer: the built game runs in its window (under a virtual
/// display when there is none) on the fixed 2×60-piece battle, then on the worst case the ink allows (the longest
/// stroke with every weld broken), with fixed frame steps; each frame's update and scene submission is timed by
/// the game itself ("--frame-times"; the wait for the GPU and the display left out) after a warm-up.
/// Run: <c>dotnet run -c Release --project bench/Inkbrawl.Bench -- render</c>.
/// </summary>
public static partial class RenderBench
{
    /// <summary>Frames measured after the game's warm-up.</summary>
    public const int Frames = 600;

    public static void Run(TextWriter output)
    {
        using var game = WindowedGame.Build(output, "render");
        if (game is null) return;
        var battle = Measure(game, BenchBattle.SceneName, output);
        if (battle is null) return;
        output.WriteLine($"render: 2x{BenchBattle.PiecesPerVehicle} pieces, {battle.Groups["n"].Value} frames: median {battle.Groups["median"].Value} ms, " +
            $"p99 {battle.Groups["p99"].Value} ms, allocated {battle.Groups["bytes"].Value} B/frame");
        var worst = Measure(game, BenchBattle.LooseSceneName, output);
        if (worst is null) return;
        output.WriteLine($"render worst: {BenchBattle.LongestStrokePieces} pieces loose: median {worst.Groups["median"].Value} ms, p99 {worst.Groups["p99"].Value} ms");
        output.WriteLine($"  split of the 2x{BenchBattle.PiecesPerVehicle} frame: {battle.Groups["split"].Value}; allocated {battle.Groups["bytes"].Value} B/frame");
        output.WriteLine($"  split of the worst frame: {worst.Groups["split"].Value}; allocated {worst.Groups["bytes"].Value} B/frame");
    }

    static Match? Measure(WindowedGame game, string scene, TextWriter output)
    {
        int code = game.Run(scene, WarmUp + Frames, ["--frame-times"], out var log);
        var m = TimesLine().Match(log);
        if (code == 0 && m.Success) return m;
        output.WriteLine($"{scene}: no frame times (exit code {code}){game.DisplayHint}");
        return null;
    }

    /// <summary>The game's own warm-up before it measures (its FrameTimes.WarmUpFrames).</summary>
    const int WarmUp = 300;

    [GeneratedRegex(@"Frame times: (?<n>\d+) frames: median (?<median>[\d.]+) ms, p99 (?<p99>[\d.]+) ms, allocated (?<bytes>\d+) B/frame; medians: (?<split>[^\r\n]*)")]
    private static partial Regex TimesLine();
}
