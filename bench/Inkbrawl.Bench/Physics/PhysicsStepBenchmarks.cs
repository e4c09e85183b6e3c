using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Inkbrawl.Bench.Physics;

/// <summary>
/// One fixed physics step of the chain scene, through our layer and on raw Aether with the same bodies, joints
/// and solver settings. Goals: ratio ours/raw at most 1.15, nothing allocated per step after warm-up.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class PhysicsStepBenchmarks
{
    sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new SagColumn(peak: false), new SagColumn(peak: true));
    }

    ChainScene.Ours ours = null!;
    ChainScene.Raw raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        ours = ChainScene.BuildOurs();
        raw = ChainScene.BuildRaw();
        // Warm-up: the chains settle on their wheels and every buffer reaches its working size.
        for (int i = 0; i < 200; i++)
        {
            ours.Step();
            raw.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => ours.Host.Dispose();

    [Benchmark(Baseline = true, Description = "raw Aether step")]
    public void Raw() => raw.Step();

    [Benchmark(Description = "our step")]
    public void Ours() => ours.Step();
}
