namespace Inkbrawl.Platform;

public sealed partial class Engine
{
    readonly SnapshotPool<EngineObject> destroyCopies = new();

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
            var batch = destroyCopies.Copy(pendingDestroy);
            pendingDestroy.Clear();
            try
            {
                foreach (var target in batch)
                {
                    if (target.IsDestroyed) continue;
                    if (target is GameObject { recycleTo: { } retired } recycled) RecycleNow(recycled, retired);
                    else if (target is GameObject go) DestroyNow(go);
                    else if (target is Component c) DestroyComponentNow(c);
                }
            }
            finally
            {
                destroyCopies.Return(batch);
            }
        }
        // Most frames destroy nothing; sweeping the lists only after a destroy keeps those frames cheap.
        if (!destroyedSinceSweep) return;
        destroyedSinceSweep = false;
        objects.RemoveAll(static o => o.IsDestroyed || o.retired);
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.transform.DetachFromParentRaw();
        DestroyTree(go);
    }

    void DestroyTree(GameObject go) => TearDownTree(go, keep: false);

    // Children first, then the object's own components in order. A destroy marks everything destroyed; a kept
    // (recycled) object only lets go of what its components registered, so it can be revived.
    void TearDownTree(GameObject go, bool keep)
    {
        var children = childCopies.Copy(go.transform.Children);
        try
        {
            foreach (var child in children) TearDownTree(child.gameObject, keep);
        }
        finally
        {
            childCopies.Return(children);
        }
        var comps = componentCopies.Copy(go.components);
        try
        {
            foreach (var c in comps)
            {
                if (c.IsDestroyed || keep && c is Transform) continue;
                if (keep && c is IOnGui) throw new InvalidOperationException($"\"{go.name}\" draws immediate-mode controls and cannot be recycled.");
                if (c.awoken) c.OnDestroyed();
                else if (keep) c.PrepareFirstWaking();
                if (keep) c.awoken = false;
                else c.IsDestroyed = true;
            }
        }
        finally
        {
            componentCopies.Return(comps);
        }
        if (keep) go.retired = true;
        else go.IsDestroyed = true;
        destroyedSinceSweep = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.awoken) c.OnDestroyed();
        c.IsDestroyed = true;
        destroyedSinceSweep = true;
        c.gameObject.RemoveComponent(c);
    }

    /// <summary>Destroys every root object not marked to persist, right now (scene loads use this).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var go in objects.ToArray())
            if (!go.IsDestroyed && go.transform.parent is null && !go.persistent) DestroyNow(go);
        ProcessDestroys();
    }
}
