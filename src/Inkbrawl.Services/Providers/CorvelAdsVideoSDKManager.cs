namespace Inkbrawl.Services;

/// <summary>
/// House rewarded video: a full-window card counting down <see cref="WatchSeconds"/> of real time. Closing it
/// after the countdown reports true; closing it early reports false.
/// </summary>
public sealed class CorvelAdsVideoSDKManager : CorvelAdsCardProvider, IVideoAdsManager
{
    public const float WatchSeconds = 5f;

    public event Action<bool>? onVideoCloseEvent;
    public event Action<VideoEventType, bool>? onVideoEvent;
    Action<VideoEventType, bool>? listeners;

    public void Initial(SDKUnitInfo info) => InitialCommon(info);

    // The player may give up at any time; only a video watched to the end pays.
    public override bool CanClose => IsShowing;

    /// <summary>True once the countdown has run out.</summary>
    public bool Watched => IsShowing && SecondsShown >= WatchSeconds;

    /// <summary>Whole seconds left on the countdown, as shown on the card.</summary>
    public int SecondsLeft => IsShowing ? (int)MathF.Ceiling(MathF.Max(0f, WatchSeconds - SecondsShown)) : 0;

    public void PlayVideo(Action<bool> callback) => PlayVideo(callback, "");

    public void PlayVideo(Action<bool> callback, string args)
    {
        _ = args;
        bool opened = Open(callback);
        Raise(VideoEventType.OnVideoPlay, opened);
    }

    public bool VideoIsAvaliable() => CanOpen;

    public void AddListener(Action<VideoEventType, bool> callback) => listeners += callback;

    public void RemoveListener(Action<VideoEventType, bool> callback) => listeners -= callback;

    protected override void OnLoaded() => Raise(VideoEventType.OnVideoLoaded, true);

    protected override bool ResultOnClose() => Watched;

    protected override void OnClosed(bool result)
    {
        onVideoCloseEvent?.Invoke(result);
        Raise(VideoEventType.OnVideoClose, result);
    }

    void Raise(VideoEventType type, bool state)
    {
        onVideoEvent?.Invoke(type, state);
        listeners?.Invoke(type, state);
    }
}
