using System.Collections;
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>
/// The vehicle assembler: reads a layout and places driver, wheels and weapons; grows drawn strokes into chains of
/// body units; joins every piece when the battle starts. All pieces are parented under the assembler, so moving,
/// mirroring or destroying it does the same to the whole vehicle.
/// </summary>
public class GeometryCreater : Behaviour
{
    public const int PoolCapacity = 50;
    public const float minDistance = 0.55f;
    public const float maxDistance = 0.7f;

    /// <summary>Share of the enemy's long-weapon slots that carry a gun instead.</summary>
    public const float EnemyGunChance = 0.75f;

    /// <summary>Template of this vehicle's body units.</summary>
    public Template? componentUnitPrefab;

    /// <summary>Boss balloons and connect targets; without one the pieces keep their template's look.</summary>
    public IVehicleLook? look;

    public Driver? driver { get; private set; }
    public List<Wheel> wheels { get; private set; } = new();
    public List<ComponentUnit> units = new();
    public List<Weapon> weapons = new();
    public ComponentUnitPool? pool;
    public LayoutData? layout;

    public void RandomLayout()
    {
        SetUpPool();
        ReadLayoutJson(EquipmentManager.instance?.RandomLayout() ?? LayoutText.Fallback(EquipmentManager.LayoutFolder).text);
    }

    public void RandomEnemyLayout()
    {
        SetUpPool();
        var catalogue = EquipmentManager.instance;
        var boss = IsBossLevel(GameDataManager.GetCurrentLevel());
        string text;
        if (catalogue is null) text = LayoutText.Fallback(boss ? EquipmentManager.BossLayoutFolder : EquipmentManager.EnemyLayoutFolder).text;
        else text = boss ? catalogue.RandomBoosLayout() : catalogue.RandomEnemyLayout();
        ReadLayoutJson(text);
        if (boss && look is not null)
            foreach (var u in units) look.ApplyBossLook(u.gameObject);
    }

    /// <summary>Every fifth level played is a boss level; the stored count is the number of levels passed.</summary>
    public static bool IsBossLevel(int levelsPassed) => (levelsPassed + 1) % 5 == 0;

    bool IsPlayer => GameManager.instance?.geometryCreater == this;

    bool IsEnemy => GameManager.instance?.enemyCreater == this;

    public void ReadLayoutJson(string json)
    {
        var catalogue = EquipmentManager.instance;
        catalogue?.ResetRandomList();
        if (!LayoutData.TryParse(json, out var data, out var error))
        {
            var folder = IsEnemy ? EquipmentManager.EnemyLayoutFolder : EquipmentManager.LayoutFolder;
            Log.Error($"Layout text unusable ({error}); the built-in layout is used");
            LayoutData.TryParse(LayoutText.Fallback(folder).text, out data, out _);
        }
        layout = data;
        if (data.points.Length > 0)
        {
            SetUpPool();
            Create(data.points);
        }
        if (catalogue is null) return;

        if (catalogue.driver is not null) driver = CreateItem(catalogue.driver, data.driver).GetComponent<Driver>();

        var randomAngle = data.longSharpWeapons.Count == 0 && data.shortSharpWeapons.Count == 0 && data.shootingWeapons.Count == 0;
        PlaceDriverWeapon(data.driverWeapon, randomAngle);

        var group = catalogue.RandomWheelGroup();
        if (group is not null) CreateItem(group, data.wheel).GetComponentsInChildren(wheels);
        ApplyWheelLook(catalogue.RandomEquipment(EquipmentType.Wheel));

        var enemy = IsEnemy;
        foreach (var p in data.longSharpWeapons)
        {
            var kind = enemy && GameRandom.Range(0f, 1f) < EnemyGunChance ? EquipmentType.ShootingWeapon : EquipmentType.LongSharpWeapon;
            PlaceWeapon(catalogue.RandomEquipment(kind), p);
        }
        foreach (var p in data.shortSharpWeapons) PlaceWeapon(catalogue.RandomEquipment(EquipmentType.ShortSharpWeapon), p);
        foreach (var p in data.shootingWeapons) PlaceWeapon(catalogue.RandomEquipment(EquipmentType.ShootingWeapon), p);

        if (enemy)
            foreach (var w in weapons) MoveToEnemyLayers(w);
        else if (IsPlayer) AddConnectTargets();
    }

    /// <summary>The player's fixed pieces become connect targets that light up while the drawn body touches them.</summary>
    void AddConnectTargets()
    {
        var feedback = GetComponent<ConnectFeedback>() ?? gameObject.AddComponent<ConnectFeedback>();
        var pieces = new List<ComponentUnit>();
        if (driver != null) pieces.Add(driver);
        pieces.AddRange(wheels);
        pieces.AddRange(weapons);
        foreach (var piece in pieces)
        {
            var glow = look?.AttachConnectTarget(piece);
            if (glow != null) feedback.Track(piece, glow);
        }
    }

    /// <summary>An enemy weapon is built from the player's template and then moved to the enemy's layers.</summary>
    public static void MoveToEnemyLayers(Weapon w)
    {
        switch (w)
        {
            case SharpWeapon sharp:
                sharp.gameObject.layer = Definition.enemyWeaponLayer;
                if (sharp.deadlyArea is not null)
                {
                    var area = sharp.deadlyArea.gameObject;
                    area.layer = area.layer == Definition.impactLayer ? Definition.enemyImpactLayer : Definition.enemySpecialImpactLayer;
                }
                break;
            case ShootingWeapon:
                w.gameObject.layer = Definition.enemyWeaponLayer;
                break;
            default:
                w.gameObject.layer = Definition.enemyShieldLayer;
                break;
        }
    }

    void PlaceDriverWeapon(int kind, bool randomAngle)
    {
        if (driver is null) return;
        if (kind == 2) driver.RandomLongWeapon(randomAngle);
        else if (kind == 1) driver.RandomShortWeapon(randomAngle);
    }

    /// <summary>All wheels of one vehicle take the look of one random usable wheel.</summary>
    void ApplyWheelLook(Template? wheelLook)
    {
        if (wheelLook is null || wheels.Count == 0) return;
        // Wheel looks carry their mesh as template data; others are asked by making one.
        var mesh = wheelLook.Data as Mesh;
        if (mesh is null)
        {
            var probe = wheelLook.Instantiate();
            mesh = probe.GetComponentInChildren<MeshFilter>(true)?.sharedMesh;
            Destroy(probe);
        }
        if (mesh is null) return;
        foreach (var w in wheels) w.SetWheel(mesh);
    }

    void PlaceWeapon(Template? template, Vector3 position)
    {
        if (template is null) return;
        var w = CreateItem(template, position).GetComponent<Weapon>();
        if (w is not null) weapons.Add(w);
    }

    /// <summary>A template instance at a position, unrotated, under the assembler, keeping its world position.</summary>
    GameObject CreateItem(Template template, Vector3 position)
    {
        var go = template.Instantiate(position, Quaternion.Identity);
        go.transform.SetParent(transform, true);
        return go.transform.gameObject;
    }

    /// <summary>One body unit at each point, keeping the shared starting hit points.</summary>
    public void Create(IReadOnlyList<Vector3> points)
    {
        if (pool is null) SetUpPool();
        foreach (var p in points)
        {
            var unit = pool?.Get();
            if (unit is null) break;
            unit.trans.position = p;
            units.Add(unit);
        }
    }

    /// <summary>Grows a chain of body units along a released stroke, one unit per frame; returns at once.</summary>
    public Routine StartCreate(IReadOnlyList<Vector3> points) => StartCoroutine(StartCreateCoro(points.ToArray()));

    IEnumerator StartCreateCoro(Vector3[] points)
    {
        SetStartButton(false);
        var hp = 28f;
        if (IsPlayer) hp = 35f + 0.5f * GameDataManager.GetUpgradeLevel(UpgradeType.Healty);
        if (points.Length == 0)
        {
            SetStartButton(true);
            yield break;
        }
        var lastPos = points[0];
        CreateUnit(lastPos, hp);
        foreach (var p in points)
        {
            var d = Distance2D(lastPos, p);
            while (d > minDistance)
            {
                var direction = Normalize2D(p - lastPos);
                var step = GameRandom.Range(minDistance, MathF.Min(maxDistance, d));
                lastPos += direction * step;
                CreateUnit(lastPos, hp);
                d = Distance2D(lastPos, p);
                yield return null;
            }
        }
        SetStartButton(true);
    }

    /// <summary>One body unit at a point with the given hit points (a recorded body built again).</summary>
    public void PlaceUnit(Vector3 q, float hp) => CreateUnit(q, hp);

    void CreateUnit(Vector3 q, float hp)
    {
        if (pool is null) SetUpPool();
        var unit = pool?.Get();
        if (unit is null) return;
        unit.trans.position = q;
        var shape = unit.GetComponent<Transshape>();
        if (shape is not null) shape.hp = hp;
        units.Add(unit);
    }

    static void SetStartButton(bool shown)
    {
        var button = GameManager.instance?.mainMenu?.startBtn;
        if (button is not null) button.gameObject.SetActive(shown);
    }

    /// <summary>Returns the drawn body to the pool; driver, wheels and weapons stay.</summary>
    public void Recover()
    {
        pool?.CloseAll();
        units.Clear();
    }

    /// <summary>Makes the vehicle physical and joins its pieces.</summary>
    public void Active()
    {
        // The connect targets go first: they are no vehicle pieces and must not take a joint's place.
        foreach (var prompt in GetComponentsInChildren<DrawLinePrompt>()) prompt.Close();
        if (driver != null) MakeDynamic(driver);
        foreach (var u in units) MakeDynamic(u);
        foreach (var w in wheels) MakeDynamic(w);
        foreach (var w in weapons) MakeDynamic(w);

        // Each piece asks the other side first, so every overlapping pair ends with one joint, owned by the
        // piece that comes earlier here.
        if (driver != null) driver.Connect();
        foreach (var w in wheels) w.Connect();
        foreach (var w in weapons) w.Connect();
        foreach (var u in units) u.Connect();
    }

    static void MakeDynamic(ComponentUnit unit)
    {
        var body = unit.rigid;
        if (body is not null) body.bodyType = RigidbodyType2D.Dynamic;
    }

    void SetUpPool()
    {
        if (componentUnitPrefab is null) return;
        pool = new ComponentUnitPool(componentUnitPrefab, PoolCapacity, transform, true);
    }

    static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    static Vector3 Normalize2D(Vector3 v)
    {
        var flat = new Vector2(v.X, v.Y);
        var len = flat.Length();
        return len > 0f ? new Vector3(flat / len, 0f) : Vector3.Zero;
    }
}
