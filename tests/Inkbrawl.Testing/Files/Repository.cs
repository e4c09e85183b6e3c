namespace Inkbrawl.Testing;

/// <summary>The repository the tests were built from.</summary>
public static class Repository
{
    /// <summary>The folder holding the solution, found above the test's output folder.</summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Inkbrawl.sln"))) return dir.FullName;
            throw new DirectoryNotFoundException("The repository was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A path inside the repository.</summary>
    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary>The build configuration the tests run in (Debug or Release), read from their output folder.</summary>
    public static string Configuration =>
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
}
