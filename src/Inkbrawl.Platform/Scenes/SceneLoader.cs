namespace Inkbrawl.Platform;

/// <summary>The current engine's scenes, for code that reads like the design texts.</summary>
public static class SceneLoader
{
    public static void LoadScene(string name) => Engine.Current.Scenes.LoadScene(name);

    public static string ActiveScene => Engine.Current.Scenes.ActiveScene;
}
