/*
 * Keeps a list of instantiated units and uses each object's active flag as the only record of
 * whether it is taken. Get activates the first inactive unit or grows the list, and Put
 * deactivates a unit again; units stay in the list throughout. Callers must therefore not toggle a
 * pooled unit's object themselves, or the pool will misjudge it.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>Body units made in advance and reused; owned by one vehicle assembler.</summary>
public sealed class ComponentUnitPool
{
    public readonly List<ComponentUnit> pool;
    public int capacity;
    public bool autoScaling = true;
    public readonly Template prototype;
    public readonly Transform container;

    public ComponentUnitPool(Template prototype, int capacity, bool fill)
        : this(prototype, capacity, null, true, fill) { }

    public ComponentUnitPool(Template prototype, int capacity, Transform? container, bool fill)
        : this(prototype, capacity, container, true, fill) { }

    public ComponentUnitPool(Template prototype, int capacity, Transform? container, bool autoScaling, bool fill)
    {
        this.prototype = prototype;
        this.capacity = capacity;
        this.autoScaling = autoScaling;
        this.container = container ?? new GameObject(prototype.Name + "Container").transform;
        pool = new List<ComponentUnit>(Math.Max(0, capacity));
        if (fill) Filling();
    }

    public void Filling()
    {
        while (pool.Count < capacity) pool.Add(Make());
    }

    /// <summary>The first idle unit, activated; a new one when none is idle and the pool may grow.</summary>
    public ComponentUnit? Get()
    {
        ComponentUnit? unit = null;
        foreach (var u in pool)
            if (!u.gameObject.activeSelf)
            {
                unit = u;
                break;
            }
        if (unit is null)
        {
            if (!autoScaling) return null;
            unit = Make();
            pool.Add(unit);
            // Capacity grows with the list: a filled pool of 20 with all units taken becomes 21 of
            // 21.
            capacity++;
        }
        unit.gameObject.SetActive(true);
        return unit;
    }

    /// <summary>Takes a unit back: joints freed, object inactive, body static.</summary>
    public void Put(ComponentUnit unit)
    {
        unit.ClearJointConnect();
        unit.gameObject.SetActive(false);
        var body = unit.rigid;
        // Get does not undo this, so a reused unit comes out static and its user must set the body
        // type it needs.
        if (body is not null) body.bodyType = RigidbodyType2D.Static;
    }

    public void CloseAll()
    {
        foreach (var u in pool)
            if (u.gameObject.activeSelf) Put(u);
    }

    ComponentUnit Make()
    {
        // The unit is left inactive, hence idle, and is not yet listed; Filling and Get add it to
        // the pool.
        var go = prototype.Instantiate();
        go.transform.SetParent(container, true);
        go.SetActive(false);
        return go.GetComponent<ComponentUnit>()
            ?? throw new InvalidOperationException($"Template {prototype.Name} carries no component unit.");
    }
}
