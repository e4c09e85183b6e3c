using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>
/// The moment a driver is beaten: a short slow motion, the camera punching in on the beaten driver, and the
/// "K.O." stamp; the result screen follows as before. It only shows what happened: the outcome, the coins and
/// the save are settled by the kill itself, and the physics step keeps its length (slow motion scales the game
/// clock, so fewer steps run per frame). The game time the slow motion holds back is then paid back by running
/// the clock a little fast, so when the moment ends the game clock, the physics steps and the frames line up
/// exactly as they would have without it, in a window or headless.
/// </summary>
public class KnockOut : Behaviour
{
    /// <summary>Game-clock speed while the moment holds.</summary>
    public const float SlowScale = 0.25f;

    /// <summary>Frame seconds of slow motion.</summary>
    public const float SlowSeconds = 0.6f;

    /// <summary>The catch-up runs the clock at most this much faster than normal, reached over the ramp.</summary>
    public const float CatchUpBoost = 0.5f;
    public const float RampSeconds = 0.3f;

    /// <summary>Size of the punch-in, as a share of the framing's closest size.</summary>
    public const float PunchShare = 0.65f;

    public GameObject? stamp;

    /// <summary>The driver beaten in the last battle, while its moment lasts.</summary>
    public Driver? beaten { get; private set; }

    /// <summary>Frame seconds since the kill, while the moment lasts.</summary>
    public float elapsed { get; private set; }

    /// <summary>Game seconds the clock is behind the frames since the kill.</summary>
    public double lag { get; private set; }

    public bool playing => beaten != null;

    bool wasGaming;
    bool ownsTimeScale;
    GameManager? subscribedTo;

    protected override void Start()
    {
        subscribedTo = GameManager.instance;
        if (subscribedTo != null) subscribedTo.onRestart += Stop;
        stamp?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (subscribedTo != null) subscribedTo.onRestart -= Stop;
        Stop();
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        var time = gameObject.Engine.Time;
        if (playing)
        {
            elapsed += time.unscaledDeltaTime;
            lag += (double)time.unscaledDeltaTime - time.deltaTime;
        }
        if (wasGaming && !gm.isGaming) Begin(gm);
        wasGaming = gm.isGaming;
        // The stamp holds until the result screen takes over.
        if (stamp != null && stamp.activeSelf && gm.gameEnd != null && gm.gameEnd.gameObject.activeSelf) stamp.SetActive(false);
        if (!playing) return;
        // The frame after the kill still runs at full speed (the slow motion starts one frame later), so what
        // is read right after the decision sees the clock as it was.
        if (elapsed == 0f) return;
        if (!ownsTimeScale || (elapsed >= SlowSeconds && lag <= 1e-9))
        {
            if (elapsed >= SlowSeconds) Release(gm);
            return;
        }
        time.timeScale = NextScale(elapsed, lag, time.unscaledDeltaTime);
    }

    /// <summary>
    /// The clock's speed for the next frame: slow for the first part of the moment, then a little fast, ramping
    /// up, until the game time held back is paid back exactly (frames assumed as long as the last one).
    /// </summary>
    public static float NextScale(float elapsed, double lag, float frameSeconds)
    {
        if (elapsed < SlowSeconds) return SlowScale;
        if (lag <= 0 || frameSeconds <= 0) return 1f;
        float ramp = Math.Clamp((elapsed - SlowSeconds) / RampSeconds, 0f, 1f);
        float boost = MathF.Max(0.05f, CatchUpBoost * ramp);
        return 1f + (float)Math.Min(boost, lag / frameSeconds);
    }

    void Begin(GameManager gm)
    {
        var player = gm.geometryCreater != null ? gm.geometryCreater.driver : null;
        var enemy = gm.enemyCreater != null ? gm.enemyCreater.driver : null;
        beaten = player != null && player.isDead ? player : enemy != null && enemy.isDead ? enemy : null;
        if (beaten == null) return;
        elapsed = 0f;
        lag = 0;
        var time = gameObject.Engine.Time;
        // A clock someone else stopped (an ad) is left alone.
        ownsTimeScale = time.timeScale == 1f;
        var cam = gm.gameCamera;
        // The classic view keeps the phone camera exactly.
        if (cam != null && cam.framing.followY)
        {
            cam.focus = beaten.transform;
            cam.focusSize = cam.framing.defaultSize * PunchShare;
        }
        stamp?.SetActive(true);
        // The battle is over: the drive hint would only sit under the stamp.
        gm.mainMenu?.tutorial?.SetActive(false);
    }

    void Release(GameManager? gm)
    {
        if (ownsTimeScale) gameObject.Engine.Time.timeScale = 1f;
        ownsTimeScale = false;
        var cam = gm != null ? gm.gameCamera : null;
        if (cam != null && beaten != null && cam.focus == beaten.transform) cam.focus = null;
        beaten = null;
    }

    /// <summary>A new drawing ends the moment at once.</summary>
    public void Stop()
    {
        Release(GameManager.instance);
        wasGaming = false;
        stamp?.SetActive(false);
    }
}
