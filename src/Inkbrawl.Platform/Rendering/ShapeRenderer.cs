using System.Numerics;

namespace Inkbrawl.Platform;

public enum ShapeKind
{
    Circle,
    /// <summary>A rectangle of <see cref="ShapeRenderer.size"/> with <see cref="ShapeRenderer.cornerRadius"/> (0 = sharp).</summary>
    RoundedRectangle,
    /// <summary>A closed polygon through <see cref="ShapeRenderer.points"/>.</summary>
    Polygon,
    /// <summary>A stadium of <see cref="ShapeRenderer.size"/>, rounded along its shorter side.</summary>
    Capsule,
}

/// <summary>
/// A vector shape in the object's local space: filled or outlined, with an optional vertical gradient, a soft
/// drop shadow and a glossy highlight, the pieces of the game's toy-like look. Sizes are local units (the
/// transform's scale applies); the outline width is in world units so outlines stay even across sizes.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind shape = ShapeKind.Circle;

    /// <summary>Centre of the shape in local units.</summary>
    public Vector2 offset;

    /// <summary>Circle radius in local units.</summary>
    public float radius = 0.5f;

    /// <summary>Width and height of rectangles and capsules in local units.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Corner radius of rounded rectangles in local units.</summary>
    public float cornerRadius = 0.15f;

    /// <summary>False draws only the outline.</summary>
    public bool filled = true;

    public Color outlineColor = Color.ink;

    /// <summary>Outline width in world units; 0 draws none.</summary>
    public float outlineWidth;

    /// <summary>When set, the fill runs from <see cref="Renderer.color"/> at the bottom to this at the top.</summary>
    public Color? gradientTopColor;

    /// <summary>Drop shadow; a transparent colour draws none.</summary>
    public Color shadowColor = Color.clear;

    /// <summary>Shadow offset in world units (down and right reads as light from the top left).</summary>
    public Vector2 shadowOffset = new(0.06f, -0.1f);

    /// <summary>Blur of the shadow's edge in world units.</summary>
    public float shadowSoftness = 0.12f;

    /// <summary>Glossy highlight towards the top left of circles and capsules; transparent draws none.</summary>
    public Color highlightColor = Color.clear;

    Vector2[] pointsValue = Array.Empty<Vector2>();

    /// <summary>Polygon corners in local units, in order (either winding).</summary>
    public Vector2[] points
    {
        get => pointsValue;
        set => pointsValue = value ?? Array.Empty<Vector2>();
    }

    /// <summary>Bumped when the polygon changes, so backends can cache its triangulation.</summary>
    public int PointsVersion { get; private set; }

    /// <summary>Copies the corners into the existing array when it has the same length (no allocation).</summary>
    public void SetPoints(ReadOnlySpan<Vector2> corners)
    {
        if (pointsValue.Length != corners.Length) pointsValue = new Vector2[corners.Length];
        corners.CopyTo(pointsValue);
        PointsVersion++;
    }

    /// <summary>Local bounds of the shape (without outline or shadow).</summary>
    public Rect localBounds
    {
        get
        {
            switch (shape)
            {
                case ShapeKind.Circle:
                    return new Rect(offset.X - radius, offset.Y - radius, 2 * radius, 2 * radius);
                case ShapeKind.Polygon:
                    if (pointsValue.Length == 0) return new Rect(offset.X, offset.Y, 0, 0);
                    var min = pointsValue[0];
                    var max = min;
                    foreach (var p in pointsValue) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
                    return Rect.MinMax(min.X + offset.X, min.Y + offset.Y, max.X + offset.X, max.Y + offset.Y);
                default:
                    return new Rect(offset.X - size.X / 2, offset.Y - size.Y / 2, size.X, size.Y);
            }
        }
    }

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = LocalToWorldBounds(localBounds);
        float grow = outlineWidth + 0.05f;
        if (shadowColor.a > 0) grow += MathF.Max(MathF.Abs(shadowOffset.X), MathF.Abs(shadowOffset.Y)) + shadowSoftness;
        bounds = bounds.Inflate(grow);
        return true;
    }
}
