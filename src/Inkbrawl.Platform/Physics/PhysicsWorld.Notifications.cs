/*
 * Turns the solver's contacts into collision and trigger calls on game components, in two phases:
 * record, then deliver. InitNotifications hooks the callbacks; OnBeginContact and OnEndContact
 * copy what they see into pending, and CollectStays adds the contacts that go on touching.
 * DispatchNotifications then replays the queue to both colliders' objects and empties it.
 * CollectStays relies on begunWithStay as the begins of the same step left it, and HandlerFlags
 * keeps events nobody listens to out of the queue.
 */
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkbrawl.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Separate bits, so one int holds a set of interests: enter and exit together are 1 | 4 = 5.
    /// </summary>
    const int WantsEnter = 1, WantsStay = 2, WantsExit = 4, WantsTrigger = 8;

    enum EventKind : byte { Enter, Stay, Exit, Trigger }

    // What a step saw, copied out of the solver's contacts (which it reuses) at the moment it happened.
    struct PendingEvent
    {
        public EventKind kind;
        public Collider2D a, b;
        public AVec normal;    // from a towards b
        public AVec p0, p1;
        /// <summary>
        /// Number of real contact points, which can be 0; p0 and p1 are then still filled by
        /// Capture. An exit leaves the normal, the points and this at zero.
        /// </summary>
        public int count;
        public AVec relative;  // b's velocity minus a's, at the first point
    }

    readonly List<PendingEvent> pending = new();
    readonly List<(Collider2D A, Collider2D B)> begunWithStay = new();
    /// <summary>
    /// Refilled for every collision event, so what a handler reads from its record is replaced when
    /// a later event is delivered.
    /// </summary>
    readonly Collision2D recordForA = new();
    readonly Collision2D recordForB = new();
    BeginContactDelegate onBegin = null!;
    EndContactDelegate onEnd = null!;
    bool stepping;
    bool dispatching;

    void InitNotifications()
    {
        onBegin = OnBeginContact;
        onEnd = OnEndContact;
        world.ContactManager.BeginContact = onBegin;
        world.ContactManager.EndContact = onEnd;
    }

    void ClearPending()
    {
        pending.Clear();
        begunWithStay.Clear();
    }

    /// <summary>Which notifications the parties of a collider (its object and its body's) listen to.</summary>
    static int HandlerFlags(Collider2D c)
    {
        var go = c.gameObject;
        int flags = FlagsOf(go);
        // A collider may sit on a different object from its body, and both get the calls, so both
        // sets are joined. Without an owner only the collider's own object counts.
        var bodyObject = c.owner?.gameObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, go)) flags |= FlagsOf(bodyObject);
        return flags;
    }

    /// <summary>Which notifications an object's components listen to; cached until the object's components change.</summary>
    static int FlagsOf(GameObject go)
    {
        // Only the component types are cached. Whether a component is enabled can change without a
        // new componentVersion, so Listens checks that at delivery.
        if (go.handlerFlagsVersion == go.componentVersion) return go.handlerFlags;
        int flags = 0;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (comp is ICollisionEnter2DHandler) flags |= WantsEnter;
            if (comp is ICollisionStay2DHandler) flags |= WantsStay;
            if (comp is ICollisionExit2DHandler) flags |= WantsExit;
            if (comp is ITriggerEnter2DHandler) flags |= WantsTrigger;
        }
        go.handlerFlags = flags;
        go.handlerFlagsVersion = go.componentVersion;
        return flags;
    }

    /// <summary>
    /// Every path returns true, which leaves the contact enabled in the solver; this callback only
    /// observes.
    /// </summary>
    bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        // Shapes that moved to another solver body while touching go on touching: no second begin.
        if (carried.Count > 0 && carried.Remove(new ColliderPair(a, b))) return true;
        int flags = HandlerFlags(a) | HandlerFlags(b);
        if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor)
        {
            if ((flags & WantsTrigger) != 0) pending.Add(new PendingEvent { kind = EventKind.Trigger, a = a, b = b });
            return true;
        }
        // Noted even when nobody wants the enter, so that a pair's first stay comes in a later
        // step than its begin.
        if ((flags & WantsStay) != 0) begunWithStay.Add((a, b));
        if ((flags & WantsEnter) != 0) pending.Add(Capture(EventKind.Enter, contact, a, b));
        return true;
    }

    void OnEndContact(Contact contact)
    {
        // Only ends seen by the solver are notified; a collider switched off ends its contacts quietly.
        if (!stepping) return;
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b) return;
        if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) return;
        if (((HandlerFlags(a) | HandlerFlags(b)) & WantsExit) == 0) return;
        var e = new PendingEvent { kind = EventKind.Exit, a = a, b = b };
        var ba = contact.FixtureA.Body;
        var bb = contact.FixtureB.Body;
        // Unlike Capture, this takes the plain difference of the bodies' linear velocities, with
        // no contact point and so no share from spin.
        e.relative = bb.LinearVelocity - ba.LinearVelocity;
        pending.Add(e);
    }

    static PendingEvent Capture(EventKind kind, Contact contact, Collider2D a, Collider2D b)
    {
        var e = new PendingEvent { kind = kind, a = a, b = b };
        contact.GetWorldManifold(out var normal, out FixedArray2<AVec> points);
        int count = contact.Manifold.PointCount;
        var ba = contact.FixtureA.Body;
        var bb = contact.FixtureB.Body;
        e.normal = normal;
        e.count = count;
        // With one point p1 repeats p0. With none, the midpoint of the two body positions stands
        // in: bodies at (2, 0) and (4, 0) give (3, 0).
        if (count > 0)
        {
            e.p0 = points[0];
            e.p1 = count > 1 ? points[1] : points[0];
        }
        else
        {
            e.p0 = e.p1 = (ba.Position + bb.Position) * 0.5f;
        }
        // Spin counts here: if a rests and b turns at 2 rad/s in place, with p0 one unit to the
        // right of b's centre of mass, the result is (0, 2).
        e.relative = bb.GetLinearVelocityFromWorldPoint(e.p0) - ba.GetLinearVelocityFromWorldPoint(e.p0);
        return e;
    }

    void CollectStays()
    {
        var head = world.ContactList;
        // The contact list is a ring whose head is not a contact itself, so the walk starts after
        // it and stops on coming back to it.
        for (var c = head.Next; c is not null && !ReferenceEquals(c, head); c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) continue;
            if (((HandlerFlags(a) | HandlerFlags(b)) & WantsStay) == 0) continue;
            if (BegunThisStep(a, b)) continue;
            pending.Add(Capture(EventKind.Stay, c, a, b));
        }
    }

    /// <summary>
    /// Compares in either order, because the solver may list a pair's fixtures the other way round
    /// from its begin.
    /// </summary>
    bool BegunThisStep(Collider2D a, Collider2D b)
    {
        foreach (var (x, y) in begunWithStay)
            if ((ReferenceEquals(x, a) && ReferenceEquals(y, b)) || (ReferenceEquals(x, b) && ReferenceEquals(y, a))) return true;
        return false;
    }

    /// <summary>
    /// Delivers the last step's notifications, in the order they happened, to both parties: collision begins
    /// and ends, collision continues, trigger enter. Handlers may change the world; an exception in one is logged
    /// and the others still run.
    /// </summary>
    public void DispatchNotifications()
    {
        // A handler that calls this again returns here at once, and the outer loop carries on with
        // the queue.
        if (dispatching) return;
        dispatching = true;
        try
        {
            // The count is fixed up front, so events queued by handlers are not delivered in this
            // pass, and the final clear drops them. The second bound covers a handler that empties
            // the queue through ClearPending.
            int count = pending.Count;
            for (int i = 0; i < count && i < pending.Count; i++)
            {
                var e = pending[i];
                if (e.a.IsDestroyed || e.b.IsDestroyed) continue;
                if (e.kind == EventKind.Trigger)
                {
                    DeliverTrigger(e.a, e.b);
                    DeliverTrigger(e.b, e.a);
                    continue;
                }
                var n = PoseMath.ToNumerics(e.normal);
                var rel = PoseMath.ToNumerics(e.relative);
                var p0 = PoseMath.ToNumerics(e.p0);
                var p1 = PoseMath.ToNumerics(e.p1);
                // For a the other party is b: the normal points from b to a, and the velocity is b's minus a's.
                recordForA.Set(e.a, e.b, rel, e.count,
                    new ContactPoint2D(p0, -n, e.b, e.a, rel), new ContactPoint2D(p1, -n, e.b, e.a, rel));
                Deliver(e.kind, e.a, recordForA);
                // Checked again because a's handlers may just have destroyed either collider.
                if (e.a.IsDestroyed || e.b.IsDestroyed) continue;
                // The mirror image for b: with a stored normal of (0, 1) and relative velocity (0,
                // -3), a was given (0, -1) and (0, -3), and b gets (0, 1) and (0, 3).
                recordForB.Set(e.b, e.a, -rel, e.count,
                    new ContactPoint2D(p0, n, e.a, e.b, -rel), new ContactPoint2D(p1, n, e.a, e.b, -rel));
                Deliver(e.kind, e.b, recordForB);
            }
        }
        finally
        {
            // In a finally block so that an exception escaping the loop cannot leave dispatching
            // set, which would block later calls.
            pending.Clear();
            begunWithStay.Clear();
            dispatching = false;
        }
    }

    void Deliver(EventKind kind, Collider2D own, Collision2D record)
    {
        var go = own.gameObject;
        DeliverTo(kind, go, record);
        var bodyObject = own.owner?.gameObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, go)) DeliverTo(kind, bodyObject, record);
    }

    void DeliverTo(EventKind kind, GameObject go, Collision2D record)
    {
        // Most contacts have a side that listens to nothing (the floor, a wall): it is not searched for handlers.
        int wanted = kind switch { EventKind.Enter => WantsEnter, EventKind.Stay => WantsStay, _ => WantsExit };
        if ((FlagsOf(go) & wanted) == 0 || go.IsDestroyed || !go.activeInHierarchy) return;
        var list = go.components;
        // Indexed, with Count read each time, because a handler may add or remove components; a
        // foreach over the list would throw then.
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            try
            {
                switch (kind)
                {
                    // Listens is asked just before each call, so a component that an earlier
                    // handler disabled or destroyed is passed over.
                    case EventKind.Enter when comp is ICollisionEnter2DHandler h && Listens(comp): h.OnCollisionEnter2D(record); break;
                    case EventKind.Stay when comp is ICollisionStay2DHandler h && Listens(comp): h.OnCollisionStay2D(record); break;
                    case EventKind.Exit when comp is ICollisionExit2DHandler h && Listens(comp): h.OnCollisionExit2D(record); break;
                }
            }
            catch (Exception ex)
            {
                engine.Log.Error($"{comp.GetType().Name} on {go.name} failed in a collision notification: {ex}");
            }
        }
    }

    void DeliverTrigger(Collider2D own, Collider2D other)
    {
        var go = own.gameObject;
        DeliverTriggerTo(go, other);
        var bodyObject = own.owner?.gameObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, go)) DeliverTriggerTo(bodyObject, other);
    }

    void DeliverTriggerTo(GameObject go, Collider2D other)
    {
        if ((FlagsOf(go) & WantsTrigger) == 0 || go.IsDestroyed || !go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            // A trigger handler gets only the other collider; no contact points or velocity were
            // recorded for it.
            if (comp is not ITriggerEnter2DHandler h || !Listens(comp)) continue;
            try
            {
                h.OnTriggerEnter2D(other);
            }
            catch (Exception ex)
            {
                engine.Log.Error($"{comp.GetType().Name} on {go.name} failed in a trigger notification: {ex}");
            }
        }
    }

    /// <summary>
    /// A component that is not a Behaviour has no enabled state to check, so it listens until
    /// destroyed.
    /// </summary>
    static bool Listens(Component comp) =>
        !comp.IsDestroyed && (comp is not Behaviour b || b.isActiveAndEnabled);

}
