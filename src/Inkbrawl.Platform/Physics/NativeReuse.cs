/*
 * Lets solver bodies and fixtures be recycled by writing constructor values straight into their
 * fields. An object must first be detached: each ResetToNew checks this with its IsDetached
 * overload and throws otherwise. A fixture's shape is not reset, so a recycled circle also needs
 * Rewrite with its new radius, density and position. NewDetachedBody supplies spare bodies ahead
 * of need, as Collider2D does before its first waking. The accessors at the end reach the private
 * fields, and the class itself keeps no state.
 */
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.PhysicsLogic;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkbrawl.Platform;

/// <summary>
/// Puts a solver body or fixture that left its world back into the state the library's constructor gives a new
/// one, so a recycled object can take it again instead of allocating. Every field is written, the library's
/// private ones included (the package version is pinned; a test compares every field with a new object's).
/// </summary>
internal static class NativeReuse
{
    /// <summary>A body as the library's constructor makes it, with room for one fixture.</summary>
    internal static Body NewDetachedBody()
    {
        var body = new Body();
        // Reserves the slot in the private list behind the collection, so adding the first fixture
        // does not have to grow it.
        FixtureListOf(body.FixtureList).EnsureCapacity(1);
        return body;
    }

    /// <summary>Whether the body can be reset: out of any world, without fixtures, joints or contacts.</summary>
    internal static bool IsDetached(Body body) =>
        body.World is null && body.FixtureList.Count == 0 && body.JointList is null && body.ContactList is null;

    /// <summary>
    /// Writes the fields directly wherever a property setter could react to the change or is not
    /// reachable. The body comes back static, enabled, awake and massless, so the next user must
    /// set its type, pose and mass again.
    /// </summary>
    internal static void ResetToNew(Body body)
    {
        // Resetting a body still in use would null its joint and contact lists while the joints
        // and contacts at the other end still refer to it.
        if (!IsDetached(body)) throw new InvalidOperationException("Only a detached, empty body can be reset.");
        AngularDampingOf(body) = 0f;
        BodyTypeOf(body) = BodyType.Static;
        InertiaOf(body) = 0f;
        LinearDampingOf(body) = 0f;
        MassOf(body) = 0f;
        SleepingAllowedOf(body) = true;
        AwakeOf(body) = true;
        FixedRotationOf(body) = false;
        EnabledOf(body) = true;
        AngularVelocityOf(body) = 0f;
        LinearVelocityOf(body) = Vector2.Zero;
        ForceOf(body) = Vector2.Zero;
        InvIOf(body) = 0f;
        InvMassOf(body) = 0f;
        SleepTimeOf(body) = 0f;
        // Clears the motion state used for continuous collision, so no earlier position or angle
        // carries over.
        SweepOf(body) = default;
        TorqueOf(body) = 0f;
        XfOf(body) = default;
        // A default transform has a rotation of 0 + 0i, which would collapse every point onto the
        // origin. Complex.One is the identity rotation, and it must be written after the line
        // above, which would otherwise wipe it.
        XfOf(body).q = Complex.One;
        IslandOf(body) = false;
        LockOf(body) = 0;
        LockOrderOf(body) = 0;
        body.ControllerFilter = new ControllerFilter(ControllerCategory.All);
        body.Tag = null;
        // Drops the previous user's subscribers, which would otherwise be called for the next
        // user's contacts.
        OnCollisionEventHandlerOf(body) = null;
        OnSeparationEventHandlerOf(body) = null;
        IslandIndexOf(body) = 0;
        IsBulletOf(body) = false;
        JointListOf(body) = null;
        ContactListOf(body) = null;
        IgnoreGravityOf(body) = false;
        IgnoreCCDOf(body) = false;
        // The body keeps its fixture collection object, and with it the list's reserved capacity;
        // only the stamp needs to go back.
        GenerationStampOf(body.FixtureList) = 0;
    }

    /// <summary>Whether the fixture can be reset: off any body and out of the broad phase.</summary>
    internal static bool IsDetached(Fixture fixture) => fixture.Body is null && fixture.ProxyCount == 0;

    /// <summary>Resets everything but the shape, which the caller rewrites.</summary>
    internal static void ResetToNew(Fixture fixture)
    {
        // A fixture with proxies is still known to the broad phase, so changing its filter fields
        // here would bypass the world's own bookkeeping.
        if (!IsDetached(fixture)) throw new InvalidOperationException("Only a detached fixture can be reset.");
        IsSensorOf(fixture) = false;
        // These are the library's defaults, not those in PhysicsSettings, so the collider's own
        // friction, bounciness, trigger flag and layer filter have to be applied after the reset.
        FrictionOf(fixture) = 0.2f;
        RestitutionOf(fixture) = 0f;
        CollidesWithOf(fixture) = Category.All;
        CollisionCategoriesOf(fixture) = Category.Cat1;
        CollisionGroupOf(fixture) = 0;
        fixture.AfterCollision = null;
        fixture.BeforeCollision = null;
        fixture.OnCollision = null;
        fixture.OnSeparation = null;
        fixture.Tag = null;
        // Empties the entries but keeps the array for the next use. The proxy count is already 0,
        // as the check above requires.
        Array.Clear(fixture.Proxies);
    }

    /// <summary>Writes a circle as a new one made with these values and then cloned into a fixture would be.</summary>
    internal static void Rewrite(CircleShape circle, float radius, float density, Vector2 position)
    {
        // Each setter recomputes the mass data from all three, so the last one leaves it as a new shape's.
        circle.Radius = radius;
        circle.Density = density;
        // The inertia is taken about the body's origin, so it depends on the position too: radius
        // 1, density 1 at (2, 0) gives mass π and inertia π × (0.5 + 4), about 14.1.
        circle.Position = position;
    }

    /// <summary>
    /// Each accessor returns a reference to the field itself, so assigning to the call's result
    /// writes into the object. The name and type must match the library's field exactly; a mismatch
    /// still compiles and fails only when the accessor is called, so check this list whenever the
    /// package changes.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_angularDamping")] static extern ref float AngularDampingOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_bodyType")] static extern ref BodyType BodyTypeOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_inertia")] static extern ref float InertiaOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_linearDamping")] static extern ref float LinearDampingOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_mass")] static extern ref float MassOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sleepingAllowed")] static extern ref bool SleepingAllowedOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_awake")] static extern ref bool AwakeOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_fixedRotation")] static extern ref bool FixedRotationOf(Body b);
    /// <summary>
    /// Auto-properties have no field named in source, so their hidden storage is addressed by its
    /// generated name.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<IslandIndex>k__BackingField")] static extern ref int IslandIndexOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<IsBullet>k__BackingField")] static extern ref bool IsBulletOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<JointList>k__BackingField")] static extern ref JointEdge? JointListOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<ContactList>k__BackingField")] static extern ref ContactEdge? ContactListOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<IgnoreGravity>k__BackingField")] static extern ref bool IgnoreGravityOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<IgnoreCCD>k__BackingField")] static extern ref bool IgnoreCCDOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_enabled")] static extern ref bool EnabledOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_angularVelocity")] static extern ref float AngularVelocityOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_linearVelocity")] static extern ref Vector2 LinearVelocityOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_force")] static extern ref Vector2 ForceOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invI")] static extern ref float InvIOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invMass")] static extern ref float InvMassOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sleepTime")] static extern ref float SleepTimeOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")] static extern ref Sweep SweepOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_torque")] static extern ref float TorqueOf(Body b);
    /// <summary>
    /// Being a reference to a struct, this allows a single member to be set in place, as ResetToNew
    /// does with q.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")] static extern ref ATransform XfOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")] static extern ref bool IslandOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_lock")] static extern ref int LockOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_lockOrder")] static extern ref int LockOrderOf(Body b);
    /// <summary>
    /// Outside its class an event allows only adding and removing handlers, so clearing every
    /// subscriber takes the field behind it.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "onCollisionEventHandler")] static extern ref OnCollisionEventHandler? OnCollisionEventHandlerOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "onSeparationEventHandler")] static extern ref OnSeparationEventHandler? OnSeparationEventHandlerOf(Body b);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collidesWith")] static extern ref Category CollidesWithOf(Fixture f);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionCategories")] static extern ref Category CollisionCategoriesOf(Fixture f);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionGroup")] static extern ref short CollisionGroupOf(Fixture f);
    /// <summary>
    /// These two take the body's fixture collection rather than the body or a fixture.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")] static extern ref List<Fixture> FixtureListOf(FixtureCollection c);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_generationStamp")] static extern ref int GenerationStampOf(FixtureCollection c);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_isSensor")] static extern ref bool IsSensorOf(Fixture f);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_friction")] static extern ref float FrictionOf(Fixture f);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_restitution")] static extern ref float RestitutionOf(Fixture f);
}
