using System.Diagnostics;

namespace Inkbrawl.Testing;

/// <summary>Runs a program as its own process and collects what it printed.</summary>
public static class ChildProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>True when a real display is there (a window can open without a virtual one).</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// A start for "dotnet <paramref name="dll"/> args", under a virtual display when it needs one and there is none.
    /// <paramref name="env"/> entries set variables; a null value removes one.
    /// </summary>
    public static ProcessStartInfo Dotnet(string dll, IEnumerable<string> args, IDictionary<string, string?>? env = null, bool needsDisplay = false)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (needsDisplay && !HasDisplay && OperatingSystem.IsLinux() && File.Exists("/usr/bin/xvfb-run"))
        {
            psi.FileName = "/usr/bin/xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return psi;
    }

    /// <summary>
    /// Runs the process to its end. The time-out only keeps a hung child from holding the test run: the process
    /// is killed and the test fails.
    /// </summary>
    public static Result Run(ProcessStartInfo start, TimeSpan timeout)
    {
        using var p = Process.Start(start) ?? throw new InvalidOperationException("could not start " + start.FileName);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(start.FileName)} did not finish within {timeout.TotalSeconds:0} s.");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
