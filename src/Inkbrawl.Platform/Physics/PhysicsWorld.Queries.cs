/*
 * Answers overlap, point, ray and touch questions about the physics world. An overlap query syncs
 * the solver with the transforms, gathers fixtures by bounding box into `candidates`, tests their
 * exact shapes, and collects their colliders in `found`, which Finish sorts and copies out. A ray
 * cast begins as such a point query at its origin and asks the solver only if nothing is there.
 * These queries share the same lists and ray fields, so one must end before the next begins. The
 * touch questions read the solver's existing contacts instead and sync nothing.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using NVec = System.Numerics.Vector2;

namespace Inkbrawl.Platform;

public sealed partial class PhysicsWorld
{
    // Query state lives in fields so the callbacks are made once and queries allocate nothing.
    readonly List<Fixture> candidates = new();
    /// <summary>
    /// Holds each collider once. Its contents last only until the next BeginQuery, so callers copy
    /// out what they need.
    /// </summary>
    readonly List<Collider2D> found = new();
    readonly CircleShape probeCircle = new(0.5f, 0f);
    readonly OverlapTest overlapTest = new();
    QueryReportFixtureDelegate collectCandidate = null!;
    RayCastReportFixtureDelegate rayCallback = null!;
    int rayMask;
    Fixture? rayFixture;
    AVec rayPoint, rayNormal;
    float rayFraction;

    /// <summary>
    /// The solver reports fixtures in an order of its own; sorting by creation makes results
    /// repeatable.
    /// </summary>
    static readonly Comparison<Collider2D> ByCreation = static (x, y) => x.creationIndex.CompareTo(y.creationIndex);

    /// <summary>
    /// Needed once only: the callbacks touch this object's fields and not the solver's world, so
    /// they stay valid when Restart replaces it.
    /// </summary>
    void InitQueries()
    {
        collectCandidate = f =>
        {
            candidates.Add(f);
            // True asks for more candidates; false would end the query at the first.
            return true;
        };
        rayCallback = (f, point, normal, fraction) =>
        {
            // -1 passes over this fixture and leaves the ray at its length. Returning the fraction
            // below cuts the ray there, so later reports can only be nearer and the last one
            // stored is the nearest.
            if (f.Tag is not Collider2D c || !InMask(c, rayMask)) return -1f;
            rayFixture = f;
            rayPoint = point;
            rayNormal = normal;
            rayFraction = fraction;
            return fraction;
        };
    }

    /// <summary>
    /// Layer 3 tests the bit worth 8, so a mask of 8 or 12 accepts it and a mask of 0 accepts
    /// nothing.
    /// </summary>
    static bool InMask(Collider2D c, int mask) => (mask & (1 << (c.gameObject.layer & 31))) != 0;

    void BeginQuery()
    {
        // Does nothing while the world is locked, so a query made during a step sees the solver's
        // poses as they stand.
        SyncTransforms();
        candidates.Clear();
        found.Clear();
    }

    void Gather(in AABB box)
    {
        var b = box;
        world.QueryAABB(collectCandidate, ref b);
    }

    bool Overlaps(Fixture a, Fixture b)
    {
        a.Body.GetTransform(out ATransform xa);
        b.Body.GetTransform(out ATransform xb);
        return overlapTest.Overlap(a.Shape, 0, b.Shape, 0, ref xa, ref xb);
    }

    int Finish(Collider2D[]? results)
    {
        // Sorting comes before the cut: with five found and room for three, the three created
        // first are kept. Slots past the returned count keep their old contents.
        found.Sort(ByCreation);
        if (results is null) return found.Count;
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        return n;
    }

    void AddFound(Collider2D c)
    {
        // A collider can own several fixtures, as a split concave polygon does, and each may
        // match.
        if (!found.Contains(c)) found.Add(c);
    }

    /// <summary>The colliders overlapping <paramref name="collider"/>, itself excepted, in creation order, cut to the buffer.</summary>
    public int OverlapCollider(Collider2D collider, ContactFilter2D filter, Collider2D[] results)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(results);
        BeginQuery();
        foreach (var own in collider.fixtures)
        {
            // Only the candidates start afresh for each fixture; `found` builds up over them all.
            candidates.Clear();
            // From the shape at the body's pose: the fixture's cached box can lag behind a moved body.
            own.Body.GetTransform(out ATransform xf);
            own.Shape.ComputeAABB(out var box, ref xf, 0);
            Gather(box);
            foreach (var f in candidates)
            {
                if (f.Tag is not Collider2D c || ReferenceEquals(c, collider) || !filter.Accepts(c)) continue;
                if (Overlaps(own, f)) AddFound(c);
            }
        }
        return Finish(results);
    }

    int OverlapCircle(NVec point, float radius, int layerMask)
    {
        BeginQuery();
        // The floor gives a zero radius a tiny circle to test with; the search box below uses the
        // radius as given.
        probeCircle.Radius = MathF.Max(radius, 1e-5f);
        var center = PoseMath.ToAether(point);
        var box = new AABB(center - new AVec(radius, radius), center + new AVec(radius, radius));
        Gather(box);
        var xp = new ATransform(center, 0f);
        foreach (var f in candidates)
        {
            if (f.Tag is not Collider2D c || !InMask(c, layerMask)) continue;
            f.Body.GetTransform(out ATransform xf);
            if (overlapTest.Overlap(probeCircle, 0, f.Shape, 0, ref xp, ref xf)) AddFound(c);
        }
        return Finish(null);
    }

    /// <summary>The first collider (in creation order) overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircleFirst(NVec point, float radius, int layerMask) =>
        OverlapCircle(point, radius, layerMask) > 0 ? found[0] : null;

    public Collider2D[] OverlapCircleAll(NVec point, float radius, int layerMask)
    {
        int n = OverlapCircle(point, radius, layerMask);
        var a = new Collider2D[n];
        found.CopyTo(0, a, 0, n);
        return a;
    }

    public int OverlapCircleNonAlloc(NVec point, float radius, Collider2D[] results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        OverlapCircle(point, radius, layerMask);
        // The first call left every match in `found`; finishing again copies them and limits the
        // count to the buffer.
        return Finish(results);
    }

    /// <summary>Colliders containing a world point, in creation order, cut to the buffer.</summary>
    public int OverlapPointNonAlloc(NVec point, Collider2D[] results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectContaining(PoseMath.ToAether(point), layerMask);
        return Finish(results);
    }

    void CollectContaining(AVec p, int layerMask)
    {
        BeginQuery();
        // The small margin only widens the search; TestPoint decides on the exact point.
        var box = new AABB(p - new AVec(1e-4f, 1e-4f), p + new AVec(1e-4f, 1e-4f));
        Gather(box);
        foreach (var f in candidates)
        {
            if (f.Tag is not Collider2D c || !InMask(c, layerMask)) continue;
            if (f.TestPoint(ref p)) AddFound(c);
        }
    }

    internal bool OverlapPoint(Collider2D collider, NVec point)
    {
        // Syncs this collider alone and leaves the shared lists untouched.
        SyncCollider(collider);
        var p = PoseMath.ToAether(point);
        foreach (var f in collider.fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>
    /// The nearest collider on the masked layers along the ray. A collider containing the origin is hit at
    /// distance 0, with the normal facing back along the ray.
    /// </summary>
    public RaycastHit2D Raycast(NVec origin, NVec direction, float distance, int layerMask)
    {
        float len = direction.Length();
        // Written as a negation so that a NaN length is turned away along with zero.
        if (!(len > 0f)) return default;
        var dir = direction / len;
        // An infinite distance times a zero direction component would give a NaN end point.
        if (float.IsPositiveInfinity(distance) || distance > 1e5f) distance = 1e5f;
        // Negative and NaN distances become 0, which leaves only the test at the origin.
        if (!(distance >= 0f)) distance = 0f;

        var o = PoseMath.ToAether(origin);
        // Must come first: the solver's ray cast does not report a shape the ray starts inside. It
        // also syncs the world for the cast below.
        CollectContaining(o, layerMask);
        if (Finish(null) > 0) return new RaycastHit2D(found[0], origin, -dir, 0f, 0f);
        if (distance <= 0f) return default;

        rayMask = layerMask;
        // Cleared so that a miss cannot return the previous ray's hit.
        rayFixture = null;
        var end = PoseMath.ToAether(origin + dir * distance);
        world.RayCast(rayCallback, o, end);
        if (rayFixture?.Tag is not Collider2D hit) return default;
        rayFixture = null;
        // The fraction is of the capped distance: 0.25 of a 10 unit ray is a hit at 2.5.
        return new RaycastHit2D(hit, PoseMath.ToNumerics(rayPoint), PoseMath.ToNumerics(rayNormal), rayFraction * distance, rayFraction);
    }

    /// <summary>Whether two colliders touch after the last step (triggers overlapping count as touching).</summary>
    public bool IsTouching(Collider2D a, Collider2D b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        foreach (var f in a.fixtures)
        {
            var body = f.Body;
            if (body is null) continue;
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                // A contact can exist once two bounding boxes overlap, before the shapes meet.
                if (!contact.IsTouching) continue;
                // The fixture may be on either side of the pair, and the body's list also holds
                // contacts of its other fixtures.
                if ((ReferenceEquals(contact.FixtureA, f) && ReferenceEquals(contact.FixtureB.Tag, b))
                    || (ReferenceEquals(contact.FixtureB, f) && ReferenceEquals(contact.FixtureA.Tag, b))) return true;
            }
        }
        return false;
    }

    /// <summary>Whether a collider touches any collider on the masked layers after the last step.</summary>
    public bool IsTouchingLayers(Collider2D a, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(a);
        foreach (var f in a.fixtures)
        {
            var body = f.Body;
            if (body is null) continue;
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (!contact.IsTouching) continue;
                // Null when the contact belongs to another fixture on the same body.
                var other = ReferenceEquals(contact.FixtureA, f) ? contact.FixtureB : ReferenceEquals(contact.FixtureB, f) ? contact.FixtureA : null;
                if (other?.Tag is Collider2D c && InMask(c, layerMask)) return true;
            }
        }
        return false;
    }
}
