using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>Queries and settings of the current engine's 2D physics world.</summary>
public static class Physics2D
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << PhysicsLayers.IgnoreRaycast);

    public const int AllLayers = ~0;

    /// <summary>Gravity of every world (project data, see <see cref="PhysicsSettings.gravity"/>).</summary>
    public static Vector2 gravity
    {
        get => PhysicsSettings.gravity;
        set => PhysicsSettings.gravity = value;
    }

    static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>The nearest hit along the ray; a collider containing the origin is hit at distance 0.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(origin, direction, distance, layerMask);

    /// <summary>The first collider overlapping the circle, in creation order, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
        => World.OverlapCircleFirst(point, radius, layerMask);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
        => World.OverlapCircleAll(point, radius, layerMask);

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping the circle, in creation order; returns how many.</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
        => World.OverlapCircleNonAlloc(point, radius, results, layerMask);

    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = DefaultRaycastLayers)
        => World.OverlapPointNonAlloc(point, results, layerMask);

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping <paramref name="collider"/>; returns how many.</summary>
    public static int OverlapCollider(Collider2D collider, ContactFilter2D contactFilter, Collider2D[] results)
        => World.OverlapCollider(collider, contactFilter, results);

    public static bool IsTouching(Collider2D collider1, Collider2D collider2) => World.IsTouching(collider1, collider2);

    public static bool IsTouchingLayers(Collider2D collider, int layerMask = AllLayers) => World.IsTouchingLayers(collider, layerMask);

    /// <summary>Makes the two layers ignore (or touch) each other in the layer collision matrix.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsSettings.SetCollision(layer1, layer2, !ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !PhysicsSettings.GetCollision(layer1, layer2);

    /// <summary>The mask of layers that a collider on <paramref name="layer"/> touches.</summary>
    public static int GetLayerCollisionMask(int layer) => unchecked((int)PhysicsSettings.CollisionMask(layer));

    /// <summary>Applies moves made by game code now, so a query sees them (queries do this themselves).</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
