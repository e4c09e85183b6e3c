using System.Numerics;
using System.Runtime.InteropServices;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Replay;

/// <summary>
/// Records every battle of its scene: how the vehicles were built, the random and clock state at the start, and
/// each frame's time, time scale and drive direction. While a battle runs it hashes the physics state after
/// every step (<see cref="PhysicsWorld.StateHash"/>), so the same battle gives the same hash in any process. A
/// finished battle is written to <see cref="folder"/> when one is set.
/// </summary>
public sealed class BattleRecorder : Behaviour
{
    public GameManager? manager;
    public Controller? controller;

    /// <summary>Where finished battles are written; null writes nothing (a replay being watched, the autoplay).</summary>
    public string? folder;

    /// <summary>How many ordinary replays the folder keeps (boss victories are kept besides); null keeps all.</summary>
    public int? keep = ReplayStore.KeepLast;

    /// <summary>Who steers the player's vehicle, as the replay names it.</summary>
    public string driverName = "player";

    /// <summary>The last battle finished in this scene, and where it was written (null when it was not).</summary>
    public ReplayData? last { get; private set; }
    public string? lastPath { get; private set; }

    /// <summary>Raised with every finished battle.</summary>
    public Action<ReplayData>? finished;

    ReplayData? current;
    bool recording;
    bool hashing;
    ulong hash;
    int steps;
    string? decided;
    long burstAtStart, shotsAtStart;
    MotionState runState;
    float runDt, runScale;
    int runLength;

    protected override void Awake()
    {
        if (manager is null) return;
        manager.onBuilding += OnBuilding;
        manager.onStarting += OnStarting;
        manager.onEnd += OnEnd;
        gameObject.Engine.PhysicsStepped += OnStep;
    }

    protected override void OnDestroy()
    {
        if (manager is not null)
        {
            manager.onBuilding -= OnBuilding;
            manager.onStarting -= OnStarting;
            manager.onEnd -= OnEnd;
        }
        gameObject.Engine.PhysicsStepped -= OnStep;
    }

    void OnBuilding()
    {
        // A new pair while a battle still runs: that battle was left undecided.
        if (recording) Finish("draw");
        var engine = gameObject.Engine;
        var catalogue = EquipmentManager.instance;
        catalogue?.picks.Clear();
        int passed = GameDataManager.GetCurrentLevel();
        var data = new ReplayData
        {
            format = ReplayFile.Format,
            build = ReplayFile.Build,
            seed = engine.Options.Seed,
            level = passed + 1,
            boss = GeometryCreater.IsBossLevel(passed),
            buildRandom = ToArray(engine.Random.GetState()),
        };
        foreach (var type in Enum.GetValues<UpgradeType>()) data.upgrades[type.ToString()] = GameSave.GetInt(type.ToString(), 0);
        if (catalogue is not null)
        {
            data.usable[nameof(EquipmentType.LongSharpWeapon)] = Names(catalogue.usableLongSharpWeapons);
            data.usable[nameof(EquipmentType.ShortSharpWeapon)] = Names(catalogue.usableShortSharpWeapons);
            data.usable[nameof(EquipmentType.ShootingWeapon)] = Names(catalogue.usableShootingWeapons);
            data.usable[nameof(EquipmentType.Shield)] = Names(catalogue.usableShields);
            data.usable[nameof(EquipmentType.Wheel)] = Names(catalogue.usableWheels);
        }
        foreach (var p in StaticParameters.All)
            if (!p.IsDefault) data.tunables[ReplayFile.TunableKey(p)] = p.GetFloat();
        current = data;
    }

    static string[] Names(List<Template> list)
    {
        var names = new string[list.Count];
        for (int i = 0; i < list.Count; i++) names[i] = list[i].Name;
        return names;
    }

    void OnStarting()
    {
        var data = current;
        if (data is null || manager is null) return;
        var engine = gameObject.Engine;
        var picks = EquipmentManager.instance?.picks;
        if (picks is { Count: >= 2 })
        {
            data.playerLayout = new ReplayLayout { name = picks[0].name, text = picks[0].text };
            data.enemyLayout = new ReplayLayout { name = picks[1].name, text = picks[1].text };
        }
        data.driver = driverName;
        data.battleRandom = ToArray(engine.Random.GetState());
        data.clock = ToReplay(engine.Time.Capture());
        data.startedInFrame = engine.Time.inFrame;
        var body = new List<float>();
        if (manager.geometryCreater is { } creater)
            foreach (var unit in creater.units)
            {
                if (unit == null) continue;
                Vector3 p = unit.trans.position;
                var shape = unit.GetComponent<Transshape>();
                body.Add(p.X);
                body.Add(p.Y);
                body.Add(shape is not null ? shape.hp : Transshape.health);
            }
        data.body = body.ToArray();
        data.frames.Clear();
        // Room for the runs of a long battle, so recording it does not grow the list frame after frame.
        data.frames.EnsureCapacity(RunsReserved);
        runLength = 0;
        recording = true;
        hashing = true;
        hash = 0;
        steps = 0;
        decided = null;
        burstAtStart = BattleStats.piecesBurst;
        shotsAtStart = BattleStats.bulletsFired;
    }

    void OnEnd(bool victory) => decided = victory ? "victory" : "defeat";

    void OnStep()
    {
        if (!hashing) return;
        hash = Fold(hash, PhysicsWorld.Of(gameObject.Engine).StateHash());
        steps++;
        // The step that decided the battle is the last one counted.
        if (manager is null || !manager.isGaming) hashing = false;
    }

    /// <summary>Stops hashing (a watched replay whose recording ends before a decision stops where it ended).</summary>
    public void StopHashing() => hashing = false;

    /// <summary>The hash of the battle so far.</summary>
    public string currentHash => ReplayFile.FormatHash(hash);

    public int currentSteps => steps;

    static ulong Fold(ulong running, ulong step)
    {
        ulong z = unchecked((running ^ step) * 0x9E3779B97F4A7C15UL + 0x7F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }

    protected override void LateUpdate()
    {
        if (!recording || controller is null || manager is null) return;
        var time = gameObject.Engine.Time;
        Append(controller.state, time.unscaledDeltaTime, time.frameTimeScale);
        if (!manager.isGaming) Finish(decided ?? "draw");
    }

    const int RunsReserved = 1024;

    void Append(MotionState state, float dt, float scale)
    {
        if (runLength > 0 && state == runState && dt.Equals(runDt) && scale.Equals(runScale))
        {
            runLength++;
            CollectionsMarshal.AsSpan(current!.frames)[^1].n = runLength;
            return;
        }
        runState = state;
        runDt = dt;
        runScale = scale;
        runLength = 1;
        current!.frames.Add(new ReplayRun { n = 1, s = (int)state, dt = dt, ts = scale });
    }

    void Finish(string outcome)
    {
        var data = current;
        recording = false;
        hashing = false;
        current = null;
        if (data is null) return;
        data.outcome = outcome;
        data.steps = steps;
        data.replayHash = ReplayFile.FormatHash(hash);
        data.arena = manager is not null ? manager.arenaIndex : -1;
        double seconds = 0;
        foreach (var r in data.frames) seconds += (double)r.dt * r.ts * r.n;
        data.battleSeconds = Math.Round(seconds, 2);
        data.piecesBurst = BattleStats.piecesBurst - burstAtStart;
        data.bulletsFired = BattleStats.bulletsFired - shotsAtStart;
        last = data;
        lastPath = folder is null || data.frames.Count == 0 ? null : ReplayStore.Save(folder, data, keep);
        finished?.Invoke(data);
    }

    static uint[] ToArray(RandomState s) => [s.S0, s.S1, s.S2, s.S3];

    internal static RandomState ToState(uint[] a) => new(a[0], a[1], a[2], a[3]);

    static ReplayClock ToReplay(ClockState c) => new()
    {
        time = c.Time,
        fixedTime = c.FixedTime,
        accumulator = c.Accumulator,
        deltaTime = c.DeltaTime,
        unscaledDeltaTime = c.UnscaledDeltaTime,
        frameTimeScale = c.FrameTimeScale,
        timeScale = c.TimeScale,
    };

    internal static ClockState ToClock(ReplayClock c) =>
        new(c.time, c.fixedTime, c.accumulator, c.deltaTime, c.unscaledDeltaTime, c.frameTimeScale, c.timeScale);
}
