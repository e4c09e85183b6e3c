namespace Inkbrawl.Platform;

/// <summary>Which colliders a query reports. The default filter reports every collider on every layer, triggers included.</summary>
public struct ContactFilter2D
{
    bool excludeTriggers;

    public bool useLayerMask;

    public LayerMask layerMask;

    /// <summary>Whether trigger colliders are reported (true by default).</summary>
    public bool useTriggers
    {
        readonly get => !excludeTriggers;
        set => excludeTriggers = !value;
    }

    public static ContactFilter2D NoFilter() => default;

    public ContactFilter2D SetLayerMask(LayerMask mask)
    {
        useLayerMask = true;
        layerMask = mask;
        return this;
    }

    internal readonly bool Accepts(Collider2D c)
    {
        if (excludeTriggers && c.isTrigger) return false;
        if (useLayerMask && (layerMask.value & (1 << (c.gameObject.layer & 31))) == 0) return false;
        return true;
    }
}
