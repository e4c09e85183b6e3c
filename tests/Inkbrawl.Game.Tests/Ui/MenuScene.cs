/*
 * Builds a complete game scene without a window for the UI tests and replaces its outside services
 * with fakes. The MenuScene constructor resets the static save, starts an engine, loads the scene,
 * then installs the recorder and the ad provider on the SDKBinding singleton. Tests reach panels
 * through its properties, press controls with Click, and read the results from game data, the
 * recorded events or the counters on the fakes. FakeBanner is not installed here: a test that
 * needs one assigns it itself. Dispose must run, because the save outlives a single scene.
 */
using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Scenes;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Tests.Ui;

/// <summary>Records the analytics events the game sends.</summary>
public sealed class RecordingAnalytics : IAnalysticManager
{
    public readonly List<(string id, Dictionary<string, object> values)> Events = new();

    /// <summary>
    /// Evaluated afresh at each enumeration, so a sequence obtained earlier also shows events
    /// recorded later.
    /// </summary>
    public IEnumerable<string> Ids => Events.Select(e => e.id);

    public SDKUnitInfo sdkInfo { get; set; } = new();
    public void Initial(SDKUnitInfo info) { }
    public void Payment(double cash, double currency, int channel) { }
    public void Payment(double cash, string productID, int amount, double price, int channel) { }
    public void BuyItem(string itemName, int number, double price) { }
    public void UseItem(string itemName, int number, double price) { }
    public void BonusCount(int currency, int source) { }
    public void PlayerLevel(int level) { }
    public void StartLevel(string levelName) { }
    public void FinishLevel(string levelName) { }
    public void FailLevel(string levelName) { }
    public void OpenPage(string pageName) { }
    public void EventCount(string eventID) => Events.Add((eventID, new()));
    /// <summary>
    /// The label is filed under the event id itself: EventCount("X", "Show") is read back as
    /// values["X"] equal to "Show".
    /// </summary>
    public void EventCount(string eventID, string label) => Events.Add((eventID, new() { [eventID] = label }));
    /// <summary>
    /// Copies the dictionary, so a caller that reuses or clears its own afterwards does not change
    /// the recorded event.
    /// </summary>
    public void EventCount(string eventID, Dictionary<string, object> eventValues) => Events.Add((eventID, new(eventValues)));
}

/// <summary>A banner that covers a strip of the given height along the bottom edge while shown.</summary>
public sealed class FakeBanner : IBannerAdsManager, IBannerArea
{
    public float height = 120;
    bool showing;
    public event Action<BannerEventType, bool>? onBannerEvent;
    public SDKUnitInfo sdkInfo { get; set; } = new();
    /// <summary>
    /// Reports a successful load during the call itself, so a handler has to be subscribed to
    /// onBannerEvent beforehand to hear it.
    /// </summary>
    public void Initial(SDKUnitInfo info, int position) => onBannerEvent?.Invoke(BannerEventType.OnBannerLoaded, true);
    public void ShowBanner() => showing = true;
    public void HideBanner() => showing = false;
    public bool BannerIsShowing() => showing;
    public bool BannerIsAvaliable() => true;
    public void AddListener(Action<BannerEventType, bool> callback) { }
    public void RemoveListener(Action<BannerEventType, bool> callback) { }
    /// <summary>
    /// Ignores the screen and returns the field, so a test knows the strip's exact pixel height
    /// whatever the window size.
    /// </summary>
    public float PixelHeight(ScreenInfo screen) => height;
}

/// <summary>A video and interstitial provider whose availability the test sets; videos close at once.</summary>
public sealed class FakeAds : IVideoAdsManager, IInterAdsManager
{
    public bool videoAvailable;
    public bool interAvailable = true;
    public int videosPlayed;
    public int interstitialsPlayed;

    public event Action<bool>? onVideoCloseEvent;
    public event Action<VideoEventType, bool>? onVideoEvent;
    public event Action<bool>? onInterCloseEvent;
    public event Action<InterEventType, bool>? onInterEvent;
    public SDKUnitInfo sdkInfo { get; set; } = new();
    public void Initial(SDKUnitInfo info) { }
    /// <summary>
    /// Counts the play and reports success before returning, without looking at videoAvailable. The
    /// flag affects only what VideoIsAvaliable answers, so refusing to play an unavailable video is
    /// left to the caller.
    /// </summary>
    public void PlayVideo(Action<bool> callback) { videosPlayed++; callback(true); }
    public void PlayVideo(Action<bool> callback, string args) => PlayVideo(callback);
    public bool VideoIsAvaliable() => videoAvailable;
    public void AddListener(Action<VideoEventType, bool> callback) { }
    public void RemoveListener(Action<VideoEventType, bool> callback) { }
    public void PlayInter(Action<bool> callback) { interstitialsPlayed++; callback(true); }
    public void PlayInter(Action<bool> callback, string args) => PlayInter(callback);
    public bool InterIsAvaliable() => interAvailable;
    public void AddListener(Action<InterEventType, bool> callback) { }
    public void RemoveListener(Action<InterEventType, bool> callback) { }

    internal void Silence()
    {
        // Reading the events counts as a use of them. Nothing in this class raises them, so
        // results reach the game through the callbacks passed to the play methods.
        _ = onVideoCloseEvent; _ = onVideoEvent; _ = onInterCloseEvent; _ = onInterEvent;
    }
}

/// <summary>The real game scene, headless, with recorded analytics and fake ads; clicks go through the UI.</summary>
public sealed class MenuScene : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameScene scene;
    public readonly RecordingAnalytics analytics = new();
    public readonly FakeAds ads = new();

    public MenuScene(int seed = 5, string? dataDir = null, Action<Engine>? beforeLoad = null, SystemLanguage language = SystemLanguage.English)
    {
        // The save is static and may hold values from an earlier test, so it is cleared before the
        // new engine and its data folder come into use.
        GameSave.Reset();
        host = TestEngine.Start(seed: seed, dataDir: dataDir);
        host.Engine.MakeCurrent();
        // Set before configuration and loading, because the starting language is settled by the
        // time the constructor returns: a Korean device gives Language.Korean without any click.
        host.Engine.Device.systemLanguage = language;
        // Runs with the engine current and the language set, but before the game is configured,
        // for tests that must prepare state ahead of the scene.
        beforeLoad?.Invoke(host.Engine);
        GameBoot.Configure(host.Engine);
        host.Engine.Scenes.LoadSceneNow(GameBoot.GameScene);
        scene = GameScene.Last!;
        var sdk = Singleton<SDKBinding>.Instance;
        // The fakes go in after the load, so events sent while the scene was loading are not in
        // the recorder; those sent from the next frames on are.
        sdk.analysticSDKDic["Recorder"] = analytics;
        sdk.videoAdsManager = ads;
        sdk.interAdsManager = ads;
        host.RunFrames(2);
    }

    public GameManager Game => scene.GameManager;
    public MainMenu Menu => scene.MainMenu;
    public GameEnd End => scene.GameEnd;
    public GameDataManager Data => scene.GameDataManager;
    public Setting Setting => Game.setting!;

    /// <summary>
    /// Throws with the type's name when nothing is found, so a test stops here and not later on a
    /// null reference.
    /// </summary>
    public T Find<T>() where T : class => host.Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name);

    /// <summary>Taps the middle of a control, as a player would.</summary>
    public void Click(Selectable control)
    {
        // A tap carries a screen position and not the control, so without this check a click on a
        // hidden control would just land on whatever lies there.
        Assert.True(control.gameObject.activeInHierarchy, control.name + " is not shown");
        var r = control.rectTransform.GetScreenRect();
        host.Touch.Tap(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
    }

    public void Dispose()
    {
        // The engine shuts down while the save still holds its values, and the static save is
        // cleared afterwards. Restart tests then open a second scene on the same folder and expect
        // the stored values back.
        host.Dispose();
        GameSave.Reset();
    }
}
