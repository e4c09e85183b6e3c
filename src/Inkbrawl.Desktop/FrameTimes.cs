using System.Globalization;

namespace Inkbrawl.Desktop;

/// <summary>
/// "--frame-times": the CPU time of each frame's update and scene submission (the wait for the GPU and the
/// display left out) and the bytes it allocates, after a warm-up; at exit the median, the 99th percentile and
/// the split between update, world and UI, and the frame thread's CPU time (on a busy machine the wall clock also
/// counts the time other processes held the core). Storage is made up front, so measuring allocates nothing.
/// </summary>
internal sealed class FrameTimes
{
    /// <summary>Frames left out first: scene building, the battle's start, the runtime optimising the frame's code.</summary>
    public const int WarmUpFrames = 300;

    const int Capacity = 100_000;

    readonly double[] total = new double[Capacity];
    readonly double[] update = new double[Capacity];
    readonly double[] world = new double[Capacity];
    readonly double[] ui = new double[Capacity];
    readonly double[] present = new double[Capacity];
    readonly double[] cpu = new double[Capacity];
    readonly double[] allocatedBytes = new double[Capacity];
    long bytes;
    int count;
    long seen;

    public int Count => count;

    /// <param name="presentMs">Handing the geometry to the GPU (upload and draw calls): not counted in the total, shown beside it.</param>
    /// <param name="cpuMs">The frame thread's CPU time over the same span (0 where it cannot be read).</param>
    public void Add(double totalMs, double worldMs, double uiMs, double presentMs, double cpuMs, long allocated)
    {
        if (++seen <= WarmUpFrames || count >= Capacity) return;
        total[count] = totalMs;
        cpu[count] = cpuMs;
        present[count] = presentMs;
        world[count] = worldMs;
        ui[count] = uiMs;
        update[count] = totalMs - worldMs - uiMs;
        bytes += allocated;
        allocatedBytes[count] = allocated;
        count++;
    }

    /// <summary>"N frames: median X ms, p99 Y ms, allocated Z B/frame", then the split by medians.</summary>
    public string Summary()
    {
        if (count == 0) return "no frames measured";
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"{count} frames: median {Median(total):0.000} ms, p99 {Percentile(total, 0.99):0.000} ms, allocated {bytes / count} B/frame; ") +
            string.Create(c, $"medians: update {Median(update):0.000} ms, world {Median(world):0.000} ms, UI {Median(ui):0.000} ms; frames that allocate {Allocating()} of {count}, median {Median(allocatedBytes):0} B; not counted: GPU upload and draw calls {Median(present):0.000} ms") +
            (ThreadClock.Available ? string.Create(c, $"; frame thread CPU time: median {Median(cpu):0.000} ms, p99 {Percentile(cpu, 0.99):0.000} ms") : "");
    }

    int Allocating()
    {
        int n = 0;
        for (int i = 0; i < count; i++) if (allocatedBytes[i] > 0) n++;
        return n;
    }

    double Median(double[] values) => Percentile(values, 0.5);

    double Percentile(double[] values, double p)
    {
        var sorted = values.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(count - 1, (int)(count * p))];
    }
}
