using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// A collision notification as one party receives it; it describes the <em>other</em> party.
/// <para>Relative velocity convention: <see cref="relativeVelocity"/> is the other party's velocity minus the
/// receiver's velocity, both taken at the first contact point (linear plus angular part), at the moment the
/// contact began, before the solver resolved it. So a blade swung into a resting balloon gives the balloon a
/// record whose relative velocity points along the blade's travel (into the balloon), and gives the blade a record
/// whose relative velocity points back at the blade: minus the balloon's record's value, in both cases.</para>
/// <para>The engine reuses records between notifications: copy what you need to keep.</para>
/// </summary>
public sealed class Collision2D
{
    readonly ContactPoint2D[] points = new ContactPoint2D[2];

    internal void Set(Collider2D own, Collider2D other, Vector2 relative, int count, in ContactPoint2D p0, in ContactPoint2D p1)
    {
        otherCollider = own;
        collider = other;
        relativeVelocity = relative;
        contactCount = count;
        points[0] = p0;
        points[1] = p1;
    }

    /// <summary>The other party's collider.</summary>
    public Collider2D collider { get; private set; } = null!;

    /// <summary>The receiver's own collider.</summary>
    public Collider2D otherCollider { get; private set; } = null!;

    /// <summary>The other party's rigid body, or null for a collider without one.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    /// <summary>The receiver's rigid body, or null.</summary>
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;

    /// <summary>The other party's object: the object of its rigid body, else of its collider.</summary>
    public GameObject gameObject
    {
        get
        {
            var rb = collider.attachedRigidbody;
            return rb is not null ? rb.gameObject : collider.gameObject;
        }
    }

    public Transform transform => gameObject.transform;

    /// <summary>Other party's velocity minus the receiver's, at the first contact point, before the solver acted.</summary>
    public Vector2 relativeVelocity { get; private set; }

    public int contactCount { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    /// <summary>Copies the contact points into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetContacts(ContactPoint2D[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(contactCount, results.Length);
        for (int i = 0; i < n; i++) results[i] = points[i];
        return n;
    }

    /// <summary>A fresh array of the contact points.</summary>
    public ContactPoint2D[] contacts
    {
        get
        {
            var a = new ContactPoint2D[contactCount];
            for (int i = 0; i < a.Length; i++) a[i] = points[i];
            return a;
        }
    }
}
