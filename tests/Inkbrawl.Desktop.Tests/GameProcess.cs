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

    /// <summary>
    /// Runs the game to its end. Games run side by side, so the software renderer gets two threads each (unless
    /// the caller's environment says otherwise); the time-out is far past any normal run and only stops a hung one.
    /// </summary>
    public static ChildProcess.Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, bool needsDisplay = true, int timeoutSeconds = 300)
    {
        var all = new Dictionary<string, string?>(env ?? new Dictionary<string, string?>());
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null) all.TryAdd("LP_NUM_THREADS", "2");
        return ChildProcess.Run(ChildProcess.Dotnet(GameDll(), args, all, needsDisplay), TimeSpan.FromSeconds(timeoutSeconds));
    }
}
