using System.Globalization;
using System.Text.RegularExpressions;

namespace Inkbrawl.Bench.Battle;

/// <summary>
/// GPU draw calls per rendered battle frame, as the desktop renderer counts them: the built game is run in its
/// window (under a virtual display when there is none) on each battle look-check scene with fixed frame steps,
/// and its frame statistics are read back.
/// Run: <c>dotnet run -c Release --project bench/Inkbrawl.Bench -- draws</c>.
/// </summary>
public static partial class DrawCallBench
{
    public const int Goal = 50;

    static readonly string[] Scenes = ["BattleClose", "BattleDayField", "BattleDesertCanyon", "BattleNightCity"];

    public static void Run(TextWriter output)
    {
        using var game = WindowedGame.Build(output, "draw calls");
        if (game is null) return;
        foreach (var scene in Scenes)
        {
            int code = game.Run(scene, 300, ["--stats"], out var log);
            var m = StatsLine().Match(log);
            if (code != 0 || !m.Success)
            {
                output.WriteLine($"{scene}: no frame statistics (exit code {code}){game.DisplayHint}");
                continue;
            }
            int mean = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            int max = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            output.WriteLine($"{scene}: {mean} draw calls per rendered battle frame, at most {max} (goal <= {Goal}); {m.Groups[3].Value} submissions");
        }
    }

    [GeneratedRegex(@"(\d+) draw calls a frame \(at most (\d+),[^)]*\), (\d+) submissions a frame")]
    private static partial Regex StatsLine();
}
