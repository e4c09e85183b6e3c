using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>
/// The catalogue of everything a vehicle is built from: templates per kind, the lists of unlocked and chosen ones,
/// no-repeat draws for the vehicle being built, and the three layout sets.
/// </summary>
public class EquipmentManager : Behaviour
{
    public const string LayoutFolder = "Texts/LayoutData";
    public const string EnemyLayoutFolder = "Texts/EnemyLayoutData";
    public const string BossLayoutFolder = "Texts/BoosLayoutData";

    static readonly EngineLocal<EquipmentManager?> live = new(static () => null);

    /// <summary>The current game's catalogue, or null.</summary>
    public static EquipmentManager? instance => live.ValueOrInitial;

    public Template? driver;
    public Template[] sharpWeapons = [];
    public Template[] shootingWeapons = [];
    public Template[] shields = [];
    public Template[] wheels = [];
    public Template[] wheelGrounps = [];

    public List<Template> usableLongSharpWeapons = new();
    public List<Template> usableShortSharpWeapons = new();
    public List<Template> usableShootingWeapons = new();
    public List<Template> usableShields = new();
    public List<Template> usableWheels = new();

    public List<Template> tempLongSharpWeapons = new();
    public List<Template> tempShortSharpWeapons = new();
    public List<Template> tempShootingWeapons = new();
    public List<Template> tempShields = new();
    public List<Template> tempWheels = new();

    /// <summary>Every layout drawn so far, in order (a recording reads the pair of the level from its end).</summary>
    public readonly List<LayoutText> picks = new();

    /// <summary>
    /// Layouts that replace the next draws, in order, while a recorded battle is built again. The draw itself
    /// still happens, so every later random draw comes out as it did.
    /// </summary>
    public readonly Queue<LayoutText> forcedLayouts = new();

    public LayoutText[] layout = [];
    public LayoutText[] enemyLayout = [];
    public LayoutText[] bossLayout = [];

    /// <summary>
    /// Unlocks the arsenal entry at an index (the main menu's arsenal, which also applies the player's choice).
    /// Without one, the entries of <see cref="arsenal"/> are unlocked directly.
    /// </summary>
    public Action<int>? unlockArsenalItem;

    /// <summary>The arsenal's entries in display order: which equipment the upgrade unlocks first.</summary>
    public (EquipmentType type, string name)[] arsenal = [];

    protected override void Awake()
    {
        live[gameObject.Engine] = this;
        usableLongSharpWeapons = new();
        usableShortSharpWeapons = new();
        usableShootingWeapons = new();
        usableShields = new();
        usableWheels = new();
        layout = LoadLayouts(LayoutFolder);
        enemyLayout = LoadLayouts(EnemyLayoutFolder);
        bossLayout = LoadLayouts(BossLayoutFolder);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(live[gameObject.Engine], this)) live[gameObject.Engine] = null;
    }

    public void UnlockEquipment(EquipmentType type, string name)
    {
        if (!TryKind(type, out var catalogue, out var usable)) return;
        var template = Find(catalogue, name);
        if (template is not null && !usable.Contains(template)) usable.Add(template);
    }

    /// <summary>Makes an item unusable; refused (false) when it would leave its kind with nothing usable.</summary>
    public bool LockEquipment(EquipmentType type, string name)
    {
        if (!TryKind(type, out var catalogue, out var usable)) return true;
        if (usable.Count < 2) return false;
        var template = Find(catalogue, name);
        if (template is not null) usable.Remove(template);
        return true;
    }

    public void ResetRandomList()
    {
        tempLongSharpWeapons = new List<Template>(usableLongSharpWeapons);
        tempShortSharpWeapons = new List<Template>(usableShortSharpWeapons);
        tempShootingWeapons = new List<Template>(usableShootingWeapons);
        tempShields = new List<Template>(usableShields);
    }

    /// <summary>A random usable template of a kind; within one vehicle each is used once before any repeats.</summary>
    public Template? RandomEquipment(EquipmentType type)
    {
        switch (type)
        {
            case EquipmentType.Wheel:
                return usableWheels.Count == 0 ? null : usableWheels[GameRandom.Range(0, usableWheels.Count)];
            case EquipmentType.LongSharpWeapon:
                return Draw(ref tempLongSharpWeapons, usableLongSharpWeapons);
            case EquipmentType.ShortSharpWeapon:
                return Draw(ref tempShortSharpWeapons, usableShortSharpWeapons);
            case EquipmentType.ShootingWeapon:
                return Draw(ref tempShootingWeapons, usableShootingWeapons);
            case EquipmentType.Shield:
                return Draw(ref tempShields, usableShields);
            default:
                return null;
        }
    }

    public Template? RandomWheelGroup() =>
        wheelGrounps.Length == 0 ? null : wheelGrounps[GameRandom.Range(0, wheelGrounps.Length)];

    /// <summary>Rebuilds the usable lists from the arsenal: the first entries the equipment upgrade unlocks.</summary>
    public void RefreshState()
    {
        usableLongSharpWeapons.Clear();
        usableShortSharpWeapons.Clear();
        usableShootingWeapons.Clear();
        usableShields.Clear();
        usableWheels.Clear();
        var n = (int)GameDataManager.GetUpgradeValue(UpgradeType.Equipemnt);
        for (var i = 0; i < n; i++)
        {
            if (unlockArsenalItem is not null) unlockArsenalItem(i);
            else if (i < arsenal.Length) UnlockEquipment(arsenal[i].type, arsenal[i].name);
        }
    }

    public string RandomLayout() => Pick(layout, LayoutFolder);

    public string RandomEnemyLayout() => Pick(enemyLayout, EnemyLayoutFolder);

    public string RandomBoosLayout() => Pick(bossLayout, BossLayoutFolder);

    string Pick(LayoutText[] set, string folder)
    {
        LayoutText chosen;
        if (set.Length == 0)
        {
            Log.Error($"No usable layout in {folder}; the built-in layout is used");
            chosen = LayoutText.Fallback(folder);
        }
        else chosen = set[GameRandom.Range(0, set.Length)];
        if (forcedLayouts.Count > 0) chosen = forcedLayouts.Dequeue();
        Log.Info(chosen.name);
        picks.Add(chosen);
        if (picks.Count > 8) picks.RemoveRange(0, picks.Count - 8);
        return chosen.text;
    }

    /// <summary>Every text of a set; a text that is not a complete layout is logged and left out of the draws.</summary>
    static LayoutText[] LoadLayouts(string folder)
    {
        var list = new List<LayoutText>();
        foreach (var (name, text) in Resources.LoadAllTexts(folder))
        {
            if (LayoutData.TryParse(text, out _, out var error))
                list.Add(new LayoutText(name, text));
            else
                Log.Error($"Layout {folder}/{name} is unusable ({error}); another layout of the set is used");
        }
        return list.ToArray();
    }

    static Template? Draw(ref List<Template> temp, List<Template> usable)
    {
        if (temp.Count == 0) temp = new List<Template>(usable);
        if (temp.Count == 0) return null;
        var i = GameRandom.Range(0, temp.Count);
        var t = temp[i];
        temp.RemoveAt(i);
        return t;
    }

    bool TryKind(EquipmentType type, out Template[] catalogue, out List<Template> usable)
    {
        switch (type)
        {
            case EquipmentType.LongSharpWeapon:
                (catalogue, usable) = (sharpWeapons, usableLongSharpWeapons);
                return true;
            case EquipmentType.ShortSharpWeapon:
                (catalogue, usable) = (sharpWeapons, usableShortSharpWeapons);
                return true;
            case EquipmentType.ShootingWeapon:
                (catalogue, usable) = (shootingWeapons, usableShootingWeapons);
                return true;
            case EquipmentType.Shield:
                (catalogue, usable) = (shields, usableShields);
                return true;
            case EquipmentType.Wheel:
                (catalogue, usable) = (wheels, usableWheels);
                return true;
            default:
                (catalogue, usable) = ([], usableWheels);
                return false;
        }
    }

    static Template? Find(Template[] catalogue, string name)
    {
        foreach (var t in catalogue)
            if (string.Equals(t.Name, name, StringComparison.Ordinal)) return t;
        Log.Info("没有找到 : " + name);
        return null;
    }
}
