using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// Hands actions from any thread to the main thread: they run during the next frame, or once a delay of game time
/// has passed. Each queue has its own lock, held only to append or to move items out; no action runs under a lock.
/// Also runs work items on the worker pool, at most <see cref="maxThreads"/> at once.
/// </summary>
public sealed class UFThreadLoom : Behaviour
{
    // One dispatcher and one worker count per engine; the lock on it guards both.
    sealed class State
    {
        public UFThreadLoom? loom;
        public int maxThreads = 8;
        public int running;
    }

    static readonly EngineLocal<State> state = new(static () => new State());

    /// <summary>How many work items of the current engine may run at once.</summary>
    public static int maxThreads
    {
        get => state.Value.maxThreads;
        set => state.Value.maxThreads = value;
    }

    readonly List<Action> _actions = new();
    readonly List<Action> _currentActions = new();
    readonly List<DelayedQueueItem> _delayed = new();
    readonly List<DelayedQueueItem> _currentDelayed = new();

    public readonly record struct DelayedQueueItem(float time, Action action);

    /// <summary>Work items of the current engine running now.</summary>
    public static int RunningThreads => Volatile.Read(ref state.Value.running);

    /// <summary>The dispatcher of the current engine, created when there is none.</summary>
    /// <remarks>The service components touch it on the main thread before they start requests, so a worker thread
    /// only ever finds it.</remarks>
    public static UFThreadLoom Current
    {
        get
        {
            Initialize();
            var s = state.Value;
            lock (s) return s.loom!;
        }
    }

    /// <summary>Creates the dispatcher of the current engine unless a live one exists.</summary>
    public static void Initialize()
    {
        var engine = Engine.Current;
        var s = state[engine];
        lock (s)
        {
            if (s.loom != null && s.loom.enabled) return;
            var go = new GameObject(engine, "UFThreadLoom");
            DontDestroyOnLoad(go);
            s.loom = go.AddComponent<UFThreadLoom>();
        }
    }

    protected override void Awake()
    {
        // Created by the facade (or placed in a scene): this one becomes the dispatcher, unless a live one exists.
        var s = state[gameObject.Engine];
        lock (s)
        {
            if (s.loom != null && !ReferenceEquals(s.loom, this) && s.loom.enabled) return;
            s.loom = this;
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
        var s = state.Value;
        lock (s)
        {
            while (Volatile.Read(ref s.running) >= s.maxThreads) Monitor.Wait(s, 1);
            Interlocked.Increment(ref s.running);
        }
        ThreadPool.QueueUserWorkItem(static w => RunAction(w), new WorkItem(s, action), preferLocal: false);
        return null;
    }

    sealed record WorkItem(State Owner, Action Action);

    static void RunAction(WorkItem item)
    {
        try
        {
            item.Action();
        }
        catch
        {
            // Work items report through their own callbacks; a failure must not take the pool down.
        }
        finally
        {
            Interlocked.Decrement(ref item.Owner.running);
            lock (item.Owner) Monitor.PulseAll(item.Owner);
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
