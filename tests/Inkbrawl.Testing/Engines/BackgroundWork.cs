namespace Inkbrawl.Testing;

/// <summary>
/// The work a test set going on other threads (request threads, pool items, tasks), found through the execution
/// context they carry from the test: a thread counts while it runs in that context. A test waits for it with
/// <see cref="WaitIdle"/> instead of sleeping. Servers a test starts run outside that context (see
/// <see cref="OutsideTheTest"/>): their threads live as long as they do.
/// </summary>
public sealed class BackgroundWork
{
    // Told whenever a thread enters or leaves a context holding a tracker, so the count needs no hook in the code under test.
    static readonly AsyncLocal<BackgroundWork?> current = new(OnContextChanged);

    readonly object gate = new();
    readonly Dictionary<int, int> running = new();

    BackgroundWork()
    {
    }

    /// <summary>The tracker of the calling context, if one was started.</summary>
    public static BackgroundWork? Current => current.Value;

    /// <summary>Tracks the work the calling context starts from now on (one tracker per test).</summary>
    public static BackgroundWork Track() => current.Value ??= new BackgroundWork();

    /// <summary>Threads other than the caller's that run in the test's context now.</summary>
    public int Running
    {
        get
        {
            lock (gate) return Others();
        }
    }

    /// <summary>
    /// Waits until no other thread runs in the test's context, and nothing the test queued to the thread pool is
    /// still waiting for a thread. The bound only keeps a broken test from hanging: it is how long the wait goes
    /// on without any of that work moving.
    /// </summary>
    public void WaitIdle(TimeSpan? safety = null)
    {
        var limit = safety ?? TimeSpan.FromSeconds(60);
        while (true)
        {
            DrainPool(limit);
            lock (gate)
            {
                if (Others() == 0) return;
                while (Others() > 0)
                    if (!Monitor.Wait(gate, limit) && Others() > 0)
                        throw new TimeoutException($"no background work of the test ended for {limit.TotalSeconds:0} s");
            }
            // What ended may have queued more; look again.
        }
    }

    /// <summary>
    /// Returns once the pool has taken what was queued before: a marker queued behind it has run. A thread held up
    /// between taking an item and entering its context slips past this look; the pump's next look sees it.
    /// </summary>
    static void DrainPool(TimeSpan limit)
    {
        using var shared = new ManualResetEventSlim();
        using var own = new ManualResetEventSlim();
        // Markers carry no context of their own, so they never count as the test's work.
        ThreadPool.UnsafeQueueUserWorkItem(static e => e.Set(), shared, preferLocal: false);
        // On a pool thread, work it queued sits in its own queue, which other threads take from in order.
        bool onPool = Thread.CurrentThread.IsThreadPoolThread;
        if (onPool) ThreadPool.UnsafeQueueUserWorkItem(static e => e.Set(), own, preferLocal: true);
        if (!shared.Wait(limit) || (onPool && !own.Wait(limit)))
            throw new TimeoutException($"the thread pool started nothing for {limit.TotalSeconds:0} s");
    }

    /// <summary>Starts something long-lived (a server, its timers and watchers) with none of the test's context.</summary>
    public static Task<T> OutsideTheTest<T>(Func<Task<T>> start)
    {
        using (ExecutionContext.SuppressFlow()) return Task.Run(start);
    }

    int Others()
    {
        int self = Environment.CurrentManagedThreadId;
        int n = 0;
        foreach (var (thread, depth) in running)
            if (thread != self && depth > 0) n++;
        return n;
    }

    static void OnContextChanged(AsyncLocalValueChangedArgs<BackgroundWork?> change)
    {
        if (!change.ThreadContextChanged || ReferenceEquals(change.PreviousValue, change.CurrentValue)) return;
        change.PreviousValue?.Left();
        change.CurrentValue?.Entered();
    }

    void Entered()
    {
        int id = Environment.CurrentManagedThreadId;
        lock (gate) running[id] = running.GetValueOrDefault(id) + 1;
    }

    void Left()
    {
        int id = Environment.CurrentManagedThreadId;
        lock (gate)
        {
            // The test's own thread leaves the context it never entered (it set the tracker there).
            if (!running.TryGetValue(id, out var depth)) return;
            if (depth <= 1) running.Remove(id);
            else running[id] = depth - 1;
            Monitor.PulseAll(gate);
        }
    }
}
