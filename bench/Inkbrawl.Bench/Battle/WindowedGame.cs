using System.Diagnostics;

namespace Inkbrawl.Bench.Battle;

/// <summary>
/// The built game run in its window from a benchmark: built once in Release, then started with fixed frame steps
/// (an empty touch script) under a virtual display when there is none.
/// </summary>
internal sealed class WindowedGame : IDisposable
{
    readonly DirectoryInfo data;
    readonly string script;

    WindowedGame(string root, string exe, bool virtualDisplay)
    {
        Root = root;
        Exe = exe;
        VirtualDisplay = virtualDisplay;
        data = Directory.CreateTempSubdirectory("inkbrawl-bench");
        script = Path.Combine(data.FullName, "none.txt");
        File.WriteAllText(script, "");
    }

    public string Root { get; }

    public string Exe { get; }

    /// <summary>True when the game runs under xvfb-run because there is no display.</summary>
    public bool VirtualDisplay { get; }

    /// <summary>Builds the game; null (after saying why) when the repository or the build fails.</summary>
    public static WindowedGame? Build(TextWriter output, string what)
    {
        var root = RepositoryRoot();
        if (root is null)
        {
            output.WriteLine($"{what}: the repository was not found above the benchmark's folder");
            return null;
        }
        if (Execute("dotnet", ["build", Path.Combine(root, "src", "Inkbrawl.Desktop"), "-c", "Release", "-v", "quiet"], root, out _) != 0)
        {
            output.WriteLine($"{what}: the game did not build");
            return null;
        }
        var exe = Path.Combine(root, "src", "Inkbrawl.Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Inkbrawl.exe" : "Inkbrawl");
        bool headless = !OperatingSystem.IsWindows() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        return new WindowedGame(root, exe, headless);
    }

    /// <summary>Runs a scene for a number of frames at 1280×720 with a fixed seed; returns the exit code and the log.</summary>
    public int Run(string scene, int frames, string[] extra, out string log)
    {
        // An empty script steps a fixed 1/60 s a frame, so every run draws the same frames.
        string[] game = [Exe, "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", "4", "--size", "1280x720", "--data-dir", Path.Combine(data.FullName, scene + Guid.NewGuid().ToString("N")),
            "--script", script, .. extra];
        string[] command = VirtualDisplay ? ["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", .. game] : game;
        return Execute(command[0], command[1..], Root, out log);
    }

    /// <summary>What to add to a failure line when the virtual display may be missing.</summary>
    public string DisplayHint => VirtualDisplay ? "; is xvfb installed? scripts/setup.sh --tests installs it" : "";

    static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Inkbrawl.sln"))) return dir.FullName;
        return null;
    }

    static int Execute(string file, string[] args, string workingDirectory, out string output)
    {
        var info = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        output = process.StandardOutput.ReadToEnd() + stderr.Result;
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose() => data.Delete(recursive: true);
}
