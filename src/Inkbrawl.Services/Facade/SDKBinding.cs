using System.Collections;
using System.Globalization;
using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// The one entry point of the service layer. It reads the configuration, creates the selected providers and the
/// layer's own components, and routes every call to the provider of its kind. Any operation may be called with no
/// provider of its kind: it then does nothing, calls no callback and answers false, so the game runs the same
/// with any subset of providers, including none.
/// </summary>
public sealed class SDKBinding : Singleton<SDKBinding>
{
    public const string NewUserKey = "VornNewUser";
    public const string NewUserEvent = "um_user_register";

    public IBannerAdsManager? bannerAdsManager;
    public IInterAdsManager? interAdsManager;
    public IVideoAdsManager? videoAdsManager;
    public OrderedDictionary<string, IAnalysticManager> analysticSDKDic = new(StringComparer.Ordinal);
    public IFeedbackManager? feedbackManager;
    public IShareManager? shareManager;
    public IGameCenterManager? gameCenterManager;

    public Action<BannerEventType, bool>? onBannerEvent;
    public Action<InterEventType, bool>? onInterEvent;
    public Action<VideoEventType, bool>? onVideoEvent;

    /// <summary>The layer's settings record, present 2 s after start-up.</summary>
    public SDKAdditionData? additionData;

    Queue<Action> actionsQueue = new();

    // Class-wide in a game; kept per engine so engines side by side each initialise their own facade.
    static readonly EngineLocal<bool> initialised = new(static () => false);

    /// <summary>True once a facade has initialised.</summary>
    public static bool alreadyInitial
    {
        get => Engine.CurrentOrNull is not null && initialised.Value;
        private set => initialised.Value = value;
    }

    protected override void Awake()
    {
        if (!alreadyInitial)
        {
            DontDestroyOnLoad(gameObject);
            Initial();
            StartCoroutine(CreateAdditionData());
            alreadyInitial = true;
            SetInstance(this);
            actionsQueue = new Queue<Action>();
        }
        // A second facade (one placed in another scene) removes itself; the first one stays.
        if (Instance != this) Destroy(gameObject);
    }

    void Initial()
    {
        var configData = SDKConfigReader.ReadConfigData();
        InitCommonScripts();
        InitSDKByConfig(configData);
    }

    /// <summary>
    /// Creates the layer's own components, each persistent on an object named after its class, then registers
    /// the device and logs in as a guest.
    /// </summary>
    void InitCommonScripts()
    {
        AddScriptsToScene<UFThreadLoom>(dontDestroy: true);
        AddScriptsToScene<SDKService>(dontDestroy: true);
        AddScriptsToScene<SDKRateUs>(dontDestroy: true);
        // Every start registers the device (or reuses the stored id), then logs in as a guest.
        var service = Singleton<SDKService>.Instance;
        service.startRegister((ok, _) =>
        {
            if (ok) Singleton<SDKService>.Instance.loginWithGuest((_, _) => { });
        });
    }


    /// <summary>Creates a component on a new scene object named after its class.</summary>
    public static T AddScriptsToScene<T>(bool dontDestroy) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        var component = go.AddComponent<T>();
        if (dontDestroy) DontDestroyOnLoad(go);
        return component;
    }

    /// <summary>Creates one provider per selected package, in configuration order.</summary>
    void InitSDKByConfig(SDKConfigData configData)
    {
        foreach (var state in configData.allState)
        {
            if (!state.selected) continue;
            string name = state.sdkName ?? "";
            switch (state.sdkTheme)
            {
                case SDKPackageTheme.Analystic:
                    var analystic = Create<IAnalysticManager>(name);
                    if (analystic is not null)
                    {
                        analystic.Initial(state.sdkInfo);
                        analysticSDKDic[name] = analystic;
                    }
                    break;
                case SDKPackageTheme.Share:
                    shareManager = Create<IShareManager>(name);
                    shareManager?.Initial(state.sdkInfo);
                    break;
                case SDKPackageTheme.Ads:
                    // Single providers: the last selected package decides, even when its class is missing.
                    if (state.interSelected)
                    {
                        interAdsManager = Create<IInterAdsManager>(name + "Inter");
                        if (interAdsManager is not null)
                        {
                            interAdsManager.Initial(state.sdkInfo);
                            interAdsManager.AddListener(InterEventHandler);
                        }
                    }
                    if (state.videoSelected)
                    {
                        videoAdsManager = Create<IVideoAdsManager>(name + "Video");
                        if (videoAdsManager is not null)
                        {
                            videoAdsManager.Initial(state.sdkInfo);
                            videoAdsManager.AddListener(VideoEventHandler);
                        }
                    }
                    if (state.bannerSelected)
                    {
                        bannerAdsManager = Create<IBannerAdsManager>(name + "Banner");
                        if (bannerAdsManager is not null)
                        {
                            bannerAdsManager.Initial(state.sdkInfo, 1);
                            bannerAdsManager.AddListener(BannerEventHandler);
                            // Never visible before the game asks for it.
                            bannerAdsManager.HideBanner();
                        }
                    }
                    break;
                case SDKPackageTheme.Feedback:
                    feedbackManager = Create<IFeedbackManager>(name);
                    feedbackManager?.Initial(state.sdkInfo);
                    break;
                case SDKPackageTheme.Leaderboard:
                    gameCenterManager = Create<IGameCenterManager>(name);
                    gameCenterManager?.Initial(state.sdkInfo);
                    break;
                default:
                    Log.Error("SDKPackageTheme不存在该类型");
                    break;
            }
        }
    }

    static T? Create<T>(string baseName) where T : class =>
        SDKFactory.CreateCorvelInstance<T>(SDKFactory.GetSDKClassName(baseName), dontDestroy: true);

    IEnumerator CreateAdditionData()
    {
        yield return new WaitForSeconds(2f);
        additionData = new SDKAdditionData();
    }

    /// <summary>Runs an action on the main thread during the next frame's update (main thread only).</summary>
    public void EnqueueAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actionsQueue.Enqueue(action);
    }

    protected override void Update()
    {
        // Actions queued while draining run in the same frame.
        while (actionsQueue.Count > 0)
        {
            var action = actionsQueue.Dequeue();
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error($"SDKBinding queued action failed: {ex}");
            }
        }
    }

    // ---- Ads ----

    public bool PlayVideo(Action<bool> callback)
    {
        if (videoAdsManager is null) return false;
        videoAdsManager.PlayVideo(callback);
        return true;
    }

    public bool PlayVideo(Action<bool> callback, string args)
    {
        if (videoAdsManager is null) return false;
        videoAdsManager.PlayVideo(callback, args);
        return true;
    }

    public bool PlayInter(Action<bool> callback)
    {
        if (interAdsManager is null) return false;
        interAdsManager.PlayInter(callback);
        return true;
    }

    public bool PlayInter(Action<bool> callback, string args)
    {
        if (interAdsManager is null) return false;
        interAdsManager.PlayInter(callback, args);
        return true;
    }

    /// <summary>Shows the banner when one is available; true when shown.</summary>
    public bool ShowBanner()
    {
        if (bannerAdsManager is null || !bannerAdsManager.BannerIsAvaliable()) return false;
        bannerAdsManager.ShowBanner();
        return true;
    }

    public void HideBanner() => bannerAdsManager?.HideBanner();

    public bool VideoIsAvaliable() => videoAdsManager?.VideoIsAvaliable() ?? false;

    public bool InterIsAvaliable() => interAdsManager?.InterIsAvaliable() ?? false;

    public bool BannerIsAvaliable() => bannerAdsManager?.BannerIsAvaliable() ?? false;

    /// <summary>Screen pixels the shown banner covers along the bottom edge; 0 while none shows.</summary>
    public float BannerPixelHeight(ScreenInfo screen)
        => bannerAdsManager is IBannerArea area && bannerAdsManager.BannerIsShowing() ? area.PixelHeight(screen) : 0f;

    public bool BannerIsShowing() => bannerAdsManager?.BannerIsShowing() ?? false;

    // ---- Share, leaderboard, feedback ----

    public bool Share(ShareContentType contentType, Action<bool> callback)
    {
        if (shareManager is null) return false;
        shareManager.Share(callback, contentType);
        return true;
    }

    public bool ShowLeaderBoard()
    {
        if (gameCenterManager is null) return false;
        gameCenterManager.ShowLeaderBoard();
        return true;
    }

    public bool SubmitScores(string LeaderBoardID, long scores)
    {
        if (gameCenterManager is null) return false;
        gameCenterManager.SubmitScores(LeaderBoardID, scores);
        return true;
    }

    public bool ShowFeedback()
    {
        if (feedbackManager is null) return false;
        feedbackManager.ShowFeedback();
        return true;
    }

    public bool GetUnreadCount(Action<int> callback)
    {
        if (feedbackManager is null) return false;
        feedbackManager.getUnreadCount(callback);
        return true;
    }

    // ---- Analytics: every provider, in the order they were registered ----

    bool FanOut(Action<IAnalysticManager> call)
    {
        if (analysticSDKDic is null || analysticSDKDic.Count == 0) return false;
        foreach (var name in analysticSDKDic.Keys.ToArray())
            if (analysticSDKDic.TryGetValue(name, out var provider)) call(provider);
        return true;
    }

    public bool Analystic_Payment(double cash, int currency, int channel) =>
        FanOut(p => p.Payment(cash, (double)currency, channel));

    public bool Analystic_Payment(double cash, string productID, int amount, double price, int channel) =>
        FanOut(p => p.Payment(cash, productID, amount, price, channel));

    public bool Analystic_BuyItem(string itemName, int number, double price) => FanOut(p => p.BuyItem(itemName, number, price));

    public bool Analystic_UseItem(string itemName, int number, double price) => FanOut(p => p.UseItem(itemName, number, price));

    public bool Analystic_BonusCount(int currency, int source) => FanOut(p => p.BonusCount(currency, source));

    public bool Analystic_PlayerLevel(int level) => FanOut(p => p.PlayerLevel(level));

    public bool Analystic_StartLevel(string levelName) => FanOut(p => p.StartLevel(levelName));

    public bool Analystic_FinishLevel(string levelName) => FanOut(p => p.FinishLevel(levelName));

    public bool Analystic_FailLevel(string levelName) => FanOut(p => p.FailLevel(levelName));

    public bool Analystic_OpenPage(string pageName) => FanOut(p => p.OpenPage(pageName));

    public bool Analystic_EventCount(string eventID) => FanOut(p => p.EventCount(eventID));

    public bool Analystic_EventCount(string eventID, string label) => FanOut(p => p.EventCount(eventID, label));

    public bool Analystic_EventCount(string eventID, Dictionary<string, object> eventValues) =>
        FanOut(p => p.EventCount(eventID, eventValues));

    // ---- Game service ----

    public void GetServerTime(Action<bool, string> callback) => Singleton<SDKService>.Instance.getServerTime(callback);

    public void uploadScore(string name, int headID, float score) =>
        Singleton<SDKService>.Instance.uploadRankInfo(name, headID, score, "normal");

    public void todayRankInfo(Action<bool, string> back) => Singleton<SDKService>.Instance.TodayRank(back, "normal");

    public void totalRankInfo(Action<bool, string> back) => Singleton<SDKService>.Instance.TotalRank(back, "normal");

    // ---- Rating ----

    /// <summary>Opens the game's store page; the callback later hears whether the review counts.</summary>
    public bool Review(Action<bool> callback)
    {
        Singleton<SDKRateUs>.Instance.Review(callback);
        return true;
    }

    public bool ReviewInApp()
    {
        Singleton<SDKRateUs>.Instance.RateInApp();
        return true;
    }

    public bool AlreadyReview() => SDKAdditionData.AlreadyReview;

    public bool isNotchScreen() => Singleton<SDKRateUs>.Instance.isNotchScreen();

    // ---- Online parameters ----

    /// <summary>The online parameter, or the default; the first call starts the parameter fetch.</summary>
    public string GetParam(VornParamsType pType, string defaultVal) =>
        Singleton<VornParamManager>.Instance.GetParam(pType, defaultVal);

    public int GetParam_Int(VornParamsType pType, int defaultVal) =>
        Singleton<VornParamManager>.Instance.GetParam_Int(pType, defaultVal);

    // ---- Event relay ----

    void BannerEventHandler(BannerEventType eventType, bool state)
    {
        onBannerEvent?.Invoke(eventType, state);
        LogEvent(eventType.ToString(), state);
    }

    void InterEventHandler(InterEventType eventType, bool state)
    {
        onInterEvent?.Invoke(eventType, state);
        LogEvent(eventType.ToString(), state);
    }

    void VideoEventHandler(VideoEventType eventType, bool state)
    {
        onVideoEvent?.Invoke(eventType, state);
        LogEvent(eventType.ToString(), state);
    }

    static void LogEvent(string name, bool state) => Log.Info(name + "  " + (state ? "True" : "False"));

    // ---- First day ----

    /// <summary>
    /// True on the player's first day. The first call stores today's date and sends the registration event; later
    /// calls compare the stored date with today.
    /// </summary>
    public bool checkNewUser()
    {
        string today = Engine.Current.Clock.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        string stored = Prefs.GetString(NewUserKey, "");
        if (!string.IsNullOrEmpty(stored)) return stored == today;
        Prefs.SetString(NewUserKey, today);
        Prefs.Save();
        Instance.Analystic_EventCount(NewUserEvent);
        return true;
    }
}
