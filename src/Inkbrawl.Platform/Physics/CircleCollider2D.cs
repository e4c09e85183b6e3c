using nkast.Aether.Physics2D.Collision.Shapes;

namespace Inkbrawl.Platform;

/// <summary>A circle; its radius grows with the larger axis scale of its object.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; ShapeChanged(); }
    }

    internal override void BuildShapes(in Affine2 toBody, float density, List<Shape> shapes)
    {
        var circle = new CircleShape(MathF.Max(radiusValue * toBody.MaxScale, 1e-4f), density)
        {
            Position = PoseMath.ToAether(toBody.Apply(offset)),
        };
        shapes.Add(circle);
    }
}
