using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkbrawl.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One fixed step: game-made moves are applied, the world advances in <see cref="PhysicsSettings.subSteps"/>
    /// equal sub-steps, the new poses are written to the transforms, and the step's notifications are collected
    /// (delivered by <see cref="DispatchNotifications"/>).
    /// </summary>
    public void Step(float seconds)
    {
        // Our own clock: the solver's built-in step timers are not trustworthy on every platform.
        long started = Stopwatch.GetTimestamp();
        SyncTransforms(rememberPreviousPoses: true);
        Regroup();
        ClearPending();
        int subSteps = Math.Max(1, settings.subSteps);
        float h = seconds / subSteps;
        iterations.VelocityIterations = Math.Max(1, settings.velocityIterations);
        iterations.PositionIterations = Math.Max(1, settings.positionIterations);
        iterations.TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations;
        iterations.TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations;
        iterations.AutoClearForces = true;
        var g = world.Gravity;

        stepping = true;
        for (int s = 0; s < subSteps; s++)
        {
            for (int i = 0; i < stepForces.Count; i++)
            {
                var rb = stepForces[i];
                var body = rb.Native;
                if (body is null || body.BodyType != BodyType.Dynamic) continue;
                // On a cluster a part's force pushes at the part, so it turns the cluster too.
                if (rb.group is not null) body.ApplyForce(PoseMath.ToAether(rb.stepForce), body.GetWorldPoint(rb.groupCenter));
                else body.ApplyForce(PoseMath.ToAether(rb.stepForce));
                if (rb.stepTorque != 0f) body.ApplyTorque(rb.stepTorque);
            }
            for (int i = 0; i < scaledGravity.Count; i++)
            {
                var body = scaledGravity[i].Native;
                if (body is null || body.BodyType != BodyType.Dynamic || !body.Enabled) continue;
                float k = scaledGravity[i].gravityScale * body.Mass;
                if (k != 0f) body.ApplyForce(new AVec(g.X * k, g.Y * k));
            }
            world.Step(h, ref iterations);
            if (s == 0) EndCarried();
            if (deferred.Count > 0) RunDeferred();
        }
        stepping = false;

        for (int i = 0; i < stepForces.Count; i++)
        {
            var rb = stepForces[i];
            rb.stepForce = Vector2.Zero;
            rb.stepTorque = 0f;
            rb.hasStepForce = false;
        }
        stepForces.Clear();

        WriteBack();
        RememberCurrentPoses();
        CollectStays();
        LastStepSeconds = (float)Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    /// <summary>Wall time the last <see cref="Step"/> took, for diagnostics (never for game logic).</summary>
    public float LastStepSeconds { get; private set; }

    /// <summary>Writes each moved body's pose to its transform, keeping the transform's scale and mirroring.</summary>
    void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Native;
            if (body is null || !body.Enabled || body.BodyType == BodyType.Static) continue;
            AVec pos;
            float angle;
            if (rb.group is not null) MemberPose(rb, out pos, out angle);
            else
            {
                pos = body.Position;
                angle = body.Rotation;
            }
            if (pos.X == rb.writtenPosition.X && pos.Y == rb.writtenPosition.Y && angle == rb.writtenAngle
                && rb.syncedStamp == rb.transform.ChangeStamp) continue;
            WriteBody(rb, pos, angle);
        }
        // A body nested under another one was carried along when its ancestor was written after it: put it back
        // where its own body is, so it stays a separate body (a weapon dropped by a killed driver falls freely).
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Native;
            if (body is null || !body.Enabled || body.BodyType == BodyType.Static) continue;
            if (rb.syncedStamp == rb.transform.ChangeStamp) continue;
            if (rb.group is not null)
            {
                MemberPose(rb, out var pos, out float angle);
                WriteBody(rb, pos, angle);
            }
            else WriteBody(rb, body.Position, body.Rotation);
        }
    }

    static void WriteBody(Rigidbody2D rb, AVec pos, float angle)
    {
        var t = rb.transform;
        var m = t.localToWorldMatrix;
        float turn;
        if (t.ChangeStamp == rb.syncedStamp)
        {
            turn = angle - rb.writtenAngle;
        }
        else
        {
            // Moved by an ancestor since the last sync: measure where the transform stands now.
            PoseMath.Decompose(m, out _, out float current, out _, out _);
            turn = MathF.IEEERemainder(angle - current, MathF.Tau);
            rb.parentMirror = PoseMath.MirrorSign(t.parent);
        }
        var worldPosition = new Vector3(pos.X, pos.Y, m.M43);
        if (turn != 0f)
            // Under a mirrored parent a turn of the body is the opposite turn in local space.
            t.SetPositionAndLocalRotation(worldPosition, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * rb.parentMirror) * t.localRotation);
        else t.position = worldPosition;
        rb.writtenPosition = pos;
        rb.writtenAngle = angle;
        rb.syncedStamp = t.ChangeStamp;
        var attached = rb.attached;
        for (int k = 0; k < attached.Count; k++) attached[k].syncedStamp = attached[k].transform.ChangeStamp;
    }

    /// <summary>Applies every move, re-parenting and setting change that game code made since the last step.</summary>
    public void SyncTransforms() => SyncTransforms(rememberPreviousPoses: false);

    // Before a step the poses the last step left are remembered in the same walk over the bodies (taking a body's
    // pose from its transform changes neither its stamp nor what is remembered of it).
    void SyncTransforms(bool rememberPreviousPoses)
    {
        if (world.IsLocked) return;
        var g = settings.gravity;
        if (g != appliedGravity)
        {
            appliedGravity = g;
            world.Gravity = PoseMath.ToAether(g);
        }
        if (appliedMatrixVersion != settings.matrixVersion)
        {
            appliedMatrixVersion = settings.matrixVersion;
            foreach (var c in colliders) RefreshFilter(c);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rememberPreviousPoses) RememberPreviousPose(rb);
            if (rb.syncedStamp != rb.transform.ChangeStamp) PullPose(rb);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.shapeDirty || c.syncedStamp != c.transform.ChangeStamp) Refresh(c);
        }
    }
}
