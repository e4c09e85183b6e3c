namespace Inkbrawl.Platform;

/// <summary>Where a run keeps its files.</summary>
public static class AppPaths
{
    public const string DataDirVariable = "INKBRAWL_DATA_DIR";

    /// <summary>The folder given, else the INKBRAWL_DATA_DIR variable, else the user's data folder for this OS.</summary>
    public static string ResolveDataPath(string? requested)
    {
        if (!string.IsNullOrWhiteSpace(requested)) return Path.GetFullPath(requested);
        var fromEnv = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(AppContext.BaseDirectory, "userdata");
        return Path.Combine(baseDir, "Inkbrawl");
    }

    /// <summary>"Resources" beside the binaries.</summary>
    public static string DefaultResourceRoot => Path.Combine(AppContext.BaseDirectory, "Resources");
}
