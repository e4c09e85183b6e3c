namespace Inkbrawl.Platform;

/// <summary>
/// Shader names and parameter ids. A shader is identified by its name; the desktop backend maps names to batch
/// drawers. Parameter names are interned to small integer ids once, so per-frame parameter writes allocate nothing.
/// </summary>
public static class Shader
{
    /// <summary>Flat colour, the default of every renderer.</summary>
    public const string Default = "Default";

    static readonly object gate = new();
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly List<string> names = new();

    /// <summary>The id of a parameter name; the same name always gives the same id in this process.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (ids.TryGetValue(name, out var id)) return id;
            id = names.Count;
            names.Add(name);
            ids.Add(name, id);
            return id;
        }
    }

    public static string PropertyName(int id)
    {
        lock (gate) return id >= 0 && id < names.Count ? names[id] : "";
    }

    public static readonly int ColorId = PropertyToID("_Color");
    public static readonly int MainTexId = PropertyToID("_MainTex");
}

/// <summary>The kinds of value a shader parameter holds.</summary>
public enum ShaderValueKind : byte
{
    Float,
    Vector,
    Color,
}

/// <summary>
/// A small table of shader parameters keyed by id: a linear scan over a pre-sized array (blocks hold a handful
/// of values), growing only when a new key first appears.
/// </summary>
internal struct ShaderValues
{
    int[]? keys;
    ShaderValueKind[]? kinds;
    System.Numerics.Vector4[]? values;
    int count;

    public readonly int Count => count;

    public readonly bool IsEmpty => count == 0;

    public readonly int KeyAt(int i) => keys![i];

    public readonly ShaderValueKind KindAt(int i) => kinds![i];

    public readonly System.Numerics.Vector4 ValueAt(int i) => values![i];

    public readonly int IndexOf(int id)
    {
        for (int i = 0; i < count; i++) if (keys![i] == id) return i;
        return -1;
    }

    public void Set(int id, ShaderValueKind kind, System.Numerics.Vector4 value)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            if (keys is null || count == keys.Length) Grow();
            i = count++;
            keys![i] = id;
        }
        kinds![i] = kind;
        values![i] = value;
    }

    public readonly bool TryGet(int id, out System.Numerics.Vector4 value)
    {
        int i = IndexOf(id);
        if (i < 0) { value = default; return false; }
        value = values![i];
        return true;
    }

    public void Clear() => count = 0;

    /// <summary>Copies another table into this one, reusing this one's arrays.</summary>
    public void CopyFrom(in ShaderValues other)
    {
        count = 0;
        for (int i = 0; i < other.count; i++) Set(other.keys![i], other.kinds![i], other.values![i]);
    }

    void Grow()
    {
        int n = keys is null ? 4 : keys.Length * 2;
        Array.Resize(ref keys, n);
        Array.Resize(ref kinds, n);
        Array.Resize(ref values, n);
    }
}
