using BenchmarkDotNet.Running;

namespace Inkbrawl.Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks named on the command line (BenchmarkDotNet's switches, e.g. --filter *Physics*);
    /// "battle" runs the frame-by-frame battle measurements instead.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "battle")
        {
            Battle.BattleFrameBench.Run(Console.Out, args.Contains("--quick"));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
