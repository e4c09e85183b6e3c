namespace Inkbrawl.Platform;

public sealed partial class Engine
{
    readonly SnapshotPool<Component> componentCopies = new();
    readonly SnapshotPool<Transform> childCopies = new();

    internal void RegisterObject(GameObject go) => objects.Add(go);

    internal void RegisterComponent(Component c)
    {
        c.creationIndex = nextCreationIndex++;
        if (c is Behaviour b) b.hooks = BehaviourHooks.Of(b.GetType());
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
    /// Scopes nest and end in reverse order; the outermost one awakens, in order of addition, every held
    /// component whose object is active. A scope ended twice ends once.
    /// </summary>
    public AwakeScope DeferAwake()
    {
        deferAwakeDepth++;
        return new AwakeScope(this, deferAwakeDepth);
    }

    /// <summary>The scope of <see cref="DeferAwake"/>; a value, so opening one allocates nothing.</summary>
    public readonly struct AwakeScope : IDisposable
    {
        readonly Engine? engine;
        readonly int depth;

        internal AwakeScope(Engine engine, int depth)
        {
            this.engine = engine;
            this.depth = depth;
        }

        public void Dispose() => engine?.EndDeferAwake(depth);
    }

    void EndDeferAwake(int depth)
    {
        // Only the innermost open scope can end; any other depth means this one has ended already.
        if (depth != deferAwakeDepth) return;
        if (--deferAwakeDepth > 0) return;
        var list = componentCopies.Copy(pendingAwake);
        pendingAwake.Clear();
        try
        {
            foreach (var c in list)
                if (!c.IsDestroyed && c.gameObject.activeInHierarchy) Awaken(c);
        }
        finally
        {
            componentCopies.Return(list);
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
        var comps = componentCopies.Copy(go.components);
        try
        {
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
        }
        finally
        {
            componentCopies.Return(comps);
        }
        var children = childCopies.Copy(go.transform.Children);
        try
        {
            foreach (var child in children)
                PropagateActive(child.gameObject, active && child.gameObject.activeSelf);
        }
        finally
        {
            childCopies.Return(children);
        }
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
}
