using BenchmarkDotNet.Running;

namespace Inkbrawl.Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks named on the command line (BenchmarkDotNet's switches, e.g. --filter *Physics*);
    /// "battle" runs the frame-by-frame battle measurements instead; "battle-settings 8x8x8 12x6x4 ..." runs
    /// them (and the welded-beam sag) for each sub-steps x velocity x position iterations setting; "battle-alloc"
    /// names the behaviours that allocate in a steady battle frame; "autoplay [levels] [seed] [runs]" times the
    /// headless autoplay and splits its wall time between the physics step and the rest; "draws" counts the GPU draw
    /// calls of rendered battle frames in the built game's window; "render" times rendered battle frames there;
    /// "bundle-stall" times the longest frame while the bundle updater handles a long list and a large file.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "server")
            return Server.ServerLoadBench.Run(Console.Out, args).GetAwaiter().GetResult();
        if (args.Length > 0 && args[0] == "board")
            return Server.BoardReadBench.Run(Console.Out, args).GetAwaiter().GetResult();
        if (args.Length > 0 && args[0] == "battle")
        {
            Battle.BattleFrameBench.Run(Console.Out, args.Contains("--quick"));
            return 0;
        }
        if (args.Length > 0 && args[0] == "autoplay")
        {
            int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;
            Battle.AutoplayBench.Run(Console.Out, Arg(1, 20), Arg(2, 1), Arg(3, 1));
            return 0;
        }
        if (args.Length > 0 && args[0] == "draws")
        {
            Battle.DrawCallBench.Run(Console.Out);
            return 0;
        }
        if (args.Length > 0 && args[0] == "render")
        {
            Battle.RenderBench.Run(Console.Out);
            return 0;
        }
        if (args.Length > 0 && args[0] == "bundle-stall")
        {
            Services.BundleStallBench.Run(Console.Out);
            return 0;
        }
        if (args.Length > 0 && args[0] == "battle-alloc")
        {
            Battle.BattleFrameBench.FindAllocations(Console.Out);
            return 0;
        }
        if (args.Length > 0 && args[0] == "battle-settings")
        {
            Battle.BattleFrameBench.CompareSettings(Console.Out, args.Skip(1).ToArray());
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
