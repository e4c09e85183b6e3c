namespace Inkbrawl.Platform;

/// <summary>
/// Copies of lists that hooks may change while they are walked (an object's components and children, the
/// queues of starts and destroys), taken into lists kept for reuse, so walking them allocates nothing once the
/// engine has run a while. Copies nest, as hooks walk lists of their own; each one goes back when its walk ends.
/// </summary>
internal sealed class SnapshotPool<T> where T : class
{
    readonly Stack<List<T>> free = new();

    public List<T> Copy(IReadOnlyList<T> source)
    {
        var list = free.Count > 0 ? free.Pop() : new List<T>(Math.Max(4, source.Count));
        for (int i = 0; i < source.Count; i++) list.Add(source[i]);
        return list;
    }

    /// <summary>Takes the copy back; it is emptied, so it holds on to nothing.</summary>
    public void Return(List<T> list)
    {
        list.Clear();
        free.Push(list);
    }
}
