namespace Inkbrawl.Platform;

/// <summary>
/// Removal by identity for the engine's registries. <see cref="List{T}.Remove"/> compares with the overloaded
/// equality of engine objects (a virtual call per element) from the front, while what goes away is most often
/// what was added last (a bullet, an effect): this looks from the back and compares references.
/// </summary>
internal static class ReferenceLists
{
    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
