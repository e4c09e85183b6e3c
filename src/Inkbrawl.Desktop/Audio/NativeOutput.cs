using System.Runtime.InteropServices;

namespace Inkbrawl.Desktop.Audio;

/// <summary>
/// Catches what native libraries print straight to the process's standard output and error while a call runs
/// (the sound library lists every device it fails to open), so it can go to the log instead of the console.
/// Linux only; elsewhere the call runs as it is.
/// </summary>
internal static partial class NativeOutput
{
    const string LibC = "libc.so.6";

    [LibraryImport(LibC, SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport(LibC, SetLastError = true)]
    private static partial int dup2(int fd, int target);

    [LibraryImport(LibC, SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport(LibC, StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport(LibC)]
    private static partial int fflush(IntPtr stream);

    const int WriteOnly = 1;

    /// <summary>Runs the call with file descriptors 1 and 2 sent to a temporary file; returns the lines written.</summary>
    public static IReadOnlyList<string> Capture(Action call)
    {
        if (!OperatingSystem.IsLinux())
        {
            call();
            return [];
        }
        string path;
        int file;
        try
        {
            path = Path.GetTempFileName();
            file = open(path, WriteOnly);
        }
        catch (Exception ex) when (ex is IOException or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException)
        {
            call();
            return [];
        }
        if (file < 0)
        {
            TryDelete(path);
            call();
            return [];
        }
        Console.Out.Flush();
        Console.Error.Flush();
        int savedOut = dup(1), savedErr = dup(2);
        bool redirected = savedOut >= 0 && savedErr >= 0 && dup2(file, 1) >= 0 && dup2(file, 2) >= 0;
        try
        {
            call();
        }
        finally
        {
            // Text the C library still buffers belongs to the capture.
            fflush(IntPtr.Zero);
            if (savedOut >= 0) { dup2(savedOut, 1); close(savedOut); }
            if (savedErr >= 0) { dup2(savedErr, 2); close(savedErr); }
            close(file);
        }
        var lines = new List<string>();
        try
        {
            if (redirected)
                foreach (var line in File.ReadAllLines(path))
                    if (line.Trim().Length > 0) lines.Add(line.TrimEnd());
        }
        catch (IOException)
        {
        }
        TryDelete(path);
        return lines;
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
