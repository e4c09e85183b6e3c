using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Inkbrawl.Game;
using Inkbrawl.Game.Automation;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Bench.Battle;

/// <summary>
/// Frame-by-frame measurements of a battle, which BenchmarkDotNet's whole-method timing cannot give: the cost of
/// each battle frame (updates and physics, no drawing) with two vehicles of 60 body pieces, as a median and a
/// 99th percentile, and the bytes allocated per frame after warm-up. Also times the autoplay.
/// Run: <c>dotnet run -c Release --project bench/Inkbrawl.Bench -- battle</c>.
/// </summary>
public static class BattleFrameBench
{
    public const int PiecesPerVehicle = BenchBattle.PiecesPerVehicle;

    public static void Run(TextWriter output, bool quick = false)
    {
        FrameCost(output, 600);
        if (quick) return;
        AutoplayBench.Run(output);
    }

    /// <summary>Which behaviours allocate in a steady battle frame: each is switched off in turn and the median
    /// bytes per frame compared with all on.</summary>
    public static void FindAllocations(TextWriter output)
    {
        using var host = StartBattle();
        GameManager.instance!.controller!.isPress = false;
        host.RunFrames(240);
        var e = host.Engine;
        output.WriteLine($"ui early {Bytes(() => e.Ui.EarlyUpdate(e))} B, ui late {Bytes(() => e.Ui.LateUpdate(e))} B, physics dispatch {Bytes(() => e.Physics!.DispatchNotifications())} B");
        foreach (var b in EngineObject.FindObjectsOfType<Behaviour>())
        {
            if (!b.isActiveAndEnabled) continue;
            long u = Bytes(() => b.Update()), l = Bytes(() => b.LateUpdate());
            if (u + l > 0) output.WriteLine($"{b.GetType().Name} on \"{b.gameObject.name}\": Update {u} B, LateUpdate {l} B");
        }
        long all = MedianBytes(host, 60);
        output.WriteLine($"all on: median {all} B per frame");
        foreach (var b in EngineObject.FindObjectsOfType<Behaviour>())
        {
            if (!b.enabled || !b.isActiveAndEnabled) continue;
            b.enabled = false;
            long without = MedianBytes(host, 30);
            b.enabled = true;
            if (without < all) output.WriteLine($"{b.GetType().Name} on \"{b.gameObject.name}\": {all - without} B per frame");
        }
    }

    static long Bytes(Action a)
    {
        a();
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    static long MedianBytes(HeadlessHost host, int frames)
    {
        var bytes = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(bytes);
        return bytes[frames / 2];
    }

    /// <summary>Frame cost and beam sag for each "subSteps x velocity x position" setting given.</summary>
    public static void CompareSettings(TextWriter output, string[] settings)
    {
        foreach (var setting in settings)
        {
            var n = setting.Split('x').Select(int.Parse).ToArray();
            var (final, peak) = Physics.BeamSag.Measure(n[0], n[1], n[2]);
            output.WriteLine($"{setting}: beam sag after 5 s {F(final)} radii, worst {F(peak)} radii");
            // The settings belong to each battle's engine, so they are set on every one the measurement starts.
            FrameCost(output, 600, () =>
            {
                PhysicsSettings.subSteps = n[0];
                PhysicsSettings.velocityIterations = n[1];
                PhysicsSettings.positionIterations = n[2];
            });
        }
    }

    /// <summary>A game scene in battle with a 60-piece body on each vehicle; returns the host.</summary>
    public static HeadlessHost StartBattle(int seed = 3, Action? configure = null)
    {
        var host = HeadlessHost.Start(seed);
        configure?.Invoke();
        GameBoot.Configure(host.Engine);
        host.Engine.Scenes.LoadSceneNow(GameBoot.GameScene);
        host.RunFrames(3);
        var gm = GameManager.instance!;
        BenchBattle.WavyBody(gm.geometryCreater!, PiecesPerVehicle);
        BenchBattle.WavyBody(gm.enemyCreater!, PiecesPerVehicle);
        gm.StartGame();
        return host;
    }

    static void FrameCost(TextWriter output, int frames, Action? configure = null)
    {
        // Battles for two seconds first, not measured, let the runtime finish optimising the frame's code, as a
        // long game would: code still in its first, quick compilation allocates where the optimised code does not.
        var warm = Stopwatch.StartNew();
        do MeasureFrames(TextWriter.Null, frames, configure);
        while (warm.Elapsed.TotalSeconds < 2);
        MeasureFrames(output, frames, configure);
    }

    // Each battle runs on an engine of its own, so its statistics start at zero.
    static void MeasureFrames(TextWriter output, int frames, Action? configure)
    {
        using var host = StartBattle(configure: configure);
        var gm = GameManager.instance!;
        // Steady driving both ways, the pieces grinding into each other.
        gm.controller!.isPress = false;
        host.RunFrames(240);
        var times = new double[frames];
        var bytes = new long[frames];
        int gaming = 0;
        for (int i = 0; i < frames; i++)
        {
            if (gm.isGaming) gaming++;
            gm.controller.state = (i / 90) % 2 == 0 ? MotionState.Right : MotionState.Left;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(times);
        var sortedBytes = (long[])bytes.Clone();
        Array.Sort(sortedBytes);
        double median = times[frames / 2], p99 = times[(int)(frames * 0.99)];
        output.WriteLine($"battle frame, 2 x {PiecesPerVehicle} pieces, {frames} frames ({gaming} still in battle): " +
            $"median {F(median)} ms, p99 {F(p99)} ms (goal p99 < {F(1000.0 / 60 * 0.1)} ms)");
        output.WriteLine($"allocated per frame after warm-up: median {sortedBytes[frames / 2]} B, mean {F(bytes.Average())} B, max {sortedBytes[^1]} B (goal 0)");
        output.WriteLine($"pieces burst {BattleStats.piecesBurst}, shots {BattleStats.bulletsFired}");

        // Where the frame goes: the physics step alone, then its notifications.
        var physics = host.Engine.Physics!;
        var world = ((PhysicsWorld)physics).Native;
        int awake = 0, touching = 0, contacts = 0;
        foreach (var b in world.BodyList) if (b.Awake && b.Enabled) awake++;
        for (var c = world.ContactList.Next; c != world.ContactList; c = c.Next) { contacts++; if (c.IsTouching) touching++; }
        var physicsWorld = (PhysicsWorld)physics;
        output.WriteLine($"world: {world.BodyList.Count} bodies ({awake} awake), {world.JointList.Count} joints, {contacts} contacts ({touching} touching); " +
            $"{physicsWorld.SolverBodyCount} solver bodies, {physicsWorld.WeldGroupCount} welded clusters");
        var stepTimes = new double[120];
        long stepBytes = 0, notifyBytes = 0;
        for (int i = 0; i < stepTimes.Length; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            physics.Step(host.Engine.Time.fixedDeltaTime);
            stepTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            physics.DispatchNotifications();
            notifyBytes += GC.GetAllocatedBytesForCurrentThread() - b1;
            stepBytes += b1 - b0;
        }
        Array.Sort(stepTimes);
        output.WriteLine($"physics step alone: median {F(stepTimes[60])} ms; allocated per step {stepBytes / 120} B, per dispatch {notifyBytes / 120} B");
    }

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
