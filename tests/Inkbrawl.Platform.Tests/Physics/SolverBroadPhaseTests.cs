/*
 * Runs the same random heap of bodies on the physics library's default broad phase and on the
 * solver's own, and demands the same outcome to the last bit. Run builds the world, steps it and
 * returns poses and contacts as text; one test compares two such texts over many seeds, the other
 * reads the count of skipped pairs that Run passes out. A seed and a body count fix the whole
 * scene, so the broad phase is what differs between a pair of runs.
 */
using CsCheck;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Inkbrawl.Platform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkbrawl.Platform.Tests.Physics;

public class SolverBroadPhaseTests
{
    // A heap of bodies, each several overlapping circles (as a welded cluster is), dropped on a floor and stepped.
    static string Run(IBroadPhase? broadPhase, int seed, int bodies, out long skipped)
    {
        var world = broadPhase is null ? new World() : new World(broadPhase);
        world.Gravity = new AVec(0f, -9.81f);
        var floor = world.CreateBody(AVec.Zero, 0f, BodyType.Static);
        floor.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(20f, 0.5f), 1f));
        var random = new System.Random(seed);
        var made = new List<Body>();
        for (int i = 0; i < bodies; i++)
        {
            var body = world.CreateBody(new AVec((float)random.NextDouble() * 8f - 4f, 1.5f + i * 0.9f), (float)random.NextDouble(), BodyType.Dynamic);
            int pieces = 1 + random.Next(5);
            // Neighbouring circles sit about 0.36 apart with radii of at least 0.3, so they
            // overlap and give the broad phase pairs within one body to skip.
            for (int k = 0; k < pieces; k++)
                body.CreateFixture(new CircleShape(0.3f + 0.2f * (float)random.NextDouble(), 1f) { Position = new AVec(k * 0.35f, 0.1f * k) });
            made.Add(body);
        }
        for (int step = 0; step < 150; step++) world.Step(1f / 400f);
        var sb = new System.Text.StringBuilder();
        foreach (var b in made)
            sb.Append(BitConverter.SingleToInt32Bits(b.Position.X)).Append(',').Append(BitConverter.SingleToInt32Bits(b.Position.Y))
              .Append(',').Append(BitConverter.SingleToInt32Bits(b.Rotation)).Append(' ');
        // The list is a ring, so the walk ends on coming back to its head. Contacts are written in
        // list order, so the same contacts in another order fail as well; the floor is not in made
        // and shows as -1.
        for (var c = world.ContactList.Next; c != world.ContactList; c = c.Next)
            sb.Append(made.IndexOf(c.FixtureA.Body)).Append('-').Append(made.IndexOf(c.FixtureB.Body)).Append(c.IsTouching ? '+' : '.');
        skipped = (broadPhase as SolverBroadPhase)?.SameBodyPairsSkipped ?? 0;
        return sb.ToString();
    }

    [Fact]
    public void A_world_on_the_solver_broad_phase_steps_exactly_as_on_the_library_one()
    {
        Gen.Select(Gen.Int[0, 100_000], Gen.Int[2, 14]).Sample((seed, bodies) =>
        {
            string library = Run(null, seed, bodies, out _);
            string ours = Run(new SolverBroadPhase(), seed, bodies, out _);
            Assert.Equal(library, ours);
        }, iter: 40);
    }

    [Fact]
    public void Pairs_of_one_bodys_own_colliders_are_left_out_before_the_contact_manager_sees_them()
    {
        Run(new SolverBroadPhase(), seed: 3, bodies: 6, out long skipped);
        Assert.True(skipped > 0);
    }
}
