using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Scenes;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Automation;

/// <summary>
/// Plays levels headless, one after another, with a seeded bot, and reports each as one JSON line: the seed,
/// the level, the two layouts, the outcome, the battle's game seconds, the pieces burst, the shots fired,
/// the balloons the bot drew and which bot played.
/// Then come the totals with the simulated seconds per wall second, and a line of win rates per player layout.
/// A battle still running after
/// <see cref="BattleLimit"/> seconds of game time is counted as a draw.
/// </summary>
public sealed class AutoplayRunner
{
    /// <summary>Game seconds after which a running battle counts as a draw.</summary>
    public static float BattleLimit { get => battleLimit.Value; set => battleLimit.Value = value; }

    static readonly EngineLocal<float> battleLimit = new(static () => 120f);
    const int MaxWaitFrames = 60 * 20;

    public sealed record LevelReport(int seed, int level, string playerLayout, string enemyLayout, string outcome,
        double battleSeconds, long piecesBurst, long bulletsFired, int bodyPieces, string bot, string replayHash);

    public sealed record Totals(int levels, int victories, int defeats, int draws, double simulatedSeconds,
        double wallSeconds, double simulatedPerWallSecond, long piecesBurst, long bulletsFired, string bot);

    /// <summary>Per player layout: battles played and the share won, in layout order.</summary>
    public sealed record LayoutRates(string bot, SortedDictionary<string, LayoutRate> layouts);

    public sealed record LayoutRate(int battles, double winRate);

    readonly HeadlessHost host;
    readonly int seed;
    readonly AutoplayBot bot;
    readonly TextWriter output;

    public List<LevelReport> Reports { get; } = new();

    // The catalogue logs the name of every layout it draws; the last two are this level's pair.
    readonly HashSet<string> layoutNames = new(StringComparer.Ordinal);
    string lastPlayerLayout = "", lastEnemyLayout = "";
    bool nextIsEnemy;

    public AutoplayRunner(HeadlessHost host, int seed, TextWriter output, BotStyle style = BotStyle.Smart)
    {
        this.host = host;
        this.seed = seed;
        this.output = output;
        bot = new AutoplayBot(seed, style);
        foreach (var folder in new[] { EquipmentManager.LayoutFolder, EquipmentManager.EnemyLayoutFolder, EquipmentManager.BossLayoutFolder })
            foreach (var (name, _) in host.Engine.Resources.LoadAllTexts(folder)) layoutNames.Add(name);
        host.Engine.Log.Written += OnLog;
    }

    void OnLog(LogLevel level, string line)
    {
        foreach (var name in layoutNames)
        {
            if (!line.EndsWith(name, StringComparison.Ordinal)) continue;
            if (nextIsEnemy) lastEnemyLayout = name;
            else lastPlayerLayout = name;
            nextIsEnemy = !nextIsEnemy;
            return;
        }
    }

    /// <summary>Starts a headless game at the seed and plays <paramref name="levels"/> levels; returns the totals.</summary>
    public static Totals Run(int levels, int seed, TextWriter output, string? dataDir = null, bool presents = false,
        BotStyle style = BotStyle.Smart, string? record = null)
    {
        using var host = StartGame(seed, dataDir, presents);
        var runner = new AutoplayRunner(host, seed, output, style) { RecordFolder = record };
        return runner.Play(levels);
    }

    /// <summary>Where each level's replay is written ("--record DIR"); null writes none.</summary>
    public string? RecordFolder { get; init; }

    Replay.BattleRecorder? Recorder()
    {
        var recorder = GameScene.Last?.Recorder;
        if (recorder is null) return null;
        recorder.folder = RecordFolder;
        recorder.keep = null;
        recorder.driverName = bot.Name;
        return recorder;
    }

    /// <summary>A headless host at the seed with a fresh save and the game scene loaded, ready to play. Nobody looks
    /// at the frames unless <paramref name="presents"/> says so, so drawing-only work is left out.</summary>
    public static HeadlessHost StartGame(int seed, string? dataDir = null, bool presents = false)
    {
        var host = HeadlessHost.Start(seed, dataDir);
        host.Engine.Presents = presents;
        GameBoot.Configure(host.Engine);
        host.Engine.Scenes.LoadSceneNow(GameBoot.GameScene);
        return host;
    }

    static GameManager Manager => GameManager.instance ?? throw new InvalidOperationException("The game scene has no match controller.");

    public Totals Play(int levels)
    {
        var wall = Stopwatch.StartNew();
        double startTime = host.Engine.Time.timeAsDouble;
        int victories = 0, defeats = 0, draws = 0;
        for (int i = 0; i < levels; i++)
        {
            var report = PlayLevel();
            Reports.Add(report);
            output.WriteLine(JsonSerializer.Serialize(report));
            switch (report.outcome)
            {
                case "victory": victories++; break;
                case "defeat": defeats++; break;
                default: draws++; break;
            }
        }
        double simulated = host.Engine.Time.timeAsDouble - startTime;
        double wallSeconds = wall.Elapsed.TotalSeconds;
        var totals = new Totals(levels, victories, defeats, draws, Math.Round(simulated, 2), Math.Round(wallSeconds, 2),
            Math.Round(simulated / Math.Max(wallSeconds, 1e-6), 1),
            Reports.Sum(r => r.piecesBurst), Reports.Sum(r => r.bulletsFired), bot.Name);
        output.WriteLine(JsonSerializer.Serialize(totals));
        output.WriteLine(JsonSerializer.Serialize(Rates()));
        return totals;
    }

    /// <summary>The win rate of every player layout played so far.</summary>
    public LayoutRates Rates()
    {
        var layouts = new SortedDictionary<string, LayoutRate>(StringComparer.Ordinal);
        foreach (var group in Reports.GroupBy(r => r.playerLayout))
        {
            int battles = group.Count();
            layouts[group.Key] = new LayoutRate(battles, Math.Round(group.Count(r => r.outcome == "victory") / (double)battles, 3));
        }
        return new LayoutRates(bot.Name, layouts);
    }

    LevelReport PlayLevel()
    {
        var gm = WaitForDrawing();
        int level = GameDataManager.GetCurrentLevel() + 1;
        string playerLayout = lastPlayerLayout, enemyLayout = lastEnemyLayout;

        var recorder = Recorder();
        DrawStroke(gm);
        int bodyPieces = gm.geometryCreater != null ? gm.geometryCreater.units.Count : 0;
        PressStart(gm);

        long burstBefore = BattleStats.piecesBurst, shotsBefore = BattleStats.bulletsFired;
        double battleStart = host.Engine.Time.timeAsDouble;
        string outcome = Fight(gm, battleStart);
        double battleSeconds = host.Engine.Time.timeAsDouble - battleStart;
        long burst = BattleStats.piecesBurst - burstBefore, shots = BattleStats.bulletsFired - shotsBefore;

        // Let the result show, then continue to the next drawing (an undecided battle's recording ends here).
        if (outcome != "draw") host.RunSeconds(GameManager.GameEndDelay + 0.1f);
        gm.NewGame();
        host.Step();
        string hash = recorder?.last?.replayHash ?? "";
        return new LevelReport(seed, level, playerLayout, enemyLayout, outcome, Math.Round(battleSeconds, 2),
            burst, shots, bodyPieces, bot.Name, hash);
    }

    GameManager WaitForDrawing()
    {
        for (int i = 0; i < MaxWaitFrames; i++)
        {
            var gm = GameManager.instance;
            if (gm != null && !gm.isGaming && gm.geometryCreater != null && gm.enemyCreater != null) return gm;
            host.Step();
        }
        throw new InvalidOperationException("The game never reached the drawing state.");
    }

    void DrawStroke(GameManager gm)
    {
        if (gm.geometryCreater == null) return;
        // The rating prompt (shown once, at a set level) covers the drawing paper; a player closes it first.
        if (gm.comment != null && gm.comment.gameObject.activeInHierarchy)
        {
            gm.comment.CloseBtnOnClick();
            host.Step();
        }
        foreach (var stroke in bot.Strokes(gm.geometryCreater))
        {
            var screen = stroke.Select(AutoplayBot.ToScreen).ToList();
            // About a third of a unit a frame: a steady finger, and the drawer keeps every corner.
            host.Touch.DragPath(screen, frames: Math.Max(6, (int)(AutoplayBot.Length(stroke) / 0.3f)));
            host.RunFrames(2);
            WaitForBuilt(gm);
        }
    }

    // The start button is hidden while a stroke grows into balloons.
    void WaitForBuilt(GameManager gm)
    {
        var button = gm.mainMenu?.startBtn;
        for (int i = 0; i < MaxWaitFrames && button != null && !button.gameObject.activeInHierarchy; i++) host.Step();
    }

    /// <summary>Presses of the start button before the bot gives up on a battle that will not start.</summary>
    const int StartPresses = 3;

    // The start button may ask for a second press (a warning first), as a player would give it.
    void PressStart(GameManager gm)
    {
        var menu = gm.mainMenu;
        for (int press = 0; press < StartPresses && !gm.isGaming; press++)
        {
            for (int i = 0; i < MaxWaitFrames; i++)
            {
                if (menu?.startBtn == null || menu.startBtn.gameObject.activeInHierarchy) break;
                host.Step();
            }
            if (menu != null) menu.StartBtnOnClick();
            else gm.StartGame();
            host.Step();
        }
    }

    string Fight(GameManager gm, double battleStart)
    {
        var centre = new Vector2(host.Engine.Screen.width * 0.5f, host.Engine.Screen.height * 0.35f);
        bool down = false;
        var at = centre;
        // Checked every frame, so a battle past the limit stops there and not at the end of a swipe.
        bool Running() => gm.isGaming && host.Engine.Time.timeAsDouble - battleStart < BattleLimit;
        long burst = BattleStats.piecesBurst;
        double lastBurst = battleStart;
        int held = 0;
        while (Running())
        {
            double now = host.Engine.Time.timeAsDouble;
            if (BattleStats.piecesBurst != burst) { burst = BattleStats.piecesBurst; lastBurst = now; }
            var (direction, seconds) = bot.NextSwipe(TowardsEnemy(gm), (float)(now - lastBurst));
            // The naive bot's finger stays where it is while the direction holds; it swipes only to turn.
            bool swipe = !(bot.Style == BotStyle.Naive && down && direction == held);
            held = direction;
            if (now - lastBurst >= AutoplayBot.QuietSeconds) lastBurst = now;
            int frames = Math.Max(1, (int)(seconds / host.FrameTime));
            if (direction == 0)
            {
                if (down) { host.Touch.Release(); down = false; frames--; }
                for (int f = 0; f < frames && Running(); f++) host.Step();
                continue;
            }
            if (!down)
            {
                at = centre;
                host.Touch.Press(at);
                down = true;
                frames--;
            }
            for (int f = 0; f < frames && Running(); f++)
            {
                // A swipe, then the finger rests and the direction holds.
                if (f < 6 && swipe) at += new Vector2(direction * 12f, 0);
                host.Touch.MoveTo(at);
            }
        }
        if (down) host.Touch.Release();
        if (gm.isGaming)
        {
            Log.Info($"Autoplay: the battle of level {GameDataManager.GetCurrentLevel()} still ran after {BattleLimit:0} s of game time; it counts as a draw.");
            return "draw";
        }
        var end = gm.gameEnd;
        return end != null && end.victory != null && end.victory.activeSelf ? "victory" : "defeat";
    }

    // The side the enemy's driver is on, as the player sees it on the screen.
    static int TowardsEnemy(GameManager gm)
    {
        var own = gm.geometryCreater != null ? gm.geometryCreater.driver : null;
        var enemy = gm.enemyCreater != null ? gm.enemyCreater.driver : null;
        if (own == null || enemy == null) return 1;
        return enemy.transform.position.X >= own.transform.position.X ? 1 : -1;
    }

    /// <summary>"--sim N": plays and prints; the exit code is 0 when every level was decided or drawn.</summary>
    public static int Main(int levels, int seed, TextWriter output, BotStyle style = BotStyle.Smart, string? record = null,
        string? dataDir = null)
    {
        try
        {
            var totals = Run(levels, seed, output, dataDir, style: style, record: record);
            return totals.levels == totals.victories + totals.defeats + totals.draws ? 0 : 1;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("Autoplay stopped by an unhandled exception: " + ex);
            return 3;
        }
    }

    public static string Format(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
