using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkbrawl.Platform;

/// <summary>
/// A 2D rigid body. Every collider at or below its object, up to the next rigid body, belongs to it. The body
/// follows its transform when game code moves the object, and writes its pose back after every physics step,
/// also under mirrored parents. Angles and angular velocities are in degrees, as transforms are.
/// </summary>
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D bodyTypeValue = RigidbodyType2D.Dynamic;
    bool simulatedValue = true;
    bool freezeRotationValue;
    float gravityScaleValue = 1f;
    float dragValue;
    float angularDragValue = 0.05f;
    float? massOverride;
    CollisionDetectionMode2D detectionValue;
    Vector2 velocityValue;
    float angularVelocityValue;

    internal Body? body;
    // The solver body this one had before its last removal, for its next creation.
    internal Body? spareBody;
    internal PhysicsWorld? world;
    internal bool removed;
    /// <summary>
    /// Set once any joint names this body (its own object's or its connected body) and never cleared: the walks
    /// over every joint skip a body no joint ever named (a shot, a loose piece of a large body).
    /// </summary>
    internal bool mayBeJoined;
    internal int listIndex = -1;
    internal readonly List<Collider2D> attached = new();

    // Membership of a rigid cluster: this body's origin, angle and centre of mass in the cluster's frame, its own
    // mass, and the factor on its shapes' densities that keeps a set mass.
    internal WeldGroup? group;
    internal AVec groupOrigin;
    internal float groupAngle;
    internal AVec groupCenter;
    internal float groupMass;
    internal float densityScale = 1f;

    /// <summary>The solver body that moves this one: its cluster's, or its own.</summary>
    internal Body? Native => group is not null ? group.carrier : body;

    // Pose bookkeeping between the transform and the body.
    internal long syncedStamp = -1;
    internal float frameScaleX = 1f, frameScaleY = 1f;
    internal float angle;
    internal float parentMirror = 1f;
    internal AVec writtenPosition;
    internal float writtenAngle;

    // The last two physics poses, for drawing between them; a stamp of -1 when the solver does not move the body.
    internal long drawStamp = -1;
    internal bool drawHasPrevious;
    internal Vector2 drawPosition, drawPreviousPosition;
    internal float drawAngle, drawPreviousAngle;

    // A force for the current step, applied on every sub-step of it.
    internal Vector2 stepForce;
    internal float stepTorque;
    internal bool hasStepForce;

    public RigidbodyType2D bodyType
    {
        get => bodyTypeValue;
        set
        {
            if (bodyTypeValue == value) return;
            bodyTypeValue = value;
            world?.Apply(this, PhysicsWorld.BodyChange.Type);
        }
    }

    /// <summary>Kinematic when true; setting false makes the body dynamic.</summary>
    public bool isKinematic
    {
        get => bodyTypeValue == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>A body that is not simulated keeps its pose, takes part in no contact, joint or query.</summary>
    public bool simulated
    {
        get => simulatedValue;
        set
        {
            if (simulatedValue == value) return;
            simulatedValue = value;
            world?.Apply(this, PhysicsWorld.BodyChange.Enabled);
        }
    }

    public bool freezeRotation
    {
        get => freezeRotationValue;
        set
        {
            if (freezeRotationValue == value) return;
            freezeRotationValue = value;
            world?.Apply(this, PhysicsWorld.BodyChange.Properties);
        }
    }

    /// <summary>Continuous detection sweeps the body against moving bodies too (costs more; for bullets).</summary>
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => detectionValue;
        set
        {
            if (detectionValue == value) return;
            detectionValue = value;
            world?.Apply(this, PhysicsWorld.BodyChange.Properties);
        }
    }

    /// <summary>Multiplies gravity for this body; 0 lets it float.</summary>
    public float gravityScale
    {
        get => gravityScaleValue;
        set
        {
            gravityScaleValue = value;
            world?.Apply(this, PhysicsWorld.BodyChange.Properties);
        }
    }

    /// <summary>Linear damping.</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = value;
            world?.Apply(this, PhysicsWorld.BodyChange.Properties);
        }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = value;
            world?.Apply(this, PhysicsWorld.BodyChange.Properties);
        }
    }

    /// <summary>The mass: from the colliders' densities until set; setting it scales the rotational inertia with it.</summary>
    public float mass
    {
        get => group is not null ? groupMass
            : body is not null && bodyTypeValue == RigidbodyType2D.Dynamic ? body.Mass : massOverride ?? 0f;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be positive.");
            massOverride = value;
            world?.Apply(this, PhysicsWorld.BodyChange.Mass);
        }
    }

    /// <summary>Lets the colliders' densities decide the mass again.</summary>
    public void ResetMass()
    {
        massOverride = null;
        world?.Apply(this, PhysicsWorld.BodyChange.Mass);
    }

    internal float? MassOverride => massOverride;

    public Vector2 velocity
    {
        get
        {
            if (group is not null) return PoseMath.ToNumerics(group.carrier.GetLinearVelocityFromLocalPoint(groupCenter));
            return body is not null ? PoseMath.ToNumerics(body.LinearVelocity) : velocityValue;
        }
        set
        {
            velocityValue = value;
            if (group is not null)
            {
                // The cluster moves as one: shift it so this part has the velocity asked for.
                var carrier = group.carrier;
                carrier.LinearVelocity += PoseMath.ToAether(value) - carrier.GetLinearVelocityFromLocalPoint(groupCenter);
                return;
            }
            if (body is not null && bodyTypeValue != RigidbodyType2D.Static) body.LinearVelocity = PoseMath.ToAether(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity
    {
        get => Native is { } b ? b.AngularVelocity * (180f / MathF.PI) : angularVelocityValue;
        set
        {
            angularVelocityValue = value;
            if (Native is { } b && bodyTypeValue != RigidbodyType2D.Static) b.AngularVelocity = value * (MathF.PI / 180f);
        }
    }

    /// <summary>The body's origin in the world (the object's position).</summary>
    public Vector2 position
    {
        get
        {
            if (group is not null && syncedStamp == transform.ChangeStamp) return PoseMath.ToNumerics(group.carrier.GetWorldPoint(groupOrigin));
            if (body is not null && syncedStamp == transform.ChangeStamp) return PoseMath.ToNumerics(body.Position);
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The body's angle in degrees.</summary>
    public float rotation
    {
        get
        {
            if (group is not null && syncedStamp == transform.ChangeStamp) return (group.carrier.Rotation + groupAngle) * (180f / MathF.PI);
            if (body is not null && syncedStamp == transform.ChangeStamp) return body.Rotation * (180f / MathF.PI);
            return QuaternionMath.ZAngle(transform.rotation);
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector2 worldCenterOfMass =>
        group is not null ? PoseMath.ToNumerics(group.carrier.GetWorldPoint(groupCenter))
        : body is not null ? PoseMath.ToNumerics(body.WorldCenter) : position;

    public int attachedColliderCount => attached.Count;

    /// <summary>Fills <paramref name="results"/> with the colliders that belong to this body; returns their number.</summary>
    public int GetAttachedColliders(List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(attached);
        return results.Count;
    }

    /// <summary>Adds a force for the current fixed step (<see cref="ForceMode2D.Force"/>), or an impulse now.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyTypeValue != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse)
        {
            if (group is not null) group.carrier.ApplyLinearImpulse(PoseMath.ToAether(force), group.carrier.GetWorldPoint(groupCenter));
            else body?.ApplyLinearImpulse(PoseMath.ToAether(force));
            return;
        }
        stepForce += force;
        hasStepForce = true;
        world?.NoteStepForce(this);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyTypeValue != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse)
        {
            Native?.ApplyAngularImpulse(torque);
            return;
        }
        stepTorque += torque;
        hasStepForce = true;
        world?.NoteStepForce(this);
    }

    /// <summary>Velocity of the body at a world point (linear plus angular part).</summary>
    public Vector2 GetPointVelocity(Vector2 point) =>
        Native is { } b ? PoseMath.ToNumerics(b.GetLinearVelocityFromWorldPoint(PoseMath.ToAether(point))) : Vector2.Zero;

    public bool IsAwake() => Native is { } b && b.Awake;

    public void WakeUp()
    {
        if (Native is { } b) b.Awake = true;
    }

    public void Sleep()
    {
        if (Native is { } b) b.Awake = false;
    }

    /// <summary>Whether any collider of this body touches <paramref name="collider"/> after the last step.</summary>
    public bool IsTouching(Collider2D collider)
    {
        foreach (var c in attached)
            if (c.IsTouching(collider)) return true;
        return false;
    }

    protected internal override void OnAwake() => PhysicsWorld.Of(gameObject.Engine).AddBody(this);

    protected internal override void OnActiveChanged(bool active) => world?.Apply(this, PhysicsWorld.BodyChange.Enabled);

    protected internal override void OnDestroyed() => world?.RemoveBody(this);

    // The rest of the pose bookkeeping is set again when the body is made.
    internal override void ResetForReuse() => removed = false;

    internal override void PrepareFirstWaking()
    {
        spareBody ??= NativeReuse.NewDetachedBody();
        attached.EnsureCapacity(1);
    }

    internal bool ShouldSimulate => simulatedValue && !removed && !IsDestroyed && gameObject.activeInHierarchy;
}
