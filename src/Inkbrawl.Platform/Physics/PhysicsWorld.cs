using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkbrawl.Platform;

/// <summary>
/// One engine's physics world on Aether.Physics2D: keeps bodies, colliders and joints in step with the scene
/// objects, runs the fixed step in sub-steps, and hands the notifications of a step out after it.
/// Created the first time a body, collider or joint of that engine wakes.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem
{
    internal enum BodyChange { Type, Enabled, Properties, Mass }

    readonly Engine engine;
    // Replaced as a whole by Restart.
    World world;
    Body ground;
    readonly List<Rigidbody2D> bodies = new();
    readonly List<Collider2D> colliders = new();
    readonly List<Joint2D> joints = new();
    readonly List<Rigidbody2D> stepForces = new();
    readonly List<Rigidbody2D> scaledGravity = new();
    readonly List<Action> deferred = new();
    readonly List<Shape> shapeScratch = new();
    readonly List<Collider2D> colliderScratch = new();
    SolverIterations iterations;
    readonly PhysicsSettings.State settings;
    Vector2 appliedGravity;
    int appliedMatrixVersion;

    PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        settings = PhysicsSettings.Of(engine);
        appliedGravity = settings.gravity;
        appliedMatrixVersion = settings.matrixVersion;
        (world, ground) = NewWorld(appliedGravity);
        InitNotifications();
        InitQueries();
    }

    static (World, Body) NewWorld(Vector2 gravity)
    {
        var created = new World(PoseMath.ToAether(gravity));
        // One thread, so a run repeats exactly.
        created.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        created.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        created.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        var anchor = created.CreateBody(new AVec(0f, 0f), 0f, BodyType.Static);
        anchor.IgnoreCCD = true;
        return (created, anchor);
    }

    /// <summary>The physics world of an engine, created on first use and installed as <see cref="Engine.Physics"/>.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Physics is PhysicsWorld existing) return existing;
        var created = new PhysicsWorld(engine);
        engine.Physics = created;
        return created;
    }

    /// <summary>The world of the current engine.</summary>
    public static PhysicsWorld Current => Of(Engine.Current);

    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    /// <summary>Joints holding now.</summary>
    public int JointCount
    {
        get
        {
            int n = 0;
            foreach (var j in joints) if (j.native is not null || j.merged) n++;
            return n;
        }
    }

    /// <summary>The underlying world, for benchmarks and diagnostics.</summary>
    internal World Native => world;

    // A change asked for while the world is stepping waits until the step is over (the world is locked then).
    // The closures are made in here, so the common, unlocked path allocates nothing.
    bool DeferIfLocked<T>(Action<T> change, T arg)
    {
        if (!world.IsLocked) return false;
        deferred.Add(() => change(arg));
        return true;
    }

    bool DeferIfLocked<T1, T2>(Action<T1, T2> change, T1 arg1, T2 arg2)
    {
        if (!world.IsLocked) return false;
        deferred.Add(() => change(arg1, arg2));
        return true;
    }

    void RunDeferred()
    {
        while (deferred.Count > 0)
        {
            var batch = deferred.ToArray();
            deferred.Clear();
            foreach (var change in batch) change();
        }
    }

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
        var body = world.CreateBody(pos, angle, ToNative(rb.bodyType));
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
        foreach (var j in joints)
            if (ReferenceEquals(j.joinedOwn, rb) || ReferenceEquals(j.joinedOther, rb)) DestroyNative(j);
        var handed = rb.attached.ToArray();
        foreach (var c in handed) RemoveFixtures(c);
        rb.attached.Clear();
        if (rb.body is not null)
        {
            world.Remove(rb.body);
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
        RefreshJointsOf(rb);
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
        bool listed = scaledGravity.Contains(rb);
        if (custom && !listed) scaledGravity.Add(rb);
        else if (!custom && listed) scaledGravity.Remove(rb);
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

    // ---- colliders ----

    internal void AddCollider(Collider2D c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.listIndex = colliders.Count;
        colliders.Add(c);
        Refresh(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (world.IsLocked && DeferIfLocked(RemoveCollider, c)) return;
        if (!ReferenceEquals(c.world, this)) return;
        RemoveFixtures(c);
        if (c.owner is not null)
        {
            c.owner.attached.Remove(c);
            c.owner = null;
        }
        if (c.staticBody is not null)
        {
            world.Remove(c.staticBody);
            c.staticBody = null;
        }
        SwapRemove(colliders, c.listIndex, static (x, i) => x.listIndex = i);
        c.listIndex = -1;
        c.world = null;
    }

    static Rigidbody2D? ResolveOwner(Collider2D c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody2D rb && !rb.removed && !rb.IsDestroyed && rb.body is not null) return rb;
        }
        return null;
    }

    /// <summary>Brings a collider's fixtures up to date with its owner, transform, shape and state.</summary>
    internal void Refresh(Collider2D c)
    {
        if (world.IsLocked && DeferIfLocked<Collider2D>(Refresh, c)) return;
        if (c.world is null) return;
        var owner = ResolveOwner(c);
        if (!ReferenceEquals(owner, c.owner))
        {
            RemoveFixtures(c);
            c.owner?.attached.Remove(c);
            c.owner = owner;
            owner?.attached.Add(c);
            c.shapeDirty = true;
        }
        if (!c.ShouldExist)
        {
            RemoveFixtures(c);
            c.syncedStamp = c.transform.ChangeStamp;
            return;
        }

        Body target;
        Affine2 relative;
        var m = c.transform.localToWorldMatrix;
        if (owner is not null)
        {
            PullPose(owner);
            if (c.staticBody is not null)
            {
                world.Remove(c.staticBody);
                c.staticBody = null;
            }
            target = owner.Native!;
            relative = Affine2.Relative(m, target.Position, target.Rotation);
        }
        else
        {
            PoseMath.Decompose(m, out var pos, out var angle, out _, out _);
            if (c.staticBody is null)
            {
                c.staticBody = world.CreateBody(pos, angle, BodyType.Static);
                c.staticBody.Tag = c;
                c.staticBody.IgnoreCCD = true;
                c.shapeDirty = true;
            }
            else if (c.staticBody.Position != pos || c.staticBody.Rotation != angle)
            {
                c.staticBody.SetTransform(pos, angle);
            }
            target = c.staticBody;
            relative = Affine2.Relative(m, pos, angle);
        }

        if (c.shapeDirty || c.fixtures.Count == 0 || !relative.Near(c.builtRelative, 1e-5f))
            Rebuild(c, target, relative);
        c.syncedStamp = c.transform.ChangeStamp;
    }

    void Rebuild(Collider2D c, Body target, in Affine2 relative)
    {
        RemoveFixtures(c);
        shapeScratch.Clear();
        float scale = c.owner?.group is not null ? c.owner.densityScale : 1f;
        c.BuildShapes(relative, c.density * scale, shapeScratch);
        foreach (var shape in shapeScratch)
        {
            var f = new Fixture(shape)
            {
                Tag = c,
                IsSensor = c.isTrigger,
                Friction = c.friction,
                Restitution = c.bounciness,
            };
            target.Add(f);
            SetFilter(f, c.gameObject.layer, c.excludeLayers);
            c.fixtures.Add(f);
        }
        shapeScratch.Clear();
        c.builtRelative = relative;
        c.shapeDirty = false;
        if (c.owner is not null) ApplyMass(c.owner);
    }

    void SetFilter(Fixture f, int layer, int exclude)
    {
        layer &= 31;
        f.CollisionCategories = (Category)unchecked((int)(1u << layer));
        f.CollidesWith = (Category)unchecked((int)(settings.matrix[layer & 31] & ~(uint)exclude));
    }

    internal void RefreshFilter(Collider2D c)
    {
        if (world.IsLocked && DeferIfLocked(RefreshFilter, c)) return;
        foreach (var f in c.fixtures) SetFilter(f, c.gameObject.layer, c.excludeLayers);
    }

    void RemoveFixtures(Collider2D c)
    {
        foreach (var f in c.fixtures) f.Body?.Remove(f);
        c.fixtures.Clear();
    }

    /// <summary>Brings one collider up to date if its object moved or changed since the last look.</summary>
    internal void SyncCollider(Collider2D c)
    {
        if (world.IsLocked || c.world is null) return;
        if (c.shapeDirty || c.syncedStamp != c.transform.ChangeStamp) Refresh(c);
    }

    /// <summary>Applies every move, re-parenting and setting change that game code made since the last step.</summary>
    public void SyncTransforms()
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
            if (rb.syncedStamp != rb.transform.ChangeStamp) PullPose(rb);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.shapeDirty || c.syncedStamp != c.transform.ChangeStamp) Refresh(c);
        }
    }

    // ---- joints ----

    internal void AddJoint(Joint2D j)
    {
        if (j.world is not null) return;
        j.world = this;
        j.listIndex = joints.Count;
        joints.Add(j);
        Refresh(j, rejoin: false);
    }

    internal void RemoveJoint(Joint2D j)
    {
        if (world.IsLocked && DeferIfLocked(RemoveJoint, j)) return;
        if (!ReferenceEquals(j.world, this)) return;
        DestroyNative(j);
        SwapRemove(joints, j.listIndex, static (x, i) => x.listIndex = i);
        j.listIndex = -1;
        j.world = null;
    }

    /// <summary>
    /// Joins or lets go to match a joint's settings; a joint is made at the bodies' current poses. A joint between
    /// two bodies of one rigid cluster holds by construction and needs no solver joint.
    /// </summary>
    internal void Refresh(Joint2D j, bool rejoin)
    {
        if (world.IsLocked && DeferIfLocked<Joint2D, bool>(Refresh, j, rejoin)) return;
        var own = j.ShouldExist ? j.attachedRigidbody : null;
        var other = j.connectedBody;
        bool want = own is not null && own.body is not null && own.ShouldSimulate
                    && (other is null || (!ReferenceEquals(other, own) && other.body is not null && other.ShouldSimulate));
        if (!want)
        {
            DestroyNative(j);
            return;
        }
        if (MergesWeld(j, own!, other) && !SharesCarrier(own!, other)) groupsDirty = true;
        if (!rejoin && ReferenceEquals(j.joinedOwn, own) && ReferenceEquals(j.joinedOther, other)
            && (j.merged ? SharesCarrier(own!, other) : j.native is not null && NativeMatches(j.native, own!, other))) return;
        DestroyNative(j);
        PullPose(own!);
        if (other is not null) PullPose(other);
        var a = own!.Native!;
        var b = other?.Native ?? ground;
        j.joinedOwn = own;
        j.joinedOther = other;
        if (ReferenceEquals(a, b))
        {
            j.merged = true;
            return;
        }
        var native = j.CreateNative(a, b, own.transform, other?.transform);
        world.Add(native);
        // A sleeping piece joined to a moving one must take part at once.
        if (native.BodyA.BodyType != BodyType.Static) native.BodyA.Awake = true;
        if (native.BodyB.BodyType != BodyType.Static) native.BodyB.Awake = true;
        j.native = native;
    }

    static bool SharesCarrier(Rigidbody2D own, Rigidbody2D? other) =>
        other is not null && own.group is not null && ReferenceEquals(own.group, other.group);

    bool NativeMatches(nkast.Aether.Physics2D.Dynamics.Joints.Joint native, Rigidbody2D own, Rigidbody2D? other) =>
        ReferenceEquals(native.BodyA, own.Native) && ReferenceEquals(native.BodyB, other?.Native ?? ground);

    void DestroyNative(Joint2D j)
    {
        if (j.native is not null)
        {
            if (j.native.World is not null)
            {
                var a = j.native.BodyA;
                var b = j.native.BodyB;
                world.Remove(j.native);
                // Letting go wakes both, so a piece that slept welded in place now falls.
                if (a.World is not null && a.Enabled && a.BodyType != BodyType.Static) a.Awake = true;
                if (b.World is not null && b.Enabled && b.BodyType != BodyType.Static) b.Awake = true;
            }
            j.native = null;
        }
        if (j.merged)
        {
            j.merged = false;
            groupsDirty = true;
        }
        j.joinedOwn = null;
        j.joinedOther = null;
    }

    /// <summary>Re-checks the joints that involve a body whose presence or simulation changed.</summary>
    void RefreshJointsOf(Rigidbody2D rb)
    {
        if (world.IsLocked) return;
        var go = rb.gameObject;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (ReferenceEquals(j.joinedOwn, rb) || ReferenceEquals(j.joinedOther, rb) || ReferenceEquals(j.connectedBody, rb)
                || ReferenceEquals(j.gameObject, go))
                Refresh(j, rejoin: false);
        }
    }

    // Removal in constant time; the lists' order is only the order of work, which stays deterministic.
    static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex) where T : class
    {
        if ((uint)index >= (uint)list.Count) return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

}
