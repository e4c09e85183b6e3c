using System.Diagnostics;

namespace Inkbrawl.Platform;

public sealed partial class Engine
{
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
            ForEachBehaviour(fixedUpdaters, BehaviourHooks.Hook.FixedUpdate);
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
        ForEachBehaviour(updaters, BehaviourHooks.Hook.Update);
        Routines.ResumeFrame();
        ForEachBehaviour(lateUpdaters, BehaviourHooks.Hook.LateUpdate);
        foreach (var s in systems) s.LateUpdate(this);

        draw?.Invoke();

        Routines.ResumeEndOfFrame();
        EndOfFrame?.Invoke();

        ProcessDestroys();
        Scenes.ProcessPendingLoad();
        Time.EndFrame();
    }

    // In creation order. One enabled during the pass is called if its turn is still to come, one disabled before its
    // turn is not; one created during the pass waits for the next (its start hook comes first).
    void ForEachBehaviour(EnabledBehaviours behaviours, BehaviourHooks.Hook hook)
    {
        long createdBefore = nextCreationIndex;
        int version = behaviours.Version;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.creationIndex >= createdBefore) break;
            if (!b.started || !b.enabled || b.IsDestroyed || !b.gameObject.activeInHierarchy) continue;
            switch (hook)
            {
                case BehaviourHooks.Hook.FixedUpdate: b.FixedUpdate(); break;
                case BehaviourHooks.Hook.Update: b.Update(); break;
                default: b.LateUpdate(); break;
            }
            if (behaviours.Version != version)
            {
                version = behaviours.Version;
                i = behaviours.IndexAfter(b.creationIndex) - 1;
            }
        }
    }

    internal void JoinPasses(Behaviour b)
    {
        if ((b.hooks & BehaviourHooks.Hook.FixedUpdate) != 0) fixedUpdaters.Add(b);
        if ((b.hooks & BehaviourHooks.Hook.Update) != 0) updaters.Add(b);
        if ((b.hooks & BehaviourHooks.Hook.LateUpdate) != 0) lateUpdaters.Add(b);
    }

    internal void LeavePasses(Behaviour b)
    {
        if ((b.hooks & BehaviourHooks.Hook.FixedUpdate) != 0) fixedUpdaters.Remove(b);
        if ((b.hooks & BehaviourHooks.Hook.Update) != 0) updaters.Remove(b);
        if ((b.hooks & BehaviourHooks.Hook.LateUpdate) != 0) lateUpdaters.Remove(b);
    }

    void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            var batch = startCopies.Copy(pendingStart);
            pendingStart.Clear();
            try
            {
                foreach (var b in batch)
                    // One disabled again before its start is queued anew by its next enable.
                    if (!b.IsDestroyed && b.enabled && b.gameObject.activeInHierarchy) b.CallStart();
            }
            finally
            {
                startCopies.Return(batch);
            }
        }
    }

    internal void QueueStart(Behaviour b) => pendingStart.Add(b);

    readonly SnapshotPool<Behaviour> startCopies = new();
}
