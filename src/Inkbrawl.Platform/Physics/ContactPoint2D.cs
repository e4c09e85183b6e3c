using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// One contact point, in world space, as seen by the party receiving the notification: <see cref="normal"/>
/// points from the other collider towards the receiver's collider (the way the receiver is pushed).
/// </summary>
public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        this.point = point;
        this.normal = normal;
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.relativeVelocity = relativeVelocity;
    }

    public Vector2 point { get; }

    public Vector2 normal { get; }

    /// <summary>The other party's collider.</summary>
    public Collider2D collider { get; }

    /// <summary>The receiver's own collider.</summary>
    public Collider2D otherCollider { get; }

    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;

    /// <summary>Same convention as <see cref="Collision2D.relativeVelocity"/>.</summary>
    public Vector2 relativeVelocity { get; }
}
