/*
 * Adds a closing delay and event reporting to the card that the base class opens, closes and
 * pauses the game for. PlayInter reports whether the card opened; on closing, the base calls
 * OnClosed, which raises the events, and then the callback given to PlayInter.
 */
namespace Inkbrawl.Services;

/// <summary>House interstitial: a full-window card that can be closed after <see cref="CloseAfterSeconds"/>.</summary>
public sealed class CorvelAdsInterSDKManager : CorvelAdsCardProvider, IInterAdsManager
{
    public const float CloseAfterSeconds = 3f;

    public event Action<bool>? onInterCloseEvent;
    public event Action<InterEventType, bool>? onInterEvent;
    Action<InterEventType, bool>? listeners;

    public void Initial(SDKUnitInfo info) => InitialCommon(info);

    /// <summary>
    /// At 2 seconds shown this is false and SecondsUntilClosable is 1; from 3 seconds on, the
    /// base's Close succeeds.
    /// </summary>
    public override bool CanClose => IsShowing && SecondsShown >= CloseAfterSeconds;

    /// <summary>Real seconds until the close button works.</summary>
    public float SecondsUntilClosable => IsShowing ? MathF.Max(0f, CloseAfterSeconds - SecondsShown) : 0f;

    public void PlayInter(Action<bool> callback) => PlayInter(callback, "");

    public void PlayInter(Action<bool> callback, string args)
    {
        _ = args;
        // When the card cannot open, Open calls the callback with false at once, so the callback
        // runs before the OnInterPlay event.
        bool opened = Open(callback);
        Raise(InterEventType.OnInterPlay, opened);
    }

    public bool InterIsAvaliable() => CanOpen;

    public void AddListener(Action<InterEventType, bool> callback) => listeners += callback;

    public void RemoveListener(Action<InterEventType, bool> callback) => listeners -= callback;

    protected override void OnLoaded() => Raise(InterEventType.OnInterLoaded, true);

    /// <summary>
    /// An interstitial has no reward to withhold, so a closed card reports success.
    /// </summary>
    protected override bool ResultOnClose() => true;

    protected override void OnClosed(bool result)
    {
        onInterCloseEvent?.Invoke(result);
        Raise(InterEventType.OnInterClose, result);
    }

    void Raise(InterEventType type, bool state)
    {
        onInterEvent?.Invoke(type, state);
        listeners?.Invoke(type, state);
    }
}
