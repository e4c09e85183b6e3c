using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>One gamepad's state this frame: the left stick's x (−1 left to 1 right), the d-pad's sides, and the
/// bottom face button (A on most pads).</summary>
public readonly record struct GamepadState(bool connected, float leftStickX, bool dpadLeft, bool dpadRight, bool southDown, bool southPressed);

/// <summary>
/// This frame's touches and keys. Hosts feed it before each frame: touches through a <see cref="PointerTouchSource"/>
/// (mouse or script) or directly, keys with <see cref="SetKeys"/>.
/// </summary>
public sealed class InputState
{
    readonly List<Touch> touches = new();
    readonly HashSet<Key> down = new();
    readonly HashSet<Key> pressedThisFrame = new();
    readonly List<char> typed = new();

    public int touchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    public IReadOnlyList<Touch> Touches => touches;

    public void SetTouches(IEnumerable<Touch> frameTouches)
    {
        touches.Clear();
        touches.AddRange(frameTouches);
    }

    public void SetTouch(Touch? touch)
    {
        touches.Clear();
        if (touch is { } t) touches.Add(t);
    }

    /// <summary>Sets the keys held this frame and those pressed this frame.</summary>
    public void SetKeys(IReadOnlyList<Key> held, IReadOnlyList<Key> pressed)
    {
        // By index: a host calls this every frame, and an enumerator through the interface is an allocation.
        down.Clear();
        for (int i = 0; i < held.Count; i++) down.Add(held[i]);
        pressedThisFrame.Clear();
        for (int i = 0; i < pressed.Count; i++) pressedThisFrame.Add(pressed[i]);
    }

    /// <summary>Presses a key for this frame only (tests, scripts).</summary>
    public void PressKey(Key key)
    {
        pressedThisFrame.Add(key);
        down.Add(key);
    }

    public void ClearKeys()
    {
        pressedThisFrame.Clear();
        down.Clear();
        typed.Clear();
        Gamepad = default;
    }

    /// <summary>The first gamepad this frame; not connected when there is none.</summary>
    public GamepadState Gamepad { get; private set; }

    public void SetGamepad(GamepadState state) => Gamepad = state;

    public bool GetKey(Key key) => down.Contains(key);

    public bool GetKeyDown(Key key) => pressedThisFrame.Contains(key);

    /// <summary>Characters typed this frame (text fields read them).</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    public void SetTyped(IEnumerable<char> chars)
    {
        typed.Clear();
        typed.AddRange(chars);
    }

    /// <summary>The pointer position of touch 0 this frame, if any.</summary>
    public Vector2? PrimaryPosition => touches.Count > 0 ? touches[0].position : null;
}
