/*
 * Covers how balls joined by fixed joints are merged into one solver body and split again when a
 * joint or a piece goes. Chain builds a row in which each piece holds the joint to the piece
 * before it, so switching off the joint of piece n cuts between n-1 and n. The tests then read
 * group and body counts, velocities, contact events or positions. Frames must run between a change
 * and the check, because the clusters are looked at after the world has stepped.
 */
using System.Numerics;
using static Inkbrawl.Platform.Tests.Physics.PhysicsScene;

namespace Inkbrawl.Platform.Tests.Physics;

/// <summary>Rigidly welded dynamic bodies are solved as one body, and part again when a weld goes.</summary>
public sealed class WeldClusterTests
{
    static List<GameObject> Chain(int count, float y = 5f, float spacing = 0.7f)
    {
        var pieces = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var p = Ball(new Vector2(i * spacing, y));
            // The first piece has no joint, so a chain of 6 has 5.
            if (i > 0) p.AddComponent<FixedJoint2D>().connectedBody = pieces[i - 1].GetComponent<Rigidbody2D>();
            pieces.Add(p);
        }
        return pieces;
    }

    static Rigidbody2D Body(GameObject go) => go.GetComponent<Rigidbody2D>()!;

    // The setting belongs to the engine, so it is set on the one the scene runs in.
    static T WithoutGravity<T>(Func<HeadlessHost, T> run)
    {
        using var host = Start();
        PhysicsSettings.gravity = Vector2.Zero;
        return run(host);
    }

    [Fact]
    public void Welded_pieces_share_one_solver_body_and_part_where_a_weld_goes()
    {
        using var host = Start();
        var world = PhysicsWorld.Current;
        var pieces = Chain(6);
        host.RunFrames(2);
        Assert.Equal(1, world.WeldGroupCount);
        Assert.Equal(1, world.SolverBodyCount);
        Assert.All(pieces.Skip(1), p => Assert.True(p.GetComponent<FixedJoint2D>()!.isWelded));
        Assert.Equal(5, world.JointCount);

        // Cuts the chain into 0-1-2 and 3-4-5, two groups.
        pieces[3].GetComponent<FixedJoint2D>()!.enabled = false;
        host.RunFrames(1);
        Assert.Equal(2, world.WeldGroupCount);

        // A burst end piece leaves its cluster; a cluster of one is a plain body again.
        pieces[5].SetActive(false);
        pieces[4].SetActive(false);
        // With 5, 4 and 2 gone, pieces 0 and 1 are still welded and 3 is alone: one group, but two
        // solver bodies.
        pieces[2].SetActive(false);
        host.RunFrames(1);
        Assert.Equal(1, world.WeldGroupCount);
        Assert.Equal(2, world.SolverBodyCount);
        Assert.False(pieces[5].GetComponent<FixedJoint2D>()!.isWelded);
        Assert.False(pieces[3].GetComponent<FixedJoint2D>()!.isWelded);
        Assert.True(pieces[1].GetComponent<FixedJoint2D>()!.isWelded);

        // The pieces still fall as they would have, each where it was.
        host.RunSeconds(0.5f);
        Assert.True(Pos(pieces[0]).Y < 4.5f && Pos(pieces[3]).Y < 4.5f);
        Assert.Equal(0.7f, Vector2.Distance(Pos(pieces[0]), Pos(pieces[1])), 3);
    }

    [Fact]
    public void A_spinning_cluster_that_comes_apart_throws_its_pieces_along_their_paths()
    {
        var (speedOfEnd, spinOfMiddle) = WithoutGravity(host =>
        {
            var pieces = Chain(3, spacing: 1f);
            host.RunFrames(1);
            // The spin is given to the middle piece, which is the centre of three equal balls, so
            // the ends circle it at a distance of 1.
            Body(pieces[1]).angularVelocity = 90f;
            host.RunFrames(1);
            // Both joints have to go to free all three pieces: this one holds piece 0, the next
            // holds piece 2.
            pieces[1].GetComponent<FixedJoint2D>()!.enabled = false;
            pieces[2].GetComponent<FixedJoint2D>()!.enabled = false;
            host.RunFrames(1);
            return (Body(pieces[2]).velocity.Length(), Body(pieces[1]).angularVelocity);
        });
        // A quarter turn a second at 1 from the centre.
        Assert.Equal(MathF.PI / 2f, speedOfEnd, 2);
        // Less a little angular drag.
        Assert.InRange(spinOfMiddle, 89f, 90f);
    }

    [Fact]
    public void A_pushed_part_moves_its_cluster_by_the_parts_masses()
    {
        var (momentum, masses) = WithoutGravity(host =>
        {
            var pieces = Chain(2);
            Body(pieces[1]).mass = 3f;
            host.RunFrames(1);
            var a = Body(pieces[0]);
            var b = Body(pieces[1]);
            // The push is off the centre of mass, so the cluster also turns and the two velocities
            // differ. Their mass-weighted sum must still be the impulse of 2, which moves the
            // centre at about 2 / (0.785 + 3) = 0.53.
            a.AddForce(new Vector2(0f, 2f), ForceMode2D.Impulse);
            host.RunFrames(1);
            return (a.mass * a.velocity + b.mass * b.velocity, (a.mass, b.mass));
        });
        Assert.Equal(3f, masses.Item2);
        Assert.Equal(MathF.PI * 0.25f, masses.Item1, 3);
        Assert.Equal(0f, momentum.X, 2);
        Assert.Equal(2f, momentum.Y, 2);
    }

    [Fact]
    public void Pieces_that_part_while_lying_on_the_floor_do_not_land_again()
    {
        using var host = Start();
        Floor();
        var pieces = Chain(4, y: 0.5f);
        var recorders = pieces.Select(p => p.AddComponent<Recorder>()).ToList();
        host.RunSeconds(1f);
        int Landings() => recorders.Sum(r => r.enters.Count(e => e.Other == "Floor"));
        // Counted after a second on the floor, so the first landings are in it. Parting puts
        // touching pieces on other solver bodies, and that must not report a new enter.
        int before = Landings();
        pieces[2].GetComponent<FixedJoint2D>()!.enabled = false;
        host.RunSeconds(0.5f);
        Assert.Equal(before, Landings());
        Assert.True(recorders[3].stays > 0);
    }

    [Fact]
    public void A_part_moved_by_game_code_goes_where_it_was_put()
    {
        var (moved, stayed) = WithoutGravity(host =>
        {
            var pieces = Chain(3);
            host.RunFrames(2);
            // The joint to piece 1 is still enabled, yet the move must neither be undone nor drag
            // piece 0 along. Without gravity both positions can be compared exactly.
            pieces[2].transform.position = new Vector3(10f, 5f, 0f);
            host.RunFrames(2);
            return (Pos(pieces[2]), Pos(pieces[0]));
        });
        Assert.Equal(new Vector2(10f, 5f), moved);
        Assert.Equal(new Vector2(0f, 5f), stayed);
    }
}
