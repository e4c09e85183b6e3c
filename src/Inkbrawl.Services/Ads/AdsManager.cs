using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>Where the ad pacing counts watched videos: the game's save store, or the preferences by default.</summary>
public interface IAdsCounterStore
{
    void AddInt(string key, int amount);
    void Save();
}

/// <summary>
/// The game's gate in front of the facade's ads: interstitials at least 90 s of real time apart, the game's audio
/// silent while an ad plays, the time of the last rewarded video request in game time, and a count of closed
/// videos. The game's video callback gets true once the video has closed, whatever the provider reported.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const string PlayVideoKey = "PlayVideo";

    /// <summary>Shortest gap between the starts of two interstitials, in real seconds.</summary>
    public const float InterGapSeconds = 90f;

    static readonly EngineLocal<AdsManager?> current = new(static () => null);

    /// <summary>The component, set when it is created.</summary>
    public static AdsManager? instance
    {
        get
        {
            var a = current.ValueOrInitial;
            return a != null ? a : null;
        }
    }

    /// <summary>Seconds of real time since start-up at which the last interstitial started.</summary>
    public float lastInterTime { get; set; }

    /// <summary>Seconds of game time since start-up at which the last rewarded video was asked for.</summary>
    public float lastVideoTime { get; set; }

    Action<bool>? videoCallback;

    /// <summary>
    /// The game's mute switch (its sound manager). Without one the engine's master volume is lowered to silence
    /// and restored afterwards.
    /// </summary>
    public Action<bool>? muteHook;

    /// <summary>Where "PlayVideo" is counted; the preference store when the game sets none.</summary>
    public IAdsCounterStore? counterStore;

    bool mutedByMasterVolume;
    float volumeBeforeMute = 1f;

    protected override void Awake() => current.Value = this;

    protected override void OnDestroy()
    {
        if (current.ValueOrInitial == this) current.Value = null;
        // Never leave the game silent because the gate went away mid-ad.
        if (mutedByMasterVolume) SetMuted(false);
    }

    /// <summary>Shows an interstitial when 90 s have passed since the last one and one is available.</summary>
    public void PlayInter()
    {
        float now = Time.realtimeSinceStartup;
        if (!(now - lastInterTime > InterGapSeconds)) return;
        var sdk = Singleton<SDKBinding>.Instance;
        if (!sdk.InterIsAvaliable()) return;
        SetMuted(true);
        lastInterTime = Time.realtimeSinceStartup;
        sdk.PlayInter(isSuccess =>
        {
            Log.Info("插屏广告播放:" + (isSuccess ? "成功" : "失败"));
            SetMuted(false);
        });
    }

    /// <summary>
    /// Shows a rewarded video. The callback gets false at once when none is available, else true when the video
    /// has closed. <paramref name="forcedDisplay"/> is accepted and has no effect.
    /// </summary>
    public void PlayVideo(Action<bool> callback, bool forcedDisplay)
    {
        _ = forcedDisplay;
        Log.Info("播放激励视频");
        videoCallback = callback;
        lastVideoTime = Time.time;
        var sdk = Singleton<SDKBinding>.Instance;
        if (!sdk.VideoIsAvaliable())
        {
            callback?.Invoke(false);
            return;
        }
        SetMuted(true);
        sdk.PlayVideo(PlayVideoCallback);
    }

    // Every closed video counts and pays: the reward does not depend on what the provider reported.
    void PlayVideoCallback(bool isSuccess)
    {
        _ = isSuccess;
        var store = counterStore ?? PreferencesCounterStore.Instance;
        store.AddInt(PlayVideoKey, 1);
        store.Save();
        SetMuted(false);
        videoCallback?.Invoke(true);
    }

    void SetMuted(bool mute)
    {
        if (muteHook is not null)
        {
            muteHook(mute);
            return;
        }
        var audio = Engine.Current.Audio;
        if (mute)
        {
            if (mutedByMasterVolume) return;
            volumeBeforeMute = audio.MasterVolume;
            audio.MasterVolume = 0f;
            mutedByMasterVolume = true;
        }
        else if (mutedByMasterVolume)
        {
            audio.MasterVolume = volumeBeforeMute;
            mutedByMasterVolume = false;
        }
    }

    /// <summary>Counts in the engine's preference store.</summary>
    public sealed class PreferencesCounterStore : IAdsCounterStore
    {
        public static readonly PreferencesCounterStore Instance = new();

        public void AddInt(string key, int amount) => Prefs.SetInt(key, Prefs.GetInt(key, 0) + amount);

        public void Save() => Prefs.Save();
    }
}
