/*
 * Runs the CorvelAds interstitial, video and banner providers on a headless engine, reaching them
 * through SDKBinding as the game does. Every test begins with Start and then moves time itself
 * with RunSeconds or Step. Ads become available only after CorvelAdsProvider.LoadSeconds of
 * running, so the tests that need a loaded ad run two seconds first. The two full-screen cards set
 * Time.timeScale to 0 and answer through a callback when they close. Answers are collected in a
 * list, so comparing it checks both the value and how often the callback ran.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Services.Tests.Providers;

public class CorvelAdsTests
{
    /// <summary>
    /// One package name is enough for three providers, because ServicesHost selects banner,
    /// interstitial and video by default. The host comes first so that the configuration is in
    /// place when SDKBinding.Instance is read. The caller owns the host and must dispose it.
    /// </summary>
    static (HeadlessHost host, SDKBinding sdk) Start()
    {
        var host = ServicesHost.Start("CorvelAds");
        return (host, SDKBinding.Instance);
    }

    [Fact]
    public void The_house_package_creates_all_three_providers_that_load_after_a_short_delay()
    {
        var (host, sdk) = Start();
        using var _ = host;
        Assert.IsType<CorvelAdsInterSDKManager>(sdk.interAdsManager);
        Assert.IsType<CorvelAdsVideoSDKManager>(sdk.videoAdsManager);
        Assert.IsType<CorvelAdsBannerSDKManager>(sdk.bannerAdsManager);
        // No frame has run yet, so nothing can have loaded; a single available provider would fail
        // this line.
        Assert.False(sdk.InterIsAvaliable() || sdk.VideoIsAvaliable() || sdk.BannerIsAvaliable());

        // The extra 0.1 s carries the run clearly past the load time instead of ending right on
        // it.
        host.RunSeconds(CorvelAdsProvider.LoadSeconds + 0.1f);
        Assert.True(sdk.InterIsAvaliable() && sdk.VideoIsAvaliable() && sdk.BannerIsAvaliable());
        Assert.False(sdk.BannerIsShowing());
        Assert.True(host.Engine.Log.Contains("OnVideoLoaded  True"));
    }

    /// <summary>
    /// The card has to count time that goes on while timeScale is 0. Time.time stands still during
    /// the first 2 s, yet after 2 + 1.1 = 3.1 s the card can be closed.
    /// </summary>
    [Fact]
    public void The_interstitial_closes_only_after_three_seconds_and_freezes_game_time_meanwhile()
    {
        var (host, sdk) = Start();
        using var _ = host;
        host.RunSeconds(2);
        var inter = (CorvelAdsInterSDKManager)sdk.interAdsManager!;
        var got = new List<bool>();
        Assert.True(sdk.PlayInter(got.Add));
        Assert.True(inter.IsShowing);
        Assert.False(sdk.InterIsAvaliable());
        float gameTime = Time.time;

        host.RunSeconds(2);
        // After 2 s of the 3, both ways of closing are refused: Close returns false and Escape
        // leaves the card up.
        Assert.False(inter.Close());
        host.PressKey(Key.Escape);
        Assert.True(inter.IsShowing);
        Assert.Equal(gameTime, Time.time);

        host.RunSeconds(1.1f);
        host.PressKey(Key.Escape);
        Assert.False(inter.IsShowing);
        Assert.Equal([true], got);
        Assert.Equal(1f, Time.timeScale);
        // A shown ad is used up, so the provider is unavailable again until another LoadSeconds
        // has passed.
        Assert.False(sdk.InterIsAvaliable());
        host.RunSeconds(CorvelAdsProvider.LoadSeconds + 0.1f);
        Assert.True(sdk.InterIsAvaliable());
    }

    /// <summary>
    /// A card on screen blocks the other kind as well. The refused interstitial answers false at
    /// once, while the video's own callback is still waiting, which is why the list holds just one
    /// entry.
    /// </summary>
    [Fact]
    public void One_card_at_a_time()
    {
        var (host, sdk) = Start();
        using var _ = host;
        host.RunSeconds(2);
        var got = new List<bool>();
        sdk.PlayVideo(got.Add);
        Assert.False(sdk.InterIsAvaliable());
        sdk.PlayInter(got.Add);
        Assert.Equal([false], got);
        Assert.False(((CorvelAdsInterSDKManager)sdk.interAdsManager!).IsShowing);
        ((CorvelAdsVideoSDKManager)sdk.videoAdsManager!).Close();
        // Available again with no frame run in between: the refused play did not use up the loaded
        // interstitial.
        Assert.True(sdk.InterIsAvaliable());
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Playing_before_the_ad_has_loaded_fails_at_once()
    {
        var (host, sdk) = Start();
        using var _ = host;
        var got = new List<bool>();
        sdk.PlayInter(got.Add);
        sdk.PlayVideo(got.Add);
        Assert.Equal([false, false], got);
        // A refused play must leave timeScale alone, since no card is there whose closing would
        // restore it.
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Unlike the interstitial, the video can be closed early, and Close returns true in both
    /// cases. What changes is the answer: 2 s of the 5 gives false, 5.1 s gives true.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(5.1f, true)]
    public void The_video_reports_whether_it_was_watched_to_the_end(float watchSeconds, bool expected)
    {
        var (host, sdk) = Start();
        using var _ = host;
        host.RunSeconds(2);
        var video = (CorvelAdsVideoSDKManager)sdk.videoAdsManager!;
        var got = new List<bool>();
        sdk.PlayVideo(got.Add);
        Assert.Equal(5, video.SecondsLeft);
        Assert.Equal(0f, Time.timeScale);
        host.RunSeconds(watchSeconds);
        Assert.Equal(expected, video.Watched);
        Assert.True(video.Close());
        Assert.Equal([expected], got);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// AdsManager sits between the game and the provider here. The video is closed after 1 s of 5,
    /// so the provider logs a close with False, but the callback handed to AdsManager still
    /// receives true. AdsManager also mutes the master volume for the length of the video and
    /// counts the play under "PlayVideo".
    /// </summary>
    [Fact]
    public void Through_the_pacing_an_early_closed_house_video_still_pays_and_restores_sound()
    {
        var (host, sdk) = Start();
        using var _ = host;
        var ads = new GameObject("Ads").AddComponent<AdsManager>();
        host.RunSeconds(2);
        var got = new List<bool>();
        ads.PlayVideo(got.Add, true);
        Assert.Equal(0f, host.Engine.Audio.MasterVolume);
        host.RunSeconds(1);
        ((CorvelAdsVideoSDKManager)sdk.videoAdsManager!).Close();
        Assert.Equal([true], got);
        Assert.Equal(1f, host.Engine.Audio.MasterVolume);
        Assert.Equal(1, Prefs.GetInt("PlayVideo"));
        Assert.True(host.Engine.Log.Contains("OnVideoClose  False"));
    }

    [Fact]
    public void The_banner_shows_only_when_asked()
    {
        var (host, sdk) = Start();
        using var _ = host;
        // Asking too early returns false and is not remembered: after loading, the banner is still
        // hidden until ShowBanner is called again.
        Assert.False(sdk.ShowBanner());
        host.RunSeconds(2);
        Assert.False(sdk.BannerIsShowing());
        Assert.True(sdk.ShowBanner());
        Assert.True(sdk.BannerIsShowing());
        // A banner leaves game time running, unlike the two cards.
        Assert.Equal(1f, Time.timeScale);
        sdk.HideBanner();
        Assert.False(sdk.BannerIsShowing());
    }

    [Fact]
    public void Developer_keys_play_the_house_ads()
    {
        var (host, sdk) = Start();
        using var _ = host;
        host.RunSeconds(2);
        host.PressKey(Key.F8);
        Assert.True(sdk.BannerIsShowing());
        host.PressKey(Key.F8);
        Assert.False(sdk.BannerIsShowing());
        // The video has to be closed before F6 is pressed, because an open card would block the
        // interstitial.
        host.PressKey(Key.F7);
        Assert.True(((CorvelAdsVideoSDKManager)sdk.videoAdsManager!).IsShowing);
        ((CorvelAdsVideoSDKManager)sdk.videoAdsManager!).Close();
        host.PressKey(Key.F6);
        Assert.True(((CorvelAdsInterSDKManager)sdk.interAdsManager!).IsShowing);
    }

    /// <summary>
    /// Taps the middle of the button. The rectangle is used without turning y round, so
    /// GetScreenRect has to be in the same coordinates as touches.
    /// </summary>
    static void Tap(HeadlessHost host, Button button)
    {
        var r = button.rectTransform.GetScreenRect();
        host.Touch.Tap(new System.Numerics.Vector2(r.x + r.width / 2, r.y + r.height / 2));
    }

    [Fact]
    public void The_cards_are_drawn_with_the_ui_and_closed_by_their_buttons()
    {
        var (host, sdk) = Start();
        using var _ = host;
        host.RunSeconds(2);
        var video = (CorvelAdsVideoSDKManager)sdk.videoAdsManager!;
        var got = new List<bool>();
        sdk.PlayVideo(got.Add);
        var view = Assert.IsType<CorvelAdsViews.CardView>(video.view);
        Assert.True(view.Root.activeInHierarchy);
        host.Step();
        Assert.False(view.ActionButton.interactable);

        host.RunSeconds(5.2f);
        Assert.True(view.ActionButton.interactable);
        Tap(host, view.ActionButton);
        Assert.Equal([true], got);
        Assert.False(view.Root.activeInHierarchy);

        var inter = (CorvelAdsInterSDKManager)sdk.interAdsManager!;
        var closed = new List<bool>();
        sdk.PlayInter(closed.Add);
        var card = Assert.IsType<CorvelAdsViews.CardView>(inter.view);
        host.Step();
        // This tap comes one frame after the card opened, inside the three seconds, so it must
        // neither close the card nor call back.
        Tap(host, card.CloseButton);
        Assert.Empty(closed);
        host.RunSeconds(3.1f);
        Tap(host, card.CloseButton);
        Assert.Equal([true], closed);
    }

    /// <summary>
    /// The view is built by the first ShowBanner, not by loading. HideBanner only deactivates it,
    /// so the reference taken here stays usable afterwards.
    /// </summary>
    [Fact]
    public void The_banner_strip_appears_only_when_shown()
    {
        var (host, sdk) = Start();
        using var _ = host;
        host.RunSeconds(2);
        var banner = (CorvelAdsBannerSDKManager)sdk.bannerAdsManager!;
        Assert.Null(banner.view);
        sdk.ShowBanner();
        var view = Assert.IsType<CorvelAdsViews.BannerView>(banner.view);
        Assert.True(view.Root.activeInHierarchy);
        sdk.HideBanner();
        Assert.False(view.Root.activeInHierarchy);
    }

    [Fact]
    public void The_ads_speak_the_language_the_game_hands_in_and_english_without_one()
    {
        var (host, sdk) = Start();
        using var _ = host;
        host.RunSeconds(2);
        // No lookup: the English texts.
        sdk.ShowBanner();
        var banner = Assert.IsType<CorvelAdsViews.BannerView>(((CorvelAdsBannerSDKManager)sdk.bannerAdsManager!).view);
        Assert.Contains("PLAY", Texts(banner.Root));

        // The table leaves out "ad_banner_line" so that the fallback is tested too: Lookup returns
        // null for it and the English text is used.
        var table = new Dictionary<string, string> { ["ad_play"] = "プレイ", ["ad_badge"] = "広告", ["ad_reward_in"] = "あと {0} 秒で報酬" };
        CorvelAdsTexts.Lookup = key => table.TryGetValue(key, out var t) ? t : null;
        // The banner stays up across a language change and follows within a frame.
        host.Step();
        var shown = Texts(banner.Root);
        Assert.Contains("プレイ", shown);
        Assert.Contains("広告", shown);
        // A key the table lacks keeps its English text.
        Assert.Contains(CorvelAdsTexts.English["ad_banner_line"], shown);

        var video = (CorvelAdsVideoSDKManager)sdk.videoAdsManager!;
        sdk.PlayVideo(_ => { });
        host.Step();
        var card = Assert.IsType<CorvelAdsViews.CardView>(video.view);
        // The countdown number replaces {0} and depends on the time left, so only the words around
        // it are compared.
        Assert.Contains(Texts(card.Root), t => t.StartsWith("あと ", StringComparison.Ordinal) && t.EndsWith(" 秒で報酬", StringComparison.Ordinal));
        Assert.Contains("広告", Texts(card.Root));
    }

    /// <summary>
    /// Passing true includes inactive children, so texts on hidden parts of a view are returned as
    /// well.
    /// </summary>
    static List<string> Texts(GameObject root) => root.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();
}
