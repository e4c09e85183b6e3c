namespace Inkbrawl.Platform;

/// <summary>The drawing surface: size in pixels and density. The host keeps it up to date.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = 1280;

    public int height { get; set; } = 720;

    /// <summary>Dots per inch; 0 when the device does not know.</summary>
    public float dpi { get; set; } = 96f;
}
