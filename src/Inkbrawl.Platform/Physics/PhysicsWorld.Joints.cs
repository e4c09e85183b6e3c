/*
 * Keeps the world's list of joints and matches each one to a solver joint, to a shared cluster
 * body or to nothing, as its settings and bodies allow. AddJoint and RemoveJoint maintain the
 * list; Refresh decides which state applies, and DestroyNative takes the old state down first.
 * RefreshJointsOf repeats that decision for the joints around one body. Changes that affect rigid
 * clusters only set groupsDirty; Regroup acts on it later, then calls Refresh again for the whole
 * list.
 */
using nkast.Aether.Physics2D.Dynamics;

namespace Inkbrawl.Platform;

public sealed partial class PhysicsWorld
{
    internal void AddJoint(Joint2D j)
    {
        if (j.world is not null) return;
        j.world = this;
        j.listIndex = joints.Count;
        joints.Add(j);
        foreach (var c in j.gameObject.components)
            if (c is Rigidbody2D own) own.mayBeJoined = true;
        if (j.connectedBody is { } other) other.mayBeJoined = true;
        Refresh(j, rejoin: false);
    }

    internal void RemoveJoint(Joint2D j)
    {
        if (world.IsLocked && DeferIfLocked(RemoveJoint, j)) return;
        if (!ReferenceEquals(j.world, this)) return;
        DestroyNative(j);
        SwapRemove(joints, j.listIndex, static (x, i) => x.listIndex = i);
        j.listIndex = -1;
        j.world = null;
    }

    /// <summary>
    /// Joins or lets go to match a joint's settings; a joint is made at the bodies' current poses. A joint between
    /// two bodies of one rigid cluster holds by construction and needs no solver joint.
    /// </summary>
    internal void Refresh(Joint2D j, bool rejoin)
    {
        if (world.IsLocked && DeferIfLocked<Joint2D, bool>(Refresh, j, rejoin)) return;
        var own = j.ShouldExist ? j.attachedRigidbody : null;
        var other = j.connectedBody;
        bool want = own is not null && own.body is not null && own.ShouldSimulate
                    && (other is null || (!ReferenceEquals(other, own) && other.body is not null && other.ShouldSimulate));
        if (!want)
        {
            DestroyNative(j);
            return;
        }
        // Only a request: until Regroup runs, the two bodies are still separate, so the code below
        // gives the weld an ordinary solver joint meanwhile.
        if (MergesWeld(j, own!, other) && !SharesCarrier(own!, other)) groupsDirty = true;
        // Unchanged ends are not enough to skip the work: forming or dissolving a cluster swaps
        // the solver body behind the same Rigidbody2D, so the solver joint's actual bodies are
        // compared too. With rejoin set, the joint is rebuilt regardless.
        if (!rejoin && ReferenceEquals(j.joinedOwn, own) && ReferenceEquals(j.joinedOther, other)
            && (j.merged ? SharesCarrier(own!, other) : j.native is not null && NativeMatches(j.native, own!, other))) return;
        // Must come before joinedOwn and joinedOther are assigned, since it clears both.
        DestroyNative(j);
        PullPose(own!);
        if (other is not null) PullPose(other);
        var a = own!.Native!;
        var b = other?.Native ?? ground;
        j.joinedOwn = own;
        j.joinedOther = other;
        own.mayBeJoined = true;
        if (other is not null) other.mayBeJoined = true;
        // Both ends resolve to one carrier, whatever the joint's type; merged records this in
        // place of a solver joint.
        if (ReferenceEquals(a, b))
        {
            j.merged = true;
            return;
        }
        var native = j.CreateNative(a, b, own.transform, other?.transform);
        world.Add(native);
        // A sleeping piece joined to a moving one must take part at once.
        if (native.BodyA.BodyType != BodyType.Static) native.BodyA.Awake = true;
        if (native.BodyB.BodyType != BodyType.Static) native.BodyB.Awake = true;
        j.native = native;
    }

    static bool SharesCarrier(Rigidbody2D own, Rigidbody2D? other) =>
        other is not null && own.group is not null && ReferenceEquals(own.group, other.group);

    bool NativeMatches(nkast.Aether.Physics2D.Dynamics.Joints.Joint native, Rigidbody2D own, Rigidbody2D? other) =>
        ReferenceEquals(native.BodyA, own.Native) && ReferenceEquals(native.BodyB, other?.Native ?? ground);

    void DestroyNative(Joint2D j)
    {
        if (j.native is not null)
        {
            if (j.native.World is not null)
            {
                var a = j.native.BodyA;
                var b = j.native.BodyB;
                world.Remove(j.native);
                // Letting go wakes both, so a piece that slept welded in place now falls.
                if (a.World is not null && a.Enabled && a.BodyType != BodyType.Static) a.Awake = true;
                if (b.World is not null && b.Enabled && b.BodyType != BodyType.Static) b.Awake = true;
            }
            j.native = null;
        }
        if (j.merged)
        {
            // There was no solver joint to remove here, so only a new clustering can separate the
            // bodies.
            j.merged = false;
            groupsDirty = true;
        }
        j.joinedOwn = null;
        j.joinedOther = null;
    }

    /// <summary>Re-checks the joints that involve a body whose presence or simulation changed.</summary>
    void RefreshJointsOf(Rigidbody2D rb)
    {
        if (world.IsLocked || !rb.mayBeJoined) return;
        var go = rb.gameObject;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            // joinedOwn and joinedOther are null while a joint is not in force, so connectedBody
            // and the game object are matched as well.
            if (ReferenceEquals(j.joinedOwn, rb) || ReferenceEquals(j.joinedOther, rb) || ReferenceEquals(j.connectedBody, rb)
                || ReferenceEquals(j.gameObject, go))
                Refresh(j, rejoin: false);
        }
    }
}
