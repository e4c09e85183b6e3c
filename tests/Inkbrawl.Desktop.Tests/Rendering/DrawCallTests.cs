using System.Text.RegularExpressions;

namespace Inkbrawl.Desktop.Tests.Rendering;

[Trait("Category", "Slow")]
public class DrawCallTests
{
    /// <summary>GPU draws a rendered battle frame may take (both vehicles, arena, effects, interface). Today it
    /// takes three: everything before the balloons, the balloons' shader batch, everything after; the margin
    /// leaves room for a clipped panel or a textured sprite, not for shapes and text splitting draws again.</summary>
    const int Limit = 10;

    [Fact]
    public void A_battle_frame_stays_within_the_draw_call_limit()
    {
        using var dir = new TempFolder("desktop-test");
        var run = GameProcess.Run(["--scene", "BattleClose", "--frames", "150", "--stats", "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["INKBRAWL_AUDIO"] = "none" });
        var log = run.Output + run.Error;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{log}");
        var stats = Regex.Match(log, @"Frame stats: \d+ frames, .* (\d+) draw calls a frame \(at most (\d+), (\d+) batch overflows\), (\d+) submissions a frame");
        Assert.True(stats.Success, $"no frame stats line\n{log}");
        int mean = int.Parse(stats.Groups[1].Value), most = int.Parse(stats.Groups[2].Value);
        int overflows = int.Parse(stats.Groups[3].Value), submissions = int.Parse(stats.Groups[4].Value);
        Assert.InRange(most, 1, Limit);
        Assert.InRange(mean, 1, most);
        Assert.Equal(0, overflows);
        // Far more primitives than draws: the batching works, and the counts are not the same number.
        Assert.True(submissions > mean * 5, $"{submissions} submissions for {mean} draws");
        // The scene's own once-a-second line counts the same way, the first frames included.
        var lines = Regex.Matches(log, @"Draw calls in the last frame: (\d+) \(");
        Assert.NotEmpty(lines);
        foreach (Match m in lines) Assert.InRange(int.Parse(m.Groups[1].Value), 1, Limit);
    }
}
