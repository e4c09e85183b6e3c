namespace Inkbrawl.Platform;

/// <summary>Where a text block hangs on its position or inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Text in the world (damage numbers, labels over vehicles).</summary>
public sealed class TextMesh : Renderer
{
    public string text = "";

    /// <summary>Height of one line in local units.</summary>
    public float characterSize = 0.5f;

    public TextAnchor anchor = TextAnchor.MiddleCenter;

    /// <summary>An outline keeps the text readable over the scene; transparent draws none.</summary>
    public Color outlineColor = Color.clear;

    /// <summary>Outline width as a fraction of the line height.</summary>
    public float outlineWidth = 0.08f;
}
