using System.Runtime.InteropServices;

namespace Inkbrawl.Desktop;

/// <summary>
/// CPU time the calling thread has run, for "--frame-times" on a busy machine: unlike the wall clock it does not
/// count the time other processes held the core. Linux only (elsewhere <see cref="Available"/> is false).
/// </summary>
internal static partial class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    const int ThreadCpuTime = 3;

    [LibraryImport("libc.so.6")]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>The thread's CPU time in milliseconds; 0 where it cannot be read.</summary>
    public static double Milliseconds()
    {
        if (!Available || clock_gettime(ThreadCpuTime, out var t) != 0) return 0;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
