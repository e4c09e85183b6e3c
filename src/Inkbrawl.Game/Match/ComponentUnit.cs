using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>
/// Base of every physical vehicle piece (body unit, driver, wheel, weapon): one body, one collider and ten
/// fixed-joint slots through which the vehicle holds together. A joint belongs to the unit that enabled it.
/// </summary>
public abstract class ComponentUnit : Behaviour
{
    public const int MaxJointNumber = 10;

    Rigidbody2D? _rigid;
    FixedJoint2D[]? _fixedJoints;
    Transform? _trans;
    Collider2D? _coll;

    // This unit's last overlap answer, made with its first query (when the vehicle is joined).
    Collider2D[]? _overlaps;

    protected ComponentUnit() { }

    /// <summary>Left out of joining (a weapon held by a driver): others skip it and it answers no joint questions.</summary>
    public bool ignoreConnect { get; protected set; }

    public Rigidbody2D? rigid
    {
        get
        {
            if (_rigid == null) _rigid = GetComponent<Rigidbody2D>();
            return _rigid;
        }
    }

    public Transform trans
    {
        get
        {
            if (_trans == null) _trans = transform;
            return _trans;
        }
    }

    /// <summary>The first collider on the unit's own object.</summary>
    public Collider2D? coll
    {
        get
        {
            if (_coll == null) _coll = GetComponent<Collider2D>();
            return _coll;
        }
    }

    /// <summary>The ten joint slots, made (disabled) on first use and never added or removed afterwards.</summary>
    public FixedJoint2D[] fixedJoints
    {
        get
        {
            if (_fixedJoints is null)
            {
                var joints = new FixedJoint2D[MaxJointNumber];
                for (var i = 0; i < joints.Length; i++)
                {
                    joints[i] = gameObject.AddComponent<FixedJoint2D>();
                    joints[i].enabled = false;
                }
                _fixedJoints = joints;
            }
            return _fixedJoints;
        }
    }

    /// <summary>Joins every unit overlapping this one; slot k pairs with overlap entry k.</summary>
    public void Connect()
    {
        var overlaps = GetOverlapColliders();
        var own = coll;
        for (var k = 0; k < overlaps.Length && k < MaxJointNumber; k++)
        {
            var other = overlaps[k];
            if (other == own) continue;
            var unit = other.gameObject.GetComponent<ComponentUnit>();
            if (unit is null || unit.ignoreConnect) continue;
            var self = rigid;
            if (self is not null && unit.IsConnect(self)) continue;
            var body = other.attachedRigidbody;
            if (body is null) continue;
            var joint = fixedJoints[k];
            joint.connectedBody = body;
            joint.enabled = true;
        }
    }

    /// <summary>Joins one unit with the first free slot; nothing happens when all ten are taken.</summary>
    public void Connect(ComponentUnit target)
    {
        var body = target.rigid;
        if (body is null) return;
        foreach (var joint in fixedJoints)
        {
            if (joint.enabled) continue;
            joint.connectedBody = body;
            joint.enabled = true;
            return;
        }
    }

    /// <summary>Whether this unit holds an enabled joint to the body.</summary>
    public bool IsConnect(Rigidbody2D target)
    {
        if (ignoreConnect || _fixedJoints is null) return false;
        foreach (var joint in _fixedJoints)
            if (joint.enabled && joint.connectedBody == target) return true;
        return false;
    }

    /// <summary>Lets go of every neighbour's joints to this unit and of all its own.</summary>
    public virtual void Unconnect()
    {
        var overlaps = GetOverlapColliders();
        var self = rigid;
        for (var k = 0; k < overlaps.Length && k < MaxJointNumber; k++)
        {
            var unit = overlaps[k].gameObject.GetComponent<ComponentUnit>();
            if (unit is null || unit == this || unit.ignoreConnect || self is null) continue;
            unit.Unconnect(self);
        }
        ClearJointConnect();
    }

    /// <summary>Drops this unit's own joints to the body.</summary>
    public virtual void Unconnect(Rigidbody2D target)
    {
        if (ignoreConnect || _fixedJoints is null) return;
        foreach (var joint in _fixedJoints)
        {
            if (!joint.enabled || joint.connectedBody != target) continue;
            joint.enabled = false;
            joint.connectedBody = null;
        }
    }

    public void ClearJointConnect()
    {
        foreach (var joint in fixedJoints)
        {
            joint.enabled = false;
            joint.connectedBody = null;
        }
    }

    /// <summary>The colliders overlapping this unit's collider, on any layer, at most ten, in the order reported.</summary>
    protected ReadOnlySpan<Collider2D> GetOverlapColliders()
    {
        var own = coll;
        if (own is null) return default;
        var buffer = _overlaps ??= new Collider2D[MaxJointNumber];
        var n = own.OverlapCollider(ContactFilter2D.NoFilter(), buffer);
        Array.Clear(buffer, n, buffer.Length - n);
        return buffer.AsSpan(0, n);
    }
}
