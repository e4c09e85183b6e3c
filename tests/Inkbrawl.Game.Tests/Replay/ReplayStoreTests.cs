/*
 * Checks which files ReplayStore leaves in a folder, how it numbers new ones and what a failed
 * save does. Each test gets its own temporary folder and a headless engine whose log can be
 * captured, and saves small made-up battles from Battle.
 */
using Inkbrawl.Game.Replay;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Replay;

/// <summary>The replay folder keeps the last twenty and every boss victory, and a folder it cannot write costs only the replay.</summary>
public sealed class ReplayStoreTests : IDisposable
{
    readonly TempFolder folder = new("store");

    string dir => folder.Path;

    readonly HeadlessHost host;

    public ReplayStoreTests() => host = TestEngine.Start(seed: 1, dataDir: Path.Combine(dir, "data"));

    /// <summary>
    /// The host goes first, because its data directory lies inside the folder that is deleted next.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Every fifth level counts as a boss battle, which together with a victory decides whether an
    /// old file survives the limit of twenty.
    /// </summary>
    static ReplayData Battle(int level, string outcome) => new()
    {
        format = ReplayFile.Format,
        build = ReplayFile.Build,
        level = level,
        boss = level % 5 == 0,
        outcome = outcome,
        frames = { new ReplayRun { n = 10, dt = 1f / 60f } },
    };

    [Fact]
    public void The_folder_keeps_the_last_twenty_and_every_boss_victory()
    {
        var folder = Path.Combine(dir, "replays");
        // The folder starts empty, so file numbers equal level numbers here.
        for (int level = 1; level <= 30; level++) Assert.NotNull(ReplayStore.Save(folder, Battle(level, level == 10 ? "defeat" : "victory")));
        var kept = ReplayStore.List(folder).Select(f => Path.GetFileName(f.path)).ToList();
        // Levels 11 to 30, and the boss victory of level 5 (level 10's boss battle was lost).
        Assert.Equal(21, kept.Count);
        Assert.Contains("replay-000005-level5-victory-boss.inkreplay", kept);
        Assert.DoesNotContain(kept, k => k.Contains("level10-"));
        // List gives the oldest first, so the newest save is the last entry.
        Assert.Equal("replay-000030-level30-victory-boss.inkreplay", kept[^1]);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Numbers_go_on_from_the_highest_in_the_folder()
    {
        var folder = Path.Combine(dir, "replays");
        Directory.CreateDirectory(folder);
        // The file is empty, so 41 can only come from its name. The next save takes 42, leaving
        // the unused numbers below alone, and notes.txt does not count.
        File.WriteAllText(Path.Combine(folder, "replay-000041-level2-defeat.inkreplay"), "");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "");
        var path = ReplayStore.Save(folder, Battle(3, "victory"));
        Assert.Equal("replay-000042-level3-victory.inkreplay", Path.GetFileName(path));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_costs_the_replay_and_says_so()
    {
        var blocked = Path.Combine(dir, "replays");
        Directory.CreateDirectory(dir);
        // A plain file already holds the name, so no directory can be created there, and Save has
        // to return null instead of throwing.
        File.WriteAllText(blocked, "a file where the folder should be");
        using var log = new LogCapture(host.Engine.Log);
        Assert.Null(ReplayStore.Save(blocked, Battle(1, "victory")));
        Assert.True(log.Contains("The replay could not be written"));
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocked));
    }
}
