using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Automation;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests;

/// <summary>
/// Two games in one process, each with its own data folder and seed, play exactly as each plays alone: the same
/// levels, outcomes, replay hashes, coins and save file, whether their frames alternate one by one or both run at
/// once on two threads.
/// </summary>
public sealed class SideBySideGamesTests(SideBySideGamesTests.AloneRuns alone) : IClassFixture<SideBySideGamesTests.AloneRuns>
{
    const int Levels = 2;
    static readonly int[] Seeds = [1, 2];

    public sealed record Played(IReadOnlyList<AutoplayRunner.LevelReport> Reports, int Coin, int Level, string Save);

    /// <summary>Each game played alone, once for the class.</summary>
    public sealed class AloneRuns
    {
        public Played[] Results { get; } = Seeds.Select(seed => Play(seed)).ToArray();
    }

    // The autoplay bot plays the levels; eachFrame runs before every frame of the game.
    static Played Play(int seed, Action? eachFrame = null)
    {
        using var folder = new TempFolder("side-by-side");
        using var host = AutoplayRunner.StartGame(seed, folder);
        if (eachFrame is not null) host.BeforeFrame = _ => eachFrame();
        var runner = new AutoplayRunner(host, seed, TextWriter.Null);
        runner.Play(Levels);
        host.Engine.MakeCurrent();
        GameSave.Save();
        return new Played(runner.Reports.ToArray(), GameDataManager.instance!.coin, GameSave.GetInt("Level", 0),
            File.ReadAllText(folder.File(GameSave.FileName)));
    }

    // One thread per game; a failure in either is raised here once both have stopped.
    static Played[] OnTwoThreads(Func<int, Played> play)
    {
        var results = new Played?[2];
        var errors = new Exception?[2];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            int me = i;
            threads[i] = new Thread(() =>
            {
                try { results[me] = play(me); }
                catch (Exception ex) { errors[me] = ex; }
            });
        }
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        foreach (var e in errors) if (e is not null) throw new AggregateException(e);
        return [results[0]!, results[1]!];
    }

    [Fact]
    public void Two_games_whose_frames_alternate_one_by_one_play_as_each_plays_alone()
    {
        Assert.NotEqual(alone.Results[0].Reports, alone.Results[1].Reports);

        // A baton: a game hands the turn over before each of its frames and waits for it back, so exactly one
        // game runs at a time and their frames alternate; a game that has ended stops taking part.
        var turn = new[] { new SemaphoreSlim(0), new SemaphoreSlim(0) };
        var ended = new bool[2];
        var lockstep = OnTwoThreads(me =>
        {
            int other = 1 - me;
            if (me == 1) turn[1].Wait();
            try
            {
                return Play(Seeds[me], () =>
                {
                    if (Volatile.Read(ref ended[other])) return;
                    turn[other].Release();
                    turn[me].Wait();
                });
            }
            finally
            {
                Volatile.Write(ref ended[me], true);
                turn[other].Release();
            }
        });

        AssertPlayedAlike(alone.Results, lockstep);
    }

    [Fact]
    public void Two_games_running_at_once_on_two_threads_play_as_each_plays_alone()
    {
        var together = OnTwoThreads(me => Play(Seeds[me]));
        AssertPlayedAlike(alone.Results, together);
    }

    static void AssertPlayedAlike(Played[] alone, Played[] beside)
    {
        for (int i = 0; i < alone.Length; i++)
        {
            Assert.Equal(alone[i].Reports, beside[i].Reports);
            Assert.Equal((alone[i].Coin, alone[i].Level), (beside[i].Coin, beside[i].Level));
            Assert.Equal(alone[i].Save, beside[i].Save);
        }
    }

    // One battle of a fresh game: wavy bodies, the player's car driving right and left in turns.
    sealed class Battle : IDisposable
    {
        const int MaxFrames = 60 * 150;
        readonly TempFolder folder = new("side-by-side");
        readonly HeadlessHost host;
        readonly GameManager gm;
        bool? won;
        int frames;

        public Battle(int seed)
        {
            host = AutoplayRunner.StartGame(seed, folder);
            host.RunFrames(3);
            gm = GameManager.instance!;
            BenchBattle.WavyBody(gm.geometryCreater!, 20);
            BenchBattle.WavyBody(gm.enemyCreater!, 20);
            gm.onEnd += victory => won = victory;
            gm.StartGame();
            gm.controller!.isPress = false;
        }

        public bool Over => won is not null || frames >= MaxFrames;

        public void Step()
        {
            gm.controller!.state = (frames / 90) % 2 == 0 ? MotionState.Right : MotionState.Left;
            host.Step();
            frames++;
        }

        // Read on this game's engine: the statics answer for whichever engine is current.
        public string Outcome()
        {
            host.Engine.MakeCurrent();
            return $"won {won}, frames {frames}, burst {BattleStats.piecesBurst}, shots {BattleStats.bulletsFired}, " +
                $"coin {GameSave.GetInt("Coin", 0)}, level {GameSave.GetInt("Level", 0)}, " +
                $"driver at {gm.geometryCreater!.driver!.transform.position}";
        }

        public void Dispose()
        {
            host.Dispose();
            folder.Dispose();
        }
    }

    [Fact]
    public void Two_battles_stepped_in_turn_on_one_thread_end_as_each_ends_alone()
    {
        string[] each = Seeds.Select(seed =>
        {
            using var battle = new Battle(seed);
            while (!battle.Over) battle.Step();
            return battle.Outcome();
        }).ToArray();
        Assert.NotEqual(each[0], each[1]);

        using var a = new Battle(Seeds[0]);
        using var b = new Battle(Seeds[1]);
        while (!a.Over || !b.Over)
        {
            if (!a.Over) a.Step();
            if (!b.Over) b.Step();
        }
        Assert.Equal(each, new[] { a.Outcome(), b.Outcome() });
    }
}
