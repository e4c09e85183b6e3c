using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Inkbrawl.Platform;

public sealed partial class PhysicsWorld
{
    // Each body's pose after the last step and the one before it, for drawing between the two. Only read from
    // the bodies and transforms, never written to them, so what the game and the solver see stays as it is.

    /// <summary>Before a step: the pose the last step left becomes the previous one, unless the game moved the body since.</summary>
    static void RememberPreviousPose(Rigidbody2D rb)
    {
        rb.drawHasPrevious = rb.drawStamp >= 0 && rb.drawStamp == rb.transform.ChangeStamp;
        rb.drawPreviousPosition = rb.drawPosition;
        rb.drawPreviousAngle = rb.drawAngle;
    }

    /// <summary>After a step (its poses written back): the pose each moving body now stands in.</summary>
    void RememberCurrentPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Native;
            if (body is null || !body.Enabled || body.BodyType == BodyType.Static)
            {
                rb.drawStamp = -1;
                continue;
            }
            rb.drawPosition = PoseMath.ToNumerics(rb.writtenPosition);
            rb.drawAngle = rb.writtenAngle;
            rb.drawStamp = rb.transform.ChangeStamp;
        }
    }

    /// <summary>Whether the solver moves this body (a body it does not move is carried by its parents).</summary>
    internal static bool MovedBySolver(Rigidbody2D rb) => rb.drawStamp >= 0;

    /// <summary>
    /// The world-space move from a body's last physics pose to the pose a share <paramref name="fraction"/> of the
    /// way from the previous one to it, as a turn about the body's last position followed by a shift; false (no
    /// move) when it has no previous pose or was moved since the step.
    /// </summary>
    internal static bool TryDrawMove(Rigidbody2D rb, float fraction, out DrawMove move)
    {
        move = default;
        if (!rb.drawHasPrevious || rb.drawStamp != rb.transform.ChangeStamp) return false;
        float back = 1f - fraction;
        var shift = (rb.drawPreviousPosition - rb.drawPosition) * back;
        // The remainder is the difference itself within half a turn (the usual case), without the library call.
        float d = rb.drawAngle - rb.drawPreviousAngle;
        float turn = -(MathF.Abs(d) <= MathF.PI ? d : MathF.IEEERemainder(d, MathF.Tau)) * back;
        if (shift == Vector2.Zero && turn == 0f) return false;
        move = new DrawMove(rb.drawPosition, turn, shift);
        return true;
    }
}

/// <summary>A drawn body's move from its last physics pose: a turn about a pivot, then a shift.</summary>
internal readonly record struct DrawMove(Vector2 Pivot, float Turn, Vector2 Shift)
{
    /// <summary>The move as a world-space matrix.</summary>
    public Matrix4x4 Matrix
    {
        get
        {
            var at = new Vector3(Pivot, 0f);
            return Matrix4x4.CreateTranslation(-at) * Matrix4x4.CreateRotationZ(Turn) * Matrix4x4.CreateTranslation(at + new Vector3(Shift, 0f));
        }
    }
}
