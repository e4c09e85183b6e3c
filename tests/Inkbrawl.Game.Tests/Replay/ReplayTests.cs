/*
 * Records battles and checks that playing them again gives the same result. Recordings come from
 * AutoplayRunner, from a MenuScene steered by scripted touches in PlayOneBattle, or from the
 * committed files. Each is loaded through ReplayFile and played by ReplayRunner in an engine of
 * its own, or by ReplaySession inside the running game. Result.Matches then compares it with the
 * recording, and ReplayRunner.Difference supplies the failure text.
 */
using System.Numerics;
using Inkbrawl.Game.Automation;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Replay;
using Inkbrawl.Game.Tests.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Replay;

/// <summary>
/// Recorded battles play again exactly: in a fresh engine, in the engine that played them (through the result
/// screen's replay, which leaves the save as it was), and from the committed files, one per arena, whose hashes
/// change only when physics or rules do.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    readonly TempFolder folder = new("replay");

    string dir => folder.Path;

    /// <summary>
    /// GameSave is static and would outlive the test, so it is reset before the folder goes.
    /// </summary>
    public void Dispose()
    {
        GameSave.Reset();
        folder.Dispose();
    }

    [Fact]
    public void Autoplay_battles_play_again_in_a_fresh_engine_with_the_same_hash()
    {
        var record = Path.Combine(dir, "record");
        var runner = AutoplayRunner.Run(3, seed: 5, TextWriter.Null, Path.Combine(dir, "data"), record: record);
        Assert.Equal(3, runner.levels);
        var files = ReplayStore.List(record);
        Assert.Equal(3, files.Count);
        foreach (var (_, path) in files)
        {
            Assert.True(ReplayFile.TryLoad(path, out var data, out var problem), problem);
            var result = ReplayRunner.Play(data);
            // The second and third battles followed others in the recording engine; here each is the first.
            Assert.True(result.Matches(data), ReplayRunner.Difference(data, result));
            // Guards against a recording without any steps, which could match while proving
            // nothing.
            Assert.True(data.steps > 0);
        }
    }

    [Fact]
    public void Level_lines_carry_the_hash_of_their_replay()
    {
        var record = Path.Combine(dir, "record");
        using var output = new StringWriter();
        AutoplayRunner.Run(2, seed: 7, output, Path.Combine(dir, "data"), record: record);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var files = ReplayStore.List(record);
        // Pairs by position: List returns the files in the order they were recorded, and the
        // runner writes its level lines in that order too.
        for (int i = 0; i < files.Count; i++)
        {
            Assert.True(ReplayFile.TryLoad(files[i].path, out var data, out _));
            Assert.Contains($"\"replayHash\":\"{data.replayHash}\"", lines[i]);
        }
    }

    [Fact]
    public void Watching_from_the_result_screen_replays_the_battle_and_leaves_the_save_untouched()
    {
        using var m = new MenuScene(seed: 9, dataDir: dir);
        PlayOneBattle(m);
        var saved = ReplayStore.List(ReplayStore.FolderOf(dir));
        Assert.Single(saved);
        Assert.True(ReplayFile.TryLoad(saved[0].path, out var data, out var problem), problem);
        Assert.True(data.startedInFrame, "a pressed start button starts the battle inside a frame");
        // Writes the current state out first, so the bytes read next are a fair baseline: any
        // later difference in the file comes from watching the replay.
        GameSave.Save();
        var savePath = Path.Combine(dir, GameSave.FileName);
        var before = File.ReadAllBytes(savePath);

        // Hours pass while the player looks at the result: coming back from the replay is still no new start.
        m.host.Engine.Clock = new ManualWallClock(m.host.Engine.Clock.Now.AddHours(5));
        var actions = m.Find<ReplayActions>();
        Assert.True(actions.gifBtn is { } gif && !gif.gameObject.activeSelf, "no GIF button without a host that draws");
        m.Click(actions.watchBtn!);
        // Held in a local because Current is cleared once a session has ended, while Result is
        // still needed afterwards.
        var session = ReplaySession.Current;
        Assert.NotNull(session);
        // Gives up after 12,000 frames, so a replay that never ends fails the test instead of
        // hanging it.
        Assert.True(m.host.RunUntil(() => session.Result is not null, 60 * 200), "the replay never ended");
        // A few more frames let the game come back from the replay before its state is checked.
        m.host.RunFrames(3);

        Assert.True(session.Result!.Matches(data), ReplayRunner.Difference(data, session.Result));
        Assert.Equal(before, File.ReadAllBytes(savePath));
        // Still one file: watching a replay does not record another.
        Assert.Single(ReplayStore.List(ReplayStore.FolderOf(dir)));
        // The current level moves on only with a victory. For a battle on level 3 it must read 3
        // after a win and 2 after a defeat, so a replay that counted as a second win would show up
        // here.
        Assert.Equal(data.level, GameDataManager.GetCurrentLevel() + (data.outcome == "victory" ? 0 : 1));
        Assert.False(Inkbrawl.Game.Scenes.GameScene.Last!.GameManager.replaying);
        Assert.False(Inkbrawl.Game.Scenes.GameScene.Last!.GameManager.mainMenu!.offlineReward!.gameObject.activeInHierarchy, "no offline reward after a replay");
    }

    [Fact]
    public void Skipping_ends_the_replay_at_once_and_restores_the_game()
    {
        using var m = new MenuScene(seed: 9, dataDir: dir);
        PlayOneBattle(m);
        Assert.True(ReplayFile.TryLoad(ReplayStore.List(ReplayStore.FolderOf(dir))[0].path, out var data, out _));
        // Read before the session begins, because velocity is static and a replay left half way
        // must put it back.
        float velocity = Inkbrawl.Game.Combat.Controller.velocity;
        ReplaySession? done = null;
        var session = ReplaySession.Begin(data, s => done = s);
        // Skips in mid-battle, after 30 frames, so there is changed state to restore.
        m.host.RunFrames(30);
        session.Skip();
        m.host.RunFrames(3);
        Assert.True(done!.Result!.skipped);
        Assert.Null(ReplaySession.Current);
        Assert.Null(m.host.Engine.FrameClock);
        Assert.Equal(velocity, Inkbrawl.Game.Combat.Controller.velocity);
        Assert.False(Inkbrawl.Game.Scenes.GameScene.Last!.GameManager.isGaming);
    }

    [Fact]
    public void A_body_drawn_again_after_a_clear_replays_exactly()
    {
        ReplayData data;
        // The block disposes the scene, and with it the recording engine, before ReplayRunner
        // starts another.
        using (var m = new MenuScene(seed: 9, dataDir: dir))
        {
            // A first try, thrown away: its pieces go back to the pool before the body that fights is drawn.
            m.host.Touch.DragPath([new Vector2(400, 300), new Vector2(700, 320)], 30);
            Assert.True(m.host.RunUntil(() => m.Menu.startBtn!.gameObject.activeSelf, 600));
            m.Click(m.Menu.clearBtn!);
            m.host.RunFrames(2);
            PlayOneBattle(m);
            // The cleared drawing never became a battle, so the first file is the one that was
            // fought.
            Assert.True(ReplayFile.TryLoad(ReplayStore.List(ReplayStore.FolderOf(dir))[0].path, out data, out _));
        }
        // A game runs one engine at a time: the recording one is gone before the replay's starts.
        var result = ReplayRunner.Play(data);
        Assert.True(result.Matches(data), ReplayRunner.Difference(data, result));
    }

    /// <summary>
    /// Draws a body, starts the battle and steers it to its end, all through touch input, and
    /// leaves the scene on the result screen with the replay saved. Callers need a scene whose
    /// drawing area is empty and whose menu is showing.
    /// </summary>
    static void PlayOneBattle(MenuScene m)
    {
        var bot = new AutoplayBot(3);
        foreach (var stroke in bot.Strokes(m.Game.geometryCreater!))
        {
            m.host.Touch.DragPath(stroke.Select(AutoplayBot.ToScreen).ToList(), 40);
            // Waits after each stroke, since the start button shows only once the drawing has been
            // taken up; the next stroke or the click on the button depends on that.
            Assert.True(m.host.RunUntil(() => m.Menu.startBtn!.gameObject.activeSelf, 600), "the start button never showed");
        }
        m.Click(m.Menu.startBtn!);
        Assert.True(m.Game.isGaming);
        // Steer towards the enemy with swipes, as a player does, until the battle is decided.
        var at = new Vector2(640, 250);
        // Each swipe goes from x 640 to 712 in six moves of 12, is held for 30 frames and released
        // for 10. The loop ends with the battle, or after 200 swipes, which the assertion below
        // turns into a failure.
        for (int swipe = 0; swipe < 200 && m.Game.isGaming; swipe++)
        {
            m.host.Touch.Press(at);
            for (int f = 0; f < 6; f++) m.host.Touch.MoveTo(at + new Vector2(12 * (f + 1), 0));
            m.host.RunFrames(30);
            m.host.Touch.Release();
            m.host.RunFrames(10);
        }
        Assert.False(m.Game.isGaming, "the battle was never decided");
        // The result screen comes up some time after the battle is decided, and callers look for
        // it straight away.
        m.host.RunSeconds(2.2f);
    }

    /// <summary>
    /// Passes only file names, so test names stay the same on every machine; sorting keeps their
    /// order steady, as GetFiles promises none.
    /// </summary>
    public static TheoryData<string> Recorded()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(RecordedFolder, "*" + ReplayFile.Extension).Order()) data.Add(Path.GetFileName(file));
        return data;
    }

    static string RecordedFolder => Path.Combine(AppContext.BaseDirectory, "Replay", "Recorded");

    [Theory]
    [MemberData(nameof(Recorded))]
    public void Committed_replays_play_as_recorded(string name)
    {
        Assert.True(ReplayFile.TryLoad(Path.Combine(RecordedFolder, name), out var data, out var problem), problem);
        var result = ReplayRunner.Play(data);
        // A mismatch means that the play itself has changed, by intent or by accident, hence the
        // advice added to the message.
        Assert.True(result.Matches(data),
            ReplayRunner.Difference(data, result) + " If the change of play is meant, run scripts/record-replays.sh and commit the new files.");
    }

    [Fact]
    public void Committed_replays_cover_every_arena()
    {
        var arenas = new HashSet<int>();
        foreach (var file in Directory.GetFiles(RecordedFolder, "*" + ReplayFile.Extension))
        {
            Assert.True(ReplayFile.TryLoad(file, out var data, out var problem), problem);
            arenas.Add(data.arena);
        }
        // The set drops repeats, so several files may share an arena, but an arena outside 0 to 2
        // fails just as a missing one does.
        Assert.Equal([0, 1, 2], arenas.Order());
    }
}
