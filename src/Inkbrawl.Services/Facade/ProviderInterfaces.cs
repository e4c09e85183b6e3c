using Inkbrawl.Platform;

namespace Inkbrawl.Services;

// The seven kinds of provider the facade routes to. Each provider is a component created by class name, gets
// Initial exactly once before any other call, and calls back on the main thread.

public interface IAnalysticManager
{
    SDKUnitInfo sdkInfo { get; set; }
    void Initial(SDKUnitInfo info);
    void Payment(double cash, double currency, int channel);
    void Payment(double cash, string productID, int amount, double price, int channel);
    void BuyItem(string itemName, int number, double price);
    void UseItem(string itemName, int number, double price);
    void BonusCount(int currency, int source);
    void PlayerLevel(int level);
    void StartLevel(string levelName);
    void FinishLevel(string levelName);
    void FailLevel(string levelName);
    void OpenPage(string pageName);
    void EventCount(string eventID);
    void EventCount(string eventID, string label);
    void EventCount(string eventID, Dictionary<string, object> eventValues);
}

public interface IBannerAdsManager
{
    event Action<BannerEventType, bool>? onBannerEvent;
    SDKUnitInfo sdkInfo { get; set; }
    void Initial(SDKUnitInfo info, int position);
    void ShowBanner();
    void HideBanner();
    bool BannerIsShowing();
    bool BannerIsAvaliable();
    void AddListener(Action<BannerEventType, bool> callback);
    void RemoveListener(Action<BannerEventType, bool> callback);
}

public interface IInterAdsManager
{
    event Action<bool>? onInterCloseEvent;
    event Action<InterEventType, bool>? onInterEvent;
    SDKUnitInfo sdkInfo { get; set; }
    void Initial(SDKUnitInfo info);

    /// <summary>Calls back once when the interstitial has closed or failed (true on success).</summary>
    void PlayInter(Action<bool> callback);
    void PlayInter(Action<bool> callback, string args);
    bool InterIsAvaliable();
    void AddListener(Action<InterEventType, bool> callback);
    void RemoveListener(Action<InterEventType, bool> callback);
}

public interface IVideoAdsManager
{
    event Action<bool>? onVideoCloseEvent;
    event Action<VideoEventType, bool>? onVideoEvent;
    SDKUnitInfo sdkInfo { get; set; }
    void Initial(SDKUnitInfo info);

    /// <summary>Calls back once when the video has closed: true when it played to the end.</summary>
    void PlayVideo(Action<bool> callback);
    void PlayVideo(Action<bool> callback, string args);
    bool VideoIsAvaliable();
    void AddListener(Action<VideoEventType, bool> callback);
    void RemoveListener(Action<VideoEventType, bool> callback);
}

public interface IFeedbackManager
{
    SDKUnitInfo sdkInfo { get; set; }
    void Initial(SDKUnitInfo info);
    void ShowFeedback();
    void CloseFeedback();
    void getUnreadCount(Action<int> callback);
}

public interface IShareManager
{
    SDKUnitInfo sdkInfo { get; set; }
    void Initial(SDKUnitInfo info);
    void Share(Action<bool> callback, ShareContentType contentType);
}

public interface IGameCenterManager
{
    SDKUnitInfo sdkInfo { get; set; }
    void Initial(SDKUnitInfo info);
    void ShowLeaderBoard();
    void SubmitScores(string LeaderBoardID, long scores);
}

/// <summary>A banner that knows how much of the window's bottom edge it covers while shown.</summary>
public interface IBannerArea
{
    float PixelHeight(ScreenInfo screen);
}
