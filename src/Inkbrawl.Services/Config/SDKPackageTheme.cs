namespace Inkbrawl.Services;

/// <summary>The kind of a provider package.</summary>
public enum SDKPackageTheme
{
    Analystic = 0,
    Share = 1,
    Ads = 2,
    Feedback = 3,
    Leaderboard = 4,
    Unidentify = 5,
}
