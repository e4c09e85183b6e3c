using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Replay;

/// <summary>
/// Plays a recorded battle again in the real game scene. The recorded random state goes in before the vehicles
/// draw their layouts and equipment (with the recorded layouts in place of the draws), the recorded body is
/// placed, and the battle starts at the same point of a frame as it did, with the recorded clocks and random
/// state. From then on every frame gets its recorded frame time and time scale, and the player's drive its
/// recorded direction. After the knock-out the playback ends on its own; the viewer may skip at any time.
/// </summary>
public sealed class ReplayPlayback : Behaviour
{
    public GameManager? manager;
    public Controller? controller;
    public BattleRecorder? recorder;
    public ReplaySession? session;
    public ReplayBar? bar;

    enum Phase { Building, Starting, Battle, KnockOut, Over }

    Phase phase;
    bool startBeforeNextFrame;
    int frame = -1;
    int total;
    int run, runLeft;
    float knockOut;
    string? outcome;

    ReplayData Data => session!.Data;

    protected override void Awake()
    {
        if (manager is null || session is null) return;
        manager.replaying = true;
        manager.onBuilding += OnBuilding;
        manager.onStarting += OnStarting;
        manager.onEnd += OnEnd;
        total = Data.FrameCount;
        gameObject.Engine.FrameClock = NextFrame;
        if (bar is not null)
        {
            bar.gameObject.SetActive(session.Skippable);
            bar.skipBtn?.onClick.AddListener(Skip);
        }
    }

    protected override void OnDestroy()
    {
        if (manager is not null)
        {
            manager.onBuilding -= OnBuilding;
            manager.onStarting -= OnStarting;
            manager.onEnd -= OnEnd;
        }
        bar?.skipBtn?.onClick.RemoveListener(Skip);
        var engine = gameObject.Engine;
        if (engine.FrameClock == NextFrame) engine.FrameClock = null;
    }

    void OnBuilding()
    {
        var engine = gameObject.Engine;
        engine.Random.SetState(BattleRecorder.ToState(Data.buildRandom));
        if (EquipmentManager.instance is { } catalogue)
        {
            catalogue.usableLongSharpWeapons = Usable(catalogue.sharpWeapons, nameof(EquipmentType.LongSharpWeapon), catalogue.usableLongSharpWeapons);
            catalogue.usableShortSharpWeapons = Usable(catalogue.sharpWeapons, nameof(EquipmentType.ShortSharpWeapon), catalogue.usableShortSharpWeapons);
            catalogue.usableShootingWeapons = Usable(catalogue.shootingWeapons, nameof(EquipmentType.ShootingWeapon), catalogue.usableShootingWeapons);
            catalogue.usableShields = Usable(catalogue.shields, nameof(EquipmentType.Shield), catalogue.usableShields);
            catalogue.usableWheels = Usable(catalogue.wheels, nameof(EquipmentType.Wheel), catalogue.usableWheels);
            catalogue.forcedLayouts.Clear();
            catalogue.forcedLayouts.Enqueue(new LayoutText(Data.playerLayout.name, Data.playerLayout.text));
            catalogue.forcedLayouts.Enqueue(new LayoutText(Data.enemyLayout.name, Data.enemyLayout.text));
        }
    }

    List<Template> Usable(Template[] catalogue, string kind, List<Template> fallback)
    {
        if (!Data.usable.TryGetValue(kind, out var names)) return fallback;
        var list = new List<Template>(names.Length);
        foreach (var name in names)
        {
            var t = Array.Find(catalogue, c => c.Name == name);
            if (t is not null) list.Add(t);
            else Log.Warning($"The replay names equipment \"{name}\" that this game does not have; the battle will not play as recorded.");
        }
        return list;
    }

    void OnStarting()
    {
        var engine = gameObject.Engine;
        engine.Random.SetState(BattleRecorder.ToState(Data.battleRandom));
        engine.Time.Restore(BattleRecorder.ToClock(Data.clock));
    }

    void OnEnd(bool victory) => outcome = victory ? "victory" : "defeat";

    protected override void Update()
    {
        if (manager is null || session is null) return;
        if (session.Skippable && gameObject.Engine.Input.GetKeyDown(Key.Escape))
        {
            Skip();
            return;
        }
        switch (phase)
        {
            case Phase.Building:
                if (manager.geometryCreater == null || manager.enemyCreater == null) return;
                PlaceBody(manager.geometryCreater);
                manager.drawLine?.StopPaint();
                phase = Phase.Starting;
                frame = 0;
                if (Data.startedInFrame)
                {
                    // The recorded press came in the middle of a frame, after the frame had begun: a start hook
                    // runs at that point of the next frame.
                    var starter = new GameObject(gameObject.Engine, "ReplayStart");
                    starter.transform.SetParent(transform, false);
                    starter.AddComponent<ReplayStarter>(s => s.playback = this);
                }
                else startBeforeNextFrame = true;
                break;
            case Phase.KnockOut:
                knockOut += gameObject.Engine.Time.deltaTime;
                if (knockOut >= GameManager.GameEndDelay) Complete(skipped: false);
                break;
        }
    }

    void PlaceBody(GeometryCreater creater)
    {
        creater.Recover();
        var body = Data.body;
        for (int i = 0; i + 2 < body.Length; i += 3) creater.PlaceUnit(new Vector3(body[i], body[i + 1], 0f), body[i + 2]);
    }

    internal void StartBattle()
    {
        if (manager is null || phase != Phase.Starting) return;
        phase = Phase.Battle;
        manager.mainMenu?.startBtn?.gameObject.SetActive(false);
        manager.StartGame();
    }

    // Each frame's length: the recorded one through the battle, the host's own after it.
    float NextFrame(float measured)
    {
        if (startBeforeNextFrame)
        {
            startBeforeNextFrame = false;
            StartBattle();
        }
        if (frame < 0 || phase is Phase.Building or Phase.Over) return measured;
        if (frame >= total)
        {
            if (controller is not null) controller.replayState = null;
            if (phase == Phase.Battle) EndOfRecording();
            return measured;
        }
        var runs = Data.frames;
        if (runLeft == 0)
        {
            if (frame > 0) run++;
            runLeft = runs[run].n;
        }
        var r = runs[run];
        runLeft--;
        frame++;
        if (controller is not null) controller.replayState = (MotionState)r.s;
        gameObject.Engine.Time.timeScale = r.ts;
        return r.dt;
    }

    // The recorded frames are over: a decided battle shows its knock-out; one left undecided ends here.
    void EndOfRecording()
    {
        if (manager is not null && !manager.isGaming && outcome is not null)
        {
            phase = Phase.KnockOut;
            return;
        }
        recorder?.StopHashing();
        Complete(skipped: false);
    }

    public void Skip() => Complete(skipped: true);

    void Complete(bool skipped)
    {
        if (phase == Phase.Over || session is null) return;
        phase = Phase.Over;
        if (controller is not null) controller.replayState = null;
        var engine = gameObject.Engine;
        if (engine.FrameClock == NextFrame) engine.FrameClock = null;
        var last = recorder?.last;
        var result = new ReplayResult(outcome ?? "draw", recorder?.currentHash ?? "", recorder?.currentSteps ?? 0,
            last?.battleSeconds ?? 0, last?.piecesBurst ?? 0, last?.bulletsFired ?? 0, skipped);
        session.Finish(result);
    }
}

/// <summary>Starts a replayed battle from its start hook: after the frame has begun, before its fixed steps.</summary>
public sealed class ReplayStarter : Behaviour
{
    public ReplayPlayback? playback;

    protected override void Start()
    {
        playback?.StartBattle();
        Destroy(gameObject);
    }
}
