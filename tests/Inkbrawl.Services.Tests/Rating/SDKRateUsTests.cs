/*
 * Checks how SDKRateUs decides that a player has reviewed the game: Review opens the store page,
 * and the time between the following pause and resume settles the answer. Start replaces the wall
 * clock and the store bridge, so time passes by Advance and opened addresses end up in a list. The
 * tests report leaving and returning either through AppFocus or by calling OnApplicationPause
 * directly. The last three tests leave SDKRateUs aside and cover how StoreBridge and
 * DesktopStoreBridge filter, normalise and open addresses.
 */
using Inkbrawl.Platform;
using Inkbrawl.Services.Tests.Net;

namespace Inkbrawl.Services.Tests.Rating;

public class SDKRateUsTests
{
    /// <summary>
    /// Reports success for every address without opening anything, and keeps the addresses in call
    /// order for the tests to compare.
    /// </summary>
    sealed class FakeBridge : IStoreBridge
    {
        public readonly List<string> Opened = new();
        public bool OpenUrl(string url)
        {
            Opened.Add(url);
            return true;
        }

        public bool IsAppInstalled(string packageName) => false;
    }

    /// <summary>
    /// NetSettings must be in place before this is called, as each caller does. The fake bridge is
    /// set before the SDKRateUs singleton is fetched, and one frame runs before the test gets hold
    /// of it.
    /// </summary>
    static (HeadlessHost Host, ManualWallClock Clock, FakeBridge Bridge, SDKRateUs Rate) Start()
    {
        var clock = new ManualWallClock(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local));
        var host = TestEngine.Start(clock: clock);
        var bridge = new FakeBridge();
        StoreBridge.Current = bridge;
        var rate = Singleton<SDKRateUs>.Instance;
        host.Step();
        return (host, clock, bridge, rate);
    }

    /// <summary>
    /// Two pauses of 10 s make 20 s away, above the limit of 14. The repeated Report(false) in the
    /// middle must not restart the count: measured from there it would be 10 s and the answer would
    /// be false.
    /// </summary>
    [Fact]
    public void Twenty_seconds_away_counts_the_review_for_good()
    {
        using var _ = NetSettings.Use(TestSettings.Base());
        var (host, clock, bridge, rate) = Start();
        using var h = host;
        var answers = new List<bool>();
        rate.Review(answers.Add);
        Assert.Equal(["market://details?id=com.inkbrawl.game"], bridge.Opened);
        // The host reports its focus every frame; only the changes count.
        AppFocus.Report(true);
        AppFocus.Report(false);
        clock.Advance(TimeSpan.FromSeconds(10));
        AppFocus.Report(false);
        clock.Advance(TimeSpan.FromSeconds(10));
        AppFocus.Report(true);
        AppFocus.Report(true);
        Assert.Equal([true], answers);
        Assert.Equal(1, Prefs.GetInt("_HALVEK_RATE_US_"));
        Assert.True(SDKAdditionData.AlreadyReview);
        Assert.True(rate.isHasRateUs());

        // Counted once: later pauses are ignored and a later review never calls back.
        rate.Review(answers.Add);
        AppFocus.Report(false);
        clock.Advance(TimeSpan.FromSeconds(30));
        AppFocus.Report(true);
        Assert.Equal([true], answers);
        // The second review still opened the store page; only its callback stays silent.
        Assert.Equal(2, bridge.Opened.Count);
    }

    /// <summary>
    /// With a StoreUrlPrefix the address is the prefix followed by the package id, instead of the
    /// market address. A review that did not count saves nothing, so the next one is measured
    /// afresh: 5 s answers false, then 14 s answers true, one answer for each review.
    /// </summary>
    [Fact]
    public void Five_seconds_away_does_not_count_and_a_second_review_works()
    {
        using var _ = NetSettings.Use(TestSettings.Base() with { StoreUrlPrefix = "https://store.example/details?id=" });
        var (host, clock, bridge, rate) = Start();
        using var h = host;
        var answers = new List<bool>();
        rate.Review(answers.Add);
        rate.OnApplicationPause(true);
        clock.Advance(TimeSpan.FromSeconds(5));
        rate.OnApplicationPause(false);
        Assert.Equal([false], answers);
        Assert.False(Prefs.HasKey("_HALVEK_RATE_US_"));
        Assert.False(SDKAdditionData.AlreadyReview);

        rate.Review(answers.Add);
        rate.OnApplicationPause(true);
        clock.Advance(TimeSpan.FromSeconds(14));
        rate.OnApplicationPause(false);
        Assert.Equal([false, true], answers);
        Assert.Equal("https://store.example/details?id=com.inkbrawl.game", bridge.Opened[0]);
    }

    [Theory]
    [InlineData(13.0, false)]
    [InlineData(13.4, false)]
    [InlineData(13.6, true)] // the times are whole seconds, rounded: 13.6 s away counts as 14
    [InlineData(14.0, true)]
    public void Fourteen_seconds_away_is_the_boundary_of_a_counted_review(double secondsAway, bool counts)
    {
        using var _ = NetSettings.Use(TestSettings.Base());
        var (host, clock, _, rate) = Start();
        using var h = host;
        var answers = new List<bool>();
        rate.Review(answers.Add);
        rate.OnApplicationPause(true);
        // The clock starts on a whole second, so the fraction added here decides the rounding:
        // 13.4 becomes 13 and fails, 13.6 becomes 14 and passes.
        clock.Advance(TimeSpan.FromSeconds(secondsAway));
        rate.OnApplicationPause(false);
        Assert.Equal([counts], answers);
        Assert.Equal(counts, Prefs.HasKey("_HALVEK_RATE_US_"));
    }

    [Fact]
    public void Pause_and_resume_without_a_review_change_nothing_and_the_rest_does_nothing()
    {
        using var _ = NetSettings.Use(TestSettings.Base());
        var (host, clock, bridge, rate) = Start();
        using var h = host;
        rate.OnApplicationPause(true);
        clock.Advance(TimeSpan.FromSeconds(60));
        rate.OnApplicationPause(false);
        rate.RateInApp();
        Assert.False(rate.isHasRateUs());
        Assert.False(rate.isNotchScreen());
        Assert.False(Prefs.HasKey("_HALVEK_RATE_US_"));
        Assert.Empty(bridge.Opened);

        // Resuming right after a review (the pause came before it) does not count.
        var answers = new List<bool>();
        // The pause that ended above must not be reused. Measured from it, this resume would come
        // 60 s later and count; with no pause since the review the answer is false.
        rate.Review(answers.Add);
        rate.OnApplicationPause(false);
        Assert.Equal([false], answers);
    }

    /// <summary>
    /// The address contains a space and characters that a shell would interpret. As a single
    /// ArgumentList entry, with UseShellExecute off, it reaches the opener unchanged and unsplit.
    /// </summary>
    [Theory]
    [InlineData(DesktopStoreBridge.OsKind.Linux, "xdg-open")]
    [InlineData(DesktopStoreBridge.OsKind.MacOS, "open")]
    [InlineData(DesktopStoreBridge.OsKind.Windows, "explorer")]
    public void The_desktop_opener_gets_the_address_as_one_argument_without_a_shell(DesktopStoreBridge.OsKind os, string opener)
    {
        const string url = "https://store.example/details?id=a b&c=$(rm -rf ~);x";
        var psi = DesktopStoreBridge.StartInfo(url, os);
        Assert.Equal(opener, psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal([url], psi.ArgumentList);
    }

    /// <summary>
    /// Refused are a file address, a bare path, an empty text and "--help", which an opener would
    /// read as an option. IsOpenable and OpenUrl have to agree on each case.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/x", true)]
    [InlineData("market://details?id=com.inkbrawl.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_and_store_addresses_are_opened(string url, bool openable)
    {
        Assert.Equal(openable, StoreBridge.IsOpenable(url));
        // On a headless engine the bridge only logs the address, so the accepted cases start no
        // browser.
        using var host = TestEngine.Start();
        Assert.Equal(openable, new DesktopStoreBridge().OpenUrl(url));
    }

    /// <summary>
    /// Surrounding spaces, tabs and line ends are cut off, and a space inside becomes %20. The log
    /// line shows that OpenUrl uses this form even when it is handed the raw text.
    /// </summary>
    [Theory]
    [InlineData("  https://store.example/details?id=com.inkbrawl.game\n", "https://store.example/details?id=com.inkbrawl.game")]
    [InlineData("\thttps://store.example/a b", "https://store.example/a%20b")]
    [InlineData("market://details?id=com.inkbrawl.game \r\n", "market://details?id=com.inkbrawl.game")]
    public void The_opener_gets_the_normalised_address_not_the_raw_text(string raw, string normalised)
    {
        Assert.True(StoreBridge.TryNormalize(raw, out var address));
        Assert.Equal(normalised, address);
        using var host = TestEngine.Start();
        Assert.True(new DesktopStoreBridge().OpenUrl(raw));
        Assert.Contains("Store page (headless, not opened): " + normalised, host.Engine.Log.Lines);
    }
}
