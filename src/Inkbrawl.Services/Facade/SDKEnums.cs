/*
 * Names the ad events SDKBinding relays and logs by member name, and the content kinds its Share
 * forwards.
 */
namespace Inkbrawl.Services;

public enum BannerEventType
{
    OnBannerLoaded = 0,
    OnBannerShow = 1,
    OnBannerHide = 2,
}

public enum InterEventType
{
    OnInterLoaded = 0,
    OnInterPlay = 1,
    OnInterClose = 2,
}

public enum VideoEventType
{
    OnVideoLoaded = 0,
    OnVideoPlay = 1,
    OnVideoClose = 2,
}

public enum ShareContentType
{
    LocalImage = 0,
    ScreenShot = 1,
}
