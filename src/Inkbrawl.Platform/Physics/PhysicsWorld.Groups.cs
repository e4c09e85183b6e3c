using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkbrawl.Platform;

/// <summary>Bodies welded rigidly to each other, simulated as one solver body that carries all their shapes.</summary>
internal sealed class WeldGroup
{
    internal readonly Body carrier;
    internal readonly List<Rigidbody2D> members = new();

    internal WeldGroup(Body carrier) => this.carrier = carrier;
}

// An unordered pair of colliders.
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    internal readonly Collider2D a, b;

    internal ColliderPair(Collider2D a, Collider2D b)
    {
        this.a = a;
        this.b = b;
    }

    public bool Equals(ColliderPair other) =>
        (ReferenceEquals(a, other.a) && ReferenceEquals(b, other.b)) || (ReferenceEquals(a, other.b) && ReferenceEquals(b, other.a));

    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(a) ^ RuntimeHelpers.GetHashCode(b);
}

public sealed partial class PhysicsWorld
{
    // Rigid welds are solved by construction: every cluster of dynamic bodies held together by rigid welds is one
    // solver body with all their shapes. An iterative weld chain flexes unless the step is cut into many sub-steps,
    // and solving hundreds of welds that often was nearly all of a battle's frame. Clusters are found again at the
    // start of a step after any joint or body changed; a body that leaves (burst, switched off, moved by game code)
    // gets its own solver body back at once, with the velocity it had as part of the cluster.
    readonly List<WeldGroup> groups = new();
    readonly List<Rigidbody2D> memberScratch = new();
    // Touching pairs whose shapes moved to another solver body: they go on touching rather than begin again.
    readonly HashSet<ColliderPair> carried = new();
    readonly List<ColliderPair> carriedScratch = new();
    int[] unionParent = Array.Empty<int>();
    int[] unionCount = Array.Empty<int>();
    int[] unionHead = Array.Empty<int>();
    int[] unionNext = Array.Empty<int>();
    bool groupsDirty;

    /// <summary>Solver bodies standing for welded clusters now, for diagnostics.</summary>
    public int WeldGroupCount => groups.Count;

    /// <summary>Solver bodies in the world (clusters count once), for diagnostics.</summary>
    public int SolverBodyCount
    {
        get
        {
            int n = groups.Count;
            foreach (var rb in bodies)
                if (rb.group is null && rb.body is not null && rb.body.Enabled) n++;
            return n;
        }
    }

    static bool Mergeable(Rigidbody2D rb) =>
        rb.body is not null && !rb.removed && rb.bodyType == RigidbodyType2D.Dynamic && rb.ShouldSimulate
        && !rb.freezeRotation && rb.collisionDetectionMode == CollisionDetectionMode2D.Discrete && rb.gravityScale == 1f;

    /// <summary>Whether a joint is a rigid weld between two bodies that may share one solver body.</summary>
    static bool MergesWeld(Joint2D j, Rigidbody2D own, Rigidbody2D? other) =>
        j is FixedJoint2D { frequency: 0f } && other is not null && !ReferenceEquals(own, other)
        && Mergeable(own) && Mergeable(other) && own.drag == other.drag && own.angularDrag == other.angularDrag;

    int Find(int i)
    {
        while (unionParent[i] != i)
        {
            unionParent[i] = unionParent[unionParent[i]];
            i = unionParent[i];
        }
        return i;
    }

    /// <summary>Makes the clusters match the rigid welds in force; unchanged clusters are left alone.</summary>
    void Regroup()
    {
        if (!groupsDirty) return;
        int n = bodies.Count;
        if (unionParent.Length < n)
        {
            int size = Math.Max(n, unionParent.Length * 2);
            unionParent = new int[size];
            unionCount = new int[size];
            unionHead = new int[size];
            unionNext = new int[size];
        }
        for (int i = 0; i < n; i++)
        {
            unionParent[i] = i;
            unionCount[i] = 0;
            unionHead[i] = -1;
        }
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.ShouldExist) continue;
            var own = j.attachedRigidbody;
            var other = j.connectedBody;
            if (own is null || other is null || own.listIndex < 0 || other.listIndex < 0 || !MergesWeld(j, own, other)) continue;
            int ra = Find(own.listIndex), rb = Find(other.listIndex);
            if (ra != rb) unionParent[Math.Max(ra, rb)] = Math.Min(ra, rb);
        }
        for (int i = n - 1; i >= 0; i--)
        {
            int r = Find(i);
            unionCount[r]++;
            unionNext[i] = unionHead[r];
            unionHead[r] = i;
        }

        // A cluster stays if its members are exactly one component; the component is then taken.
        for (int g = groups.Count - 1; g >= 0; g--)
        {
            var group = groups[g];
            var first = group.members[0];
            bool whole = first.listIndex >= 0 && unionCount[Find(first.listIndex)] == group.members.Count;
            if (whole)
            {
                int root = Find(first.listIndex);
                foreach (var m in group.members)
                    if (m.listIndex < 0 || Find(m.listIndex) != root) { whole = false; break; }
                if (whole) unionCount[root] = -1;
            }
            if (!whole) Dissolve(group);
        }
        for (int i = 0; i < n; i++)
        {
            if (Find(i) != i || unionCount[i] < 2) continue;
            memberScratch.Clear();
            for (int k = unionHead[i]; k >= 0; k = unionNext[k]) memberScratch.Add(bodies[k]);
            Form(memberScratch);
        }
        memberScratch.Clear();

        // Joints follow their bodies to the solver bodies that stand for them now.
        for (int i = 0; i < joints.Count; i++) Refresh(joints[i], rejoin: false);
        groupsDirty = false;
    }

    void Form(List<Rigidbody2D> members)
    {
        var firstBody = members[0].body!;
        var carrier = world.CreateBody(firstBody.Position, firstBody.Rotation, BodyType.Dynamic);
        var group = new WeldGroup(carrier);
        carrier.Tag = group;
        carrier.IgnoreCCD = true;
        carrier.LinearDamping = members[0].drag;
        carrier.AngularDamping = members[0].angularDrag;

        // Momentum and spin of the parts become the cluster's.
        float mass = 0f;
        AVec momentum = default, center = default;
        bool awake = false;
        foreach (var rb in members)
        {
            var b = rb.body!;
            mass += b.Mass;
            momentum += b.LinearVelocity * b.Mass;
            center += b.WorldCenter * b.Mass;
            awake |= b.Awake;
        }
        center = mass > 0f ? center / mass : firstBody.WorldCenter;
        AVec meanVelocity = mass > 0f ? momentum / mass : default;
        float spin = 0f;
        foreach (var rb in members)
        {
            var b = rb.body!;
            var r = b.WorldCenter - center;
            var dv = b.LinearVelocity - meanVelocity;
            float ownInertia = b.Inertia - b.Mass * b.LocalCenter.LengthSquared();
            spin += ownInertia * b.AngularVelocity + b.Mass * (r.X * dv.Y - r.Y * dv.X);
        }

        foreach (var rb in members)
        {
            var own = rb.body!;
            NoteTouching(own, null);
            rb.groupOrigin = carrier.GetLocalPoint(own.Position);
            rb.groupAngle = own.Rotation - carrier.Rotation;
            rb.groupCenter = carrier.GetLocalPoint(own.WorldCenter);
            rb.groupMass = own.Mass;
            float natural = 0f;
            foreach (var c in rb.attached)
                foreach (var f in c.fixtures) natural += f.Shape.MassData.Mass;
            rb.densityScale = rb.MassOverride is float m && natural > 0f ? m / natural : 1f;
            rb.group = group;
            group.members.Add(rb);
            foreach (var c in rb.attached)
            {
                if (c.fixtures.Count == 0) continue;
                var relative = IntoFrame(c.builtRelative, rb.groupOrigin, rb.groupAngle);
                Rebuild(c, carrier, relative);
            }
            own.Enabled = false;
        }
        groups.Add(group);

        carrier.LinearVelocity = meanVelocity;
        float inertia = carrier.Inertia - carrier.Mass * carrier.LocalCenter.LengthSquared();
        carrier.AngularVelocity = inertia > 0f ? spin / inertia : 0f;
        carrier.Awake = awake;
    }

    void Dissolve(WeldGroup group)
    {
        while (group.members.Count > 0 && group.members[0].group == group) Leave(group.members[0]);
    }

    /// <summary>Gives a clustered body its own solver body back, where it is and moving as it moved in the cluster.</summary>
    void Leave(Rigidbody2D rb)
    {
        var group = rb.group;
        if (group is null) return;
        var carrier = group.carrier;
        var own = rb.body!;
        var pos = carrier.GetWorldPoint(rb.groupOrigin);
        float angle = carrier.Rotation + rb.groupAngle;
        NoteTouching(carrier, rb);
        rb.group = null;
        group.members.Remove(rb);
        rb.densityScale = 1f;
        own.SetTransform(pos, angle);
        rb.writtenPosition = pos;
        rb.writtenAngle = angle;
        foreach (var c in rb.attached)
        {
            if (c.fixtures.Count == 0) continue;
            var relative = OutOfFrame(c.builtRelative, rb.groupOrigin, rb.groupAngle);
            Rebuild(c, own, relative);
        }
        ApplyMass(rb);
        bool on = rb.ShouldSimulate;
        own.Enabled = on;
        if (own.BodyType != BodyType.Static)
        {
            own.LinearVelocity = carrier.GetLinearVelocityFromWorldPoint(own.WorldCenter);
            own.AngularVelocity = carrier.AngularVelocity;
            if (on) own.Awake = carrier.Awake;
        }
        groupsDirty = true;
        if (group.members.Count == 1)
        {
            Leave(group.members[0]);
        }
        else if (group.members.Count == 0)
        {
            world.Remove(carrier);
            groups.Remove(group);
        }
    }

    /// <summary>Remembers the touching pairs of a body's shapes (only <paramref name="of"/>'s, when given) before they move.</summary>
    void NoteTouching(Body body, Rigidbody2D? of)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact is null || !contact.IsTouching || !contact.Enabled) continue;
            if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b) continue;
            if (of is not null && !ReferenceEquals(a.owner, of) && !ReferenceEquals(b.owner, of)) continue;
            carried.Add(new ColliderPair(a, b));
        }
    }

    /// <summary>
    /// After the first sub-step: a carried pair that did not touch again has come apart, which is an end of contact;
    /// pairs now on one solver body are welded together and end quietly, as welded bodies do not collide.
    /// </summary>
    void EndCarried()
    {
        if (carried.Count == 0) return;
        carriedScratch.Clear();
        foreach (var p in carried) carriedScratch.Add(p);
        carried.Clear();
        foreach (var p in carriedScratch)
        {
            var a = p.a;
            var b = p.b;
            if (a.fixtures.Count == 0 || b.fixtures.Count == 0 || a.isTrigger || b.isTrigger) continue;
            var ba = a.fixtures[0].Body;
            var bb = b.fixtures[0].Body;
            if (ba is null || bb is null || ReferenceEquals(ba, bb)) continue;
            if (((HandlerFlags(a) | HandlerFlags(b)) & WantsExit) == 0) continue;
            pending.Add(new PendingEvent { kind = EventKind.Exit, a = a, b = b, relative = bb.LinearVelocity - ba.LinearVelocity });
        }
        carriedScratch.Clear();
    }

    // A collider's map into a member's frame, carried into the cluster's frame, where the member sits at (origin, angle).
    static Affine2 IntoFrame(in Affine2 a, AVec origin, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        System.Numerics.Vector2 Turn(System.Numerics.Vector2 v) => new(c * v.X - s * v.Y, s * v.X + c * v.Y);
        return new Affine2(Turn(a.o) + PoseMath.ToNumerics(origin), Turn(a.ex), Turn(a.ey));
    }

    static Affine2 OutOfFrame(in Affine2 a, AVec origin, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        System.Numerics.Vector2 Back(System.Numerics.Vector2 v) => new(c * v.X + s * v.Y, -s * v.X + c * v.Y);
        return new Affine2(Back(a.o - PoseMath.ToNumerics(origin)), Back(a.ex), Back(a.ey));
    }

    /// <summary>A member's pose from its cluster's.</summary>
    static void MemberPose(Rigidbody2D rb, out AVec position, out float angle)
    {
        var carrier = rb.group!.carrier;
        position = carrier.GetWorldPoint(rb.groupOrigin);
        angle = carrier.Rotation + rb.groupAngle;
    }
}
