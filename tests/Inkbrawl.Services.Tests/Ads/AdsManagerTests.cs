/*
 * Tests how AdsManager paces interstitials, mutes the audio around ads, and counts and rewards
 * videos, on a headless engine. Start brings up the host with the named SDK packages, then the SDK
 * binding, then the manager. A test looks up the SDK component, lets engine time run, asks for an
 * ad and ends it itself with Finish, whose argument says whether the ad succeeded. What happens
 * between the play call and Finish is therefore under the test's control.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Services.Tests.Ads;

public class AdsManagerTests
{
    static (HeadlessHost host, AdsManager ads) Start(params string[] packages)
    {
        var host = ServicesHost.Start(packages);
        // Read for its side effect, as the value is dropped: the binding has to be there before
        // the manager is added.
        _ = SDKBinding.Instance;
        var ads = new GameObject("Ads").AddComponent<AdsManager>();
        return (host, ads);
    }

    [Fact]
    public void Interstitials_wait_90_real_seconds_after_start_and_after_each_other()
    {
        var (host, ads) = Start("IronSource");
        using var _ = host;
        Assert.Same(ads, AdsManager.instance);
        var inter = host.Engine.FindObjectOfType<IronSourceInterSDKManager>()!;
        // At a quarter speed, 91 real seconds are about 23 game seconds, so pacing by game time
        // would still block the second request below.
        host.Engine.Time.timeScale = 0.25f; // pacing is in real time

        host.RunSeconds(60);
        ads.PlayInter();
        Assert.Equal(0, inter.plays);

        // 60 + 31 = 91 s since the start, just past the 90 s wait.
        host.RunSeconds(31);
        ads.PlayInter();
        Assert.Equal(1, inter.plays);
        // The sound stays off from the play call until Finish reports the end.
        Assert.Equal(0f, host.Engine.Audio.MasterVolume);
        inter.Finish(true);
        Assert.Equal(1f, host.Engine.Audio.MasterVolume);
        Assert.True(host.Engine.Log.Contains("插屏广告播放:成功"));

        // Only 30 s after the ad that played, so the count stays at 1.
        host.RunSeconds(30);
        ads.PlayInter();
        Assert.Equal(1, inter.plays);
    }

    [Fact]
    public void An_unavailable_interstitial_is_not_asked_for_and_leaves_the_audio_alone()
    {
        var (host, ads) = Start("IronSource");
        using var _ = host;
        var inter = host.Engine.FindObjectOfType<IronSourceInterSDKManager>()!;
        inter.available = false;
        // Past the 90 s wait, so unavailability is the one thing left to stop the ad.
        host.RunSeconds(95);
        ads.PlayInter();
        Assert.Equal(0, inter.plays);
        Assert.Equal(1f, host.Engine.Audio.MasterVolume);
        // Still at its starting value: a request that shows nothing does not restart the wait.
        Assert.Equal(0f, ads.lastInterTime);
    }

    [Fact]
    public void A_failed_interstitial_logs_the_failure_and_unmutes()
    {
        var (host, ads) = Start("IronSource");
        using var _ = host;
        var inter = host.Engine.FindObjectOfType<IronSourceInterSDKManager>()!;
        host.RunSeconds(91);
        ads.PlayInter();
        inter.Finish(false);
        // The log line says that playing the interstitial failed.
        Assert.True(host.Engine.Log.Contains("插屏广告播放:失败"));
        Assert.Equal(1f, host.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void With_no_video_the_callback_gets_false_at_once_and_nothing_is_counted()
    {
        var (host, ads) = Start();
        using var _ = host;
        // A level that is neither 0 nor 1, so a mute, or an unmute back to full volume, would
        // show.
        host.Engine.Audio.MasterVolume = 0.7f;
        // Moves the clock off zero, so that lastVideoTime can be told from its starting value.
        host.RunSeconds(3);
        var got = new List<bool>();
        ads.PlayVideo(got.Add, true);
        // No frame has run since the call, so the callback came from inside PlayVideo.
        Assert.Equal([false], got);
        Assert.Equal(0.7f, host.Engine.Audio.MasterVolume);
        Assert.Equal(Time.time, ads.lastVideoTime);
        Assert.True(ads.lastVideoTime > 2.9f);
        Assert.False(Prefs.HasKey("PlayVideo"));
        Assert.True(host.Engine.Log.Contains("播放激励视频"));
    }

    [Fact]
    public void An_unfinished_video_still_counts_unmutes_and_pays()
    {
        var (host, ads) = Start("IronSource");
        using var _ = host;
        var video = host.Engine.FindObjectOfType<IronSourceVideoSDKManager>()!;
        var got = new List<bool>();
        ads.PlayVideo(got.Add, false);
        Assert.Equal(0f, host.Engine.Audio.MasterVolume);
        // With a video on screen the callback waits for its end.
        Assert.Empty(got);

        video.Finish(false);
        // The callback gets true although the video was reported as unfinished; false is what a
        // missing video gives.
        Assert.Equal([true], got);
        Assert.Equal(1f, host.Engine.Audio.MasterVolume);
        Assert.Equal(1, Prefs.GetInt("PlayVideo"));

        ads.PlayVideo(got.Add, true);
        video.Finish(true);
        Assert.Equal(2, Prefs.GetInt("PlayVideo"));
        // Counted and written through, so a crash right after a reward loses nothing.
        Assert.Contains("\"PlayVideo\": 2", File.ReadAllText(host.Engine.Preferences.FilePath));
    }

    [Fact]
    public void The_game_can_take_over_muting_and_counting()
    {
        var (host, ads) = Start("IronSource");
        using var _ = host;
        var mutes = new List<bool>();
        var store = new CountingStore();
        // Set before the video is asked for, so both the mute at its start and the unmute at its
        // end go to the hook.
        ads.muteHook = mutes.Add;
        ads.counterStore = store;
        ads.PlayVideo(_ => { }, true);
        host.Engine.FindObjectOfType<IronSourceVideoSDKManager>()!.Finish(true);
        Assert.Equal([true, false], mutes);
        // The order matters: the count is added first and then saved.
        Assert.Equal(["PlayVideo+1", "save"], store.calls);
        Assert.Equal(1f, host.Engine.Audio.MasterVolume);
        // With a store of its own, the game's count does not also land in the preferences.
        Assert.False(Prefs.HasKey("PlayVideo"));
    }

    /// <summary>
    /// Writes both kinds of call into one list, so a test can compare their order as well as their
    /// arguments.
    /// </summary>
    sealed class CountingStore : IAdsCounterStore
    {
        public readonly List<string> calls = new();
        public void AddInt(string key, int amount) => calls.Add($"{key}+{amount}");
        public void Save() => calls.Add("save");
    }
}
