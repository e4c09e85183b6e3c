using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>Turns damage events into light vibration pulses, at most one every 0.05 s, when the setting is on.</summary>
public sealed class VibrationController : Behaviour
{
    static readonly EngineLocal<VibrationController?> live = new(static () => null);

    /// <summary>The current game's vibration controller, or null.</summary>
    public static VibrationController? instance => live.ValueOrInitial;

    public const float MinimumInterval = 0.05f;

    public bool vibrate { get; set; } = true;

    /// <summary>Game time of the last pulse; starts far back so the first request always pulses.</summary>
    public float time = float.NegativeInfinity;

    protected override void Awake()
    {
        live[gameObject.Engine] = this;
        gameObject.Engine.Haptics.Setup();
    }

    protected override void Start()
    {
        // Read once: a change in the settings takes effect at the next start of the game.
        vibrate = GameSave.GetBool("Vibrate", true);
    }

    protected override void OnDestroy()
    {
        gameObject.Engine.Haptics.Release();
        if (ReferenceEquals(live[gameObject.Engine], this)) live[gameObject.Engine] = null;
    }

    public void Impact()
    {
        if (!vibrate) return;
        float now = gameObject.Engine.Time.time;
        if (now - time < MinimumInterval - 1e-5f) return;
        time = now;
        gameObject.Engine.Haptics.LightImpact();
    }
}
