using System.Globalization;

namespace Inkbrawl.Platform;

/// <summary>
/// What the stores do with a file they cannot use: it is moved aside under a new name beside it (never over an
/// earlier one), so nothing the player had is destroyed and the next start does not trip over it again.
/// </summary>
public static class DamagedFile
{
    /// <summary>Largest local file a store reads at start-up; anything bigger is treated as damaged.</summary>
    public const long MaxStoreBytes = 8L * 1024 * 1024;

    /// <summary>
    /// Moves <paramref name="file"/> to "FILE.corrupt-STAMP" (with "-N" added when taken) and returns the new
    /// path; when it cannot be moved it is copied, and when even that fails the text says it was left in place.
    /// </summary>
    public static string SetAside(string file, DateTime stamp)
    {
        string baseName = file + ".corrupt-" + stamp.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = baseName;
        for (int i = 1; File.Exists(target) || Directory.Exists(target); i++)
            target = baseName + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(file, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(file, target);
                return target;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return file + " (left in place: " + again.Message + ")";
            }
        }
    }

    /// <summary>The stamp for a set-aside name: the engine's clock when one runs, else the file's own time.</summary>
    public static DateTime Stamp(string file, IWallClock? clock)
    {
        if (clock is not null) return clock.Now;
        try
        {
            return File.GetLastWriteTime(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return DateTime.MinValue;
        }
    }

    /// <summary>
    /// Reads a whole text file of at most <paramref name="maxBytes"/>; null with the reason when it is missing,
    /// too large or unreadable.
    /// </summary>
    public static string? ReadBounded(string file, long maxBytes, out string problem)
    {
        problem = "";
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > maxBytes)
            {
                problem = $"it is {stream.Length} bytes, more than the {maxBytes} allowed";
                return null;
            }
            using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return null;
        }
    }
}
