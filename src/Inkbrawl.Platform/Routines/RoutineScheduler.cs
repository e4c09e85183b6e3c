using System.Collections;

namespace Inkbrawl.Platform;

/// <summary>
/// Runs routines. A routine yields <c>null</c> (next frame, after the updates), a <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>,
/// <see cref="WaitUntil"/>, a nested <see cref="IEnumerator"/> (runs inside it) or another <see cref="Routine"/>
/// (waits for it to end).
/// </summary>
public sealed class RoutineScheduler
{
    readonly Engine engine;
    readonly List<Routine> frameWaiters = new();
    readonly List<Routine> fixedWaiters = new();
    readonly List<Routine> endOfFrameWaiters = new();
    readonly List<Routine> swap = new();

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    public int Count => frameWaiters.Count + fixedWaiters.Count + endOfFrameWaiters.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            engine.Log.Warning($"Routine not started: {owner.gameObject.name} is inactive.");
            r.IsRunning = false;
            return r;
        }
        owner.routines.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Steps a routine until it yields a wait, then files it under that wait.</summary>
    void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                engine.Log.Error($"Routine of {r.owner.GetType().Name} failed: {ex}");
                r.Stop();
                return;
            }
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0)
                {
                    r.Stop();
                    return;
                }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    w.resumeAt = engine.Time.time + w.Seconds;
                    break;
                case WaitForSecondsRealtime w:
                    w.resumeAt = engine.Time.realtimeSinceStartup + w.Seconds;
                    break;
            }
            r.wait = y;
            File(r);
            return;
        }
    }

    void File(Routine r)
    {
        r.filedFrame = engine.Time.frameCount;
        switch (r.wait)
        {
            case WaitForEndOfFrame: endOfFrameWaiters.Add(r); break;
            case WaitForFixedUpdate: fixedWaiters.Add(r); break;
            default: frameWaiters.Add(r); break;
        }
    }

    // Frame waits never resume in the frame they were filed in: "next frame" means the next one.
    bool Ready(Routine r) => r.filedFrame < engine.Time.frameCount && r.wait switch
    {
        null => true,
        WaitForSeconds w => engine.Time.time >= w.resumeAt - 1e-9,
        WaitForSecondsRealtime w => engine.Time.realtimeSinceStartup >= w.resumeAt - 1e-9,
        WaitUntil w => w.Condition(),
        Routine other => !other.IsRunning,
        _ => true,
    };

    internal void ResumeFrame() => Resume(frameWaiters, checkReady: true);

    internal void ResumeFixed() => Resume(fixedWaiters, checkReady: false);

    internal void ResumeEndOfFrame() => Resume(endOfFrameWaiters, checkReady: false);

    void Resume(List<Routine> list, bool checkReady)
    {
        if (list.Count == 0) return;
        // Routines filed while resuming wait for the next round: a routine started or re-filed now runs next frame.
        swap.Clear();
        swap.AddRange(list);
        list.Clear();
        foreach (var r in swap)
        {
            if (!r.IsRunning) continue;
            if (r.owner.IsDestroyed || !r.owner.gameObject.activeInHierarchy)
            {
                r.Stop();
                continue;
            }
            if (checkReady && !Ready(r))
            {
                list.Add(r);
                continue;
            }
            r.wait = null;
            Advance(r);
        }
        swap.Clear();
    }
}
