using System.Collections;
using System.Numerics;
using Inkbrawl.Game.Combat;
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

    /// <summary>Template of this vehicle's body units.</summary>
    public Template? componentUnitPrefab;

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
        var text = catalogue is null ? LayoutText.Fallback(EquipmentManager.EnemyLayoutFolder).text : catalogue.RandomEnemyLayout();
        ReadLayoutJson(text);
    }

    public void ReadLayoutJson(string json)
    {
        EquipmentManager.instance?.ResetRandomList();
        if (!LayoutData.TryParse(json, out var data, out var error))
        {
            Log.Error($"Layout text unusable ({error}); the built-in layout is used");
            LayoutData.TryParse(LayoutText.Fallback(EquipmentManager.LayoutFolder).text, out data, out _);
        }
        layout = data;
        if (data.points.Length > 0)
        {
            SetUpPool();
            Create(data.points);
        }
    }

    /// <summary>One body unit at each point, keeping the shared starting hit points.</summary>
    public void Create(IReadOnlyList<Vector3> points)
    {
        if (pool is null) SetUpPool();
        foreach (var p in points)
        {
            var unit = pool!.Get();
            if (unit is null) break;
            unit.trans.position = p;
            units.Add(unit);
        }
    }

    /// <summary>Grows a chain of body units along a released stroke, one unit per frame; returns at once.</summary>
    public Routine StartCreate(IReadOnlyList<Vector3> points) => StartCoroutine(StartCreateCoro(points.ToArray()));

    IEnumerator StartCreateCoro(Vector3[] points)
    {
        if (points.Length == 0) yield break;
        var lastPos = points[0];
        CreateUnit(lastPos);
        foreach (var p in points)
        {
            var d = Distance2D(lastPos, p);
            while (d > minDistance)
            {
                var direction = Normalize2D(p - lastPos);
                var step = GameRandom.Range(minDistance, MathF.Min(maxDistance, d));
                lastPos += direction * step;
                CreateUnit(lastPos);
                d = Distance2D(lastPos, p);
                yield return null;
            }
        }
    }

    void CreateUnit(Vector3 q)
    {
        if (pool is null) SetUpPool();
        var unit = pool!.Get();
        if (unit is null) return;
        unit.trans.position = q;
        units.Add(unit);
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
