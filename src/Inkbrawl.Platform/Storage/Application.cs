namespace Inkbrawl.Platform;

/// <summary>Application-wide facts and requests of the current engine.</summary>
public static class Application
{
    public static string persistentDataPath => Engine.Current.DataPath;

    public static int targetFrameRate
    {
        get => Engine.Current.Time.targetFrameRate;
        set => Engine.Current.Time.targetFrameRate = value;
    }

    public static bool isHeadless => Engine.Current.Options.Headless;

    /// <summary>The game's version text and build number (the assembly's).</summary>
    public static string version => typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public static void Quit() => Engine.Current.Quit();
}
