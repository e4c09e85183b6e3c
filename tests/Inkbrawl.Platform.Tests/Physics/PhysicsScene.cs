/*
 * Builds scenes and reads them back for the tests. Start has to come first, as the other helpers
 * take no host. Pos and Angle read transforms, not solver bodies, so they show what the engine
 * wrote back after a step.
 */
using System.Numerics;

namespace Inkbrawl.Platform.Tests.Physics;

/// <summary>Small scenes for the physics tests: a headless engine, a floor and a few bodies.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Seconds per frame: 50 frames make one simulated second.
    /// </summary>
    public const float Step = 0.02f;

    public static HeadlessHost Start() => TestEngine.Start(seed: 7, frameTime: Step);

    public static GameObject Floor(float y = 0f, float width = 100f, int layer = 0)
    {
        var go = new GameObject("Floor") { layer = layer };
        go.tag = "Ground";
        // The box is 1 high and centred half a unit lower, so y is the floor's top surface. A ball
        // of radius 0.5 rests at y + 0.5.
        go.transform.position = new Vector3(0f, y - 0.5f, 0f);
        go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(width, 1f));
        return go;
    }

    public static GameObject Ball(Vector2 at, float radius = 0.5f, RigidbodyType2D type = RigidbodyType2D.Dynamic, Transform? parent = null, int layer = 0)
    {
        var go = new GameObject("Ball") { layer = layer };
        if (parent is not null) go.transform.SetParent(parent, false);
        // Set after parenting, so at is a world position whatever the parent.
        go.transform.position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>(r => r.bodyType = type);
        go.AddComponent<CircleCollider2D>(c => c.radius = radius);
        return go;
    }

    public static Vector2 Pos(GameObject go)
    {
        var p = go.transform.position;
        return new Vector2(p.X, p.Y);
    }

    public static float Angle(GameObject go) => QuaternionMath.ZAngle(go.transform.rotation);
}
