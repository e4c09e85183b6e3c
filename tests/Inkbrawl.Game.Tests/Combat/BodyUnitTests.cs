/*
 * Checks how balloon pieces join, burst, come free and dent. The tests place pieces through
 * BattleFixture and drive them by direct calls or by setting velocities and running the host, then
 * read joints and freeConnect from BodyUnit and the dent from Transshape. Joining is one-sided:
 * the piece on which Connect is called holds the joint.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

public class BodyUnitTests
{
    /// <summary>
    /// The list may hold joints that are switched off; only enabled ones count.
    /// </summary>
    static int Joints(BodyUnit u) => u.fixedJoints.Count(j => j.enabled);

    [Fact]
    public void A_burst_between_two_neighbours_frees_both_and_each_re_attaches_once()
    {
        using var f = new BattleFixture();
        var a = BattleFixture.Piece(new(0, 5));
        // Centres 0.6 apart with radius 0.42 overlap by 0.24, while a and c, 1.2 apart, touch only
        // b.
        var b = BattleFixture.Piece(new(0.6f, 5));
        var c = BattleFixture.Piece(new(1.2f, 5));
        f.host.Step();
        a.Connect(b);
        c.Connect(b);
        Assert.Equal(1, Joints(a));
        Assert.Equal(1, Joints(c));

        BattleFixture.Shape(b).ForceReduceHp(1000);
        Assert.False(b.gameObject.activeSelf);
        Assert.Equal(0, Joints(a));
        Assert.Equal(0, Joints(c));
        Assert.True(a.freeConnect);
        Assert.True(c.freeConnect);
        Assert.Equal(1, f.fx.trans.Children.Count(t => t.gameObject.activeSelf));

        // Two strangers of the same side roll into the freed piece one after the other.
        var d = BattleFixture.Piece(new(-3f, 5));
        // At speed 6 the piece covers the 2.16 units to contact (3 less two radii of 0.42) in 0.36
        // seconds, inside the half second run.
        d.rigid!.velocity = new Vector2(6, 0);
        f.host.RunSeconds(0.5f);
        Assert.Equal(1, Joints(a));
        Assert.False(a.freeConnect);
        Assert.True(a.IsConnect(d.rigid));
        var e = BattleFixture.Piece(new(-3f, 5.3f));
        e.rigid!.velocity = new Vector2(8, 0);
        f.host.RunSeconds(0.5f);
        Assert.Equal(1, Joints(a));
        Assert.False(a.IsConnect(e.rigid));
    }

    [Fact]
    public void A_freed_piece_ignores_pieces_of_the_other_side()
    {
        using var f = new BattleFixture();
        var a = BattleFixture.Piece(new(0, 5));
        // Set by hand, this gives the state that a burst neighbour leaves behind, so only the
        // newcomer's side can keep it from joining.
        a.freeConnect = true;
        var enemy = BattleFixture.Piece(new(-3f, 5), enemy: true);
        enemy.rigid!.velocity = new Vector2(6, 0);
        f.host.RunSeconds(0.5f);
        Assert.Equal(0, Joints(a));
        Assert.True(a.freeConnect);
    }

    [Fact]
    public void A_collision_dents_the_piece_towards_the_blow_and_a_moving_piece_dents_along_its_motion()
    {
        using var f = new BattleFixture();
        BattleFixture.Floor();
        var piece = BattleFixture.Piece(new(0, 3), gravity: 1f);
        piece.rigid!.velocity = new Vector2(0, -12);
        var t = BattleFixture.Shape(piece);
        f.host.RunUntil(() => t.direction.Y < -5f, 60);
        Assert.True(t.direction.Y < -5f, $"dent {t.direction}");
        // No gravity and nothing in its way: this dent comes from motion alone.
        var mover = BattleFixture.Piece(new(20, 10));
        mover.rigid!.velocity = new Vector2(10, 0);
        f.host.RunFrames(5);
        Assert.True(BattleFixture.Shape(mover).direction.X > 0.5f);
    }

    [Fact]
    public void Damage_to_a_burst_or_destroyed_piece_is_ignored_without_error()
    {
        using var f = new BattleFixture();
        var a = BattleFixture.Piece(new(0, 5));
        var t = BattleFixture.Shape(a);
        // The counter is static and may already hold bursts from other tests, so the check is on
        // its rise: five blows, one burst.
        long before = BattleStats.piecesBurst;
        t.ForceReduceHp(1000);
        t.ForceReduceHp(1000);
        t.ReduceHp(20);
        EngineObject.Destroy(a.gameObject);
        f.host.Step();
        t.ForceReduceHp(5);
        t.ReduceHp(5);
        Assert.Equal(before + 1, BattleStats.piecesBurst);
    }
}
