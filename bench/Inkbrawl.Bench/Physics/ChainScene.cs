/*
 * Builds one load scene on two physics paths and steps each, so their step costs can be compared.
 * BuildOurs makes scene objects on a new headless host and returns an Ours; BuildRaw makes bodies
 * directly in an Aether world and returns a Raw. Both builders share the constants and ChainStart,
 * and both Step methods take the wheel speed from Drive by their own counter, so equal counts mean
 * equal input. A change to the bodies, joints or materials in one builder has to be matched in the
 * other. BuildRaw and Raw.Step use PhysicsSettings as it stands when they are called.
 */
using System.Numerics;
using Inkbrawl.Platform;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkbrawl.Bench.Physics;

/// <summary>
/// The benchmark scene, built twice with the same bodies and joints: through our layer (scene objects with
/// rigid bodies, colliders and fixed joints) and straight on Aether. Two chains of 150 welded circles lie on
/// four wheels each; the wheels are driven every step as the game drives them, so nothing falls asleep.
/// </summary>
internal static class ChainScene
{
    public const int Chains = 2;
    public const int PiecesPerChain = 150;
    public const float PieceRadius = 0.5f;
    /// <summary>
    /// Less than a piece's diameter of 1.0, so neighbours overlap by 0.3 and the chain has no gaps.
    /// </summary>
    public const float Spacing = 0.7f;
    public const float WheelRadius = 0.6f;
    /// <summary>
    /// Indices of the pieces that carry a wheel; each must stay below PiecesPerChain, because both
    /// builders index the pieces array with it.
    /// </summary>
    public static readonly int[] WheelAt = [10, 55, 100, 140];
    /// <summary>
    /// The heights make everything start just touching: the floor's top is at 0, a wheel spans 0 to
    /// 1.2, and a piece's lowest point is 1.7 - 0.5 = 1.2.
    /// </summary>
    const float ChainY = 1.7f;
    const float WheelY = 0.6f;

    /// <summary>
    /// Chain 0 has its centres from -110 to -110 + 149 * 0.7 = -5.7, chain 1 from 5 to 109.3, so
    /// they start apart and within the floor's -500 to 500. Every index but 0 gives 5, so a third
    /// chain would start on top of the second.
    /// </summary>
    static float ChainStart(int chain) => chain == 0 ? -110f : 5f;

    /// <summary>Drive speed of the wheels at a step, the same for both worlds.</summary>
    public static Vector2 Drive(int step) => new(5f * MathF.Sin(step * 0.02f), -5f);

    sealed class Impacts : Behaviour, ICollisionEnter2DHandler
    {
        public int count;

        public void OnCollisionEnter2D(Collision2D collision) => count++;
    }

    public sealed class Ours
    {
        public required HeadlessHost Host { get; init; }
        public required PhysicsWorld World { get; init; }
        public required Rigidbody2D[] Wheels { get; init; }
        public int Steps;

        public void Step()
        {
            // The first call uses step 0, where the sideways speed is 0; the sine repeats after
            // about 314 steps (2 pi / 0.02).
            var v = Drive(Steps++);
            foreach (var w in Wheels) w.velocity = v;
            World.Step(0.02f);
            // Delivering the collision callbacks counts towards this step's cost; Raw.Step has no
            // such stage.
            World.DispatchNotifications();
        }
    }

    /// <summary>Builds the scene on a new engine; <paramref name="configure"/> sets that engine's physics settings first.</summary>
    public static Ours BuildOurs(Action? configure = null)
    {
        // The host must exist before configure runs, since the settings belong to its engine. It
        // is handed on in Ours.Host, and the caller disposes it.
        var host = HeadlessHost.Start(seed: 7, frameTime: 0.02f);
        configure?.Invoke();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider2D>(b => b.size = new Vector2(1000f, 1f));
        var wheels = new List<Rigidbody2D>();
        for (int k = 0; k < Chains; k++)
        {
            var pieces = new Rigidbody2D[PiecesPerChain];
            for (int i = 0; i < PiecesPerChain; i++)
            {
                var go = new GameObject("Piece");
                go.transform.position = new Vector3(ChainStart(k) + i * Spacing, ChainY, 0f);
                pieces[i] = go.AddComponent<Rigidbody2D>();
                go.AddComponent<CircleCollider2D>(c => c.radius = PieceRadius);
                go.AddComponent<Impacts>();
                if (i > 0) go.AddComponent<FixedJoint2D>().connectedBody = pieces[i - 1];
            }
            foreach (int at in WheelAt)
            {
                var go = new GameObject("Wheel");
                go.transform.position = new Vector3(ChainStart(k) + at * Spacing, WheelY, 0f);
                var rb = go.AddComponent<Rigidbody2D>(r => r.freezeRotation = true);
                go.AddComponent<CircleCollider2D>(c => c.radius = WheelRadius);
                go.AddComponent<FixedJoint2D>().connectedBody = pieces[at];
                wheels.Add(rb);
            }
        }
        return new Ours { Host = host, World = PhysicsWorld.Of(host.Engine), Wheels = wheels.ToArray() };
    }

    public sealed class Raw
    {
        public required World World { get; init; }
        public required Body[] Wheels { get; init; }
        public int Steps;
        SolverIterations iterations;

        public void Step()
        {
            var v = Drive(Steps++);
            foreach (var w in Wheels) w.LinearVelocity = new AVec(v.X, v.Y);
            // At least one sub-step, which also keeps 0.02f / n from dividing by zero. With 4
            // sub-steps each one advances 0.005 s, while the wheel speeds are set only once for
            // the whole 0.02 s.
            int n = Math.Max(1, PhysicsSettings.subSteps);
            iterations.VelocityIterations = PhysicsSettings.velocityIterations;
            iterations.PositionIterations = PhysicsSettings.positionIterations;
            iterations.TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations;
            iterations.TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations;
            iterations.AutoClearForces = true;
            for (int s = 0; s < n; s++) World.Step(0.02f / n, ref iterations);
        }
    }

    public static Raw BuildRaw()
    {
        var g = PhysicsSettings.gravity;
        var world = new World(new AVec(g.X, g.Y));
        // Thresholds that no count can exceed keep Aether's solver and collision phases on one
        // thread.
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        var floor = world.CreateBody(new AVec(0f, -0.5f), 0f, BodyType.Static);
        // Our layer sweeps only continuous bodies; the same here, so both worlds do the same work.
        floor.IgnoreCCD = true;
        floor.CreateRectangle(1000f, 1f, PhysicsSettings.defaultDensity, new AVec(0f, 0f)).Friction = PhysicsSettings.defaultFriction;
        var wheels = new List<Body>();
        for (int k = 0; k < Chains; k++)
        {
            var pieces = new Body[PiecesPerChain];
            for (int i = 0; i < PiecesPerChain; i++)
            {
                var b = world.CreateBody(new AVec(ChainStart(k) + i * Spacing, ChainY), 0f, BodyType.Dynamic);
                b.AngularDamping = 0.05f;
                b.IgnoreCCD = true;
                b.CreateCircle(PieceRadius, PhysicsSettings.defaultDensity).Friction = PhysicsSettings.defaultFriction;
                pieces[i] = b;
                // Both anchors are the new body's centre in world coordinates (the last argument),
                // so the weld keeps the offset the bodies are created with: here 0.7 to the right
                // of the previous piece.
                if (i > 0) world.Add(new WeldJoint(b, pieces[i - 1], b.Position, b.Position, true));
            }
            foreach (int at in WheelAt)
            {
                var b = world.CreateBody(new AVec(ChainStart(k) + at * Spacing, WheelY), 0f, BodyType.Dynamic);
                // Matches freezeRotation in BuildOurs: the wheels slide along the floor instead of
                // rolling.
                b.FixedRotation = true;
                b.AngularDamping = 0.05f;
                b.IgnoreCCD = true;
                b.CreateCircle(WheelRadius, PhysicsSettings.defaultDensity).Friction = PhysicsSettings.defaultFriction;
                world.Add(new WeldJoint(b, pieces[at], b.Position, b.Position, true));
                wheels.Add(b);
            }
        }
        return new Raw { World = world, Wheels = wheels.ToArray() };
    }
}
