using System.Runtime.CompilerServices;
using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// Hands actions from any thread to the main thread: they run during the next frame, or once a delay of game time
/// has passed. Each queue has its own lock, held only to append or to move items out; no action runs under a lock.
/// Also runs work items on the worker pool, at most <see cref="maxThreads"/> at once.
/// </summary>
public sealed class UFThreadLoom : Behaviour
{
    public static int maxThreads = 8;

    static int numThreads;
    static readonly object threadsGate = new();

    // One dispatcher per engine (tests run engines side by side); _current is the latest one made current.
    static readonly object registryGate = new();
    static readonly ConditionalWeakTable<Engine, UFThreadLoom> perEngine = new();
    static UFThreadLoom? _current;

    readonly List<Action> _actions = new();
    readonly List<Action> _currentActions = new();
    readonly List<DelayedQueueItem> _delayed = new();
    readonly List<DelayedQueueItem> _currentDelayed = new();

    public readonly record struct DelayedQueueItem(float time, Action action);

    /// <summary>Work items running now.</summary>
    public static int RunningThreads => Volatile.Read(ref numThreads);

    /// <summary>The dispatcher of the current engine, created when there is none.</summary>
    /// <remarks>The service components touch it on the main thread before they start requests, so a worker thread
    /// only ever finds it.</remarks>
    public static UFThreadLoom Current
    {
        get
        {
            Initialize();
            lock (registryGate)
            {
                perEngine.TryGetValue(Engine.Current, out var loom);
                return loom!;
            }
        }
    }

    /// <summary>Creates the dispatcher of the current engine unless a live one exists.</summary>
    public static void Initialize()
    {
        var engine = Engine.Current;
        lock (registryGate)
        {
            if (perEngine.TryGetValue(engine, out var existing) && existing != null && existing.enabled) return;
            var go = new GameObject(engine, "UFThreadLoom");
            DontDestroyOnLoad(go);
            var loom = go.AddComponent<UFThreadLoom>();
            Adopt(engine, loom);
        }
    }

    static void Adopt(Engine engine, UFThreadLoom loom)
    {
        lock (registryGate)
        {
            perEngine.AddOrUpdate(engine, loom);
            _current = loom;
        }
    }

    protected override void Awake()
    {
        // Created by the facade (or placed in a scene): this one becomes the dispatcher, unless a live one exists.
        var engine = gameObject.Engine;
        lock (registryGate)
        {
            if (perEngine.TryGetValue(engine, out var existing) && existing != null && !ReferenceEquals(existing, this) && existing.enabled)
                return;
            Adopt(engine, this);
        }
    }

    protected override void OnDisable()
    {
        lock (registryGate)
        {
            if (ReferenceEquals(_current, this)) _current = null;
        }
    }

    public static void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame (<paramref name="time"/> = 0) or
    /// in the first frame at least <paramref name="time"/> seconds of game time from now.</summary>
    public static void QueueOnMainThread(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        var loom = Current;
        if (time == 0f)
        {
            lock (loom._actions) loom._actions.Add(action);
        }
        else
        {
            float due = loom.gameObject.Engine.Time.time + time;
            lock (loom._delayed) loom._delayed.Add(new DelayedQueueItem(due, action));
        }
    }

    /// <summary>Runs <paramref name="action"/> on the worker pool, waiting while <see cref="maxThreads"/> already run.
    /// A failure of the action is swallowed. Always returns null.</summary>
    public static Thread? RunAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Initialize();
        lock (threadsGate)
        {
            while (Volatile.Read(ref numThreads) >= maxThreads) Monitor.Wait(threadsGate, 1);
            Interlocked.Increment(ref numThreads);
        }
        ThreadPool.QueueUserWorkItem(static a => RunAction(a), action, preferLocal: false);
        return null;
    }

    static void RunAction(Action action)
    {
        try
        {
            action();
        }
        catch
        {
            // Work items report through their own callbacks; a failure must not take the pool down.
        }
        finally
        {
            Interlocked.Decrement(ref numThreads);
            lock (threadsGate) Monitor.PulseAll(threadsGate);
        }
    }

    protected override void Update()
    {
        lock (_actions)
        {
            _currentActions.Clear();
            _currentActions.AddRange(_actions);
            _actions.Clear();
        }
        foreach (var a in _currentActions) Run(a);
        _currentActions.Clear();

        float now = gameObject.Engine.Time.time;
        lock (_delayed)
        {
            // Due items move out, the rest close up in order; a loop, not a capturing lambda, so a frame allocates nothing.
            _currentDelayed.Clear();
            int kept = 0;
            for (int i = 0; i < _delayed.Count; i++)
            {
                var d = _delayed[i];
                if (d.time <= now) _currentDelayed.Add(d);
                else _delayed[kept++] = d;
            }
            _delayed.RemoveRange(kept, _delayed.Count - kept);
        }
        foreach (var d in _currentDelayed) Run(d.action);
        _currentDelayed.Clear();
    }

    static void Run(Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            // One failing action must not keep the rest of the frame's batch from running.
            Log.Error("UFThreadLoom action failed: " + ex);
        }
    }
}
