namespace Inkbrawl.Platform;

/// <summary>
/// The behaviours of one frame pass (those whose type overrides its hook) that are enabled now, between their
/// enable and disable hooks, in creation order. Pooled and switched-off behaviours are left out, so a pass walks
/// only what it may call. <see cref="Version"/> changes with every change, so a pass can tell that one of its
/// calls enabled or disabled something and find its place again.
/// </summary>
internal sealed class EnabledBehaviours
{
    // Room for a battle up front: shots and effects wake and sleep all battle, and a new high would grow it then.
    readonly List<Behaviour> items = new(256);

    public int Count => items.Count;

    public Behaviour this[int index] => items[index];

    public int Version { get; private set; }

    public void Add(Behaviour b)
    {
        int i = IndexAfter(b.creationIndex - 1);
        if (i < items.Count && ReferenceEquals(items[i], b)) return;
        items.Insert(i, b);
        Version++;
    }

    public void Remove(Behaviour b)
    {
        int i = IndexAfter(b.creationIndex - 1);
        if (i >= items.Count || !ReferenceEquals(items[i], b)) return;
        items.RemoveAt(i);
        Version++;
    }

    /// <summary>The index of the first behaviour created after the one with <paramref name="creationIndex"/>.</summary>
    public int IndexAfter(long creationIndex)
    {
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (items[mid].creationIndex <= creationIndex) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    public void Clear()
    {
        items.Clear();
        Version++;
    }
}
