using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Content;

/// <summary>The drive loop of a battle, from the finger (or the enemy's decisions) to the wheels on the floor.</summary>
[Collection("Serial")]
public class DriveLoopTests
{
    static VehicleScene Battle()
    {
        var v = new VehicleScene(seed: 5);
        v.DrawPlayerBody();
        v.Match.StartGame();
        v.host.RunSeconds(0.5f);
        return v;
    }

    /// <summary>A press above the arena and a swipe of <paramref name="pixels"/> per frame, then the finger held.</summary>
    static void Swipe(VehicleScene v, float pixels, float holdSeconds)
    {
        var at = new Vector2(v.host.Engine.Screen.width * 0.5f, v.host.Engine.Screen.height * 0.35f);
        v.host.Touch.Press(at);
        for (int i = 0; i < 8; i++)
        {
            at.X += pixels;
            v.host.Touch.MoveTo(at);
        }
        v.host.RunSeconds(holdSeconds);
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(-6f)]
    public void A_swipe_drives_the_players_wheels_and_the_vehicle_goes_that_way(float pixels)
    {
        using var v = Battle();
        var controller = v.Match.controller!;
        float start = v.Player.driver!.trans.position.X;
        Swipe(v, pixels, 0.8f);
        Assert.Equal(MathF.Sign(pixels), MathF.Sign(controller.v));
        var driven = v.Player.wheels.Where(w => w.IsConnectBody()).ToList();
        Assert.NotEmpty(driven);
        // Each frame the wheels take the drive speed to the side (the step after it bends it a little).
        Assert.All(driven, w => Assert.Equal(controller.v, w.rigid!.velocity.X, 0));
        float moved = v.Player.driver.trans.position.X - start;
        Assert.True(moved * MathF.Sign(pixels) > 3f, $"moved {moved}");
    }

    [Fact]
    public void The_enemy_drives_its_own_wheels_away_from_a_player_backing_off()
    {
        using var v = Battle();
        var ai = v.host.Engine.FindObjectOfType<EnemyAI>()!;
        float start = v.Enemy.driver!.trans.position.X;
        // The player backs off to the left; the enemy answers at once by going right.
        Swipe(v, -6f, 0.8f);
        Assert.Equal(MotionState.Right, ai.state);
        Assert.True(ai.v > 0f);
        var driven = v.Enemy.wheels.Where(w => w.IsConnectBody()).ToList();
        Assert.NotEmpty(driven);
        var a = v.Player.driver!.trans.position;
        var b = v.Enemy.driver.trans.position;
        float speed = ai.WheelSpeed(Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y)), v.Enemy.wheels.Count);
        Assert.All(driven, w => Assert.Equal(speed, w.rigid!.velocity.X, 0));
        float moved = v.Enemy.driver.trans.position.X - start;
        Assert.True(moved > 1f, $"moved {moved}");
    }
}
