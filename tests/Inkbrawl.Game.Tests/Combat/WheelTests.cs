/*
 * Checks how a wheel behaves while joined to a body piece and after that piece is destroyed.
 * MakeWheel builds a wheel by hand with gravity off, and the battle fixture supplies the world and
 * the pieces. The tests step the host once before joining, then drive the wheel through
 * SetVelocity and read the result from its rigid body, model and dust.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Templates;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

public class WheelTests
{
    static Wheel MakeWheel(Vector2 at)
    {
        var go = new GameObject("Wheel");
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>(rb => rb.gravityScale = 0);
        go.AddComponent<CircleCollider2D>(c => c.radius = 0.55f);
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        var dust = EffectsContent.AddWheelDust(go, 0.55f);
        // The initializer hands over the model and the dust, which SetVelocity turns and switches
        // on or off.
        return go.AddComponent<Wheel>(w => { w.wheelModle = model.transform; w.smoke = dust; });
    }

    [Fact]
    public void A_joined_wheel_is_driven_spins_and_throws_dust_at_speed_and_a_loose_one_rolls_free()
    {
        using var f = new BattleFixture();
        var piece = BattleFixture.Piece(new(0, 5.8f));
        var wheel = MakeWheel(new(0, 5));
        f.host.Step();
        wheel.Connect(piece);
        Assert.True(wheel.IsConnectBody());
        wheel.SetVelocity(20);
        Assert.Equal(new Vector2(20, -5), wheel.rigid!.velocity);
        Assert.True(wheel.rigid.freezeRotation);
        // Adding 360 before the remainder makes a turn of -10 degrees read as 350, whichever sign
        // ZAngle returns.
        Assert.Equal(350f, (QuaternionMath.ZAngle(wheel.wheelModle!.localRotation) + 360f) % 360f, 2);
        Assert.True(wheel.smoke!.emissionEnabled);
        wheel.SetVelocity(1);
        Assert.False(wheel.smoke.emissionEnabled);

        BattleFixture.Shape(piece).ForceReduceHp(1000);
        Assert.False(wheel.IsConnectBody());
        // A known speed is set by hand so that a drive of 40 reaching the loose wheel would show.
        wheel.rigid.velocity = new Vector2(3, 0);
        wheel.SetVelocity(40);
        Assert.False(wheel.rigid.freezeRotation);
        Assert.Equal(new Vector2(3, 0), wheel.rigid.velocity);
    }

    [Fact]
    public void A_wheel_joined_only_to_another_wheel_is_not_joined_to_a_body()
    {
        using var f = new BattleFixture();
        var a = MakeWheel(new(0, 5));
        var b = MakeWheel(new(0.8f, 5));
        f.host.Step();
        a.Connect(b);
        Assert.False(a.IsConnectBody());
    }
}
