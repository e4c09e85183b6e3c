/*
 * Collects one frame of raylib input and hands it to the engine as a touch, key lists, a gamepad
 * state and typed characters. Sample does this in one pass, refilling three lists that live as
 * long as the object. With a script, the pointer comes from the script alone, while scripted keys
 * are added to those of the real keyboard. Pointer positions arrive with y running down and are
 * flipped before the engine sees them.
 */
using System.Numerics;
using Inkbrawl.Platform;
using Raylib_cs;

namespace Inkbrawl.Desktop.Input;

/// <summary>
/// Feeds the engine's input from the window: the left mouse button as touch 0 (through the shared pointer
/// source, so phases match the headless host), keys, and typed characters (Backspace typed as '\b', repeating
/// while held). A timed script, when given, drives the pointer instead of the mouse.
/// </summary>
internal sealed class RaylibInput
{
    static readonly (Key key, KeyboardKey raylib)[] Map = BuildMap();
    readonly PointerTouchSource pointer = new();
    readonly List<Key> held = new();
    readonly List<Key> pressed = new();
    readonly List<char> typed = new();
    readonly TouchScript? script;

    public RaylibInput(TouchScript? script) => this.script = script;

    static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Minus, KeyboardKey.Minus), (Key.Period, KeyboardKey.Period),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
        };
        // Adding i to both enums pairs the right keys only while each numbers its run without
        // gaps; i = 10 gives F11, which the result of Sample depends on.
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }

    /// <summary>Samples this frame's input into the engine; true when F11 was pressed (the host toggles fullscreen).</summary>
    public bool Sample(Engine engine, double realTime)
    {
        int h = engine.Screen.height;
        held.Clear();
        pressed.Clear();
        typed.Clear();
        foreach (var (key, rk) in Map)
        {
            if (Raylib.IsKeyDown(rk)) held.Add(key);
            if (Raylib.IsKeyPressed(rk)) pressed.Add(key);
        }
        int cp;
        // Each call takes one character off raylib's queue and 0 means it is empty, so the loop
        // catches several characters typed within one frame.
        while ((cp = Raylib.GetCharPressed()) != 0)
        {
            // A code point above 0xFFFF doesn't fit one char and goes in as a surrogate pair:
            // U+1F600 becomes D83D, DE00.
            if (cp <= 0xFFFF) typed.Add((char)cp);
            else foreach (var ch in char.ConvertFromUtf32(cp)) typed.Add(ch);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Add('\b');
        // Ctrl+V pastes the clipboard's first line into a focused text field.
        if ((Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            var clip = Raylib.GetClipboardText_() ?? "";
            foreach (var ch in clip)
            {
                // Copying "ab", a line break and "cd" types only "ab"; other control characters,
                // such as tabs, are skipped without ending the paste.
                if (ch is '\n' or '\r') break;
                if (!char.IsControl(ch)) typed.Add(ch);
            }
        }

        bool down;
        Vector2 topLeft;
        if (script is not null)
        {
            var (d, pos, keys) = script.Advance(realTime, engine.Screen.width, h);
            down = d;
            topLeft = pos;
            // A key the script presses this frame must also count as held, as a real key would. A
            // scripted F11 therefore toggles fullscreen too.
            foreach (var k in keys) { pressed.Add(k); held.Add(k); }
            foreach (var k in script.Held) if (!held.Contains(k)) held.Add(k);
        }
        else
        {
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
            topLeft = Raylib.GetMousePosition();
        }
        // With a height of 720, a pointer 100 pixels below the top becomes y = 620.
        engine.Input.SetTouch(pointer.Sample(down, new Vector2(topLeft.X, h - topLeft.Y)));
        // In a scripted run hover and wheel are left alone, so the real mouse doesn't disturb the
        // script.
        if (script is null)
        {
            engine.Ui.HoverPosition = Raylib.IsCursorOnScreen() ? new Vector2(topLeft.X, h - topLeft.Y) : null;
            engine.Ui.ScrollWheel = Raylib.GetMouseWheelMove();
        }
        engine.Input.SetKeys(held, pressed);
        engine.Input.SetGamepad(Raylib.IsGamepadAvailable(0)
            ? new GamepadState(true, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft), Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight),
                Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown), Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown))
            : default);
        engine.Input.SetTyped(typed);
        return pressed.Contains(Key.F11);
    }
}
