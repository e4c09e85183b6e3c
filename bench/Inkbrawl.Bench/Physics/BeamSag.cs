using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Bench.Physics;

/// <summary>
/// How far the free end of a 30-piece welded beam, held at one end, has dropped after 5 s, in piece radii:
/// the measure of how rigid welds are under given solver settings.
/// </summary>
internal static class BeamSag
{
    public const int Pieces = 30;
    public const float Radius = 0.5f;
    public const float Spacing = 0.7f;

    static readonly Dictionary<(int, int, int), (float Final, float Peak)> measured = new();

    /// <summary>The drop after 5 s and the largest drop on the way, in radii (measured once per setting).</summary>
    public static (float Final, float Peak) Measure(int subSteps, int velocityIterations, int positionIterations)
    {
        lock (measured)
        {
            var key = (subSteps, velocityIterations, positionIterations);
            if (!measured.TryGetValue(key, out var result)) measured[key] = result = Run(subSteps, velocityIterations, positionIterations);
            return result;
        }
    }

    static (float Final, float Peak) Run(int subSteps, int velocityIterations, int positionIterations)
    {
        using var host = HeadlessHost.Start(seed: 7, frameTime: 0.02f);
        PhysicsSettings.subSteps = subSteps;
        PhysicsSettings.velocityIterations = velocityIterations;
        PhysicsSettings.positionIterations = positionIterations;
        Rigidbody2D? previous = null;
        GameObject last = null!;
        for (int i = 0; i < Pieces; i++)
        {
            var go = new GameObject("Piece");
            go.transform.position = new Vector3(i * Spacing, 10f, 0f);
            var rb = go.AddComponent<Rigidbody2D>(r => r.bodyType = i == 0 ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic);
            go.AddComponent<CircleCollider2D>(c => c.radius = Radius);
            if (previous is not null) go.AddComponent<FixedJoint2D>().connectedBody = previous;
            previous = rb;
            last = go;
        }
        float peak = 0f;
        for (int frame = 0; frame < 250; frame++)
        {
            host.RunFrames(1);
            peak = MathF.Max(peak, (10f - last.transform.position.Y) / Radius);
        }
        return ((10f - last.transform.position.Y) / Radius, peak);
    }
}
