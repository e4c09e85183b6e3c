using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// The physics project data, in one place: gravity, default material and density, solver settings, weld settings
/// and the layer collision matrix. Kept per engine, so two games (or two tests) in one process may set them apart.
/// </summary>
public static class PhysicsSettings
{
    internal sealed class State
    {
        public Vector2 gravity = new(0f, -9.81f);
        public float defaultDensity = 1f;
        public float defaultFriction = 0.4f;
        public float defaultBounciness;
        public int velocityIterations = 8;
        public int positionIterations = 3;
        public int subSteps = 8;
        public float weldFrequency;
        public float weldDampingRatio;
        public readonly uint[] matrix = CreateFullMatrix();
        public int matrixVersion;
    }

    static readonly EngineLocal<State> state = new(static () => new State());

    static State S => state.Value;

    /// <summary>The settings of one engine (its physics world holds on to them).</summary>
    internal static State Of(Engine engine) => state[engine];

    /// <summary>
    /// Gravity in world units per second squared. Earth-like on a level about 25 units wide: heavy enough that a
    /// vehicle lands firmly and a burst piece drops at once, light enough that the flail swings visibly.
    /// </summary>
    public static Vector2 gravity { get => S.gravity; set => S.gravity = value; }

    /// <summary>Density of a collider that does not set its own; masses follow from it.</summary>
    public static float defaultDensity { get => S.defaultDensity; set => S.defaultDensity = value; }

    public static float defaultFriction { get => S.defaultFriction; set => S.defaultFriction = value; }

    public static float defaultBounciness { get => S.defaultBounciness; set => S.defaultBounciness = value; }

    // Solver settings, chosen by measurement (bench/Inkbrawl.Bench, "battle-settings"). Rigid welds between dynamic
    // bodies cost nothing here: each welded cluster is one solver body (see PhysicsWorld.Groups), so a 30-piece beam
    // held at one end does not sag at any setting. What the sub-steps still buy is the joints that stay real: light
    // wheels welded to a heavy body while they overwrite their own velocity, the flail's hinge chain, and contacts
    // of fast pieces. Battle frame (two 60-piece vehicles), median / p99: 8 sub-steps of 8/3 0.32 / 1.0 ms,
    // 4 x 8/3 0.18 / 0.7 ms, 2 x 8/3 0.12 / 0.7 ms. Before clusters the welds were solved one by one and
    // 8 x 8/3 cost 4.4 / 5.8 ms; the game's feel was tuned at 8, and at these costs there is no reason to change it.
    /// <summary>Velocity iterations of each sub-step.</summary>
    public static int velocityIterations { get => S.velocityIterations; set => S.velocityIterations = value; }

    /// <summary>Position iterations of each sub-step.</summary>
    public static int positionIterations { get => S.positionIterations; set => S.positionIterations = value; }

    /// <summary>Sub-steps per fixed step (0.02 s split into this many equal parts).</summary>
    public static int subSteps { get => S.subSteps; set => S.subSteps = value; }

    /// <summary>Weld spring frequency in hertz; 0 is the rigid weld (no spring).</summary>
    public static float weldFrequency { get => S.weldFrequency; set => S.weldFrequency = value; }

    public static float weldDampingRatio { get => S.weldDampingRatio; set => S.weldDampingRatio = value; }

    /// <summary>Changes whenever the matrix changes, so running worlds refilter their colliders.</summary>
    public static int MatrixVersion => S.matrixVersion;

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
        var s = S;
        if (collide)
        {
            s.matrix[a] |= 1u << b;
            s.matrix[b] |= 1u << a;
        }
        else
        {
            s.matrix[a] &= ~(1u << b);
            s.matrix[b] &= ~(1u << a);
        }
        s.matrixVersion++;
    }

    public static bool GetCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (S.matrix[a] & (1u << b)) != 0;
    }

    /// <summary>The layers that a collider on <paramref name="layer"/> touches, as a mask.</summary>
    public static uint CollisionMask(int layer) => S.matrix[layer & 31];

    /// <summary>Every layer touches every layer again.</summary>
    public static void ResetCollisions()
    {
        var s = S;
        Array.Fill(s.matrix, uint.MaxValue);
        s.matrixVersion++;
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
    }
}
