using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Inkbrawl.Platform;

/// <summary>
/// Welds its object's rigid body to <see cref="Joint2D.connectedBody"/> at their poses of the moment it is enabled
/// or re-targeted, so nothing moves. Rigid by default (<see cref="frequency"/> 0) and unbreakable.
/// </summary>
public sealed class FixedJoint2D : Joint2D
{
    float frequencyValue = PhysicsSettings.weldFrequency;
    float dampingRatioValue = PhysicsSettings.weldDampingRatio;

    /// <summary>Spring frequency in hertz; 0 is a rigid weld.</summary>
    public float frequency
    {
        get => frequencyValue;
        set
        {
            if (frequencyValue == value) return;
            bool rigidBefore = frequencyValue == 0f;
            frequencyValue = value;
            if (native is WeldJoint w) w.FrequencyHz = value;
            // Only a rigid weld may hold two bodies as one; a spring needs a solver joint.
            if (rigidBefore != (value == 0f)) Rejoin();
        }
    }

    public float dampingRatio
    {
        get => dampingRatioValue;
        set
        {
            dampingRatioValue = value;
            if (native is WeldJoint w) w.DampingRatio = value;
        }
    }

    /// <summary>Whether the weld is in force now.</summary>
    public bool isWelded => isJoined;

    internal override Joint CreateNative(Body own, Body other, Transform ownTransform, Transform? otherTransform)
    {
        var anchor = own.Position;
        return new WeldJoint(own, other, anchor, anchor, useWorldCoordinates: true)
        {
            CollideConnected = false,
            FrequencyHz = frequencyValue,
            DampingRatio = dampingRatioValue,
        };
    }
}
