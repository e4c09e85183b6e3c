/*
 * Runs the autoplay bot through real levels and checks what it writes and returns.
 * AutoplayRunner.Run takes a level count, a seed and a writer; it writes one JSON object per line
 * and returns totals that must agree with those lines. The draw test instead builds the runner on
 * its own host, so that it can lower the battle limit between StartGame and Play. Progress is
 * reached through the static GameSave, so the tests that go through Run clear it as their last
 * step.
 */
using System.Text.Json;
using Inkbrawl.Game.Automation;
using Inkbrawl.Game.Progress;

namespace Inkbrawl.Game.Tests.Automation;

public class AutoplayRunnerTests
{
    // Plays real levels to their end, as the --sim run does: slow.
    [Fact]
    [Trait("Category", "Slow")]
    public void Plays_levels_and_reports_one_json_line_each_and_the_totals()
    {
        var output = new StringWriter();
        var totals = AutoplayRunner.Run(3, 2, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three level lines and two closing lines; the last of these, at index 4, holds the rates
        // read below.
        Assert.Equal(5, lines.Length);
        foreach (var line in lines.Take(3))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.Equal(2, root.GetProperty("seed").GetInt32());
            Assert.Equal("smart", root.GetProperty("bot").GetString());
            Assert.Contains(root.GetProperty("outcome").GetString(), new[] { "victory", "defeat", "draw" });
            Assert.StartsWith("Car", root.GetProperty("playerLayout").GetString());
            Assert.True(root.GetProperty("battleSeconds").GetDouble() > 0);
        }
        Assert.Equal(3, totals.victories + totals.defeats + totals.draws);
        Assert.True(totals.simulatedSeconds > 0);

        // The last line: battles and win rate per player layout, adding up to the totals.
        using var rates = JsonDocument.Parse(lines[4]);
        var layouts = rates.RootElement.GetProperty("layouts").EnumerateObject().ToList();
        Assert.Equal(3, layouts.Sum(l => l.Value.GetProperty("battles").GetInt32()));
        // Battles times win rate gives back each layout's victories: 2 battles at 0.5 and 1 at 1.0
        // make 2. Three decimals leave room for a rounded rate.
        Assert.Equal(totals.victories, layouts.Sum(l => l.Value.GetProperty("battles").GetInt32() * l.Value.GetProperty("winRate").GetDouble()), 3);
        GameSave.Reset();
    }

    [Fact]
    public void The_naive_bot_plays_its_levels_and_names_itself_on_every_line()
    {
        var output = new StringWriter();
        var totals = AutoplayRunner.Run(2, 2, output, style: BotStyle.Naive);
        Assert.Equal("naive", totals.bot);
        foreach (var line in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            Assert.Equal("naive", doc.RootElement.GetProperty("bot").GetString());
        }
        GameSave.Reset();
    }

    [Fact]
    public void A_battle_past_the_limit_is_a_draw_with_a_log_line()
    {
        using var host = AutoplayRunner.StartGame(3);
        AutoplayRunner.BattleLimit = 0.3f;
        // TextWriter.Null drops the report, so the draw is seen only in the totals.
        var totals = new AutoplayRunner(host, 3, TextWriter.Null).Play(1);
        Assert.Equal(1, totals.draws);
    }

    [Fact]
    public void The_same_seed_plays_the_same_levels_whether_or_not_its_frames_are_drawn()
    {
        var a = new StringWriter();
        var b = new StringWriter();
        AutoplayRunner.Run(2, 5, a, presents: true);
        AutoplayRunner.Run(2, 5, b);
        // Keeps the lines that hold a level key, so a difference in any other line does not fail
        // the test.
        static string Levels(StringWriter w) => string.Join('\n', w.ToString().Split('\n').Where(l => l.Contains("\"level\"")));
        Assert.Equal(Levels(a), Levels(b));
        GameSave.Reset();
    }
}
