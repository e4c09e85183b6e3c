using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>Small builders for the toy-like look: outlined, shaded shapes on their own child objects.</summary>
public static class Look
{
    // At least 2 px at the window's battle framing (about 33 px a unit at the start of a battle).
    public const float Outline = 0.085f;

    /// <summary>A child object holding one shape, drawn at the given order relative to its piece.</summary>
    public static ShapeRenderer Shape(GameObject parent, string name, ShapeKind kind, Color color, Color? top,
        int order, Vector2 at = default, float angle = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(at, 0);
        if (angle != 0f) go.transform.localRotation = QuaternionMath.FromZ(angle);
        var s = go.AddComponent<ShapeRenderer>();
        s.shape = kind;
        s.color = color;
        s.gradientTopColor = top;
        s.outlineColor = Palette.Ink;
        s.outlineWidth = Outline;
        s.sortingOrder = order;
        return s;
    }

    public static ShapeRenderer Circle(GameObject parent, string name, float radius, Color color, Color? top, int order,
        Vector2 at = default)
    {
        var s = Shape(parent, name, ShapeKind.Circle, color, top, order, at);
        s.radius = radius;
        return s;
    }

    public static ShapeRenderer Box(GameObject parent, string name, Vector2 size, Color color, Color? top, int order,
        Vector2 at = default, float corner = 0.08f, float angle = 0f)
    {
        var s = Shape(parent, name, ShapeKind.RoundedRectangle, color, top, order, at, angle);
        s.size = size;
        s.cornerRadius = corner;
        return s;
    }

    public static ShapeRenderer Capsule(GameObject parent, string name, Vector2 size, Color color, Color? top, int order,
        Vector2 at = default, float angle = 0f)
    {
        var s = Shape(parent, name, ShapeKind.Capsule, color, top, order, at, angle);
        s.size = size;
        return s;
    }

    public static ShapeRenderer Polygon(GameObject parent, string name, Vector2[] points, Color color, Color? top, int order,
        Vector2 at = default)
    {
        var s = Shape(parent, name, ShapeKind.Polygon, color, top, order, at);
        s.points = points;
        return s;
    }

    /// <summary>A star or gear outline: points alternate between the outer and the inner radius.</summary>
    public static Vector2[] Star(int tips, float outer, float inner, float phase = 0f)
    {
        var pts = new Vector2[tips * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = phase + i * MathF.PI / tips;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>Soft shadow under a shape, so pieces sit on the scene rather than float over it.</summary>
    public static ShapeRenderer WithShadow(this ShapeRenderer s)
    {
        s.shadowColor = Palette.Shadow;
        return s;
    }

    public static ShapeRenderer WithGloss(this ShapeRenderer s)
    {
        s.highlightColor = Palette.Gloss;
        return s;
    }

    public static ShapeRenderer Plain(this ShapeRenderer s)
    {
        s.outlineWidth = 0f;
        return s;
    }
}
