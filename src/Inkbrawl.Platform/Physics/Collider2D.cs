using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Inkbrawl.Platform;

/// <summary>
/// A 2D collider. It belongs to the nearest rigid body at or above its object (<see cref="attachedRigidbody"/>);
/// without one it is static. Its shape follows its transform, scale and mirroring included.
/// </summary>
public abstract class Collider2D : Component
{
    bool enabledValue = true;
    bool isTriggerValue;
    int excludeLayersValue;
    Vector2 offsetValue;
    float? densityValue;
    float? frictionValue;
    float? bouncinessValue;

    internal PhysicsWorld? world;
    internal Rigidbody2D? owner;
    internal int listIndex = -1;
    internal Body? staticBody;
    // Solver objects from earlier removals, made again from these instead of new ones.
    internal Body? spareStatic;
    internal Fixture? spareFixture;
    internal readonly List<Fixture> fixtures = new();
    internal long syncedStamp = -1;
    internal Affine2 builtRelative;
    internal bool shapeDirty = true;
    Action<GameObject>? layerHandler;

    // Made once, kept for the collider's life: the handler its object's layer changes are sent to.
    Action<GameObject> LayerHandler => layerHandler ??= _ => world?.RefreshFilter(this);

    /// <summary>A disabled collider takes part in nothing.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            world?.Refresh(this);
        }
    }

    /// <summary>A trigger reports overlaps (trigger enter) but pushes nothing.</summary>
    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            if (isTriggerValue == value) return;
            isTriggerValue = value;
            foreach (var f in fixtures) f.IsSensor = value;
        }
    }

    /// <summary>
    /// Layers this collider never touches, on top of the layer matrix: a trigger that only cares about a few
    /// layers keeps out of every other contact (each one costs the solver work every step).
    /// </summary>
    public LayerMask excludeLayers
    {
        get => excludeLayersValue;
        set
        {
            if (excludeLayersValue == value.value) return;
            excludeLayersValue = value.value;
            world?.RefreshFilter(this);
        }
    }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set { offsetValue = value; ShapeChanged(); }
    }

    /// <summary>Density used for the body's mass; <see cref="PhysicsSettings.defaultDensity"/> unless set.</summary>
    public float density
    {
        get => densityValue ?? PhysicsSettings.defaultDensity;
        set { densityValue = value; ShapeChanged(); }
    }

    public float friction
    {
        get => frictionValue ?? PhysicsSettings.defaultFriction;
        set
        {
            frictionValue = value;
            foreach (var f in fixtures) f.Friction = value;
        }
    }

    public float bounciness
    {
        get => bouncinessValue ?? PhysicsSettings.defaultBounciness;
        set
        {
            bouncinessValue = value;
            foreach (var f in fixtures) f.Restitution = value;
        }
    }

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            world?.SyncCollider(this);
            return owner;
        }
    }

    /// <summary>Whether this collider touches <paramref name="other"/> after the last step.</summary>
    public bool IsTouching(Collider2D other) => world is not null && world.IsTouching(this, other);

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping this one, in a stable order; returns how many.</summary>
    public int OverlapCollider(ContactFilter2D filter, Collider2D[] results) =>
        world is null ? 0 : world.OverlapCollider(this, filter, results);

    /// <summary>Whether a world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point) => world is not null && world.OverlapPoint(this, point);

    /// <summary>Adds this collider's convex pieces, mapped into its body's frame by <paramref name="toBody"/>.</summary>
    internal abstract void BuildShapes(in Affine2 toBody, float density, List<Shape> shapes);

    /// <summary>Writes this collider's shape into one it built before, if it builds a single shape of that kind.</summary>
    internal virtual bool RewriteShape(Shape shape, in Affine2 toBody, float density) => false;

    protected void ShapeChanged()
    {
        shapeDirty = true;
        world?.Refresh(this);
    }

    internal bool ShouldExist => enabledValue && !IsDestroyed && gameObject.activeInHierarchy;

    internal override void PrepareFirstWaking()
    {
        _ = LayerHandler;
        spareStatic ??= NativeReuse.NewDetachedBody();
        fixtures.EnsureCapacity(1);
        if (spareFixture is null)
        {
            // A fixture of the collider's kind of shape; its first build writes the shape it needs into it.
            var shapes = new List<Shape>(1);
            BuildShapes(Affine2.Identity, density, shapes);
            if (shapes.Count == 1 && RewriteShape(shapes[0], Affine2.Identity, density)) spareFixture = new Fixture(shapes[0]);
        }
    }

    protected internal override void OnAwake()
    {
        gameObject.LayerChanged += LayerHandler;
        PhysicsWorld.Of(gameObject.Engine).AddCollider(this);
    }

    protected internal override void OnActiveChanged(bool active) => world?.Refresh(this);

    protected internal override void OnDestroyed()
    {
        if (layerHandler is not null) gameObject.LayerChanged -= layerHandler;
        world?.RemoveCollider(this);
    }
}
