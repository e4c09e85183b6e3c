/*
 * Reads through Engine.Current on each access, so the values follow whichever engine is current.
 */
namespace Inkbrawl.Platform;

/// <summary>The current engine's screen.</summary>
public static class Screen
{
    public static int width => Engine.Current.Screen.width;
    public static int height => Engine.Current.Screen.height;
    public static float dpi => Engine.Current.Screen.dpi;
}
