namespace Inkbrawl.Desktop.Tests;

/// <summary>Runs the built game as its own process, under a virtual display when there is no real one.</summary>
internal static class GameProcess
{
    public static string GameDll()
    {
        var built = Repository.PathOf("src", "Inkbrawl.Desktop", "bin", Repository.Configuration, "net10.0", "Inkbrawl.dll");
        // Else the copy beside the tests (the project reference brings it along).
        return File.Exists(built) ? built : Path.Combine(AppContext.BaseDirectory, "Inkbrawl.dll");
    }

    public static ChildProcess.Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, bool needsDisplay = true, int timeoutSeconds = 120) =>
        ChildProcess.Run(ChildProcess.Dotnet(GameDll(), args, env, needsDisplay), TimeSpan.FromSeconds(timeoutSeconds));
}
