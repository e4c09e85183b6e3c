using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// Base of everything drawn in the world. Drawn by every camera whose culling mask holds the object's layer,
/// in ascending <see cref="sortingOrder"/> (ties in creation order), while enabled and active in the hierarchy.
/// The colour drawn is <see cref="color"/> times the material's "_Color", where a property block's "_Color"
/// stands in for the material's.
/// </summary>
public abstract class Renderer : Component
{
    bool enabledValue = true;
    Material? sharedValue;
    bool ownsMaterial;
    internal ShaderValues block;
    internal RenderWorld? world;

    public bool enabled
    {
        get => enabledValue;
        set => enabledValue = value;
    }

    int sortingOrderValue;

    /// <summary>Higher draws later, on top.</summary>
    public int sortingOrder
    {
        get => sortingOrderValue;
        set
        {
            if (value == sortingOrderValue) return;
            sortingOrderValue = value;
            // The world keeps its renderers in draw order between frames.
            world?.OrderChanged();
        }
    }

    /// <summary>Tint of the whole renderer.</summary>
    public Color color = Color.white;

    /// <summary>Drawn only when enabled, created and active in the hierarchy.</summary>
    public bool isVisible => enabledValue && awoken && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>The material this renderer draws with; several renderers may share it.</summary>
    public Material sharedMaterial
    {
        get => sharedValue ??= new Material();
        set { sharedValue = value ?? throw new ArgumentNullException(nameof(value)); ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: the shared one is copied on first use, so changes stay here.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                sharedValue = sharedValue is null ? new Material() : new Material(sharedValue);
                ownsMaterial = true;
            }
            return sharedValue!;
        }
        set { sharedValue = value ?? throw new ArgumentNullException(nameof(value)); ownsMaterial = true; }
    }

    /// <summary>Shader name the backend draws this renderer with.</summary>
    public string shaderName => sharedValue?.shader ?? Shader.Default;

    /// <summary>Copies the block's values into this renderer (null clears them). Nothing is allocated once warm.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null) block.Clear();
        else block.CopyFrom(properties.values);
    }

    /// <summary>Fills the given block with this renderer's values.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        dest.values.CopyFrom(block);
    }

    public bool HasPropertyBlock() => !block.IsEmpty;

    /// <summary>A parameter as the shader sees it: the block's value, else the material's, else the fallback.</summary>
    public Vector4 GetShaderValue(int id, Vector4 fallback)
    {
        if (block.TryGet(id, out var v)) return v;
        if (sharedValue is not null && sharedValue.values.TryGet(id, out v)) return v;
        return fallback;
    }

    public float GetShaderFloat(int id, float fallback = 0f) => GetShaderValue(id, new Vector4(fallback, 0, 0, 0)).X;

    /// <summary>The colour to draw with: tint times the "_Color" parameter.</summary>
    public Color effectiveColor => color * (Color)GetShaderValue(Shader.ColorId, Vector4.One);

    internal long Order => creationIndex;

    /// <summary>
    /// An axis-aligned world rectangle that holds everything this renderer draws, for skipping what no camera
    /// sees; false when the renderer cannot tell (it is then always drawn).
    /// </summary>
    public virtual bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = default;
        return false;
    }

    /// <summary>The world bounds of a local rectangle through this object's transform.</summary>
    protected Rect LocalToWorldBounds(Rect local) => LocalToWorldBounds(local, transform.localToWorldMatrix);

    /// <summary>The box around a local rectangle's four corners through a matrix, from its middle and half size
    /// (every renderer is checked against every camera each frame, so this is kept to a few multiplications).</summary>
    internal static Rect LocalToWorldBounds(Rect local, in Matrix4x4 m)
    {
        float cx = local.x + local.width * 0.5f, cy = local.y + local.height * 0.5f;
        float hx = MathF.Abs(local.width) * 0.5f, hy = MathF.Abs(local.height) * 0.5f;
        float x = cx * m.M11 + cy * m.M21 + m.M41, y = cx * m.M12 + cy * m.M22 + m.M42;
        float ex = MathF.Abs(m.M11) * hx + MathF.Abs(m.M21) * hy, ey = MathF.Abs(m.M12) * hx + MathF.Abs(m.M22) * hy;
        return Rect.MinMax(x - ex, y - ey, x + ex, y + ey);
    }

    protected internal override void OnAwake()
    {
        world = gameObject.Engine.Graphics;
        world.Add(this);
    }

    protected internal override void OnDestroyed() => world?.Remove(this);
}
