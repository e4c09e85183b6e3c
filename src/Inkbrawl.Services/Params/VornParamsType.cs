namespace Inkbrawl.Services;

/// <summary>Well-known online parameter names; a lookup by value uses the value's name.</summary>
public enum VornParamsType
{
    ZYVersion = 0,
    ZYIrate = 1,
    ZYBug = 2,
    ZYAdgame = 3,
    Inter_CorvelAds = 4,
    Inter_Admob = 5,
    Inter_Vungle = 6,
    Inter_Facebook = 7,
    Video_CorvelAds = 8,
    Video_Vungle = 9,
    Video_Facebook = 10,
    ShowBanner = 11,
    InterCount = 12,
    MiniProgram = 13,
    VerifyMode = 14,
}
