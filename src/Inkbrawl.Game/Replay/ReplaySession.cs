using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Replay;

/// <summary>What a watched replay came to.</summary>
public sealed record ReplayResult(string outcome, string replayHash, int steps, double battleSeconds, long piecesBurst,
    long bulletsFired, bool skipped)
{
    /// <summary>True when the battle played out exactly as recorded.</summary>
    public bool Matches(ReplayData recorded) => !skipped && replayHash == recorded.replayHash && outcome == recorded.outcome;
}

/// <summary>
/// One replay being watched in an engine: the game scene is loaded anew with a throwaway save that holds the
/// recorded level and upgrades, the recorded tunables in force, and a <see cref="ReplayPlayback"/> that builds
/// and drives the battle. When it ends, everything is put back as it was: tunables, the random source, the real
/// save (which the replay never writes), and the scene.
/// </summary>
public sealed class ReplaySession
{
    static readonly EngineLocal<ReplaySession?> active = new(static () => null);
    static readonly EngineLocal<bool> returning = new(static () => false);

    /// <summary>True once after a replay has ended and the game scene is loading again for the player.</summary>
    public static bool TakeReturn()
    {
        if (Engine.CurrentOrNull is null || !returning.Value) return false;
        returning.Value = false;
        return true;
    }

    /// <summary>The replay being watched in the current engine, or null.</summary>
    public static ReplaySession? Current => Engine.CurrentOrNull is null ? null : active.Value;

    public ReplayData Data { get; }
    public ReplayResult? Result { get; private set; }

    /// <summary>Whether the viewer may skip (a window); the headless run plays to the end.</summary>
    public bool Skippable { get; init; } = true;

    readonly Engine engine;
    readonly Action<ReplaySession>? done;
    readonly string saveFolder;
    readonly Dictionary<StaticParameter, float> tunables = new();
    readonly RandomState random;
    readonly bool reloadAfter;

    ReplaySession(Engine engine, ReplayData data, Action<ReplaySession>? done, bool reloadAfter)
    {
        this.engine = engine;
        Data = data;
        this.done = done;
        this.reloadAfter = reloadAfter;
        saveFolder = Path.Combine(ReplayStore.FolderOf(engine.DataPath), ".watching");
        random = engine.Random.GetState();
        foreach (var p in StaticParameters.All) tunables[p] = p.GetFloat();
    }

    /// <summary>
    /// Starts watching a replay in the current engine: the game scene loads at the end of this frame (or now,
    /// with <paramref name="now"/>). <paramref name="done"/> runs once it has ended; with
    /// <paramref name="reloadAfter"/> the game scene then loads again, as the player left it.
    /// </summary>
    public static ReplaySession Begin(ReplayData data, Action<ReplaySession>? done, bool reloadAfter = true, bool now = false, bool skippable = true)
    {
        var engine = Engine.Current;
        if (active.Value is { } running) running.End(skipped: true, reload: false);
        var session = new ReplaySession(engine, data, done, reloadAfter) { Skippable = skippable };
        session.Enter();
        active.Value = session;
        if (now) engine.Scenes.LoadSceneNow(GameBoot.GameScene);
        else engine.Scenes.LoadScene(GameBoot.GameScene);
        return session;
    }

    void Enter()
    {
        // Whatever the game had not written yet is written now; from here the store points at a throwaway save.
        if (GameSave.changed) GameSave.Save();
        Singleton<SDKBinding>.Instance.HideBanner();
        TryDeleteFolder();
        GameSave.Reset(saveFolder);
        GameSave.SetInt("Level", Data.level - 1);
        foreach (var (key, level) in Data.upgrades) GameSave.SetInt(key, level);
        GameSave.SetBool("Comment", true);
        GameSave.SetBool("Tutorial", false);
        foreach (var p in StaticParameters.All) p.ResetToDefault();
        foreach (var (key, value) in Data.tunables) ReplayFile.ResolveTunable(key)?.SetFloat(value);
    }

    /// <summary>Called by the playback when the battle and its knock-out are over, or the viewer skipped.</summary>
    internal void Finish(ReplayResult result)
    {
        if (Result is not null) return;
        Result = result;
        End(result.skipped, reloadAfter);
    }

    /// <summary>Stops watching now (the viewer skipped).</summary>
    public void Skip()
    {
        if (Result is not null) return;
        Result = new ReplayResult("skipped", "", 0, 0, 0, 0, skipped: true);
        End(skipped: true, reloadAfter);
    }

    void End(bool skipped, bool reload)
    {
        _ = skipped;
        engine.FrameClock = null;
        engine.Time.timeScale = 1f;
        foreach (var (p, v) in tunables) p.SetFloat(v);
        engine.Random.SetState(random);
        GameSave.Reset();
        TryDeleteFolder();
        if (ReferenceEquals(active.Value, this)) active.Value = null;
        if (reload)
        {
            returning.Value = true;
            engine.Scenes.LoadScene(GameBoot.GameScene);
        }
        done?.Invoke(this);
    }

    void TryDeleteFolder()
    {
        try
        {
            if (Directory.Exists(saveFolder)) Directory.Delete(saveFolder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay's throwaway save \"{saveFolder}\" could not be removed: {ex.Message}");
        }
    }
}
