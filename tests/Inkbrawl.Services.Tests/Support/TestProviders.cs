/*
 * Supplies the providers that SDKFactory can create in the service tests. ServicesHost calls
 * RegisterAll before it starts an engine, and the configuration of the test then selects providers
 * by package name. The analytics providers write down their calls, while the interstitial and the
 * video keep the callback until the test calls Finish. The banner tracks its state and call
 * counts. Share and feedback answer within the call itself, and the game centre stores the scores
 * it is given.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Services.Tests;

// Providers for the tests, registered under the package names the tests use. "Admob" and the other packages
// stay unregistered on purpose: they stand for a configured class that is missing.
internal static class TestProviders
{
    /// <summary>
    /// 0 until the first RegisterAll, then 1 for the rest of the process; it is an int so that
    /// Interlocked.Exchange can swap it.
    /// </summary>
    static int done;

    public static void RegisterAll()
    {
        // Exchange returns the previous value, so the first caller sees 0 and registers, and later
        // callers see 1 and leave. The check and the set are one step, so two threads cannot both
        // register.
        if (Interlocked.Exchange(ref done, 1) == 1) return;
        SDKFactory.Register<UmengSDKManager>();
        SDKFactory.Register<FlurrySDKManager>();
        SDKFactory.Register<IronSourceInterSDKManager>();
        SDKFactory.Register<IronSourceVideoSDKManager>();
        SDKFactory.Register<IronSourceBannerSDKManager>();
        SDKFactory.Register<TouTiaoAdsBannerSDKManager>();
        SDKFactory.Register<ShareSDKManager>();
        SDKFactory.Register<AliFeedbackSDKManager>();
        SDKFactory.Register<GameCenterSDKManager>();
        // A class by the right name that is not an interstitial provider.
        SDKFactory.Register<MetaAdsInterSDKManager>();
    }
}

/// <summary>Analytics provider writing every call to a list.</summary>
public abstract class RecordingAnalystic : Behaviour, IAnalysticManager
{
    /// <summary>Calls of every recording provider of the engine, in order, as "Provider.Call(args)".</summary>
    public static List<string> AllCalls => shared.Value;

    /// <summary>
    /// Held per engine instead of in a plain static list, so that a test does not find calls made
    /// under another engine.
    /// </summary>
    static readonly EngineLocal<List<string>> shared = new(static () => new List<string>());

    /// <summary>
    /// The calls of this provider alone, without the class name in front.
    /// </summary>
    public readonly List<string> calls = new();
    /// <summary>
    /// Initial does not go through Note, so it shows up here and not in the call lists; a value
    /// above 1 means the provider was set up more than once.
    /// </summary>
    public int initialCount;
    public SDKUnitInfo sdkInfo { get; set; } = new();

    /// <summary>
    /// GetType gives the concrete class, which tells the providers apart in the shared list.
    /// PlayerLevel(3) on UmengSDKManager adds "PlayerLevel(3)" to calls and
    /// "UmengSDKManager.PlayerLevel(3)" to AllCalls.
    /// </summary>
    void Note(string call)
    {
        calls.Add(call);
        shared.Value.Add(GetType().Name + "." + call);
    }

    public void Initial(SDKUnitInfo info) { sdkInfo = info; initialCount++; }
    public void Payment(double cash, double currency, int channel) => Note($"Payment({cash},{currency},{channel})");
    public void Payment(double cash, string productID, int amount, double price, int channel) => Note($"Payment({cash},{productID},{amount},{price},{channel})");
    /// <summary>
    /// Only the item name is noted here and in UseItem; number and price are dropped, so a test
    /// cannot check them through the lists.
    /// </summary>
    public void BuyItem(string itemName, int number, double price) => Note($"BuyItem({itemName})");
    public void UseItem(string itemName, int number, double price) => Note($"UseItem({itemName})");
    public void BonusCount(int currency, int source) => Note($"BonusCount({currency},{source})");
    public void PlayerLevel(int level) => Note($"PlayerLevel({level})");
    public void StartLevel(string levelName) => Note($"StartLevel({levelName})");
    public void FinishLevel(string levelName) => Note($"FinishLevel({levelName})");
    public void FailLevel(string levelName) => Note($"FailLevel({levelName})");
    public void OpenPage(string pageName) => Note($"OpenPage({pageName})");
    public void EventCount(string eventID) => Note($"EventCount({eventID})");
    public void EventCount(string eventID, string label) => Note($"EventCount({eventID},{label})");
    /// <summary>
    /// Notes how many values came, not what they were: a dictionary with two entries reads "2
    /// values".
    /// </summary>
    public void EventCount(string eventID, Dictionary<string, object> eventValues) => Note($"EventCount({eventID},{eventValues.Count} values)");
}

/// <summary>
/// An empty class is enough, because registration needs a distinct type and the recording is
/// inherited.
/// </summary>
public sealed class UmengSDKManager : RecordingAnalystic;

public sealed class FlurrySDKManager : RecordingAnalystic;

/// <summary>Interstitial whose availability and ending the test controls.</summary>
public sealed class IronSourceInterSDKManager : Behaviour, IInterAdsManager
{
    /// <summary>
    /// Set by the test. PlayInter neither checks nor changes it, so a play is recorded even when
    /// this is false.
    /// </summary>
    public bool available = true;
    public int plays;
    /// <summary>
    /// The callback of the latest play, or null when none is waiting. A second play before Finish
    /// replaces it, and the earlier callback is then not called.
    /// </summary>
    public Action<bool>? pending;
    Action<InterEventType, bool>? listeners;
    public event Action<bool>? onInterCloseEvent;
    public event Action<InterEventType, bool>? onInterEvent;
    public SDKUnitInfo sdkInfo { get; set; } = new();
    public void Initial(SDKUnitInfo info) => sdkInfo = info;
    /// <summary>
    /// Raises no event and gives no answer; the ad stays open until the test calls Finish.
    /// </summary>
    public void PlayInter(Action<bool> callback) { plays++; pending = callback; }
    public void PlayInter(Action<bool> callback, string args) => PlayInter(callback);
    public bool InterIsAvaliable() => available;
    public void AddListener(Action<InterEventType, bool> callback) => listeners += callback;
    public void RemoveListener(Action<InterEventType, bool> callback) => listeners -= callback;

    /// <summary>
    /// Ends the ad: the two events first, then the added listeners, and the play callback last.
    /// pending is cleared before the callback runs, so a callback that starts another ad keeps its
    /// new entry. Without a play waiting, the events and listeners are still called.
    /// </summary>
    public void Finish(bool ok)
    {
        onInterCloseEvent?.Invoke(ok);
        onInterEvent?.Invoke(InterEventType.OnInterClose, ok);
        listeners?.Invoke(InterEventType.OnInterClose, ok);
        var cb = pending;
        pending = null;
        cb?.Invoke(ok);
    }
}

/// <summary>Rewarded video whose availability and ending the test controls.</summary>
public sealed class IronSourceVideoSDKManager : Behaviour, IVideoAdsManager
{
    public bool available = true;
    public int plays;
    /// <summary>
    /// As with the interstitial, this holds one callback only, and a new play overwrites it.
    /// </summary>
    public Action<bool>? pending;
    Action<VideoEventType, bool>? listeners;
    public event Action<bool>? onVideoCloseEvent;
    public event Action<VideoEventType, bool>? onVideoEvent;
    public SDKUnitInfo sdkInfo { get; set; } = new();
    public void Initial(SDKUnitInfo info) => sdkInfo = info;
    public void PlayVideo(Action<bool> callback) { plays++; pending = callback; }
    public void PlayVideo(Action<bool> callback, string args) => PlayVideo(callback);
    public bool VideoIsAvaliable() => available;
    public void AddListener(Action<VideoEventType, bool> callback) => listeners += callback;
    public void RemoveListener(Action<VideoEventType, bool> callback) => listeners -= callback;

    /// <summary>
    /// The value passed in reaches the events, the listeners and the callback alike, so a test can
    /// play a video that was broken off by passing false.
    /// </summary>
    public void Finish(bool watched)
    {
        onVideoCloseEvent?.Invoke(watched);
        onVideoEvent?.Invoke(VideoEventType.OnVideoClose, watched);
        listeners?.Invoke(VideoEventType.OnVideoClose, watched);
        var cb = pending;
        pending = null;
        cb?.Invoke(watched);
    }
}

/// <summary>Banner that counts its calls; available unless told otherwise.</summary>
public class TestBanner : Behaviour, IBannerAdsManager
{
    public bool available = true;
    public bool showing;
    /// <summary>
    /// position stays -1 until Initial is called, which tells a banner never set up from one at
    /// position 0.
    /// </summary>
    public int showCalls, hideCalls, position = -1;
    public event Action<BannerEventType, bool>? onBannerEvent;
    Action<BannerEventType, bool>? listeners;
    public SDKUnitInfo sdkInfo { get; set; } = new();
    public void Initial(SDKUnitInfo info, int position) { sdkInfo = info; this.position = position; }
    /// <summary>
    /// Shows the banner whatever available says, and tells the listeners before the event.
    /// HideBanner changes the state without telling anyone.
    /// </summary>
    public void ShowBanner() { showCalls++; showing = true; listeners?.Invoke(BannerEventType.OnBannerShow, true); onBannerEvent?.Invoke(BannerEventType.OnBannerShow, true); }
    public void HideBanner() { hideCalls++; showing = false; }
    public bool BannerIsShowing() => showing;
    public bool BannerIsAvaliable() => available;
    public void AddListener(Action<BannerEventType, bool> callback) => listeners += callback;
    public void RemoveListener(Action<BannerEventType, bool> callback) => listeners -= callback;
}

public sealed class IronSourceBannerSDKManager : TestBanner;

/// <summary>A banner that never loads.</summary>
public sealed class TouTiaoAdsBannerSDKManager : TestBanner
{
    /// <summary>
    /// The base class's field initialiser sets available to true first; this constructor body runs
    /// after it, so false is what remains.
    /// </summary>
    public TouTiaoAdsBannerSDKManager() => available = false;
}

public sealed class ShareSDKManager : Behaviour, IShareManager
{
    public readonly List<ShareContentType> shared = new();
    public SDKUnitInfo sdkInfo { get; set; } = new();
    public void Initial(SDKUnitInfo info) => sdkInfo = info;
    /// <summary>
    /// Answers true before returning, so a test needs no frame or wait to see the result.
    /// </summary>
    public void Share(Action<bool> callback, ShareContentType contentType) { shared.Add(contentType); callback(true); }
}

public sealed class AliFeedbackSDKManager : Behaviour, IFeedbackManager
{
    public int shown;
    public SDKUnitInfo sdkInfo { get; set; } = new();
    public void Initial(SDKUnitInfo info) => sdkInfo = info;
    public void ShowFeedback() => shown++;
    public void CloseFeedback() { }
    /// <summary>
    /// A fixed count of 4, given within the call, for tests to recognise.
    /// </summary>
    public void getUnreadCount(Action<int> callback) => callback(4);
}

public sealed class GameCenterSDKManager : Behaviour, IGameCenterManager
{
    public readonly List<(string, long)> scores = new();
    public SDKUnitInfo sdkInfo { get; set; } = new();
    public void Initial(SDKUnitInfo info) => sdkInfo = info;
    public void ShowLeaderBoard() { }
    /// <summary>
    /// The parameter hides the field of the same name, so this. is needed to reach the list.
    /// </summary>
    public void SubmitScores(string LeaderBoardID, long scores) => this.scores.Add((LeaderBoardID, scores));
}

public sealed class MetaAdsInterSDKManager : Behaviour;
