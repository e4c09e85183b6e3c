using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using NVec = System.Numerics.Vector2;

namespace Inkbrawl.Platform;

/// <summary>
/// A simple polygon in its object's local space, in either winding. Concave outlines are split into convex
/// pieces and long convex ones into pieces the solver accepts; a mirrored object's winding is restored.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    NVec[] pointsValue = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline; setting it copies the array.</summary>
    public NVec[] points
    {
        get => (NVec[])pointsValue.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(value));
            pointsValue = (NVec[])value.Clone();
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in Affine2 toBody, float density, List<Shape> shapes)
    {
        var outline = new Vertices(pointsValue.Length);
        foreach (var p in pointsValue) outline.Add(PoseMath.ToAether(toBody.Apply(p + offset)));
        if (!outline.IsCounterClockWise()) outline.Reverse();
        if (outline.IsConvex())
        {
            AddFan(outline, density, shapes);
            return;
        }
        foreach (var piece in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, true))
        {
            if (!piece.IsCounterClockWise()) piece.Reverse();
            AddFan(piece, density, shapes);
        }
    }

    /// <summary>Adds a convex outline given in local space, restoring the winding a mirror reversed.</summary>
    internal static void AddConvex(ReadOnlySpan<NVec> local, NVec offset, in Affine2 toBody, float density, List<Shape> shapes)
    {
        var v = new Vertices(local.Length);
        foreach (var p in local) v.Add(PoseMath.ToAether(toBody.Apply(p + offset)));
        if (toBody.Determinant < 0f) v.Reverse();
        AddFan(v, density, shapes);
    }

    // The solver takes convex polygons of at most Settings.MaxPolygonVertices points: longer ones become a fan.
    static void AddFan(Vertices convex, float density, List<Shape> shapes)
    {
        int max = nkast.Aether.Physics2D.Settings.MaxPolygonVertices;
        if (convex.Count < 3 || MathF.Abs(convex.GetSignedArea()) < 1e-8f) return;
        if (convex.Count <= max)
        {
            shapes.Add(new PolygonShape(convex, density));
            return;
        }
        for (int start = 1; start < convex.Count - 1; start += max - 2)
        {
            var piece = new Vertices(max) { convex[0] };
            for (int i = start; i < convex.Count && piece.Count < max; i++) piece.Add(convex[i]);
            if (piece.Count >= 3) shapes.Add(new PolygonShape(piece, density));
        }
    }
}
