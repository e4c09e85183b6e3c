using System.Numerics;

namespace Inkbrawl.Platform;

public sealed partial class Engine
{
    /// <summary>
    /// Takes an object out of the scene at the end of the frame, at the point of the queue where it would have
    /// been destroyed and with the same teardown hooks, but keeps it for <see cref="Revive"/>: what its components
    /// registered (physics, drawing, updates) is let go in the order a destroy lets go of it, none of it is
    /// marked destroyed, and <paramref name="retired"/> receives it. Asking again before the frame ends, or for an
    /// object already being destroyed, does nothing.
    /// </summary>
    public void Recycle(GameObject go, Action<GameObject> retired)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(retired);
        if (go.IsDestroyed || go.IsDestroyPending || go.recycleTo is not null || go.retired) return;
        go.recycleTo = retired;
        pendingDestroy.Add(go);
    }

    /// <summary>
    /// Brings a recycled object back as its template would make it anew: a root object at the pose given, its
    /// components registered again in their first order of creation (new creation indexes, so it updates and
    /// draws after everything older) and their creation hooks run in that order.
    /// </summary>
    public void Revive(GameObject go, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (!go.retired) throw new InvalidOperationException($"\"{go.name}\" is not a recycled object.");
        var order = componentCopies.Copy(Array.Empty<Component>());
        try
        {
            using (DeferAwake())
            {
                ReviveTree(go, order);
                // The order in which the template first made them.
                order.Sort(static (a, b) => a.creationIndex.CompareTo(b.creationIndex));
                foreach (var c in order)
                {
                    c.ResetForReuse();
                    RegisterComponent(c);
                }
                go.transform.position = position;
                go.transform.rotation = rotation;
            }
        }
        finally
        {
            componentCopies.Return(order);
        }
    }

    void ReviveTree(GameObject go, List<Component> order)
    {
        go.retired = false;
        RegisterObject(go);
        foreach (var c in go.components)
            if (c is not Transform) order.Add(c);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) ReviveTree(children[i].gameObject, order);
    }

    void RecycleNow(GameObject go, Action<GameObject> retired)
    {
        go.recycleTo = null;
        go.transform.DetachFromParentRaw();
        TearDownTree(go, keep: true);
        // A root now: active as far as its own flags say, whatever the parent it left was.
        SetActiveInHierarchyRaw(go, parentActive: true);
        retired(go);
    }

    static void SetActiveInHierarchyRaw(GameObject go, bool parentActive)
    {
        bool active = parentActive && go.activeSelf;
        go.activeInHierarchyRaw = active;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) SetActiveInHierarchyRaw(children[i].gameObject, active);
    }
}
