using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// Developer keys for the house ads (screenshots, trying the offers): F6 interstitial, F7 rewarded video,
/// F8 banner on and off. They go straight to the facade, past the interstitial pacing.
/// </summary>
public sealed class CorvelAdsDevKeys : Behaviour
{
    public const Key InterKey = Key.F6;
    public const Key VideoKey = Key.F7;
    public const Key BannerKey = Key.F8;

    /// <summary>Adds the keys once per run.</summary>
    internal static void EnsurePresent()
    {
        if (Engine.Current.FindObjectOfType<CorvelAdsDevKeys>() is not null) return;
        var go = new GameObject(nameof(CorvelAdsDevKeys));
        go.AddComponent<CorvelAdsDevKeys>();
        DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        var input = Engine.Current.Input;
        if (!SDKBinding.HasInstance) return;
        var sdk = SDKBinding.Instance;
        if (input.GetKeyDown(InterKey))
            Log.Info("Dev key: interstitial " + (sdk.PlayInter(_ => { }) ? "asked" : "absent"));
        if (input.GetKeyDown(VideoKey))
        {
            if (AdsManager.instance is { } ads) ads.PlayVideo(ok => Log.Info("Dev key: video paid " + ok), true);
            else sdk.PlayVideo(ok => Log.Info("Dev key: video watched " + ok));
        }
        if (input.GetKeyDown(BannerKey))
        {
            if (sdk.BannerIsShowing()) sdk.HideBanner();
            else sdk.ShowBanner();
        }
    }
}
