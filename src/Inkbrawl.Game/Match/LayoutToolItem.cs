using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>One hand-placed marker of the layout authoring tool.</summary>
[Serializable]
public sealed class LayoutToolItem
{
    public Transform? target;

    /// <summary>Palette index of the piece the designer previewed; not written to the layout.</summary>
    public int index;
}
