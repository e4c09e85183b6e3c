/*
 * Tests the lock that keeps two games out of one data folder. TryAcquire returns a holder that
 * keeps the lock until disposed, or null with a message naming the problem. The tests take the
 * lock, contest it, release it and then try a path that cannot be a folder.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    readonly TempFolder folder = new("lock");

    string dir => folder.Path;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_data_folder_is_held_by_one_game_at_a_time_and_its_files_stay_writable()
    {
        using (var held = DataFolderLock.TryAcquire(dir, out var none))
        {
            Assert.NotNull(held);
            Assert.Equal("", none);
            Assert.Null(DataFolderLock.TryAcquire(dir, out var problem));
            Assert.Contains("already running with the data folder", problem, StringComparison.Ordinal);
            // The holder's own files (saves, replays) are not locked.
            Directory.CreateDirectory(Path.Combine(dir, "replays"));
            File.WriteAllText(Path.Combine(dir, "replays", "r1.txt"), "x");
            // Another folder is free.
            using var other = DataFolderLock.TryAcquire(Path.Combine(dir, "other"), out _);
            Assert.NotNull(other);
        }
        // Leaving the block above disposed the holder, so the same folder can be taken again.
        using var again = DataFolderLock.TryAcquire(dir, out _);
        Assert.NotNull(again);

        // A file where the folder should be is not "another game".
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "x");
        // The message must differ from the one for a held folder, so the two causes can be told
        // apart.
        Assert.Null(DataFolderLock.TryAcquire(file, out var why));
        Assert.StartsWith($"The data folder \"{file}\" cannot be used", why, StringComparison.Ordinal);
    }
}
