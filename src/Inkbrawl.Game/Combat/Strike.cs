using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>The strike point of a weapon or bullet hit, in the struck piece's own coordinates.</summary>
public static class Strike
{
    /// <summary>
    /// The first contact point moved one unit along the relative velocity (which, in the striker's record,
    /// points back towards the striker, so the dent faces the blow), in the piece's local space; and the speed.
    /// </summary>
    public static (Vector3 localPoint, float speed) Of(Collision2D collision, Transform piece)
    {
        var rel = collision.relativeVelocity;
        float s = rel.Length();
        var p = FirstContact(collision, piece);
        if (s > 0f) p += rel / s;
        return (piece.InverseTransformPoint(new Vector3(p, 0f)), s);
    }

    public static Vector2 FirstContact(Collision2D collision, Transform fallback)
    {
        if (collision.contactCount > 0) return collision.GetContact(0).point;
        var f = fallback.position;
        return new Vector2(f.X, f.Y);
    }
}
