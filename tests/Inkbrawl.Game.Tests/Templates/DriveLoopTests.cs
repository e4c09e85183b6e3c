using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Templates;

/// <summary>The drive loop of a battle, from the finger (or the enemy's decisions) to the wheels on the floor.</summary>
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
    public void A_press_hides_the_tutorial_and_after_the_battle_nothing_drives_the_wheels()
    {
        using var v = Battle();
        var menu = v.scene.MainMenu;
        menu.StartBtnOnClick();
        menu.tutorial!.SetActive(true);
        Swipe(v, 6f, 3f);
        Assert.False(menu.tutorial.activeSelf);

        v.Match.GameVictory();
        v.host.Step();
        var controller = v.Match.controller!;
        var ai = v.host.Engine.FindObjectOfType<EnemyAI>()!;
        Assert.Equal(0f, controller.v);
        Assert.Equal(MotionState.Idle, controller.state);
        // Rested wheels roll on by themselves: no drive speed is laid on them any more.
        float aiSpeed = ai.v;
        for (int i = 0; i < 30; i++)
        {
            v.host.Touch.MoveTo(new Vector2(v.host.Engine.Screen.width * (0.5f + i * 0.01f), v.host.Engine.Screen.height * 0.35f));
            Assert.All(v.Player.wheels.Concat(v.Enemy.wheels), w => Assert.NotEqual(Wheel.DownSpeed, w.rigid!.velocity.Y));
        }
        Assert.Equal(0f, controller.v);
        Assert.Equal(aiSpeed, ai.v);
    }

    [Fact]
    public void A_swipe_that_starts_on_a_button_does_not_steer()
    {
        using var v = Battle();
        var restart = v.scene.RestartButton;
        Assert.True(restart.gameObject.activeInHierarchy);
        var at = restart.rectTransform.GetScreenRect().center;
        v.host.Touch.Press(at);
        for (int i = 0; i < 8; i++)
        {
            at.X -= 6f;
            v.host.Touch.MoveTo(at);
        }
        Assert.Equal(MotionState.Idle, v.Match.controller!.state);
        Assert.Equal(0f, v.Match.controller.v);
    }

    [Fact]
    public void The_enemy_turns_back_at_the_edge_of_its_band()
    {
        using var v = Battle();
        var ai = v.host.Engine.FindObjectOfType<EnemyAI>()!;
        float edge = v.Enemy.wheels.Max(w => w.trans.position.X) + 1f;
        ai.xMax = edge;
        // Backing off to the left sends the enemy right, towards the edge, and holds it there.
        Swipe(v, -6f, 0f);
        var seen = new HashSet<MotionState>();
        float furthest = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            v.host.Step();
            seen.Add(ai.state);
            furthest = MathF.Max(furthest, v.Enemy.wheels.Max(w => w.trans.position.X));
        }
        Assert.Contains(MotionState.Left, seen);
        Assert.True(furthest < edge + 1.5f, $"ran on to {furthest} past the edge at {edge}");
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
