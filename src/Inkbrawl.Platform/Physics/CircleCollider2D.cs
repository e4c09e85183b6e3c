/*
 * Supplies one solver circle, either new through BuildShapes or written into an existing one
 * through RewriteShape; both use the same radius and centre, so the results agree.
 */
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
        var circle = new CircleShape(ScaledRadius(toBody), density)
        {
            Position = PoseMath.ToAether(toBody.Apply(offset)),
        };
        shapes.Add(circle);
    }

    /// <summary>
    /// False tells the caller that the shape is of another kind and was left untouched.
    /// </summary>
    internal override bool RewriteShape(Shape shape, in Affine2 toBody, float density)
    {
        if (shape is not CircleShape circle) return false;
        NativeReuse.Rewrite(circle, ScaledRadius(toBody), density, PoseMath.ToAether(toBody.Apply(offset)));
        return true;
    }

    /// <summary>
    /// The floor keeps a zero or negative radius positive; radius 0.5 at scale 2 gives 1.
    /// </summary>
    float ScaledRadius(in Affine2 toBody) => MathF.Max(radiusValue * toBody.MaxScale, 1e-4f);
}
