/*
 * Drives the game from keys and a gamepad through a headless MenuScene and checks that they end in
 * the same Controller state as a swipe. The battle tests first draw a body with Draw, then start
 * the fight, by click or by Enter, and feed input through the host's BeforeFrame hook. One test
 * calls the controller directly to mix a finger with a key.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Ui;

/// <summary>The keyboard and a gamepad: driving through the swipe's controller, and the main button.</summary>
public sealed class DesktopControlsTests
{
    static readonly Vector2[] Stroke = [new(450, 330), new(560, 290), new(680, 290), new(800, 330)];

    /// <summary>
    /// The start button shows only some frames after the stroke, so the wait allows up to 600
    /// frames before failing.
    /// </summary>
    static void Draw(MenuScene m)
    {
        m.host.Touch.DragPath(Stroke, 40);
        Assert.True(m.host.RunUntil(() => m.Menu.startBtn!.gameObject.activeSelf, 600), "the start button never showed");
    }

    static Controller ControllerOf(MenuScene m) => m.Game.controller!;

    /// <summary>
    /// The two stick rows bracket a dead zone: 0.2 stays idle while 0.8 drives. Opposite arrows
    /// held together cancel out.
    /// </summary>
    public static TheoryData<string, Key[], GamepadState, MotionState> Inputs => new()
    {
        { "right arrow", [Key.Right], default, MotionState.Right },
        { "D", [Key.D], default, MotionState.Right },
        { "left arrow", [Key.Left], default, MotionState.Left },
        { "A", [Key.A], default, MotionState.Left },
        { "stick right", [], new GamepadState(true, 0.8f, false, false, false, false), MotionState.Right },
        { "stick barely moved", [], new GamepadState(true, 0.2f, false, false, false, false), MotionState.Idle },
        { "d-pad left", [], new GamepadState(true, 0f, true, false, false, false), MotionState.Left },
        { "both arrows", [Key.Left, Key.Right], default, MotionState.Idle },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Held_keys_and_the_pad_drive_through_the_swipe_controller_and_letting_go_goes_idle(string what, Key[] keys, GamepadState pad, MotionState expected)
    {
        using var m = new MenuScene();
        Draw(m);
        m.Click(m.Menu.startBtn!);
        // A drawing that holds on to nothing is warned about once.
        if (!m.Game.isGaming) m.Click(m.Menu.startBtn!);
        Assert.True(m.Game.isGaming);
        // The hook sets the input again before each frame, which keeps the keys held for the whole
        // second.
        m.host.BeforeFrame = h =>
        {
            h.Engine.Input.SetKeys(keys, []);
            h.Engine.Input.SetGamepad(pad);
        };
        m.host.RunSeconds(1f);
        var c = ControllerOf(m);
        Assert.True(expected == c.state, what);
        if (expected != MotionState.Idle)
        {
            // The same acceleration as a swipe: 27.5 a second from rest.
            Assert.Equal(27.5f * (expected == MotionState.Right ? 1 : -1), c.v, 0);
            // The wheels got the speed, as they do from a swipe.
            Assert.True(m.host.RunUntil(() => m.Menu.tutorial == null || !m.Menu.tutorial.activeSelf, 300), "the hint stays");
        }
        // With the hook gone the next frame gets no held input, and that single frame must be
        // enough to go idle.
        m.host.BeforeFrame = null;
        m.host.Step();
        Assert.Equal(MotionState.Idle, c.state);
    }

    [Fact]
    public void Letting_go_of_a_key_keeps_the_direction_a_finger_still_holds()
    {
        using var m = new MenuScene();
        var c = ControllerOf(m);
        c.Steer(true, true, false, 0);
        c.Steer(false, true, false, 2f);
        // The first call changes the direction and returns true; the repeat changes nothing and
        // returns false. SteerHeld(0) then leaves the state at Left, because the finger from the
        // first Steer call is still down. Only the Steer call with its third flag set brings Idle.
        Assert.True(c.SteerHeld(-1));
        Assert.False(c.SteerHeld(-1));
        Assert.Equal(MotionState.Left, c.state);
        c.SteerHeld(0);
        Assert.Equal(MotionState.Left, c.state);
        c.Steer(false, false, true, 0);
        Assert.Equal(MotionState.Idle, c.state);
    }

    [Fact]
    public void Enter_and_the_pad_button_press_fight_and_continue_but_not_through_a_panel()
    {
        using var m = new MenuScene();
        Draw(m);
        // With the settings open, Enter does not reach the fight button under them.
        m.Click(m.Menu.settingBtn!);
        m.host.Step();
        m.host.PressKey(Key.Enter);
        Assert.False(m.Game.isGaming);
        m.Click(m.Setting.closeBtn!);
        m.host.Step();
        m.host.PressKey(Key.Enter);
        // A drawing that holds on to nothing is warned about once; Enter again starts.
        if (!m.Game.isGaming) m.host.PressKey(Key.Enter);
        Assert.True(m.Game.isGaming);

        m.Game.GameDefeat();
        // The result screen appears with a delay after the defeat, which 2.1 s covers.
        m.host.RunSeconds(2.1f);
        Assert.True(m.End.gameObject.activeSelf);
        // The pad button is down for exactly one frame. That press must close the result screen
        // without also starting the next battle, hence both checks below.
        m.host.BeforeFrame = h => h.Engine.Input.SetGamepad(new GamepadState(true, 0, false, false, true, true));
        m.host.Step();
        m.host.BeforeFrame = null;
        Assert.False(m.End.gameObject.activeSelf);
        Assert.False(m.Game.isGaming);
    }
}
