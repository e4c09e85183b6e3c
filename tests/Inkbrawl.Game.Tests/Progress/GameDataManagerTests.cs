/*
 * Tests what happens when the game starts on an existing or missing save, and how coins, prices
 * and upgrades behave afterwards. StartGame stands for a launch: it drops the old engine and
 * builds a new one on the same folder and the same manual clock, so a test can save, advance the
 * clock and start again. Values set between two starts reach the file through a stepped frame,
 * which is why tests call Step before they restart. The save store is static and shared, so it is
 * reset before and after each test.
 */
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Progress;

public sealed class GameDataManagerTests : IDisposable
{
    static readonly DateTime FirstStart = new(2026, 3, 14, 9, 30, 15, DateTimeKind.Local);
    readonly TempFolder folder = new("data");

    string dataDir => folder.Path;

    readonly ManualWallClock clock = new(FirstStart);
    HeadlessHost? host;
    OfflineReward? panel;

    public GameDataManagerTests() => GameSave.Reset();

    public void Dispose()
    {
        // The engine goes first, so that nothing is still running on the save when the store is
        // reset and the folder removed.
        host?.Dispose();
        GameSave.Reset();
        folder.Dispose();
    }

    /// <summary>A start of the game: a new engine on the same data folder, with the match controller, menu and data manager.</summary>
    void StartGame(Action? beforeStart = null)
    {
        host?.Dispose();
        host = TestEngine.Start(seed: 3, dataDir: dataDir, clock: clock);
        beforeStart?.Invoke();
        // Awake is held back until the whole group exists, so the objects are linked to each other
        // before their start code runs.
        using (host.Engine.DeferAwake())
        {
            var offline = new GameObject("OfflineReward");
            // The panel starts hidden, so finding it active later means that the start offered a
            // reward.
            offline.SetActive(false);
            panel = offline.AddComponent<OfflineReward>();
            var menu = new GameObject("MainMenu").AddComponent<MainMenu>(m => m.offlineReward = panel);
            new GameObject("GameManager").AddComponent<GameManager>(g => g.mainMenu = menu);
            new GameObject("GameDataManager").AddComponent<GameDataManager>();
        }
        // The first frame completes the start and flushes what it changed.
        host.Step();
    }

    [Fact]
    public void First_start_writes_last_date_and_pays_nothing()
    {
        StartGame();
        Assert.False(panel!.gameObject.activeSelf);
        Assert.Equal(FirstStart, GameDataManager.TryParseDate(GameSave.GetString("LastDate", null), out var d) ? d : default);
        // The default of -1 coming back shows that a first start stores no daily counter.
        Assert.Equal(-1, GameSave.GetInt("PlayGame", -1));
        Assert.False(GameSave.changed);
        Assert.Contains("<LastDate>", File.ReadAllText(Path.Combine(dataDir, GameSave.FileName)));
        // The empty document at once, then the flush at the end of the first frame.
        Assert.Equal(2, GameSave.WriteCount);
    }

    /// <summary>
    /// Only the minutes part of the time away is paid, not the total. 125 minutes are 2 hours and 5
    /// minutes, and at 3 coins a minute that gives 15. At offline level 1 the rate is 4, so 59
    /// minutes give 236. Exactly one hour or one day has a minutes part of 0 and pays nothing.
    /// </summary>
    [Theory]
    [InlineData(125, 0, 15)]
    [InlineData(59, 1, 236)]
    [InlineData(60, 0, 0)]
    [InlineData(1440, 3, 0)]
    [InlineData(1, 0, 3)]
    public void Offline_reward_counts_the_minutes_component(int minutes, int offlineLevel, int expected)
    {
        StartGame();
        GameSave.SetInt("Offline", offlineLevel);
        // Writes the level to the file; the next start reads it from there.
        host!.Step();
        clock.Advance(TimeSpan.FromMinutes(minutes));
        StartGame();
        Assert.Equal(expected > 0, panel!.gameObject.activeSelf);
        Assert.Equal(expected, panel.reward);
    }

    [Fact]
    public void A_clock_that_went_back_pays_nothing()
    {
        StartGame();
        clock.Advance(TimeSpan.FromMinutes(-20));
        StartGame();
        Assert.False(panel!.gameObject.activeSelf);
    }

    [Fact]
    public void A_new_day_resets_the_daily_continues()
    {
        StartGame();
        GameSave.SetInt("PlayGame", 5);
        host!.Step();
        clock.Advance(TimeSpan.FromMinutes(30));
        StartGame();
        // The day is still the same after half an hour, so the counter stays.
        Assert.Equal(5, GameSave.GetInt("PlayGame", 0));
        clock.Advance(TimeSpan.FromDays(1));
        StartGame();
        // Read with a default of -1, the 0 proves that the counter was stored as zero and not
        // removed.
        Assert.Equal(0, GameSave.GetInt("PlayGame", -1));
        // The middle start moved the last date on to 10:00, so exactly one day has passed. Counted
        // from 9:30 there would be a minutes part of 30 and a reward.
        Assert.False(panel!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(31, 5)] // 14 March to 14 April: another month, the same day number, so no reset
    [InlineData(365, 5)] // 14 March 2026 to 14 March 2027
    [InlineData(30, 0)] // 14 March to 13 April: another day number
    [InlineData(0.6, 5)] // 9:30 to 23:54 on the same day
    [InlineData(0.7, 0)] // 9:30 to 2:18 the next morning: less than a day, another day number
    public void Only_the_day_number_decides_the_daily_reset(double days, int playGameAfter)
    {
        StartGame();
        GameSave.SetInt("PlayGame", 5);
        host!.Step();
        clock.Advance(TimeSpan.FromDays(days));
        StartGame();
        Assert.Equal(playGameAfter, GameSave.GetInt("PlayGame", -1));
    }

    [Fact]
    public void An_unreadable_last_date_counts_as_missing()
    {
        // The file has to be in place before the first start, because the start reads it.
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, GameSave.FileName),
            "<?xml version=\"1.0\" encoding=\"utf-8\"?><root><LastDate>31/31/2026 25:61</LastDate><PlayGame>4</PlayGame></root>");
        StartGame();
        Assert.False(panel!.gameObject.activeSelf);
        // A missing date must not count as a new day, so the daily counter keeps its 4.
        Assert.Equal(4, GameSave.GetInt("PlayGame", 0));
        Assert.True(GameDataManager.TryParseDate(GameSave.GetString("LastDate", null), out var d));
        Assert.Equal(FirstStart, d);
    }

    [Fact]
    public void Last_date_reads_back_to_the_second()
    {
        // Day 31 cannot pass for a month, so a mix-up of day and month between writing and reading
        // would show.
        var t = new DateTime(2026, 12, 31, 23, 59, 58, DateTimeKind.Local);
        Assert.True(GameDataManager.TryParseDate(GameDataManager.FormatDate(t), out var back));
        Assert.Equal(t, back);
    }

    [Fact]
    public void Many_writes_in_one_frame_write_the_file_once()
    {
        StartGame();
        var manager = GameDataManager.instance!;
        int before = GameSave.WriteCount;
        // The changes are made inside the frame, ahead of the flush at its end, so 51 changes
        // share one write.
        host!.BeforeFrame = _ =>
        {
            for (int i = 0; i < 50; i++) manager.coin += 1;
            GameSave.SetBool("Vibrate", false);
        };
        host.Step();
        // Without this the second step would add another 50 coins and write again, hiding whether
        // an unchanged frame leaves the file alone.
        host.BeforeFrame = null;
        Assert.Equal(before + 1, GameSave.WriteCount);
        host.Step();
        Assert.Equal(before + 1, GameSave.WriteCount);
        Assert.Contains("<Coin>50</Coin>", File.ReadAllText(Path.Combine(dataDir, GameSave.FileName)));
    }

    /// <summary>
    /// The row with 35 stored ink levels is worked out at level 29: the value 98 is 40 plus 29
    /// times 2, where 35 levels would give 110. The type 7 is not a defined upgrade and must answer
    /// 0 for both instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.Lenght, 0, 18, 40f)]
    [InlineData(UpgradeType.Lenght, 35, 1584, 98f)]
    [InlineData(UpgradeType.Equipemnt, 3, 262, 7f)]
    [InlineData(UpgradeType.Healty, 4, 208, 37f)]
    [InlineData(UpgradeType.Offline, 1, 93, 0.4f)]
    [InlineData((UpgradeType)7, 5, 0, 0f)]
    public void Prices_and_values_follow_the_level(UpgradeType type, int stored, int price, float value)
    {
        StartGame();
        GameSave.SetInt(type.ToString(), stored);
        Assert.Equal(price, GameDataManager.GetUpgradeCost(type));
        Assert.Equal(value, GameDataManager.GetUpgradeValue(type));
    }

    [Fact]
    public void The_ink_level_is_clamped_but_the_stored_number_kept()
    {
        StartGame();
        GameSave.SetInt("Lenght", 35);
        Assert.Equal(29, GameDataManager.GetUpgradeLevel(UpgradeType.Lenght));
        Assert.Equal(35, GameSave.GetInt("Lenght", 0));
        GameSave.SetInt("Healty", 35);
        // The limit belongs to the ink upgrade; health with the same stored number is read as it
        // is.
        Assert.Equal(35, GameDataManager.GetUpgradeLevel(UpgradeType.Healty));
    }

    [Fact]
    public void Upgrade_spends_exactly_the_price()
    {
        StartGame();
        var manager = GameDataManager.instance!;
        var seen = new List<int>();
        manager.onCoinChange += seen.Add;

        manager.coin = 17;
        // One coin short of the price of 18: the purchase is refused with the balance and the
        // level untouched.
        Assert.False(manager.Upgrade(UpgradeType.Lenght, free: false));
        Assert.Equal(17, manager.coin);
        Assert.Equal(0, GameDataManager.GetUpgradeLevel(UpgradeType.Lenght));

        manager.coin = 18;
        Assert.True(manager.Upgrade(UpgradeType.Lenght, free: false));
        Assert.Equal(0, manager.coin);
        Assert.Equal(1, GameDataManager.GetUpgradeLevel(UpgradeType.Lenght));
        // The refused purchase raised no change; the paid one raised a single change, straight to
        // the new balance.
        Assert.Equal([17, 18, 0], seen);

        Assert.True(manager.Upgrade(UpgradeType.Offline, free: true));
        Assert.Equal(1, GameDataManager.GetUpgradeLevel(UpgradeType.Offline));
        // A free upgrade raises the level without touching the coins, so listeners hear nothing.
        Assert.Equal([17, 18, 0], seen);
    }

    [Fact]
    public void A_second_manager_destroys_itself()
    {
        StartGame();
        var first = GameDataManager.instance;
        var extra = new GameObject("Extra").AddComponent<GameDataManager>();
        // The check waits for a frame, so the removal need not be finished when the component is
        // added.
        host!.Step();
        Assert.True(extra.gameObject == null);
        Assert.Same(first, GameDataManager.instance);
    }

    [Fact]
    public void Coins_and_level_survive_a_restart()
    {
        StartGame();
        GameDataManager.instance!.coin = 350;
        GameSave.SetInt("Level", 4);
        host!.Step();
        StartGame();
        Assert.Equal(350, GameDataManager.instance!.coin);
        Assert.Equal(4, GameDataManager.GetCurrentLevel());
    }
}
