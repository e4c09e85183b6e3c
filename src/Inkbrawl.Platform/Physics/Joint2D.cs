using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Inkbrawl.Platform;

/// <summary>
/// A joint between its object's rigid body and <see cref="connectedBody"/> (or the world when that is null).
/// Enabling it, or re-targeting an enabled one, joins the bodies at their poses of that moment; disabling it, or
/// switching either body off, lets go. Joined bodies do not collide with each other; joints never break.
/// Many joints may sit on one object; they are enabled when added, as on a conventional engine.
/// </summary>
public abstract class Joint2D : Component
{
    bool enabledValue = true;
    Rigidbody2D? connectedBodyValue;

    internal PhysicsWorld? world;
    internal Joint? native;
    // Holding without a solver joint: both bodies are parts of one rigid cluster.
    internal bool merged;
    internal int listIndex = -1;
    internal Rigidbody2D? joinedOwn;
    internal Rigidbody2D? joinedOther;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            world?.Refresh(this, rejoin: false);
        }
    }

    /// <summary>The other body; null joins to the world. Changing it on an enabled joint joins anew at the current poses.</summary>
    public Rigidbody2D? connectedBody
    {
        get => connectedBodyValue;
        set
        {
            if (ReferenceEquals(connectedBodyValue, value)) return;
            connectedBodyValue = value;
            if (value is not null) value.mayBeJoined = true;
            world?.Refresh(this, rejoin: true);
        }
    }

    /// <summary>The body on this joint's object.</summary>
    public Rigidbody2D? attachedRigidbody => GetComponent<Rigidbody2D>();

    /// <summary>Whether the joint holds now (enabled, both bodies present and simulated).</summary>
    public bool isJoined => native is not null || merged;

    /// <summary>Makes the solver's joint between two bodies whose poses are current.</summary>
    internal abstract Joint CreateNative(Body own, Body other, Transform ownTransform, Transform? otherTransform);

    /// <summary>Re-joins at the current poses (used when a setting that fixes the anchors changes).</summary>
    protected void Rejoin() => world?.Refresh(this, rejoin: true);

    protected internal override void OnAwake() => PhysicsWorld.Of(gameObject.Engine).AddJoint(this);

    protected internal override void OnActiveChanged(bool active) => world?.Refresh(this, rejoin: false);

    protected internal override void OnDestroyed() => world?.RemoveJoint(this);

    internal bool ShouldExist => enabledValue && !IsDestroyed && gameObject.activeInHierarchy;
}
