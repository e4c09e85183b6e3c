namespace Inkbrawl.Platform;

/// <summary>
/// The layer table: 32 layers, numbered 0 to 31, each with an optional name. Project data, filled by the game at
/// start-up with <see cref="Define"/>; the first entries are the engine's own, as on a conventional engine. Each
/// engine has its own table.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;

    public const int Default = 0;

    public const int IgnoreRaycast = 2;

    static readonly EngineLocal<string[]> table = new(CreateBuiltIn);

    static string[] CreateBuiltIn()
    {
        var n = new string[Count];
        Array.Fill(n, "");
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    /// <summary>Names a layer; an empty name frees it. A name used by another layer is moved here.</summary>
    public static void Define(int index, string name)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "Layers are numbered 0 to 31.");
        ArgumentNullException.ThrowIfNull(name);
        var names = table.Value;
        if (name.Length > 0)
            for (int i = 0; i < Count; i++)
                if (i != index && string.Equals(names[i], name, StringComparison.Ordinal)) names[i] = "";
        names[index] = name;
    }

    /// <summary>The number of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        var names = table.Value;
        for (int i = 0; i < Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? table.Value[layer] : "";

    /// <summary>Restores the engine's own names and frees every other layer (tests use this).</summary>
    public static void Reset()
    {
        var fresh = CreateBuiltIn();
        Array.Copy(fresh, table.Value, Count);
    }
}
