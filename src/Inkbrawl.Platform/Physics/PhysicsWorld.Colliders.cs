/*
 * Keeps the solver fixtures of colliders in step with their game objects. Refresh is the centre:
 * it finds the owning rigid body, picks that body or a static one private to the collider as
 * target, and calls Rebuild only when shape or relative pose changed. SyncCollider is the cheap
 * check in front of it. Removed fixtures and static bodies are kept on the collider as spares for
 * its next build. Changes to a locked solver world go through DeferIfLocked.
 */
using nkast.Aether.Physics2D.Dynamics;

namespace Inkbrawl.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Joins the list even while the world is locked, since only Refresh touches the solver and it
    /// defers itself.
    /// </summary>
    internal void AddCollider(Collider2D c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.listIndex = colliders.Count;
        colliders.Add(c);
        Refresh(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (world.IsLocked && DeferIfLocked(RemoveCollider, c)) return;
        if (!ReferenceEquals(c.world, this)) return;
        RemoveFixtures(c);
        if (c.owner is not null)
        {
            c.owner.attached.Remove(c);
            c.owner = null;
        }
        if (c.staticBody is not null)
        {
            world.Remove(c.staticBody);
            c.spareStatic = c.staticBody;
            c.staticBody = null;
        }
        SwapRemove(colliders, c.listIndex, static (x, i) => x.listIndex = i);
        c.listIndex = -1;
        c.world = null;
    }

    /// <summary>
    /// Walks up from the collider's own object, so the nearest body wins. Bodies without a solver
    /// body are skipped, which lets RemoveBody pass its colliders to the next one above.
    /// </summary>
    static Rigidbody2D? ResolveOwner(Collider2D c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody2D rb && !rb.removed && !rb.IsDestroyed && rb.body is not null) return rb;
        }
        return null;
    }

    /// <summary>Brings a collider's fixtures up to date with its owner, transform, shape and state.</summary>
    internal void Refresh(Collider2D c)
    {
        if (world.IsLocked && DeferIfLocked<Collider2D>(Refresh, c)) return;
        if (c.world is null) return;
        var owner = ResolveOwner(c);
        if (!ReferenceEquals(owner, c.owner))
        {
            RemoveFixtures(c);
            c.owner?.attached.Remove(c);
            c.owner = owner;
            owner?.attached.Add(c);
            c.shapeDirty = true;
        }
        if (!c.ShouldExist)
        {
            // Its shape is built afresh when it takes part again (it has no fixtures till then), so a pooled
            // collider is not looked at again every step. Its owner still follows the bodies added and removed.
            RemoveFixtures(c);
            // Clearing the flag loses nothing: the empty fixture list alone forces a rebuild
            // later.
            c.shapeDirty = false;
            c.syncedStamp = c.transform.ChangeStamp;
            return;
        }

        Body target;
        Affine2 relative;
        var m = c.transform.localToWorldMatrix;
        if (owner is not null)
        {
            // Must come before the target's pose is read. If the object moved from x=0 to x=5 with
            // this collider 1 further on, a stale body would give an offset of 6 instead of 1.
            PullPose(owner);
            if (c.staticBody is not null)
            {
                world.Remove(c.staticBody);
                c.spareStatic = c.staticBody;
                c.staticBody = null;
            }
            target = owner.Native!;
            relative = Affine2.Relative(m, target.Position, target.Rotation);
        }
        else
        {
            PoseMath.Decompose(m, out var pos, out var angle, out _, out _);
            if (c.staticBody is null)
            {
                c.staticBody = NewBody(ref c.spareStatic, pos, angle, BodyType.Static);
                c.staticBody.Tag = c;
                c.staticBody.IgnoreCCD = true;
                c.shapeDirty = true;
            }
            else if (c.staticBody.Position != pos || c.staticBody.Rotation != angle)
            {
                c.staticBody.SetTransform(pos, angle);
            }
            target = c.staticBody;
            // Position and angle cancel out here, so moving or turning a static collider keeps its
            // fixtures, while rescaling it rebuilds them.
            relative = Affine2.Relative(m, pos, angle);
        }

        // The tolerance absorbs rounding, so a collider riding on its body is not rebuilt each
        // time it moves.
        if (c.shapeDirty || c.fixtures.Count == 0 || !relative.Near(c.builtRelative, 1e-5f))
            Rebuild(c, target, relative);
        c.syncedStamp = c.transform.ChangeStamp;
    }

    void Rebuild(Collider2D c, Body target, in Affine2 relative)
    {
        RemoveFixtures(c);
        // ApplyMass skips clustered bodies, so their mass is carried by density: 2 at scale 1.5
        // builds as 3.
        float scale = c.owner?.group is not null ? c.owner.densityScale : 1f;
        float density = c.density * scale;
        // Read after RemoveFixtures, which may just have stored the old fixture here. The field is
        // emptied so that a fixture in use is never also the spare.
        var spare = c.spareFixture;
        c.spareFixture = null;
        if (ReusesSolverObjects && spare is not null && NativeReuse.IsDetached(spare) && c.RewriteShape(spare.Shape, relative, density))
        {
            // The fixture this collider had before, as a new one made from the same shape would be.
            NativeReuse.ResetToNew(spare);
            Attach(c, target, spare);
        }
        else
        {
            shapeScratch.Clear();
            c.BuildShapes(relative, density, shapeScratch);
            foreach (var shape in shapeScratch) Attach(c, target, new Fixture(shape));
            shapeScratch.Clear();
        }
        c.builtRelative = relative;
        c.shapeDirty = false;
        // Adding fixtures makes the solver recompute mass from the shapes, so a mass override has
        // to be applied again.
        if (c.owner is not null) ApplyMass(c.owner);
    }

    void Attach(Collider2D c, Body target, Fixture f)
    {
        f.Tag = c;
        f.IsSensor = c.isTrigger;
        f.Friction = c.friction;
        f.Restitution = c.bounciness;
        target.Add(f);
        SetFilter(f, c.gameObject.layer, c.excludeLayers);
        c.fixtures.Add(f);
    }

    /// <summary>
    /// Layer 3 gives category 8; excluding layer 5 clears bit 5 (32) from that layer's matrix row.
    /// Layer numbers wrap at 32, so 35 acts as 3.
    /// </summary>
    void SetFilter(Fixture f, int layer, int exclude)
    {
        layer &= 31;
        f.CollisionCategories = (Category)unchecked((int)(1u << layer));
        f.CollidesWith = (Category)unchecked((int)(settings.matrix[layer & 31] & ~(uint)exclude));
    }

    internal void RefreshFilter(Collider2D c)
    {
        if (world.IsLocked && DeferIfLocked(RefreshFilter, c)) return;
        foreach (var f in c.fixtures) SetFilter(f, c.gameObject.layer, c.excludeLayers);
    }

    /// <summary>
    /// With no fixtures or several, an earlier spare stays as it was.
    /// </summary>
    void RemoveFixtures(Collider2D c)
    {
        foreach (var f in c.fixtures) f.Body?.Remove(f);
        // A single shape is kept for the collider's next build (a recycled bullet's, say).
        if (c.fixtures.Count == 1) c.spareFixture = c.fixtures[0];
        c.fixtures.Clear();
    }

    /// <summary>Brings one collider up to date if its object moved or changed since the last look.</summary>
    internal void SyncCollider(Collider2D c)
    {
        // Nothing is deferred here: the dirty flag and old stamp remain, so a later call still
        // sees the change.
        if (world.IsLocked || c.world is null) return;
        if (c.shapeDirty || c.syncedStamp != c.transform.ChangeStamp) Refresh(c);
    }
}
