/*
 * Checks SDKBinding, the facade through which the game reaches analytics, ads, sharing, feedback
 * and leaderboards. ServicesHost writes a package selection, the first read of SDKBinding.Instance
 * creates the facade, and its start-up builds providers for the selected packages. Calls on the
 * facade are then forwarded to those providers, while results come back through callbacks, events
 * and the log. Selection, stored values and clock therefore have to be set before Instance is
 * read. The test providers record their calls, and Provider fetches them from the engine for
 * inspection.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Services.Tests.Facade;

public class SDKBindingTests
{
    /// <summary>
    /// Throws with the type name when the component is missing, so a test stops at the lookup and
    /// not later on a null reference.
    /// </summary>
    static T Provider<T>(HeadlessHost host) where T : class =>
        host.Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " missing");

    [Fact]
    public void With_no_provider_every_operation_answers_false_and_calls_nothing_back()
    {
        using var host = ServicesHost.Start();
        var sdk = SDKBinding.Instance;
        // One counter is shared by all callbacks below, so a single check at the end covers every
        // operation.
        int called = 0;
        Action<bool> cb = _ => called++;
        Assert.False(sdk.PlayVideo(cb));
        Assert.False(sdk.PlayVideo(cb, "x"));
        Assert.False(sdk.PlayInter(cb));
        Assert.False(sdk.PlayInter(cb, "x"));
        Assert.False(sdk.ShowBanner());
        sdk.HideBanner();
        Assert.False(sdk.Share(ShareContentType.ScreenShot, cb));
        Assert.False(sdk.ShowLeaderBoard());
        Assert.False(sdk.SubmitScores("board", 10));
        Assert.False(sdk.ShowFeedback());
        Assert.False(sdk.GetUnreadCount(_ => called++));
        Assert.False(sdk.VideoIsAvaliable() || sdk.InterIsAvaliable() || sdk.BannerIsAvaliable() || sdk.BannerIsShowing());
        Assert.False(sdk.Analystic_Payment(1.5, 2, 3));
        Assert.False(sdk.Analystic_Payment(1.5, "gem", 1, 0.99, 3));
        Assert.False(sdk.Analystic_BuyItem("a", 1, 2));
        Assert.False(sdk.Analystic_UseItem("a", 1, 2));
        Assert.False(sdk.Analystic_BonusCount(1, 2));
        Assert.False(sdk.Analystic_PlayerLevel(3));
        Assert.False(sdk.Analystic_StartLevel("1"));
        Assert.False(sdk.Analystic_FinishLevel("1"));
        Assert.False(sdk.Analystic_FailLevel("1"));
        Assert.False(sdk.Analystic_OpenPage("menu"));
        Assert.False(sdk.Analystic_EventCount("e"));
        Assert.False(sdk.Analystic_EventCount("e", "l"));
        Assert.False(sdk.Analystic_EventCount("e", new Dictionary<string, object> { ["k"] = 1 }));
        // The frames give a callback that was queued for later the chance to run and be counted.
        host.RunFrames(10);
        Assert.Equal(0, called);

        // These come after the counter check because the review callback uses the same counter.
        // Unlike the operations above, both review calls answer true without a provider.
        Assert.True(sdk.Review(_ => called++));
        Assert.True(sdk.ReviewInApp());
        Assert.False(sdk.isNotchScreen());
        Assert.False(sdk.AlreadyReview());
    }

    [Fact]
    public void Start_up_creates_the_dispatcher_and_the_game_service_client_and_logs_in_with_the_stored_device()
    {
        // A server address to log in at (without one the login waits for one).
        using var _ = NetSettings.Use(Net.TestSettings.Base().WithServer(Loopback.RefusedUrl()));
        using var host = ServicesHost.Start();
        // Both values have to be stored before Instance is read, because creating the facade
        // starts the login that uses them.
        Prefs.SetString(SDKService.UdidKey, "device-1");
        Prefs.SetString(SDKService.TokenKey, "token-1");
        var sdk = SDKBinding.Instance;
        var loom = Assert.Single(host.Engine.FindObjectsOfType<UFThreadLoom>());
        Assert.Equal("UFThreadLoom", loom.gameObject.name);
        Assert.Equal("SDKRateUs", Assert.Single(host.Engine.FindObjectsOfType<SDKRateUs>()).gameObject.name);
        var service = Assert.Single(host.Engine.FindObjectsOfType<SDKService>());
        Assert.Equal("SDKService", service.gameObject.name);
        Assert.Same(service, SDKService.Instance);
        Assert.Equal("device-1", service.vornUdid);
        // The guest login's log line is enough here; the test does not wait for a reply.
        Assert.True(host.Engine.Log.Contains("游客登录"));
        Assert.Same(sdk, SDKBinding.Instance);
    }

    [Fact]
    public void The_settings_record_appears_two_seconds_of_game_time_after_start()
    {
        using var host = ServicesHost.Start();
        var sdk = SDKBinding.Instance;
        // 1.9 s stays short of the two seconds, and another 0.2 s brings the total to 2.1 s. The
        // margin on both sides keeps frame rounding from deciding the result.
        host.RunSeconds(1.9f);
        Assert.Null(sdk.additionData);
        host.RunSeconds(0.2f);
        Assert.NotNull(sdk.additionData);
        // A fresh record holds false and zero, so callers see no verify mode, no banner and no
        // inter count.
        Assert.False(sdk.additionData!.verifyMode || sdk.additionData.showBanner);
        Assert.Equal(0, sdk.additionData.interCount);
    }

    [Fact]
    public void The_facade_persists_and_a_second_one_removes_itself_without_initialising()
    {
        using var host = ServicesHost.Start("Umeng");
        var sdk = SDKBinding.Instance;
        Assert.Equal("SDKBinding", sdk.gameObject.name);
        Assert.True(SDKBinding.alreadyInitial);

        // Added by hand, because reading Instance would return the first facade. The step below is
        // needed before its removal can be seen.
        var second = new GameObject("Another").AddComponent<SDKBinding>();
        host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(sdk, SDKBinding.Instance);
        // A second provider here would mean the extra facade ran the start-up work before removing
        // itself.
        Assert.Single(host.Engine.FindObjectsOfType<UmengSDKManager>());

        host.Engine.Scenes.Register("Next", e => new GameObject(e, "x"));
        host.Engine.Scenes.LoadSceneNow("Next");
        Assert.False(sdk.IsDestroyed);
        Assert.False(Provider<UmengSDKManager>(host).IsDestroyed);
    }

    [Fact]
    public void A_facade_placed_in_a_scene_initialises_when_the_scene_loads()
    {
        using var host = ServicesHost.Start("Umeng");
        // The component is placed by the scene, not created by a read of Instance, so the object
        // keeps its own name "Services" and the provider must be ready right after the load.
        host.Engine.Scenes.Register("S", e => new GameObject(e, "Services").AddComponent<SDKBinding>());
        host.Engine.Scenes.LoadSceneNow("S");
        var sdk = SDKBinding.Instance;
        Assert.Equal("Services", sdk.gameObject.name);
        Assert.True(sdk.Analystic_PlayerLevel(2));
    }

    [Fact]
    public void Two_analytics_packages_each_get_one_event_in_configuration_order()
    {
        // The file lists Flurry first; the built-in order (Umeng before Flurry) decides.
        using var host = ServicesHost.Start("Flurry", "Umeng");
        var sdk = SDKBinding.Instance;
        // AllCalls is shared by the recording providers, which makes the order between them
        // visible. Clearing it after start-up drops whatever was recorded until then.
        RecordingAnalystic.AllCalls.Clear();
        Assert.True(sdk.Analystic_EventCount("level_win"));
        Assert.Equal(["UmengSDKManager.EventCount(level_win)", "FlurrySDKManager.EventCount(level_win)"], RecordingAnalystic.AllCalls);
        Assert.Equal(["Umeng", "Flurry"], sdk.analysticSDKDic.Keys);
        // Start-up must initialise a provider once, even with several packages of the same theme
        // selected.
        Assert.Equal(1, Provider<UmengSDKManager>(host).initialCount);

        Assert.True(sdk.Analystic_Payment(2.5, 7, 1));
        Assert.Equal("Payment(2.5,7,1)", Provider<FlurrySDKManager>(host).calls[^1]);
    }

    [Fact]
    public void The_later_ad_package_decides_even_when_its_class_is_missing()
    {
        using var host = ServicesHost.Start("Admob", "IronSource");
        var sdk = SDKBinding.Instance;
        Assert.NotNull(host.Engine.FindObjectOfType<IronSourceVideoSDKManager>());
        // The IronSource provider object exists, yet the slot is null. Admob comes later in the
        // built-in order and has no video class, so its null result replaced the earlier provider.
        Assert.Null(sdk.videoAdsManager);
        Assert.False(sdk.VideoIsAvaliable());
        Assert.False(sdk.PlayVideo(_ => { }));
    }

    [Fact]
    public void Ironsource_without_its_banner_creates_only_inter_and_video()
    {
        using var host = ServicesHost.Start(new ServicesHost.Package("IronSource", Banner: false));
        var sdk = SDKBinding.Instance;
        Assert.IsType<IronSourceInterSDKManager>(sdk.interAdsManager);
        Assert.IsType<IronSourceVideoSDKManager>(sdk.videoAdsManager);
        Assert.Null(sdk.bannerAdsManager);
        // Looking in the engine shows that the banner object was not created at all, as opposed to
        // created and left unassigned.
        Assert.Null(host.Engine.FindObjectOfType<IronSourceBannerSDKManager>());
        Assert.True(host.Engine.Log.Contains("创建Corvel实例：IronSourceInterSDKManager"));
        Assert.True(host.Engine.Log.Contains("创建Corvel实例：IronSourceVideoSDKManager"));
    }

    [Fact]
    public void A_banner_is_hidden_at_start_and_shown_only_when_available()
    {
        using var host = ServicesHost.Start("IronSource");
        var sdk = SDKBinding.Instance;
        var banner = Provider<IronSourceBannerSDKManager>(host);
        // The tuple is position, hide calls, show calls: start-up has placed the banner and hidden
        // it once, and has not shown it.
        Assert.Equal((1, 1, 0), (banner.position, banner.hideCalls, banner.showCalls));
        Assert.True(sdk.ShowBanner());
        Assert.True(sdk.BannerIsShowing());
        sdk.HideBanner();
        Assert.False(sdk.BannerIsShowing());

        // The facade asks for availability before forwarding. The second ShowBanner answers false,
        // and showCalls stays at 1 from the first.
        banner.available = false;
        Assert.False(sdk.ShowBanner());
        Assert.Equal(1, banner.showCalls);
    }

    [Fact]
    public void An_unavailable_banner_is_not_shown()
    {
        using var host = ServicesHost.Start("TouTiaoAds");
        var sdk = SDKBinding.Instance;
        var banner = Provider<TouTiaoAdsBannerSDKManager>(host);
        // Here the provider is unavailable from the start, so the request stops in the facade and
        // showCalls stays 0.
        Assert.False(sdk.ShowBanner());
        Assert.Equal(0, banner.showCalls);
        Assert.False(sdk.BannerIsShowing());
    }

    [Fact]
    public void Share_feedback_and_leaderboard_reach_their_providers()
    {
        using var host = ServicesHost.Start("Share", "AliFeedback", "GameCenter");
        var sdk = SDKBinding.Instance;
        // Null and -1 cannot be mistaken for the expected results, so (true, 4) below proves that
        // both callbacks ran.
        bool? shared = null;
        int unread = -1;
        Assert.True(sdk.Share(ShareContentType.ScreenShot, ok => shared = ok));
        Assert.True(sdk.GetUnreadCount(n => unread = n));
        Assert.True(sdk.ShowFeedback());
        // This score is beyond the int maximum of 2147483647, so it has to travel as a long all
        // the way to the provider.
        Assert.True(sdk.SubmitScores("best", 1234567890123));
        Assert.True(sdk.ShowLeaderBoard());
        Assert.Equal((true, 4), (shared, unread));
        Assert.Equal([ShareContentType.ScreenShot], Provider<ShareSDKManager>(host).shared);
        Assert.Equal([("best", 1234567890123L)], Provider<GameCenterSDKManager>(host).scores);
    }

    [Fact]
    public void Provider_events_reach_the_subscribers_and_the_log()
    {
        using var host = ServicesHost.Start("IronSource");
        var sdk = SDKBinding.Instance;
        var heard = new List<(VideoEventType, bool)>();
        sdk.onVideoEvent += (t, s) => heard.Add((t, s));
        sdk.PlayVideo(_ => { });
        // Finish stands for the end of a playing video: the provider raises its close event, and
        // the facade passes it on to subscribers and writes it to the log.
        Provider<IronSourceVideoSDKManager>(host).Finish(true);
        Assert.Equal([(VideoEventType.OnVideoClose, true)], heard);
        // The log text is the event name, two spaces and the success flag; the inter line below
        // has the same form.
        Assert.True(host.Engine.Log.Contains("OnVideoClose  True"));
        Provider<IronSourceInterSDKManager>(host).Finish(false);
        Assert.True(host.Engine.Log.Contains("OnInterClose  False"));
    }

    [Fact]
    public void A_new_user_is_new_all_of_the_first_day_and_reported_once()
    {
        using var host = ServicesHost.Start("Umeng");
        var clock = (ManualWallClock)host.Engine.Clock;
        // An hour before midnight, so the two-hour advance below reaches 01:00 of the next day
        // although far less than 24 hours have passed.
        clock.Now = new DateTime(2026, 3, 4, 23, 0, 0, DateTimeKind.Local);
        var sdk = SDKBinding.Instance;
        var umeng = Provider<UmengSDKManager>(host);

        Assert.True(sdk.checkNewUser());
        // The first check stores the current day as year, month and day. Later checks compare
        // days, so the answer stays true until the date changes.
        Assert.Equal("20260304", Prefs.GetString("VornNewUser"));
        Assert.True(sdk.checkNewUser());
        // Two checks have run by now but one event was sent: the register event goes out when the
        // day is first stored.
        Assert.Equal(["EventCount(um_user_register)"], umeng.calls);

        clock.Advance(TimeSpan.FromHours(2));
        Assert.False(sdk.checkNewUser());
        Assert.Single(umeng.calls);
    }

    [Fact]
    public void Queued_actions_run_oldest_first_in_the_next_frame_including_ones_queued_meanwhile()
    {
        using var host = ServicesHost.Start();
        var sdk = SDKBinding.Instance;
        var order = new List<int>();
        // Queues 3 while the queue is being run, which puts it behind the throwing action and 2.
        // All of them still run in the same step, giving 1, 2, 3.
        sdk.EnqueueAction(() => { order.Add(1); sdk.EnqueueAction(() => order.Add(3)); });
        sdk.EnqueueAction(() => throw new InvalidOperationException("boom"));
        sdk.EnqueueAction(() => order.Add(2));
        // Queuing alone must not run anything; the actions wait for the next frame.
        Assert.Empty(order);
        host.Step();
        Assert.Equal([1, 2, 3], order);
        // The exception ends up in the log and does not keep the actions behind it from running.
        Assert.True(host.Engine.Log.Contains("boom"));
    }
}
