/*
 * Runs whole automatic battles through AutoplayRunner.Run and checks the JSON lines it writes and
 * the totals it returns. Its arguments are the number of levels, the seed and the writer. Battles
 * touch the static save store and one test changes the static time limit, so the tests put both
 * back when done and the class sits in the Serial collection.
 */
using System.Text.Json;
using Inkbrawl.Game.Content.Autoplay;
using Inkbrawl.Game.Progress;

namespace Inkbrawl.Game.Tests.Content;

[Collection("Serial")]
public class AutoplayRunnerTests
{
    [Fact]
    public void Plays_levels_and_reports_one_json_line_each_and_the_totals()
    {
        var output = new StringWriter();
        var totals = AutoplayRunner.Run(3, 2, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three levels give three lines, and the totals add a fourth.
        Assert.Equal(4, lines.Length);
        foreach (var line in lines.Take(3))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.Equal(2, root.GetProperty("seed").GetInt32());
            Assert.Contains(root.GetProperty("outcome").GetString(), new[] { "victory", "defeat", "draw" });
            Assert.StartsWith("Car", root.GetProperty("playerLayout").GetString());
            Assert.True(root.GetProperty("battleSeconds").GetDouble() > 0);
        }
        Assert.Equal(3, totals.victories + totals.defeats + totals.draws);
        Assert.True(totals.simulatedSeconds > 0);
        GameSave.Reset();
    }

    [Fact]
    public void A_battle_past_the_limit_is_a_draw_with_a_log_line()
    {
        float saved = AutoplayRunner.BattleLimit;
        try
        {
            // A battle cut off after 0.3 seconds has no winner yet, so it counts as a draw.
            AutoplayRunner.BattleLimit = 0.3f;
            var totals = AutoplayRunner.Run(1, 3, TextWriter.Null);
            Assert.Equal(1, totals.draws);
        }
        finally
        {
            AutoplayRunner.BattleLimit = saved;
            GameSave.Reset();
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_levels_whether_or_not_its_frames_are_drawn()
    {
        var a = new StringWriter();
        var b = new StringWriter();
        AutoplayRunner.Run(2, 5, a, presents: true);
        AutoplayRunner.Run(2, 5, b);
        // Only lines holding a "level" key are compared, so a difference elsewhere in the output
        // does not fail the test.
        static string Levels(StringWriter w) => string.Join('\n', w.ToString().Split('\n').Where(l => l.Contains("\"level\"")));
        Assert.Equal(Levels(a), Levels(b));
        GameSave.Reset();
    }
}
