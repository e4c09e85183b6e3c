using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Inkbrawl.Platform;

/// <summary>An axis-aligned box in its object's local space (so it turns and scales with the object).</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        set { sizeValue = value; ShapeChanged(); }
    }

    internal override void BuildShapes(in Affine2 toBody, float density, List<Shape> shapes)
    {
        var h = Vector2.Abs(sizeValue) * 0.5f;
        Span<Vector2> corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        PolygonCollider2D.AddConvex(corners, offset, toBody, density, shapes);
    }
}
