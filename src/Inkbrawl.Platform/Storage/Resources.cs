/*
 * Both calls forward to the current engine's store, so its roots and overrides decide what is
 * found.
 */
namespace Inkbrawl.Platform;

/// <summary>The current engine's text resources.</summary>
public static class Resources
{
    public static string? LoadText(string path) => Engine.Current.Resources.LoadText(path);

    public static List<(string Name, string Text)> LoadAllTexts(string folder) => Engine.Current.Resources.LoadAllTexts(folder);
}
