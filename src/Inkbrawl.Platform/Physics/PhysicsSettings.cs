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

    // Solver settings, chosen by measurement (bench/Inkbrawl.Bench/Physics, WeldSettingsBenchmarks): the drop of
    // the free end of a 30-piece welded beam of circles (radius 0.5, 0.7 apart) held at one end, after 5 s and at
    // its worst on the way, in radii, and the cost of a step of two 150-piece chains on eight wheels (308 bodies).
    // Welds are solved iteratively, so a long chain flexes. In whole 0.02 s steps it folds down whatever the
    // iterations (20 radii after 5 s, 38 at worst, at 8/3 and at 8/8; no better at 20/10 or 50/20). Sub-steps are
    // what works: 4 sub-steps 0.9 / 29 (1.25 ms), 8 sub-steps 0.5 / 10 (2.5 ms), 16 sub-steps 0.8 / 2.6 (4.9 ms).
    // Position iterations stop early once the error is small in the beam, but not in a battle, where pieces grind
    // into each other: there 8 instead of 3 costs a sixth more per frame and doubles the slow frames.
    // Battle frame (two 60-piece vehicles, bench "battle-settings"), median / p99: 16 x 8/8 about 8 / 16 ms,
    // 8 x 8/8 5.1 / 10.9 ms, 8 x 8/3 4.4 / 5.8 ms, 4 x 8/3 2.6 / 3.5 ms (but the beam folds 30 radii on the way).
    // 8 sub-steps of 8/3: the beam ends within two thirds of a radius and never drops more than 10 while it
    // settles; a vehicle rests on its wheels, not held at one end, and stays whole in the 200-level soak.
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
