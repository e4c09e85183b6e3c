/*
 * Fires single shots built from a small template and checks what they hurt and what stays
 * untouched. BulletTemplate fixes speed 15 and power 5 and leaves mode and blast radius to the
 * test; Fire places the shot, and the angle sets its flight: 0 to the right, -90 down. The targets
 * are static pieces with a set hp, so a loss of hp can be compared with an exact figure.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Templates;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

public class BulletTests
{
    static Template BulletTemplate(Bullet.Mode mode, float radius = 3f) => new("Shot", go =>
    {
        go.AddComponent<Rigidbody2D>(rb => rb.gravityScale = 0);
        go.AddComponent<CircleCollider2D>(c => c.radius = 0.1f);
        go.AddComponent<Bullet>(b =>
        {
            b.mode = mode;
            b.speed = 15;
            b.power = 5;
            b.explodeRadius = radius;
            b.fx = EffectsContent.BulletHit;
        });
    });

    static GameObject Fire(Template t, Vector2 from, float angle) =>
        EngineObject.Instantiate(t, new Vector3(from, 0), QuaternionMath.FromZ(angle));

    [Fact]
    public void An_exploding_shot_on_the_floor_damages_three_nearby_pieces_once_each()
    {
        using var f = new BattleFixture();
        BattleFixture.Floor();
        var pieces = new[]
        {
            BattleFixture.Piece(new(-1.5f, 0.5f), enemy: true, dynamic: false),
            BattleFixture.Piece(new(1.5f, 0.5f), enemy: true, dynamic: false),
            BattleFixture.Piece(new(1f, 1.8f), enemy: true, dynamic: false),
        };
        var far = BattleFixture.Piece(new(9f, 0.5f), enemy: true, dynamic: false);
        foreach (var p in pieces.Append(far)) BattleFixture.Shape(p).hp = 100;
        // The shot meets the floor near y 0.1, its own radius; the farthest of the three centres
        // is then about 1.97 away and the far piece 9, against a blast radius of 3.
        var shot = Fire(BulletTemplate(Bullet.Mode.Explode), new(0, 4), -90);
        f.host.RunSeconds(1f);
        // The local still holds a reference; comparing it with null becomes true once the engine
        // object is destroyed.
        Assert.True(shot == null);
        foreach (var p in pieces)
        {
            var t = BattleFixture.Shape(p);
            // Power 5 over 0.35 is about 14.29, leaving 85.71; a second hit would leave 71.43.
            Assert.Equal(100 - 5 / 0.35f, t.hp, 3);
            Assert.True(t.direction.Length() > 0);
        }
        Assert.Equal(100f, BattleFixture.Shape(far).hp);
    }

    [Fact]
    public void A_shot_on_a_shield_vanishes_without_damage_or_effect()
    {
        using var f = new BattleFixture();
        var shield = new GameObject("Shield");
        shield.transform.position = new Vector3(3, 0, 0);
        shield.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.4f, 3));
        shield.AddComponent<Shield>();
        var behind = BattleFixture.Piece(new(4f, 0), dynamic: false);
        BattleFixture.Shape(behind).hp = 50;
        var shot = Fire(BulletTemplate(Bullet.Mode.Penetrate), new(0, 0), 0);
        // At speed 15 a second is enough to pass both the shield at 3 and the piece at 4, so an
        // unhurt piece means that the shield stopped the shot.
        f.host.RunSeconds(1f);
        Assert.True(shot == null);
        Assert.Equal(50f, BattleFixture.Shape(behind).hp);
        Assert.DoesNotContain(f.fx.trans.Children, t => t.gameObject.activeSelf);
    }

    [Fact]
    public void A_penetrating_shot_hurts_the_piece_it_hits_and_one_on_the_floor_just_vanishes()
    {
        using var f = new BattleFixture();
        BattleFixture.Floor(-2);
        var target = BattleFixture.Piece(new(4f, 0), enemy: true, dynamic: false);
        BattleFixture.Shape(target).hp = 50;
        var shot = Fire(BulletTemplate(Bullet.Mode.Penetrate), new(0, 0), 0);
        var down = Fire(BulletTemplate(Bullet.Mode.Penetrate), new(-5, 0), -90);
        Assert.True(f.host.RunUntil(() => shot == null && down == null, 60));
        Assert.Equal(50 - 5 / 0.35f, BattleFixture.Shape(target).hp, 3);
        // One active effect for two shots: the hit on the piece shows one, the hit on the floor
        // none.
        Assert.Single(f.fx.trans.Children, t => t.gameObject.activeSelf);
        // The dent faces the shot: it came from the left.
        Assert.True(BattleFixture.Shape(target).direction.X < 0);
    }
}
