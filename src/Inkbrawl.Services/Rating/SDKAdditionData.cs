using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>The persistent "a review was counted" flag and a few settings fields the layer leaves at their defaults.</summary>
public sealed class SDKAdditionData
{
    public const string RateUsKey = "_HALVEK_RATE_US_";

    public bool verifyMode;
    public bool showBanner;
    public int interCount;

    public static bool AlreadyReview
    {
        get => Prefs.GetInt(RateUsKey, 0) == 1;
        set
        {
            Prefs.SetInt(RateUsKey, value ? 1 : 0);
            Prefs.Save();
        }
    }
}
