using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkbrawl.Platform;

/// <summary>
/// One engine's physics world on Aether.Physics2D: keeps bodies, colliders and joints in step with the scene
/// objects, runs the fixed step in sub-steps, and hands the notifications of a step out after it.
/// Created the first time a body, collider or joint of that engine wakes.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem
{
    internal enum BodyChange { Type, Enabled, Properties, Mass }

    readonly Engine engine;
    // Replaced as a whole by Restart.
    World world;
    Body ground;
    readonly List<Rigidbody2D> bodies = new();
    readonly List<Collider2D> colliders = new();
    readonly List<Joint2D> joints = new();
    // Bodies pushed by hand this step (pieces struck by shots and blades): room for a battle's worth up front, so a
    // new high of blows in one step does not grow it mid-battle.
    readonly List<Rigidbody2D> stepForces = new(128);
    // Bodies with a gravity of their own other than none; weightless shots are never listed.
    readonly List<Rigidbody2D> scaledGravity = new();
    readonly List<Action> deferred = new();
    readonly List<Shape> shapeScratch = new();
    readonly List<Collider2D> colliderScratch = new();
    SolverIterations iterations;
    readonly PhysicsSettings.State settings;
    Vector2 appliedGravity;
    int appliedMatrixVersion;

    PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        settings = PhysicsSettings.Of(engine);
        appliedGravity = settings.gravity;
        appliedMatrixVersion = settings.matrixVersion;
        (world, ground) = NewWorld(appliedGravity);
        InitNotifications();
        InitQueries();
    }

    static (World, Body) NewWorld(Vector2 gravity)
    {
        var created = new World(new SolverBroadPhase()) { Gravity = PoseMath.ToAether(gravity) };
        // One thread, so a run repeats exactly.
        created.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        created.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        created.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        var anchor = created.CreateBody(new AVec(0f, 0f), 0f, BodyType.Static);
        anchor.IgnoreCCD = true;
        return (created, anchor);
    }

    /// <summary>The physics world of an engine, created on first use and installed as <see cref="Engine.Physics"/>.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Physics is PhysicsWorld existing) return existing;
        var created = new PhysicsWorld(engine);
        engine.Physics = created;
        return created;
    }

    /// <summary>The world of the current engine.</summary>
    public static PhysicsWorld Current => Of(Engine.Current);

    public int BodyCount => bodies.Count;

    /// <summary>
    /// Whether a body or collider made again (a recycled object's) takes the solver body and fixture it had
    /// before instead of new ones; the world steps the same either way. Off only to compare.
    /// </summary>
    public bool ReusesSolverObjects { get; set; } = true;

    public int ColliderCount => colliders.Count;

    /// <summary>Joints holding now.</summary>
    public int JointCount
    {
        get
        {
            int n = 0;
            foreach (var j in joints) if (j.native is not null || j.merged) n++;
            return n;
        }
    }

    /// <summary>The underlying world, for benchmarks and diagnostics.</summary>
    internal World Native => world;

    // A change asked for while the world is stepping waits until the step is over (the world is locked then).
    // The closures are made in here, so the common, unlocked path allocates nothing.
    bool DeferIfLocked<T>(Action<T> change, T arg)
    {
        if (!world.IsLocked) return false;
        deferred.Add(() => change(arg));
        return true;
    }

    bool DeferIfLocked<T1, T2>(Action<T1, T2> change, T1 arg1, T2 arg2)
    {
        if (!world.IsLocked) return false;
        deferred.Add(() => change(arg1, arg2));
        return true;
    }

    void RunDeferred()
    {
        while (deferred.Count > 0)
        {
            var batch = deferred.ToArray();
            deferred.Clear();
            foreach (var change in batch) change();
        }
    }

    // Removal in constant time; the lists' order is only the order of work, which stays deterministic.
    static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex) where T : class
    {
        if ((uint)index >= (uint)list.Count) return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }
}
