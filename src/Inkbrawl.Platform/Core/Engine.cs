using System.Diagnostics;

namespace Inkbrawl.Platform;

/// <summary>
/// One running game: its objects, clocks, random source, input, storage and services. Every host (headless or
/// windowed) owns one and calls <see cref="RunFrame"/> once per frame. The engine a piece of code runs under is
/// <see cref="Current"/>; it flows with the calling context, so tests can run engines side by side.
/// </summary>
public sealed partial class Engine : IDisposable
{
    static readonly AsyncLocal<Engine?> current = new();

    /// <summary>The engine of the calling context.</summary>
    public static Engine Current => current.Value ?? throw new InvalidOperationException("No engine is running in this context.");

    public static Engine? CurrentOrNull => current.Value;

    /// <summary>Makes this engine the current one for the calling context.</summary>
    public void MakeCurrent() => current.Value = this;

    readonly List<GameObject> objects = new();
    // Each frame pass walks only the behaviours whose type overrides its hook, in creation order.
    readonly List<Behaviour> fixedUpdaters = new();
    readonly List<Behaviour> updaters = new();
    readonly List<Behaviour> lateUpdaters = new();
    readonly List<Behaviour> pendingStart = new();
    readonly List<Component> pendingAwake = new();
    readonly List<EngineObject> pendingDestroy = new();
    readonly List<IFrameSystem> systems = new();
    int deferAwakeDepth;
    bool destroyedSinceSweep;
    long nextCreationIndex;

    /// <summary>Changes whenever any object gains or loses a component (physics caches its handler lookups on it).</summary>
    internal long componentStamp;

    /// <summary>The last stamp handed to a transform whose world pose changed.</summary>
    internal long transformStamps;
    bool disposed;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        DataPath = AppPaths.ResolveDataPath(Options.DataPath);
        Directory.CreateDirectory(DataPath);
        Time = new EngineTime();
        Random = new RandomSource(Options.Seed);
        EffectsRandom = new RandomSource(unchecked(Options.Seed ^ 0x2545F491));
        Log = new Logger(Options.LogToFile ? Path.Combine(DataPath, "log.txt") : null, Options.LogToConsole);
        Clock = Options.Clock ?? new SystemWallClock();
        Preferences = new Preferences(Path.Combine(DataPath, "prefs.json"), Log, Clock);
        Resources = new ResourceStore(Options.ResourceRoots, Log);
        Input = new InputState();
        Screen = new ScreenInfo();
        Device = new DeviceInfo();
        Audio = new NullAudioBackend();
        Haptics = new CountingHaptics();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        MakeCurrent();
    }

    public EngineOptions Options { get; }

    /// <summary>The persistent data folder of this run.</summary>
    public string DataPath { get; }

    public EngineTime Time { get; }

    public RandomSource Random { get; }

    /// <summary>
    /// Draws for what is only seen or heard (particles, sound pitch), apart from <see cref="Random"/>: adding or
    /// changing an effect never changes how a game plays out.
    /// </summary>
    public RandomSource EffectsRandom { get; }

    public Logger Log { get; }

    public Preferences Preferences { get; }

    public ResourceStore Resources { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public DeviceInfo Device { get; }

    /// <summary>Calendar time (dates for daily resets and offline time). Tests replace it.</summary>
    public IWallClock Clock { get; set; }

    public IAudioBackend Audio { get; set; }

    public IHaptics Haptics { get; set; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    /// <summary>The physics world, stepped inside the fixed step; absent until something needs physics.</summary>
    public IPhysicsSystem? Physics { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// False when no frame of this run is ever drawn or looked at (the headless autoplay): components may then skip
    /// work whose only effect is the picture. True by default, headless too, so tests see what a window would show.
    /// </summary>
    public bool Presents { get; set; } = true;

    long physicsStepTicks;

    /// <summary>Wall time spent inside the physics step since start-up; benchmarks split a run's cost with it.</summary>
    public TimeSpan PhysicsStepTime => Stopwatch.GetElapsedTime(0, physicsStepTicks);

    /// <summary>Asks the host to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// When set, decides each frame's length in place of the host's measured time; called at the very start of the
    /// frame, before anything of it runs (a replay feeds the frame times it recorded this way).
    /// </summary>
    public Func<float, float>? FrameClock { get; set; }

    /// <summary>Raised after every physics step, once its notifications have been handed out.</summary>
    public event Action? PhysicsStepped;

    /// <summary>Hooks run at the end of every frame, after the routines waiting for it (the save flush uses one).</summary>
    public event Action? EndOfFrame;

    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Adds a system that runs at fixed points of the frame (input-driven UI, audio playback).</summary>
    public void AddSystem(IFrameSystem system)
    {
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// Runs one frame:
    /// <list type="number">
    /// <item>Input is sampled (the host fed it before the call); frame systems see it first (UI presses).</item>
    /// <item>Behaviours that have not started run their start hook.</item>
    /// <item>Fixed steps, while the accumulator holds a whole step: every fixed update, the physics step, its
    /// notifications, then routines waiting for a fixed step.</item>
    /// <item>Start hooks of behaviours enabled during the fixed steps, then every update in creation order.</item>
    /// <item>Routines resume: one-frame waits and elapsed game-time or real-time waits.</item>
    /// <item>Late updates.</item>
    /// <item>Drawing (the host's callback, windowed only).</item>
    /// <item>End of frame: routines waiting for it, then the end-of-frame hooks.</item>
    /// <item>Deferred destroys are carried out, then a requested scene load.</item>
    /// </list>
    /// The frame time is clamped to <see cref="EngineTime.MaximumDeltaTime"/> so a stall never floods the physics.
    /// </summary>
    public void RunFrame(float frameSeconds, Action? draw = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        MakeCurrent();
        if (FrameClock is { } clock) frameSeconds = clock(frameSeconds);
        Time.BeginFrame(frameSeconds);

        foreach (var s in systems) s.EarlyUpdate(this);
        RunPendingStarts();

        Time.accumulator += Time.deltaTime;
        float step = Time.fixedDeltaTime;
        while (Time.accumulator >= step - 1e-6f)
        {
            Time.accumulator -= step;
            Time.BeginFixedStep();
            ForEachBehaviour(fixedUpdaters, static b => b.FixedUpdate());
            if (Physics is not null)
            {
                long stepStarted = Stopwatch.GetTimestamp();
                Physics.Step(step);
                physicsStepTicks += Stopwatch.GetTimestamp() - stepStarted;
                Physics.DispatchNotifications();
                PhysicsStepped?.Invoke();
            }
            Routines.ResumeFixed();
            Time.EndFixedStep();
            RunPendingStarts();
        }

        RunPendingStarts();
        ForEachBehaviour(updaters, static b => b.Update());
        Routines.ResumeFrame();
        ForEachBehaviour(lateUpdaters, static b => b.LateUpdate());
        foreach (var s in systems) s.LateUpdate(this);

        draw?.Invoke();

        Routines.ResumeEndOfFrame();
        EndOfFrame?.Invoke();

        ProcessDestroys();
        Scenes.ProcessPendingLoad();
        Time.EndFrame();
    }

    static void ForEachBehaviour(List<Behaviour> behaviours, Action<Behaviour> call)
    {
        // Behaviours added during the loop wait for their start hook; the count is taken once.
        int count = behaviours.Count;
        for (int i = 0; i < count && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.started && b.enabled && !b.IsDestroyed && b.gameObject.activeInHierarchy) call(b);
        }
    }

    void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var b in batch)
                // One disabled again before its start is queued anew by its next enable.
                if (!b.IsDestroyed && b.enabled && b.gameObject.activeInHierarchy) b.CallStart();
        }
    }

    internal void QueueStart(Behaviour b) => pendingStart.Add(b);

    internal void RegisterObject(GameObject go) => objects.Add(go);

    internal void RegisterComponent(Component c)
    {
        c.creationIndex = nextCreationIndex++;
        if (c is Behaviour b)
        {
            var hooks = BehaviourHooks.Of(b.GetType());
            if (hooks.HasFlag(BehaviourHooks.Hook.FixedUpdate)) fixedUpdaters.Add(b);
            if (hooks.HasFlag(BehaviourHooks.Hook.Update)) updaters.Add(b);
            if (hooks.HasFlag(BehaviourHooks.Hook.LateUpdate)) lateUpdaters.Add(b);
        }
        TrackComponent(c);
        if (deferAwakeDepth > 0) { pendingAwake.Add(c); return; }
        if (c.gameObject.activeInHierarchy) Awaken(c);
    }

    static void Awaken(Component c)
    {
        if (c.awoken || c.IsDestroyed) return;
        c.awoken = true;
        c.OnAwake();
    }

    /// <summary>
    /// Holds back creation hooks until the returned scope ends, so builders can fill designer values first.
    /// Scopes nest; the outermost one awakens, in order of addition, every held component whose object is active.
    /// </summary>
    public IDisposable DeferAwake()
    {
        deferAwakeDepth++;
        return new AwakeScope(this);
    }

    sealed class AwakeScope(Engine engine) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--engine.deferAwakeDepth > 0) return;
            var list = engine.pendingAwake.ToArray();
            engine.pendingAwake.Clear();
            foreach (var c in list)
                if (!c.IsDestroyed && c.gameObject.activeInHierarchy) Awaken(c);
        }
    }

    internal void OnParentChanged(GameObject go)
    {
        var parent = go.transform.parent;
        bool parentActive = parent is null || parent.gameObject.activeInHierarchyRaw;
        PropagateActive(go, parentActive && go.activeSelf);
    }

    internal void PropagateActive(GameObject go, bool active)
    {
        if (go.activeInHierarchyRaw == active) return;
        go.activeInHierarchyRaw = active;
        // Snapshot: hooks may add components or children.
        var comps = go.components.ToArray();
        foreach (var c in comps)
        {
            if (c.IsDestroyed) continue;
            if (active)
            {
                if (!c.awoken)
                {
                    if (deferAwakeDepth > 0) { if (!pendingAwake.Contains(c)) pendingAwake.Add(c); }
                    else Awaken(c);
                }
                else c.OnActiveChanged(true);
            }
            else if (c.awoken) c.OnActiveChanged(false);
        }
        var children = go.transform.Children.ToArray();
        foreach (var child in children)
            PropagateActive(child.gameObject, active && child.gameObject.activeSelf);
    }

    internal void RequestDestroy(EngineObject target)
    {
        if (target.IsDestroyPending) return;
        if (target is Transform) throw new InvalidOperationException("Destroy the object, not its transform.");
        target.IsDestroyPending = true;
        pendingDestroy.Add(target);
    }

    /// <summary>Carries out the deferred destroys now (the frame does this at its end).</summary>
    public void ProcessDestroys()
    {
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var target in batch)
            {
                if (target.IsDestroyed) continue;
                if (target is GameObject go) DestroyNow(go);
                else if (target is Component c) DestroyComponentNow(c);
            }
        }
        // Most frames destroy nothing; sweeping the lists only after a destroy keeps those frames cheap.
        if (!destroyedSinceSweep) return;
        destroyedSinceSweep = false;
        fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
        updaters.RemoveAll(static b => b.IsDestroyed);
        lateUpdaters.RemoveAll(static b => b.IsDestroyed);
        objects.RemoveAll(static o => o.IsDestroyed);
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.transform.DetachFromParentRaw();
        DestroyTree(go);
    }

    void DestroyTree(GameObject go)
    {
        foreach (var child in go.transform.Children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go.components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (c.awoken) c.OnDestroyed();
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
        destroyedSinceSweep = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.awoken) c.OnDestroyed();
        c.IsDestroyed = true;
        destroyedSinceSweep = true;
        c.gameObject.RemoveComponent(c);
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed && (c is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>Every scene object, destroyed or not yet, in creation order (root objects only).</summary>
    public IEnumerable<GameObject> RootObjects()
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.transform.parent is null) yield return go;
    }

    /// <summary>Destroys every root object not marked to persist, right now (scene loads use this).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var go in objects.ToArray())
            if (!go.IsDestroyed && go.transform.parent is null && !go.persistent) DestroyNow(go);
        ProcessDestroys();
    }

    public void Dispose()
    {
        if (disposed) return;
        MakeCurrent();
        foreach (var go in objects.ToArray())
            if (!go.IsDestroyed && go.transform.parent is null) DestroyNow(go);
        objects.Clear();
        fixedUpdaters.Clear();
        updaters.Clear();
        lateUpdaters.Clear();
        Preferences.Save();
        Audio.Dispose();
        Log.Dispose();
        disposed = true;
        if (ReferenceEquals(current.Value, this)) current.Value = null;
    }
}
