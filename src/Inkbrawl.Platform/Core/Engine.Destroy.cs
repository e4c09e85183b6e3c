namespace Inkbrawl.Platform;

public sealed partial class Engine
{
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

    /// <summary>Destroys every root object not marked to persist, right now (scene loads use this).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var go in objects.ToArray())
            if (!go.IsDestroyed && go.transform.parent is null && !go.persistent) DestroyNow(go);
        ProcessDestroys();
    }
}
