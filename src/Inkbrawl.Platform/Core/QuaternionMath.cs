/*
 * Converts between Euler angles in degrees and quaternions, for callers such as Transform's angle
 * properties. FromEuler and ToEuler rely on the same axis order, so changing one alone breaks the
 * round trip. ToEuler wraps its angles into [0, 360), so -90 about z comes back as 270.
 */
using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>Euler angles in degrees, applied z first, then x, then y (the convention scene editors use).</summary>
public static class QuaternionMath
{
    const float Deg = 180f / MathF.PI;
    const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Rad);
        // The right-hand factor turns first, so this product applies z, then x, then y.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>A rotation about z, the only one 2D gameplay uses.</summary>
    public static Quaternion FromZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Rad);

    public static Vector3 ToEuler(Quaternion q)
    {
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            // With x at ±90 the y and z turns share an axis, so z becomes 0 and y carries both:
            // (90, 50, 20) comes back as about (90, 30, 0).
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    /// <summary>The z angle in degrees, in [0, 360).</summary>
    public static float ZAngle(Quaternion q) => ToEuler(q).Z;

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        // Adding 360 to a tiny negative angle can round to 360 itself, which would leave the
        // range.
        if (degrees >= 359.9999f) degrees = 0f;
        return degrees;
    }
}
