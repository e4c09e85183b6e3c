/*
 * Times one step of the chain scene under each combination of the parameters below, 4 * 1 * 2 = 8
 * cases, with the two sag columns showing how stiff welds are at the same settings. SagColumn
 * finds the parameters by property name and expects int values.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Inkbrawl.Platform;

namespace Inkbrawl.Bench.Physics;

/// <summary>Cost of a chain-scene step and beam sag for a few solver settings: the table the defaults were chosen from.</summary>
[Config(typeof(Config))]
public class WeldSettingsBenchmarks
{
    sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new SagColumn(peak: false), new SagColumn(peak: true));
    }

    [Params(1, 4, 8, 16)]
    public int SubSteps { get; set; }

    [Params(8)]
    public int VelocityIterations { get; set; }

    [Params(3, 8)]
    public int PositionIterations { get; set; }

    ChainScene.Ours ours = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The settings are applied through the callback because they must reach the new engine
        // before the scene is built.
        ours = ChainScene.BuildOurs(() =>
        {
            PhysicsSettings.subSteps = SubSteps;
            PhysicsSettings.velocityIterations = VelocityIterations;
            PhysicsSettings.positionIterations = PositionIterations;
        });
        // 200 steps of 0.02 s let the chains settle for 4 simulated seconds before timing.
        for (int i = 0; i < 200; i++) ours.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => ours.Host.Dispose();

    [Benchmark]
    public void ChainSceneStep() => ours.Step();
}
