namespace Inkbrawl.Platform;

/// <summary>
/// An exclusive hold on a data folder for the life of a game, so two games never write the same save (the last
/// writer would silently win). It is a lock file in the folder, held open with no sharing; the system lets go of
/// it when the process ends, however it ends. Other files in the folder stay free for the holder to write.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "inkbrawl.lock";

    readonly FileStream stream;

    DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }

    /// <summary>Takes the folder (creating it when missing); null, with the reason, when another game holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string problem)
    {
        problem = "";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A file where the folder should be, a read-only place, a name the system refuses.
            problem = $"The data folder \"{folder}\" cannot be used: {ex.Message}";
            return null;
        }
        try
        {
            var stream = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(folder, stream);
        }
        catch (IOException)
        {
            problem = InUseMessage(folder);
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = $"The data folder \"{folder}\" cannot be used: {ex.Message}";
            return null;
        }
    }

    /// <summary>The one line a second game on the same folder shows before it exits.</summary>
    public static string InUseMessage(string folder) =>
        $"Inkbrawl is already running with the data folder \"{folder}\"; close that game first, or start this one with another --data-dir.";

    public void Dispose() => stream.Dispose();
}
