namespace Inkbrawl.Services;

/// <summary>The known provider packages: theme name, "_", package name. The numbers are part of the format.</summary>
public enum SDKPackageType
{
    Analystic_Umeng = 0,
    Analystic_FaceBookAnalystic = 1,
    Analystic_AppsFlyer = 2,
    Analystic_Flurry = 3,
    Analystic_Adjust = 4,
    Analystic_Moonton = 5,
    Analystic_LionKit = 6,
    Analystic_Ohayoo = 7,
    Analystic_DataRanger = 8,
    Analystic_Bugly = 9,
    Share_Share = 10,
    Ads_IronSource = 11,
    Ads_TouTiaoAds = 12,
    Ads_MetaAds = 13,
    Ads_CorvelAds = 14,
    Ads_Admob = 15,
    Ads_Topon = 16,
    Ads_OhayooAds = 17,
    Feedback_AliFeedback = 18,
    Leaderboard_GameCenter = 19,

    /// <summary>No package; never part of a configuration.</summary>
    Unidentify = 20,
}
