using System.Globalization;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Replay;

/// <summary>
/// The replay folder: files named "replay-NNNNNN-levelL-OUTCOME[-boss].inkreplay", numbered upwards. Writing is
/// atomic (a temporary file, flushed, then renamed); the folder keeps the last <see cref="KeepLast"/> replays and
/// every boss victory. A full disk or a broken folder costs the replay, never the game.
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";
    public const int KeepLast = 20;
    const string Prefix = "replay-";

    public static string FolderOf(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>Writes a replay; returns its path, or null (with a log line) when it could not be written.</summary>
    public static string? Save(string folder, ReplayData data, int? keep = KeepLast)
    {
        string? tmp = null;
        try
        {
            Directory.CreateDirectory(folder);
            long next = 1;
            foreach (var (number, _) in List(folder)) next = Math.Max(next, number + 1);
            string name = string.Create(CultureInfo.InvariantCulture,
                $"{Prefix}{next:D6}-level{data.level}-{data.outcome}{(data.boss ? "-boss" : "")}{ReplayFile.Extension}");
            string path = Path.Combine(folder, name);
            tmp = path + ".tmp";
            var bytes = ReplayFile.Write(data);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            tmp = null;
            if (keep is { } k) Prune(folder, k);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"The replay could not be written to \"{folder}\": {ex.Message}");
            if (tmp is not null) TryDelete(tmp);
            return null;
        }
    }

    /// <summary>The numbered replays of a folder, oldest first; other files are left out.</summary>
    public static List<(long number, string path)> List(string folder)
    {
        var found = new List<(long, string)>();
        if (!Directory.Exists(folder)) return found;
        foreach (var path in Directory.EnumerateFiles(folder, Prefix + "*" + ReplayFile.Extension))
        {
            var name = Path.GetFileName(path);
            int dash = name.IndexOf('-', Prefix.Length);
            if (dash < 0) continue;
            if (long.TryParse(name.AsSpan(Prefix.Length, dash - Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                found.Add((n, path));
        }
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }

    static bool IsBossVictory(string path) =>
        Path.GetFileName(path).EndsWith("-victory-boss" + ReplayFile.Extension, StringComparison.Ordinal);

    /// <summary>Deletes all but the last <paramref name="keep"/> replays, sparing boss victories.</summary>
    public static void Prune(string folder, int keep)
    {
        var all = List(folder);
        for (int i = 0; i < all.Count - keep; i++)
            if (!IsBossVictory(all[i].path)) TryDelete(all[i].path);
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The old replay \"{path}\" could not be removed: {ex.Message}");
        }
    }
}
