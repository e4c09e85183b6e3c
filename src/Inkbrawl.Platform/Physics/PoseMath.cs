using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkbrawl.Platform;

/// <summary>
/// How a transform's world matrix becomes a rigid body pose. A body is a rotation and a translation; scale and
/// mirroring (a parent scaled -1 on x) stay in the shapes. A world matrix M = R(angle) * diag(sx, sy) with sy
/// kept positive, so a mirror shows as a negative <c>sx</c>.
/// </summary>
internal static class PoseMath
{
    internal static AVec ToAether(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 ToNumerics(AVec v) => new(v.X, v.Y);

    internal static void Decompose(in Matrix4x4 m, out AVec position, out float angle, out float sx, out float sy)
    {
        position = new AVec(m.M41, m.M42);
        // Row-vector convention: (M11, M12) is the image of the local x axis, (M21, M22) of the local y axis.
        float yx = m.M21, yy = m.M22;
        sy = MathF.Sqrt(yx * yx + yy * yy);
        if (sy < 1e-12f)
        {
            angle = MathF.Atan2(m.M12, m.M11);
            sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            sy = 0f;
            return;
        }
        angle = MathF.Atan2(-yx, yy);
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        sx = det / sy;
    }

    /// <summary>Sign of the 2D part of a transform's world matrix: -1 under an odd number of mirrors.</summary>
    internal static float MirrorSign(Transform? t)
    {
        if (t is null) return 1f;
        var m = t.localToWorldMatrix;
        return m.M11 * m.M22 - m.M12 * m.M21 < 0f ? -1f : 1f;
    }
}

/// <summary>A 2D affine map (x, y) to o + x * ex + y * ey: a collider's local space in its body's frame.</summary>
internal readonly record struct Affine2(Vector2 o, Vector2 ex, Vector2 ey)
{
    public static readonly Affine2 Identity = new(Vector2.Zero, Vector2.UnitX, Vector2.UnitY);

    public Vector2 Apply(Vector2 p) => o + p.X * ex + p.Y * ey;

    public float Determinant => ex.X * ey.Y - ex.Y * ey.X;

    /// <summary>Largest axis scale; circles grow with it, as on a conventional engine.</summary>
    public float MaxScale => MathF.Max(ex.Length(), ey.Length());

    public bool Near(in Affine2 other, float tolerance) =>
        Vector2.DistanceSquared(o, other.o) <= tolerance * tolerance
        && Vector2.DistanceSquared(ex, other.ex) <= tolerance * tolerance
        && Vector2.DistanceSquared(ey, other.ey) <= tolerance * tolerance;

    /// <summary>The map from a transform's local space into the frame of a body at (position, angle).</summary>
    public static Affine2 Relative(in Matrix4x4 world, AVec bodyPosition, float bodyAngle)
    {
        float c = MathF.Cos(bodyAngle), s = MathF.Sin(bodyAngle);
        Vector2 ToBody(float wx, float wy)
        {
            float dx = wx - bodyPosition.X, dy = wy - bodyPosition.Y;
            return new Vector2(c * dx + s * dy, -s * dx + c * dy);
        }
        var o = ToBody(world.M41, world.M42);
        var ex = ToBody(world.M41 + world.M11, world.M42 + world.M12) - o;
        var ey = ToBody(world.M41 + world.M21, world.M42 + world.M22) - o;
        return new Affine2(o, ex, ey);
    }
}
