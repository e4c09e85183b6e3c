using System.Globalization;
using Inkbrawl.Game.Automation;

namespace Inkbrawl.Bench.Battle;

/// <summary>
/// Times the headless autoplay: simulated seconds per wall second, and how much of the wall time the physics step
/// takes against everything else (updates, UI, routines, level set-up), so a cut on either side shows.
/// Run: <c>dotnet run -c Release --project bench/Inkbrawl.Bench -- autoplay [levels] [seed] [runs]</c>.
/// </summary>
public static class AutoplayBench
{
    public static void Run(TextWriter output, int levels = 20, int seed = 1, int runs = 1)
    {
        for (int run = 0; run < runs; run++)
        {
            using var host = AutoplayRunner.StartGame(seed);
            var physicsBefore = host.Engine.PhysicsStepTime;
            var totals = new AutoplayRunner(host, seed, TextWriter.Null).Play(levels);
            double physics = (host.Engine.PhysicsStepTime - physicsBefore).TotalSeconds;
            double rest = totals.wallSeconds - physics;
            output.WriteLine($"autoplay: {levels} levels at seed {seed}, {F(totals.simulatedSeconds)} s simulated in {F(totals.wallSeconds)} s wall = " +
                $"{F(totals.simulatedPerWallSecond)} simulated s per wall s (goal >= 100); physics step {F(physics)} s " +
                $"({F(100 * physics / totals.wallSeconds)} %), the rest {F(rest)} s = {F(rest / totals.simulatedSeconds * 1000 / 60 * 1000)} us per 60 fps frame");
        }
    }

    static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
