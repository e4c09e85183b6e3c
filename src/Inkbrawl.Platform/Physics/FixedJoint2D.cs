using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Inkbrawl.Platform;

/// <summary>
/// Welds its object's rigid body to <see cref="connectedBody"/> (or to the world when that is null). Enabling the
/// joint, or re-targeting an enabled one, welds the two bodies at their poses of that moment, so nothing moves;
/// disabling removes the weld. Welded bodies do not collide with each other, and a weld never breaks.
/// Many joints may sit on one object; they are enabled when added, as on a conventional engine.
/// </summary>
public sealed class FixedJoint2D : Component
{
    bool enabledValue = true;
    Rigidbody2D? connectedBodyValue;
    float frequencyValue = PhysicsSettings.weldFrequency;
    float dampingRatioValue = PhysicsSettings.weldDampingRatio;

    internal PhysicsWorld? world;
    internal WeldJoint? joint;
    internal Rigidbody2D? weldedOwn;
    internal Rigidbody2D? weldedOther;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            world?.Refresh(this, retarget: false);
        }
    }

    /// <summary>The other body; null welds to the world. Changing it on an enabled joint welds anew at the current poses.</summary>
    public Rigidbody2D? connectedBody
    {
        get => connectedBodyValue;
        set
        {
            if (ReferenceEquals(connectedBodyValue, value)) return;
            connectedBodyValue = value;
            world?.Refresh(this, retarget: true);
        }
    }

    /// <summary>The body on this joint's object.</summary>
    public Rigidbody2D? attachedRigidbody => GetComponent<Rigidbody2D>();

    /// <summary>Spring frequency in hertz; 0 (the default) is a rigid weld.</summary>
    public float frequency
    {
        get => frequencyValue;
        set
        {
            frequencyValue = value;
            if (joint is not null) joint.FrequencyHz = value;
        }
    }

    public float dampingRatio
    {
        get => dampingRatioValue;
        set
        {
            dampingRatioValue = value;
            if (joint is not null) joint.DampingRatio = value;
        }
    }

    /// <summary>Whether the weld is in force now (enabled, both bodies present and simulated).</summary>
    public bool isWelded => joint is not null;

    protected internal override void OnAwake() => PhysicsWorld.Of(gameObject.Engine).AddJoint(this);

    protected internal override void OnActiveChanged(bool active) => world?.Refresh(this, retarget: false);

    protected internal override void OnDestroyed() => world?.RemoveJoint(this);

    internal bool ShouldExist => enabledValue && !IsDestroyed && gameObject.activeInHierarchy;
}
