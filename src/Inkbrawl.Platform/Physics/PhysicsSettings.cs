using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// The physics project data, in one place: gravity, default material and density, solver settings, weld settings
/// and the layer collision matrix. Process-wide, like the layer table; a test that changes a value restores it.
/// </summary>
public static class PhysicsSettings
{
    /// <summary>
    /// Gravity in world units per second squared. Earth-like on a level about 25 units wide: heavy enough that a
    /// vehicle lands firmly and a burst piece drops at once, light enough that the flail swings visibly.
    /// </summary>
    public static Vector2 gravity = new(0f, -9.81f);

    /// <summary>Density of a collider that does not set its own; masses follow from it.</summary>
    public static float defaultDensity = 1f;

    public static float defaultFriction = 0.4f;

    public static float defaultBounciness;

    // Solver settings, chosen by measurement (bench/Inkbrawl.Bench, "battle-settings"). Rigid welds between dynamic
    // bodies cost nothing here: each welded cluster is one solver body (see PhysicsWorld.Groups), so a 30-piece beam
    // held at one end does not sag at any setting. What the sub-steps still buy is the joints that stay real: light
    // wheels welded to a heavy body while they overwrite their own velocity, the flail's hinge chain, and contacts
    // of fast pieces. Battle frame (two 60-piece vehicles), median / p99: 8 sub-steps of 8/3 0.32 / 1.0 ms,
    // 4 x 8/3 0.18 / 0.7 ms, 2 x 8/3 0.12 / 0.7 ms. Before clusters the welds were solved one by one and
    // 8 x 8/3 cost 4.4 / 5.8 ms; the game's feel was tuned at 8, and at these costs there is no reason to change it.
    /// <summary>Velocity iterations of each sub-step.</summary>
    public static int velocityIterations = 8;

    /// <summary>Position iterations of each sub-step.</summary>
    public static int positionIterations = 3;

    /// <summary>Sub-steps per fixed step (0.02 s split into this many equal parts).</summary>
    public static int subSteps = 8;

    /// <summary>Weld spring frequency in hertz; 0 is the rigid weld (no spring).</summary>
    public static float weldFrequency;

    public static float weldDampingRatio;

    static readonly uint[] matrix = CreateFullMatrix();

    /// <summary>Changes whenever the matrix changes, so running worlds refilter their colliders.</summary>
    public static int MatrixVersion { get; private set; }

    static uint[] CreateFullMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch; the matrix stays symmetric.</summary>
    public static void SetCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            matrix[a] |= 1u << b;
            matrix[b] |= 1u << a;
        }
        else
        {
            matrix[a] &= ~(1u << b);
            matrix[b] &= ~(1u << a);
        }
        MatrixVersion++;
    }

    public static bool GetCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (matrix[a] & (1u << b)) != 0;
    }

    /// <summary>The layers that a collider on <paramref name="layer"/> touches, as a mask.</summary>
    public static uint CollisionMask(int layer) => matrix[layer & 31];

    /// <summary>Every layer touches every layer again.</summary>
    public static void ResetCollisions()
    {
        Array.Fill(matrix, uint.MaxValue);
        MatrixVersion++;
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
    }
}
