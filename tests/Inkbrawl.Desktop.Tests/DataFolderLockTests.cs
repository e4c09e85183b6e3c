/*
 * Checks that one data folder serves one game at a time. The test process takes the folder's lock
 * itself and then starts real games on the same folder, which must exit with the folder-in-use
 * code, both headless and in a window. The last test needs no lock and checks that a sim writes
 * its save and log into the folder it is given.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Desktop.Tests;

[Trait("Category", "Slow")]
public sealed class DataFolderLockTests
{
    [Fact]
    public void A_second_game_on_a_held_folder_says_so_in_one_line_and_exits_and_another_folder_is_free()
    {
        using var dir = new TempFolder("desktop-test");
        using var free = new TempFolder("desktop-test");
        // The lock is held only to the end of this block. The run after it uses the same folder
        // and must succeed, which shows that releasing the lock is enough to free it.
        using (var held = DataFolderLock.TryAcquire(dir, out _))
        {
            Assert.NotNull(held);
            var second = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir], needsDisplay: false);
            Assert.Equal(Program.FolderInUseExitCode, second.ExitCode);
            // Comparing with a one-element list also fails on any further non-empty line, such as
            // a stack trace.
            Assert.Equal([DataFolderLock.InUseMessage(dir)], second.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal("", second.Output);
            Assert.False(File.Exists(Path.Combine(dir, "save.xml")), "the second game wrote nothing");

            var sim = GameProcess.Run(["--sim", "1", "--data-dir", dir], needsDisplay: false);
            Assert.Equal(Program.FolderInUseExitCode, sim.ExitCode);

            var other = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", free], needsDisplay: false);
            Assert.Equal(0, other.ExitCode);
        }
        var after = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir], needsDisplay: false);
        Assert.Equal(0, after.ExitCode);
    }

    [Fact]
    public void A_second_game_in_a_window_shows_why_it_cannot_start()
    {
        using var dir = new TempFolder("desktop-test");
        // Declared with using for the whole method, so the lock outlives the game's run and is
        // released before the folder is disposed.
        using var held = DataFolderLock.TryAcquire(dir, out _);
        var shot = Path.Combine(dir, "in-use.png");
        var run = GameProcess.Run(["--frames", "3", "--screenshot", shot, "--data-dir", dir],
            new Dictionary<string, string?> { ["INKBRAWL_AUDIO"] = "none" });
        Assert.Equal(Program.FolderInUseExitCode, run.ExitCode);
        Assert.Contains(DataFolderLock.InUseMessage(dir), run.Error, StringComparison.Ordinal);
        // The message screen: a dark backdrop with light text on it, not an empty window.
        var png = Png.Read(shot);
        // Samples every 97th pixel in row order. With a width of 1280, i = 14 gives position 1358,
        // which is x 78, y 1. The count is divided by 97 too, so the last position stays inside
        // the image.
        var pixels = Enumerable.Range(0, png.Width * png.Height / 97).Select(i => png.Pixel(i * 97 % png.Width, i * 97 / png.Width)).ToList();
        // The three channels add up to between 0 and 765, so these bounds ask for one nearly black
        // and one nearly white sample.
        Assert.Contains(pixels, p => p.r + p.g + p.b < 150);
        Assert.Contains(pixels, p => p.r + p.g + p.b > 600);
    }

    [Fact]
    public void A_sim_plays_in_the_data_folder_it_is_given()
    {
        using var dir = new TempFolder("desktop-test");
        var sim = GameProcess.Run(["--sim", "1", "--seed", "2", "--data-dir", dir], needsDisplay: false, timeoutSeconds: 300);
        Assert.True(sim.ExitCode == 0, sim.Error);
        var save = File.ReadAllText(Path.Combine(dir, "save.xml"));
        Assert.Contains("<LastDate>", save, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dir, "log.txt")));
    }
}
