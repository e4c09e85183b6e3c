using System.Globalization;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Progress;

/// <summary>
/// Coins, the four upgrade tracks, the level count and the once-per-start bookkeeping (daily reset, offline
/// reward). All state lives in the save store, which this component writes at the end of every frame in which
/// something changed.
/// </summary>
public sealed class GameDataManager : Behaviour
{
    public const string LastDateKey = "LastDate";
    public const int MaxLenghtLevel = 29;

    static readonly EngineLocal<GameDataManager?> live = new(static () => null);
    Engine? flushEngine;

    /// <summary>The live instance of the current game, or null.</summary>
    public static GameDataManager? instance => live.ValueOrInitial is { } m && m != null ? m : null;

    /// <summary>Raised with the new balance after every write of the balance.</summary>
    public event Action<int>? onCoinChange;

    public int coin
    {
        get => GameSave.GetInt("Coin", 0);
        set
        {
            GameSave.SetInt("Coin", value);
            onCoinChange?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        var present = live[gameObject.Engine];
        if (present != null && !ReferenceEquals(present, this))
        {
            Destroy(gameObject);
            return;
        }
        live[gameObject.Engine] = this;
        flushEngine = gameObject.Engine;
        flushEngine.EndOfFrame += Flush;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(live[gameObject.Engine], this)) return;
        // Coming back from a watched replay is not a new start of the game: no offline reward, no daily reset.
        if (Replay.ReplaySession.TakeReturn()) return;
        RunStartBookkeeping();
    }

    protected override void OnDestroy()
    {
        if (flushEngine is not null) flushEngine.EndOfFrame -= Flush;
        flushEngine = null;
        if (ReferenceEquals(live[gameObject.Engine], this)) live[gameObject.Engine] = null;
    }

    // After every component's update of the frame: any number of changes cost one write.
    static void Flush()
    {
        if (GameSave.changed) GameSave.Save();
    }

    /// <summary>Buys one level of the track; false (and nothing changed) when the player cannot afford it.</summary>
    public bool Upgrade(UpgradeType type, bool free)
    {
        if (!free)
        {
            int price = GetUpgradeCost(type);
            int balance = coin;
            if (price > balance) return false;
            coin = balance - price;
        }
        GameSave.AddInt(type.ToString(), 1);
        return true;
    }

    public static int GetUpgradeLevel(UpgradeType type)
    {
        int level = GameSave.GetInt(type.ToString(), 0);
        return type == UpgradeType.Lenght ? Math.Min(level, MaxLenghtLevel) : level;
    }

    public static int GetUpgradeCost(UpgradeType type)
    {
        int l = GetUpgradeLevel(type);
        return type switch
        {
            UpgradeType.Lenght => 54 * l + 18,
            UpgradeType.Equipemnt => 80 * l + 22,
            UpgradeType.Healty => 45 * l + 28,
            UpgradeType.Offline => 28 * l + 65,
            _ => 0,
        };
    }

    public static float GetUpgradeValue(UpgradeType type)
    {
        int l = GetUpgradeLevel(type);
        return type switch
        {
            UpgradeType.Lenght => 2 * l + 40,
            UpgradeType.Equipemnt => UnlockedArsenalItems(l),
            UpgradeType.Healty => 0.5f * l + 35f,
            UpgradeType.Offline => 0.1f * l + 0.3f,
            _ => 0f,
        };
    }

    /// <summary>Arsenal entries that come unlocked before any equipment upgrade.</summary>
    public const int FreeArsenalItems = 4;

    /// <summary>How many arsenal entries, counted from the first, the equipment track unlocks at a level.</summary>
    public static int UnlockedArsenalItems(int equipmentLevel) => equipmentLevel + FreeArsenalItems;

    /// <summary>
    /// The equipment level, as the upgrade card shows it (counted from 1), at which the arsenal entry at an index
    /// unlocks; 1 for the entries that come free.
    /// </summary>
    public static int ArsenalUnlockLevelShown(int index) => Math.Max(0, index - FreeArsenalItems + 1) + 1;

    /// <summary>The number of levels passed; the level being played is this plus one.</summary>
    public static int GetCurrentLevel() => GameSave.GetInt("Level", 0);

    /// <summary>Marks the save store changed; the write follows at the end of the frame.</summary>
    public static void Save() => GameSave.MarkChanged();

    /// <summary>The offline reward for a span since the previous start: only its minutes component counts.</summary>
    public static int OfflineReward(TimeSpan sincePreviousStart, float offlineValue)
    {
        float reward = sincePreviousStart.Minutes * 10 * offlineValue;
        return (int)reward;
    }

    void RunStartBookkeeping()
    {
        var now = gameObject.Engine.Clock.Now;
        string? saved = GameSave.GetString(LastDateKey, null);
        if (TryParseDate(saved, out var previous))
        {
            if (previous.Day != now.Day) GameSave.SetInt("PlayGame", 0);
            int reward = OfflineReward(now - previous, GetUpgradeValue(UpgradeType.Offline));
            if (reward >= 1)
            {
                var panel = GameManager.instance?.mainMenu?.offlineReward;
                if (panel != null) panel.Show(reward);
            }
        }
        GameSave.SetString(LastDateKey, FormatDate(now));
        Save();
    }

    /// <summary>Local date and time in a culture-free form that reads back to the tick.</summary>
    public static string FormatDate(DateTime localTime) => localTime.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Reads a saved date as local time; an unreadable text counts as missing.</summary>
    public static bool TryParseDate(string? text, out DateTime localTime)
    {
        localTime = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed)) return false;
        localTime = parsed.Kind == DateTimeKind.Utc ? parsed.ToLocalTime() : parsed;
        return true;
    }
}
