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
    // Each frame pass walks only the enabled behaviours whose type overrides its hook, in creation order.
    readonly EnabledBehaviours fixedUpdaters = new();
    readonly EnabledBehaviours updaters = new();
    readonly EnabledBehaviours lateUpdaters = new();
    readonly List<Behaviour> pendingStart = new();
    readonly List<Component> pendingAwake = new();
    readonly List<EngineObject> pendingDestroy = new();
    readonly List<IFrameSystem> systems = new();
    int deferAwakeDepth;
    bool destroyedSinceSweep;
    long nextCreationIndex;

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
