/*
 * Checks UFThreadLoom in both directions: QueueOnMainThread brings actions to the thread that
 * steps the engine, and RunAsync sends work to a limited set of background threads. Queued actions
 * wait for a frame, so the tests queue first and then advance the headless host by frames or by
 * engine time. The pool test holds its workers with events, so that the limit is really reached.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Services.Tests.Net;

public class UFThreadLoomTests
{
    [Fact]
    public void Actions_from_a_worker_run_on_the_main_thread_next_frame_in_order()
    {
        using var host = TestEngine.Start();
        var loom = UFThreadLoom.Current;
        var ran = new List<(string, long, int)>();
        UFThreadLoom.QueueOnMainThread(() => ran.Add(("first", Time.frameCount, Environment.CurrentManagedThreadId)));
        var worker = new Thread(() => UFThreadLoom.QueueOnMainThread(() => ran.Add(("second", Time.frameCount, Environment.CurrentManagedThreadId))));
        worker.Start();
        // Joining before the step fixes the order: first is already queued when second arrives
        // from the worker.
        worker.Join();
        // Even the action queued on the main thread itself is not run inline.
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(["first", "second"], ran.Select(r => r.Item1));
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Item3));
        // Queueing from a worker must not create a second dispatcher.
        Assert.Same(loom, UFThreadLoom.Current);
        Assert.Single(host.Engine.FindObjectsOfType<UFThreadLoom>());
    }

    [Fact]
    public void A_delayed_action_runs_in_the_first_frame_two_seconds_later()
    {
        using var host = TestEngine.Start();
        // Moves the clock on first, so a delay wrongly counted from zero would show.
        host.RunFrames(3);
        float queuedAt = Time.time;
        float? ranAt = null;
        float previousFrame = 0;
        UFThreadLoom.QueueOnMainThread(() => ranAt = Time.time, 2f);
        // The limit of five seconds ends the loop if the action is never run.
        while (ranAt is null && Time.time < queuedAt + 5)
        {
            previousFrame = Time.time;
            host.Step();
        }
        Assert.NotNull(ranAt);
        Assert.True(ranAt >= queuedAt + 2f);
        // The frame before was still too early, so together with the check above this proves the
        // action ran in the first frame that was due.
        Assert.True(previousFrame < queuedAt + 2f);
    }

    [Fact]
    public void Delayed_actions_each_run_once_when_due_in_the_order_queued()
    {
        using var host = TestEngine.Start();
        var ran = new List<string>();
        UFThreadLoom.QueueOnMainThread(() => ran.Add("late"), 1f);
        UFThreadLoom.QueueOnMainThread(() => ran.Add("early a"), 0.1f);
        UFThreadLoom.QueueOnMainThread(() => ran.Add("middle"), 0.5f);
        UFThreadLoom.QueueOnMainThread(() => ran.Add("early b"), 0.1f);
        // At about 0.3 s only the two 0.1 s actions are due, in queue order. At about 1.3 s the
        // 0.5 s and 1 s ones have followed, and one more second must repeat nothing.
        host.RunSeconds(0.3f);
        Assert.Equal(["early a", "early b"], ran);
        host.RunSeconds(1f);
        Assert.Equal(["early a", "early b", "middle", "late"], ran);
        host.RunSeconds(1f);
        Assert.Equal(4, ran.Count);
    }

    [Fact]
    public void An_action_queued_by_an_action_runs_the_following_frame()
    {
        using var host = TestEngine.Start();
        var frames = new List<long>();
        UFThreadLoom.QueueOnMainThread(() =>
        {
            frames.Add(Time.frameCount);
            // Queued while the batch runs, this waits for the next step: frame n, then n + 1. An
            // action that requeues itself therefore cannot hold up a frame.
            UFThreadLoom.QueueOnMainThread(() => frames.Add(Time.frameCount));
        });
        host.Step();
        Assert.Single(frames);
        host.Step();
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Fact]
    public void A_failing_action_does_not_stop_the_batch()
    {
        using var host = TestEngine.Start();
        bool second = false;
        UFThreadLoom.QueueOnMainThread(() => throw new InvalidOperationException("boom"));
        UFThreadLoom.QueueOnMainThread(() => second = true);
        host.Step();
        Assert.True(second);
    }

    [Fact]
    public void A_dispatcher_made_by_the_facade_is_adopted()
    {
        using var host = TestEngine.Start();
        var go = new GameObject("UFThreadLoom");
        var made = go.AddComponent<UFThreadLoom>();
        // Current must find the component already in the scene instead of making another.
        Assert.Same(made, UFThreadLoom.Current);
    }
}

public class UFThreadLoomPoolTests
{
    [Fact]
    public void A_ninth_work_item_waits_until_one_of_eight_ends_and_failures_are_swallowed()
    {
        using var host = TestEngine.Start();
        using var release = new ManualResetEventSlim(false);
        // Each item blocks after signalling, so the count reaches zero only if all eight run at
        // the same time.
        using var allStarted = new CountdownEvent(8);
        int ended = 0;
        for (int i = 0; i < 8; i++)
            UFThreadLoom.RunAsync(() =>
            {
                allStarted.Signal();
                release.Wait(TimeSpan.FromSeconds(60));
                Interlocked.Increment(ref ended);
                throw new InvalidOperationException("swallowed");
            });
        Assert.True(allStarted.Wait(TimeSpan.FromSeconds(60)));
        Assert.Equal(8, UFThreadLoom.RunningThreads);
        // The eight end only once this thread is blocked, which it must be inside the ninth call.
        var caller = Thread.CurrentThread;
        var releaser = new Thread(() =>
        {
            while ((caller.ThreadState & ThreadState.WaitSleepJoin) == 0) Thread.Yield();
            release.Set();
        });
        try
        {
            releaser.Start();
            UFThreadLoom.RunAsync(() => { });
            // The ninth call returns only once a place is free, so at least one item has ended.
            // The release lets all eight go, so up to eight may have.
            Assert.InRange(Volatile.Read(ref ended), 1, 8);
        }
        finally
        {
            // Setting the event again does no harm, and it frees the workers if the try block
            // failed early. Join also blocks this thread, which ends the releaser's loop even if
            // the ninth call never waited.
            release.Set();
            releaser.Join();
        }
        BackgroundWork.Current!.WaitIdle();
        Assert.Equal(8, Volatile.Read(ref ended));
        // Every item threw, so the running count must go down on failure as well.
        Assert.Equal(0, UFThreadLoom.RunningThreads);
    }
}
