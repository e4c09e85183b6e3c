using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// A named shader with parameter values. Renderers share a material; a renderer's <c>material</c> makes a copy
/// of its own on first use, as per-object tints expect. Per-frame values go in a <see cref="MaterialPropertyBlock"/>
/// instead, which copies nothing.
/// </summary>
public sealed class Material
{
    internal ShaderValues values;

    public Material(string shader = Shader.Default)
    {
        this.shader = shader;
        name = shader;
        color = Color.white;
    }

    /// <summary>A copy of another material.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        values.CopyFrom(source.values);
    }

    public string name { get; set; }

    /// <summary>Name of the shader that draws with this material.</summary>
    public string shader { get; set; }

    /// <summary>The "_Color" parameter.</summary>
    public Color color
    {
        get => GetColor(Shader.ColorId);
        set => SetColor(Shader.ColorId, value);
    }

    /// <summary>Rises with every change, so a backend can cache what it derives from the values.</summary>
    public int Version { get; private set; }

    public bool HasProperty(string property) => values.IndexOf(Shader.PropertyToID(property)) >= 0;

    public bool HasProperty(int id) => values.IndexOf(id) >= 0;

    public void SetFloat(string property, float value) => SetFloat(Shader.PropertyToID(property), value);

    public void SetFloat(int id, float value) { values.Set(id, ShaderValueKind.Float, new Vector4(value, 0, 0, 0)); Version++; }

    public void SetVector(string property, Vector4 value) => SetVector(Shader.PropertyToID(property), value);

    public void SetVector(int id, Vector4 value) { values.Set(id, ShaderValueKind.Vector, value); Version++; }

    public void SetColor(string property, Color value) => SetColor(Shader.PropertyToID(property), value);

    public void SetColor(int id, Color value) { values.Set(id, ShaderValueKind.Color, value); Version++; }

    public float GetFloat(string property) => GetFloat(Shader.PropertyToID(property));

    public float GetFloat(int id) => values.TryGet(id, out var v) ? v.X : 0f;

    public Vector4 GetVector(string property) => GetVector(Shader.PropertyToID(property));

    public Vector4 GetVector(int id) => values.TryGet(id, out var v) ? v : Vector4.Zero;

    public Color GetColor(string property) => GetColor(Shader.PropertyToID(property));

    public Color GetColor(int id) => values.TryGet(id, out var v) ? (Color)v : Color.clear;

    public override string ToString() => $"{name} ({shader})";
}

/// <summary>
/// Per-renderer shader parameters that override the material's without copying it. Keys are interned ids;
/// storage grows only when a new key first appears, so setting the same keys every frame allocates nothing.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal ShaderValues values;

    public bool isEmpty => values.IsEmpty;

    public void Clear() => values.Clear();

    public void SetFloat(string property, float value) => SetFloat(Shader.PropertyToID(property), value);

    public void SetFloat(int id, float value) => values.Set(id, ShaderValueKind.Float, new Vector4(value, 0, 0, 0));

    public void SetVector(string property, Vector4 value) => SetVector(Shader.PropertyToID(property), value);

    public void SetVector(int id, Vector4 value) => values.Set(id, ShaderValueKind.Vector, value);

    public void SetColor(string property, Color value) => SetColor(Shader.PropertyToID(property), value);

    public void SetColor(int id, Color value) => values.Set(id, ShaderValueKind.Color, value);

    public float GetFloat(string property) => GetFloat(Shader.PropertyToID(property));

    public float GetFloat(int id) => values.TryGet(id, out var v) ? v.X : 0f;

    public Vector4 GetVector(string property) => GetVector(Shader.PropertyToID(property));

    public Vector4 GetVector(int id) => values.TryGet(id, out var v) ? v : Vector4.Zero;

    public Color GetColor(string property) => GetColor(Shader.PropertyToID(property));

    public Color GetColor(int id) => values.TryGet(id, out var v) ? (Color)v : Color.clear;

    public bool HasProperty(int id) => values.IndexOf(id) >= 0;

    public bool HasProperty(string property) => values.IndexOf(Shader.PropertyToID(property)) >= 0;
}
