using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// Shared part of the house ads drawn by the game itself: a short load after start-up and after every showing,
/// so availability answers honestly, and the package information from the configuration.
/// </summary>
public abstract class CorvelAdsProvider : Behaviour
{
    /// <summary>Real seconds a house ad takes to "load" at start-up and again after it was shown.</summary>
    public static float LoadSeconds
    {
        get => loadSeconds.Value;
        set => loadSeconds.Value = value;
    }

    static readonly EngineLocal<float> loadSeconds = new(static () => 1.5f);

    double readyAt = double.MaxValue;

    public SDKUnitInfo sdkInfo { get; set; } = new();

    protected bool initialised { get; private set; }

    protected bool loaded { get; private set; }

    // Real time the time scale does not touch, counted per frame with the engine's cap on a frame, so a stall
    // (a window drag, a slow first frame) cannot run a countdown out before the player has seen it.
    protected static double Now => Engine.Current.Time.unscaledTime;

    protected void InitialCommon(SDKUnitInfo info)
    {
        sdkInfo = info ?? new SDKUnitInfo();
        initialised = true;
        BeginLoading();
        CorvelAdsDevKeys.EnsurePresent();
    }

    protected void BeginLoading()
    {
        loaded = false;
        readyAt = Now + LoadSeconds;
    }

    protected override void Update()
    {
        if (!loaded && initialised && Now >= readyAt)
        {
            loaded = true;
            OnLoaded();
        }
        Tick();
    }

    protected abstract void OnLoaded();

    protected virtual void Tick() { }
}

/// <summary>
/// A full-window house card over the game: game time stands still while it shows, and it can be closed only
/// once <see cref="CanClose"/> holds.
/// </summary>
public abstract class CorvelAdsCardProvider : CorvelAdsProvider
{
    double shownAt;
    float timeScaleBefore = 1f;
    Action<bool>? pending;

    // Cards showing in this engine: one card at a time, so an interstitial never opens over a video.
    static readonly EngineLocal<int> cardsShowing = new(static () => 0);

    /// <summary>True while the card covers the window.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Ready to open: loaded, and no house card covers the window.</summary>
    protected bool CanOpen => loaded && cardsShowing.Value == 0;

    /// <summary>Real seconds since the card appeared.</summary>
    public float SecondsShown => IsShowing ? (float)(Now - shownAt) : 0f;

    /// <summary>True when the close button works.</summary>
    public abstract bool CanClose { get; }

    /// <summary>The view drawing this card, when the game draws one.</summary>
    public ICorvelAdsView? view;

    protected bool Open(Action<bool>? callback)
    {
        if (!CanOpen)
        {
            callback?.Invoke(false);
            return false;
        }
        pending = callback;
        IsShowing = true;
        cardsShowing.Value++;
        shownAt = Now;
        timeScaleBefore = Engine.Current.Time.timeScale;
        Engine.Current.Time.timeScale = 0f;
        view ??= CorvelAdsViews.Create?.Invoke(this);
        view?.Show();
        return true;
    }

    /// <summary>Closes the card when it may be closed (the close button, Escape); false when it stays.</summary>
    public bool Close()
    {
        if (!IsShowing || !CanClose) return false;
        bool result = ResultOnClose();
        IsShowing = false;
        cardsShowing.Value--;
        Engine.Current.Time.timeScale = timeScaleBefore;
        view?.Hide();
        BeginLoading();
        var cb = pending;
        pending = null;
        OnClosed(result);
        cb?.Invoke(result);
        return true;
    }

    protected override void Tick()
    {
        if (IsShowing && Engine.Current.Input.GetKeyDown(Key.Escape)) Close();
        view?.Refresh();
    }

    protected abstract bool ResultOnClose();

    protected abstract void OnClosed(bool result);

    protected override void OnDestroy()
    {
        // Never leave the game frozen behind a card that went away.
        if (IsShowing)
        {
            Engine.Current.Time.timeScale = timeScaleBefore;
            cardsShowing.Value--;
        }
        IsShowing = false;
    }
}
