using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Inkbrawl.Bench.Battle;

/// <summary>
/// GPU draw calls per rendered battle frame, as the desktop renderer counts them: the built game is run in its
/// window (under a virtual display when there is none) on each battle look-check scene with fixed frame steps,
/// and its frame statistics are read back.
/// Run: <c>dotnet run -c Release --project bench/Inkbrawl.Bench -- draws</c>.
/// </summary>
public static partial class DrawCallBench
{
    public const int Goal = 50;

    static readonly string[] Scenes = ["BattleClose", "BattleDayField", "BattleDesertCanyon", "BattleNightCity"];

    public static void Run(TextWriter output)
    {
        var root = RepositoryRoot();
        if (root is null)
        {
            output.WriteLine("draw calls: the repository was not found above the benchmark's folder");
            return;
        }
        if (Execute("dotnet", ["build", Path.Combine(root, "src", "Inkbrawl.Desktop"), "-c", "Release", "-v", "quiet"], root, out _) != 0)
        {
            output.WriteLine("draw calls: the game did not build");
            return;
        }
        var exe = Path.Combine(root, "src", "Inkbrawl.Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Inkbrawl.exe" : "Inkbrawl");
        bool headless = !OperatingSystem.IsWindows() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var data = Directory.CreateTempSubdirectory("inkbrawl-draws");
        var script = Path.Combine(data.FullName, "none.txt");
        File.WriteAllText(script, "");
        try
        {
            foreach (var scene in Scenes)
            {
                // An empty script steps a fixed 1/60 s a frame, so every run draws the same frames.
                string[] game = [exe, "--scene", scene, "--frames", "300", "--stats", "--seed", "4", "--size", "1280x720",
                    "--data-dir", Path.Combine(data.FullName, scene), "--script", script];
                string[] command = headless ? ["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", .. game] : game;
                int code = Execute(command[0], command[1..], root, out var log);
                var m = StatsLine().Match(log);
                if (code != 0 || !m.Success)
                {
                    output.WriteLine($"{scene}: no frame statistics (exit code {code}){(headless ? "; is xvfb installed? scripts/setup.sh --tests installs it" : "")}");
                    continue;
                }
                int mean = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                int max = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                output.WriteLine($"{scene}: {mean} draw calls per rendered battle frame, at most {max} (goal <= {Goal}); {m.Groups[3].Value} submissions");
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [GeneratedRegex(@"(\d+) draw calls a frame \(at most (\d+),[^)]*\), (\d+) submissions a frame")]
    private static partial Regex StatsLine();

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
}
