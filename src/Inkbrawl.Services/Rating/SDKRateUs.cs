using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// Sends the player to a store page to rate the game; the review counts when the player stays away at least 14 s
/// after the page opened. A counted review is kept for good ("_HALVEK_RATE_US_") and reported to the caller once,
/// on the first return to the game.
/// </summary>
public sealed class SDKRateUs : Singleton<SDKRateUs>
{
    const long SecondsAwayToCount = 14;

    long _timeCheck;
    Action<bool>? _callback;
    public bool isRateUsed;

    protected override void Start() => isRateUsed = false;

    public void Review(Action<bool>? callback)
    {
        _callback = callback;
        openAPPinMarket(NetSettings.Current.AppPackageName);
    }

    /// <summary>In-app review: the desktop has none.</summary>
    public void RateInApp() { }

    public bool isHasRateUs() => isRateUsed;

    public bool isNotchScreen() => false;

    public void OnRateToHuawei() => RateToOther("com.google.android.apps.maps", "com.huawei.appmarket");

    /// <summary>Opens the store page of <paramref name="appPkg"/>; a desktop has no market apps to choose from.</summary>
    public static void RateToOther(string appPkg, string marketPkg) => StoreBridge.Current.OpenUrl(StoreAddress(appPkg));

    /// <summary>Called when the game loses (true) or regains (false) the player's attention.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (isRateUsed) return;
        if (pause)
        {
            _timeCheck = NowSeconds();
            return;
        }
        long awaySince = _timeCheck;
        // Every return clears the pause time, so a pause from before a review never counts toward it.
        _timeCheck = 0;
        if (_callback is { } cb)
        {
            if (awaySince != 0 && NowSeconds() - awaySince >= SecondsAwayToCount)
            {
                isRateUsed = true;
                SDKAdditionData.AlreadyReview = true;
            }
            _callback = null;
            cb(isRateUsed);
        }
    }

    void RateInMarket() => openAPPinMarket(NetSettings.Current.AppPackageName);

    void openAPPinMarket(string appPkg) => StoreBridge.Current.OpenUrl(StoreAddress(appPkg));

    void openIOSinMarket(string appid) { }

    void OpenFacebook()
    {
        var s = NetSettings.Current;
        if (JudgeHaveApp("com.facebook.katana")) StoreBridge.Current.OpenUrl("fb://page/" + s.SocialPageId + "/");
        else StoreBridge.Current.OpenUrl(s.SocialPageUrl);
    }

    bool JudgeHaveApp(string pageName) => StoreBridge.Current.IsAppInstalled(pageName);

    /// <summary>The build's store page prefix with the package, or the market address when the build has none.</summary>
    internal static string StoreAddress(string appPkg)
    {
        var prefix = NetSettings.Current.StoreUrlPrefix;
        return (string.IsNullOrEmpty(prefix) ? "market://details?id=" : prefix) + Uri.EscapeDataString(appPkg);
    }

    static long NowSeconds() =>
        (long)Math.Round((Engine.Current.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds);

    // Kept for the developer panel and later store builds.
    internal void OpenSocialPage() => OpenFacebook();

    internal void RateInStore() => RateInMarket();

    internal void RateOnIos(string appid) => openIOSinMarket(appid);
}
