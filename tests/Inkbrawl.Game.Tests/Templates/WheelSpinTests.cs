using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Templates;

public class WheelSpinTests
{
    /// <summary>On-screen angle, in degrees, of the model's local x axis (a mirror flips it, the turn still shows).</summary>
    static float ScreenAngle(Transform model)
    {
        var rim = model.TransformPoint(Vector3.UnitX) - model.position;
        return MathF.Atan2(rim.Y, rim.X) * 180f / MathF.PI;
    }

    [Fact]
    public void Wheels_on_both_sides_roll_the_way_they_travel()
    {
        using var v = new VehicleScene(seed: 5);
        v.DrawPlayerBody();
        v.Match.StartGame();
        v.host.RunFrames(2);
        Assert.True(v.Enemy.transform.localScale.X < 0, "the enemy is mirrored");
        foreach (var side in new[] { v.Player, v.Enemy })
        foreach (var speed in new[] { 12f, -12f })
        {
            var wheel = side.wheels.First(w => w.IsConnectBody());
            var model = wheel.wheelModle!;
            var before = ScreenAngle(model);
            wheel.SetVelocity(speed);
            var turn = MathF.IEEERemainder(ScreenAngle(model) - before, 360f);
            // Rolling: travelling to +x turns clockwise on screen, to -x anticlockwise.
            Assert.Equal(speed, wheel.rigid!.velocity.X);
            Assert.Equal(-Wheel.wheelRotationSpeed * speed, turn, 2);
        }
    }
}
