using System.Numerics;

namespace Inkbrawl.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Builds the solver's world again from the scene as it stands: every body at its pose and velocity, every
    /// collider and joint, in the order the scene created them. What a world holds inside (free lists, contact
    /// order, clusters) depends on everything that was ever added and removed; after a restart it depends only on
    /// what is there now, so a battle plays the same whatever was played before it in this engine.
    /// Call it between steps.
    /// </summary>
    public void Restart()
    {
        if (world.IsLocked) throw new InvalidOperationException("The physics world cannot restart during a step.");
        RunDeferred();
        var moving = new Dictionary<Rigidbody2D, (Vector2 velocity, float spin)>(bodies.Count, ReferenceEqualityComparer.Instance);
        foreach (var rb in bodies) moving[rb] = (rb.velocity, rb.angularVelocity);

        foreach (var j in joints)
        {
            j.native = null;
            j.merged = false;
            j.joinedOwn = null;
            j.joinedOther = null;
        }
        foreach (var c in colliders)
        {
            c.fixtures.Clear();
            c.staticBody = null;
            c.owner = null;
            c.shapeDirty = true;
        }
        foreach (var rb in bodies)
        {
            rb.attached.Clear();
            rb.group = null;
            rb.densityScale = 1f;
            rb.body = null;
        }
        groups.Clear();
        carried.Clear();
        ClearPending();
        (world, ground) = NewWorld(appliedGravity);
        InitNotifications();

        bodies.Sort(static (a, b) => a.creationIndex.CompareTo(b.creationIndex));
        colliders.Sort(static (a, b) => a.creationIndex.CompareTo(b.creationIndex));
        joints.Sort(static (a, b) => a.creationIndex.CompareTo(b.creationIndex));
        for (int i = 0; i < bodies.Count; i++) bodies[i].listIndex = i;
        for (int i = 0; i < colliders.Count; i++) colliders[i].listIndex = i;
        for (int i = 0; i < joints.Count; i++) joints[i].listIndex = i;

        foreach (var rb in bodies)
        {
            CreateNative(rb);
            if (rb.bodyType != RigidbodyType2D.Static && moving.TryGetValue(rb, out var m))
            {
                rb.body!.LinearVelocity = PoseMath.ToAether(m.velocity);
                rb.body.AngularVelocity = m.spin * (MathF.PI / 180f);
            }
        }
        foreach (var c in colliders) Refresh(c);
        foreach (var rb in bodies) ApplyMass(rb);
        foreach (var j in joints) Refresh(j, rejoin: false);
        groupsDirty = true;
    }
}
