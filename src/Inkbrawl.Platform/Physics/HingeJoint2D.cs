using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Inkbrawl.Platform;

/// <summary>
/// Pins its object's rigid body to <see cref="Joint2D.connectedBody"/> at one point, free to turn (a flail's
/// chain links, a swinging ball). No motor, no limits.
/// </summary>
public sealed class HingeJoint2D : Joint2D
{
    Vector2 anchorValue;
    Vector2 connectedAnchorValue;
    bool autoConfigure = true;

    /// <summary>The pin in this object's local space.</summary>
    public Vector2 anchor
    {
        get => anchorValue;
        set { anchorValue = value; Rejoin(); }
    }

    /// <summary>The pin in the connected object's local space; found from <see cref="anchor"/> when auto-configured.</summary>
    public Vector2 connectedAnchor
    {
        get => connectedAnchorValue;
        set { connectedAnchorValue = value; autoConfigure = false; Rejoin(); }
    }

    /// <summary>When true (the default) the connected anchor is placed where <see cref="anchor"/> is at joining.</summary>
    public bool autoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set { autoConfigure = value; Rejoin(); }
    }

    internal override Joint CreateNative(Body own, Body other, Transform ownTransform, Transform? otherTransform)
    {
        var w = ownTransform.TransformPoint(new Vector3(anchorValue, 0f));
        var worldA = new Vector2(w.X, w.Y);
        var worldB = worldA;
        if (!autoConfigure)
        {
            var c = otherTransform is null ? new Vector3(connectedAnchorValue, 0f) : otherTransform.TransformPoint(new Vector3(connectedAnchorValue, 0f));
            worldB = new Vector2(c.X, c.Y);
        }
        else if (otherTransform is not null)
        {
            var local = otherTransform.InverseTransformPoint(new Vector3(worldA, 0f));
            connectedAnchorValue = new Vector2(local.X, local.Y);
        }
        else
        {
            connectedAnchorValue = worldA;
        }
        return new RevoluteJoint(own, other, own.GetLocalPoint(PoseMath.ToAether(worldA)), other.GetLocalPoint(PoseMath.ToAether(worldB)))
        {
            CollideConnected = false,
        };
    }
}
