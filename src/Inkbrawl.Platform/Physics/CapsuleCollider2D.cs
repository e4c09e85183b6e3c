/*
 * Builds a capsule for the solver as two end circles plus a box between them, because it has no
 * single shape for one here. Size and direction changes mark the shape dirty through ShapeChanged.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Inkbrawl.Platform;

public enum CapsuleDirection2D
{
    Vertical = 0,
    Horizontal = 1,
}

/// <summary>A capsule filling <see cref="size"/>: a box with round ends along <see cref="direction"/>.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    Vector2 sizeValue = new(0.5f, 1f);
    CapsuleDirection2D directionValue;

    public Vector2 size
    {
        get => sizeValue;
        set { sizeValue = value; ShapeChanged(); }
    }

    public CapsuleDirection2D direction
    {
        get => directionValue;
        set { directionValue = value; ShapeChanged(); }
    }

    internal override void BuildShapes(in Affine2 toBody, float density, List<Shape> shapes)
    {
        var s = Vector2.Abs(sizeValue);
        bool vertical = directionValue == CapsuleDirection2D.Vertical;
        float r = (vertical ? s.X : s.Y) * 0.5f;
        // Half the distance between the end centres: size 0.5 by 1, vertical, gives r 0.25 and
        // half 0.25. A capsule wider than long clamps to 0.
        float half = MathF.Max((vertical ? s.Y : s.X) * 0.5f - r, 0f);
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        // Scale across the capsule, so the circles keep to the box's width.
        float scale = (vertical ? toBody.ex : toBody.ey).Length();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            shapes.Add(new CircleShape(MathF.Max(r * scale, 1e-4f), density) { Position = PoseMath.ToAether(toBody.Apply(offset + axis * (half * side))) });
        // Both circles then share one centre, and a box would have no length.
        if (half <= 0f) return;
        var h = vertical ? new Vector2(r, half) : new Vector2(half, r);
        Span<Vector2> corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        PolygonCollider2D.AddConvex(corners, offset, toBody, density, shapes);
    }
}
