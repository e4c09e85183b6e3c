using BenchmarkDotNet.Attributes;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Bench.Progress;

/// <summary>
/// The save store on a document of a played game (about 40 keys): a cached read (the coin check of every purchase),
/// a write, and the end-of-frame flush that replaces the file atomically.
/// </summary>
[MemoryDiagnoser]
public class SaveStoreBench
{
    string folder = "";
    HeadlessHost? host;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "inkbrawl-bench-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The store belongs to an engine: this one runs for the whole benchmark, on the benchmark's thread.
        host = HeadlessHost.Start(dataDir: folder);
        GameSave.Reset(folder);
        foreach (var key in new[] { "Language", "LastDate", "Coin", "Level", "Lenght", "Equipemnt", "Healty", "Offline", "PlayGame" })
            GameSave.SetInt(key, 3);
        for (int i = 0; i < 30; i++) GameSave.SetBool("Item" + i, true);
        GameSave.SetFloat("BgmVolume", 0.5f);
        GameSave.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public int ReadCachedInt() => GameSave.GetInt("Coin", 0);

    [Benchmark]
    public void WriteInt() => GameSave.SetInt("Coin", ++n);

    [Benchmark]
    public void Flush()
    {
        GameSave.SetInt("Coin", ++n);
        GameSave.Save();
    }
}
