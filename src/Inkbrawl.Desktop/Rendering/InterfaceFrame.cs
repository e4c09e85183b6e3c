using Inkbrawl.Platform;

namespace Inkbrawl.Desktop.Rendering;

/// <summary>
/// What decided the interface's geometry in a frame: each drawn element's key (its rectangle in window pixels
/// among it) and clip, in draw order. When they are all as they were in the last frame and that frame's geometry was kept, the
/// interface is drawn again from the kept geometry without building or copying anything.
/// </summary>
internal sealed class InterfaceFrame
{
    readonly record struct Element(object Owner, GeometryKey Key, Rect Clip);

    List<Element> last = new(), now = new();
    bool lastKept, refused;

    public void Begin()
    {
        now.Clear();
        refused = false;
    }

    public void Add(object owner, in GeometryKey key, Rect clip) => now.Add(new Element(owner, key, clip));

    /// <summary>Something in this frame's interface changes by the clock (a typing caret): not kept.</summary>
    public void Refuse() => refused = true;

    /// <summary>Whether this frame's interface is the one kept last frame.</summary>
    public bool Unchanged
    {
        get
        {
            if (!lastKept || now.Count != last.Count) return false;
            for (int i = 0; i < now.Count; i++)
            {
                var (a, b) = (now[i], last[i]);
                if (!ReferenceEquals(a.Owner, b.Owner) || a.Key != b.Key || a.Clip != b.Clip) return false;
            }
            return true;
        }
    }

    /// <summary>Ends the frame: whether its interface geometry was kept.</summary>
    public void Commit(bool kept)
    {
        (last, now) = (now, last);
        lastKept = kept && !refused;
    }
}
