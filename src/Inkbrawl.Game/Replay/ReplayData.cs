namespace Inkbrawl.Game.Replay;

/// <summary>
/// Everything a battle needs to be played again exactly: how the two vehicles were built, the state of the random
/// source and the clocks when the battle began, and what happened on every frame of it (frame time, time scale and
/// the player's drive direction, run-length coded). Stored as JSON; the names are the file's keys.
/// </summary>
public sealed class ReplayData
{
    public int format { get; set; }
    public string build { get; set; } = "";
    /// <summary>Who steered the player's vehicle: "player", or the name of the autoplay bot.</summary>
    public string driver { get; set; } = "player";
    public int seed { get; set; }
    /// <summary>The level played (levels passed plus one).</summary>
    public int level { get; set; }
    public bool boss { get; set; }
    public int arena { get; set; } = -1;
    public ReplayLayout playerLayout { get; set; } = new();
    public ReplayLayout enemyLayout { get; set; } = new();
    /// <summary>Upgrade levels by their save keys.</summary>
    public Dictionary<string, int> upgrades { get; set; } = new();
    /// <summary>The equipment the layouts could draw from, by kind, in catalogue order.</summary>
    public Dictionary<string, string[]> usable { get; set; } = new();
    /// <summary>Combat tunables that differ from their defaults, as "Class.field".</summary>
    public Dictionary<string, float> tunables { get; set; } = new();
    /// <summary>Random state just before the pair of vehicles drew its layouts and equipment.</summary>
    public uint[] buildRandom { get; set; } = [];
    /// <summary>Random state as the battle started.</summary>
    public uint[] battleRandom { get; set; } = [];
    public ReplayClock clock { get; set; } = new();
    /// <summary>The battle started inside a frame (a button press) rather than between two frames.</summary>
    public bool startedInFrame { get; set; }
    /// <summary>The body drawn by the player: x, y and hit points of each piece, in order.</summary>
    public float[] body { get; set; } = [];
    public List<ReplayRun> frames { get; set; } = new();
    /// <summary>"victory", "defeat", or "draw" for a battle left before it was decided.</summary>
    public string outcome { get; set; } = "";
    public int steps { get; set; }
    public string replayHash { get; set; } = "";
    public double battleSeconds { get; set; }
    public long piecesBurst { get; set; }
    public long bulletsFired { get; set; }

    public int FrameCount
    {
        get
        {
            long n = 0;
            foreach (var r in frames) n += r.n;
            return (int)Math.Min(n, int.MaxValue);
        }
    }
}

public sealed class ReplayLayout
{
    public string name { get; set; } = "";
    public string text { get; set; } = "";
}

public sealed class ReplayClock
{
    public double time { get; set; }
    public double fixedTime { get; set; }
    public float accumulator { get; set; }
    public float deltaTime { get; set; }
    public float unscaledDeltaTime { get; set; }
    public float frameTimeScale { get; set; } = 1f;
    public float timeScale { get; set; } = 1f;
}

/// <summary><see cref="n"/> frames in a row with the same frame time, time scale and drive direction.</summary>
/// <remarks>A value, so recording a change of direction allocates nothing.</remarks>
public struct ReplayRun
{
    public ReplayRun() { }

    public int n { get; set; }
    /// <summary>The drive direction (<see cref="Combat.MotionState"/>).</summary>
    public int s { get; set; }
    public float dt { get; set; }
    public float ts { get; set; } = 1f;
}
