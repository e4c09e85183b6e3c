using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkbrawl.Platform;

public sealed partial class PhysicsWorld
{
    static BodyType ToNative(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    // ---- bodies ----

    internal void AddBody(Rigidbody2D rb)
    {
        if (world.IsLocked && DeferIfLocked(AddBody, rb)) return;
        if (rb.body is not null || rb.removed) return;
        rb.world = this;
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
        foreach (var c in rb.gameObject.components)
            if (c is Joint2D) rb.mayBeJoined = true;
        CreateNative(rb);

        // Take over the colliders below, up to the next body.
        rb.gameObject.GetComponentsInChildren(colliderScratch, includeInactive: true);
        foreach (var c in colliderScratch)
            if (c.world is not null) Refresh(c);
        colliderScratch.Clear();
        ApplyMass(rb);
        RefreshJointsOf(rb);
    }

    // The solver body of a rigid body, at its transform's pose, with its properties and velocities.
    void CreateNative(Rigidbody2D rb)
    {
        var t = rb.transform;
        var m = t.localToWorldMatrix;
        PoseMath.Decompose(m, out var pos, out var angle, out _, out _);
        var body = NewBody(ref rb.spareBody, pos, angle, ToNative(rb.bodyType));
        body.Tag = rb;
        rb.body = body;
        t.body = rb;
        rb.writtenPosition = pos;
        rb.writtenAngle = angle;
        rb.parentMirror = PoseMath.MirrorSign(t.parent);
        rb.syncedStamp = t.ChangeStamp;
        ApplyProperties(rb);
        if (rb.bodyType != RigidbodyType2D.Static)
        {
            var v = rb.velocity;
            body.LinearVelocity = PoseMath.ToAether(v);
            body.AngularVelocity = rb.angularVelocity * (MathF.PI / 180f);
        }
        body.Enabled = rb.ShouldSimulate;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (world.IsLocked && DeferIfLocked(RemoveBody, rb)) return;
        if (rb.removed) return;
        Leave(rb);
        rb.removed = true;
        rb.drawStamp = -1;
        if (ReferenceEquals(rb.transform.body, rb)) rb.transform.body = null;
        if (rb.mayBeJoined)
            foreach (var j in joints)
                if (ReferenceEquals(j.joinedOwn, rb) || ReferenceEquals(j.joinedOther, rb)) DestroyNative(j);
        var handed = handedCopies.Copy(rb.attached);
        foreach (var c in handed) RemoveFixtures(c);
        rb.attached.Clear();
        if (rb.body is not null)
        {
            world.Remove(rb.body);
            rb.spareBody = rb.body;
            rb.body = null;
        }
        SwapRemove(bodies, rb.listIndex, static (x, i) => x.listIndex = i);
        rb.listIndex = -1;
        stepForces.Remove(rb);
        scaledGravity.Remove(rb);
        // The colliders go to the next body above, or become static.
        foreach (var c in handed)
        {
            c.owner = null;
            c.shapeDirty = true;
            if (c.world is not null && !c.IsDestroyed) Refresh(c);
        }
        handedCopies.Return(handed);
        RefreshJointsOf(rb);
    }

    readonly SnapshotPool<Collider2D> handedCopies = new();

    /// <summary>
    /// A body as <c>world.CreateBody</c> makes it, from one its owner kept from an earlier removal if there is
    /// one: reset to a new body's state and added with the same calls, so the world cannot tell them apart.
    /// </summary>
    Body NewBody(ref Body? spare, AVec position, float angle, BodyType type)
    {
        var body = spare;
        spare = null;
        if (!ReusesSolverObjects || body is null || !NativeReuse.IsDetached(body)) return world.CreateBody(position, angle, type);
        NativeReuse.ResetToNew(body);
        body.Position = position;
        body.Rotation = angle;
        body.BodyType = type;
        world.Add(body);
        return body;
    }

    internal void Apply(Rigidbody2D rb, BodyChange change)
    {
        if (world.IsLocked && DeferIfLocked(Apply, rb, change)) return;
        var body = rb.body;
        if (body is null) return;
        bool wasGrouped = rb.group is not null;
        // A change to a welded body may let it join a cluster, or make it leave one.
        if (wasGrouped || HoldsJoint(rb)) groupsDirty = true;
        if (wasGrouped)
        {
            if (StaysGrouped(rb, change)) return;
            Leave(rb);
        }
        switch (change)
        {
            case BodyChange.Type:
                PullPose(rb);
                body.BodyType = ToNative(rb.bodyType);
                if (rb.bodyType == RigidbodyType2D.Static)
                {
                    body.LinearVelocity = default;
                    body.AngularVelocity = 0f;
                }
                ApplyProperties(rb);
                ApplyMass(rb);
                body.Awake = true;
                break;
            case BodyChange.Enabled:
                bool on = rb.ShouldSimulate;
                if (body.Enabled != on || wasGrouped)
                {
                    if (on) PullPose(rb);
                    body.Enabled = on;
                    if (on && body.BodyType != BodyType.Static) body.Awake = true;
                    RefreshJointsOf(rb);
                }
                break;
            case BodyChange.Properties:
                ApplyProperties(rb);
                break;
            case BodyChange.Mass:
                body.ResetMassData();
                ApplyMass(rb);
                break;
        }
    }

    bool HoldsJoint(Rigidbody2D rb)
    {
        if (!rb.mayBeJoined) return false;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (ReferenceEquals(j.joinedOwn, rb) || ReferenceEquals(j.joinedOther, rb)) return true;
        }
        return false;
    }

    static bool StaysGrouped(Rigidbody2D rb, BodyChange change) => change switch
    {
        BodyChange.Enabled => rb.ShouldSimulate,
        BodyChange.Properties => Mergeable(rb) && rb.drag == rb.group!.carrier.LinearDamping
                                 && rb.angularDrag == rb.group.carrier.AngularDamping,
        _ => false,
    };

    void ApplyProperties(Rigidbody2D rb)
    {
        var body = rb.body!;
        body.FixedRotation = rb.freezeRotation;
        body.LinearDamping = rb.drag;
        body.AngularDamping = rb.angularDrag;
        // Sweeps (time of impact) only for bodies that ask for them: with 16 sub-steps nothing else moves far
        // enough in one to pass through a piece, and the solver allocates for every sweep it computes.
        bool continuous = rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous;
        body.IsBullet = continuous;
        body.IgnoreCCD = !continuous;
        bool custom = rb.gravityScale != 1f;
        body.IgnoreGravity = custom;
        // Only a body with some gravity of its own is pushed every sub-step; a weightless one (a shot) needs nothing.
        bool pushed = custom && rb.gravityScale != 0f;
        bool listed = scaledGravity.Contains(rb);
        if (pushed && !listed) scaledGravity.Add(rb);
        else if (!pushed && listed) scaledGravity.Remove(rb);
    }

    void ApplyMass(Rigidbody2D rb)
    {
        var body = rb.body;
        // A clustered body's mass is in its shapes' densities.
        if (body is null || rb.group is not null || rb.MassOverride is not float m || body.BodyType != BodyType.Dynamic) return;
        float m0 = body.Mass, i0 = body.Inertia;
        body.Mass = m;
        if (m0 > 0f && !rb.freezeRotation && i0 > 0f) body.Inertia = i0 * m / m0;
    }

    internal void NoteStepForce(Rigidbody2D rb)
    {
        if (!stepForces.Contains(rb)) stepForces.Add(rb);
    }

    /// <summary>Moves a body to its transform's pose when game code moved the object.</summary>
    void PullPose(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body is null) return;
        var t = rb.transform;
        long stamp = t.ChangeStamp;
        if (stamp == rb.syncedStamp) return;
        PoseMath.Decompose(t.localToWorldMatrix, out var pos, out var angle, out _, out _);
        if (pos.X != rb.writtenPosition.X || pos.Y != rb.writtenPosition.Y || angle != rb.writtenAngle)
        {
            // Moved on its own by game code: it cannot stay part of a rigid cluster.
            if (rb.group is not null)
            {
                Leave(rb);
                body = rb.body!;
            }
            body.SetTransform(pos, angle);
            // A body moved by game code wakes, or it would hang where it was put.
            if (body.Enabled && body.BodyType != BodyType.Static) body.Awake = true;
            rb.writtenPosition = pos;
            rb.writtenAngle = angle;
        }
        rb.parentMirror = PoseMath.MirrorSign(t.parent);
        rb.syncedStamp = stamp;
    }
}
