/*
 * Runs the immediate-mode interface: the static Gui forwards each call to the GuiState of the
 * current engine. RunPass samples finger 0 and calls OnGUI on the active components; the control
 * methods they call test the pointer, record a GuiCommand and return their result at once. A
 * control is known between passes only by its number in call order, which hotControl (pressed) and
 * keyboardControl (focused) hold. Panels therefore need the same control order from press to
 * release, and callers must keep the returned text or toggle value.
 */
using System.Numerics;
using System.Text;

namespace Inkbrawl.Platform;

public enum GuiCommandKind
{
    /// <summary>
    /// The one kind left out of the touch tests, so plain text does not block what lies under it.
    /// </summary>
    Label,
    Box,
    Button,
    TextField,
    Toggle,
}

/// <summary>
/// One control an immediate-mode pass drew. Rectangles are screen pixels with the origin at the top left
/// (the classic immediate-mode convention), unlike touches.
/// </summary>
public readonly record struct GuiCommand(
    GuiCommandKind kind,
    Rect rect,
    string text,
    Color color,
    Color backgroundColor,
    float fontSize,
    bool pressed,
    bool focused,
    bool on);

/// <summary>
/// The immediate-mode interface for developer panels. Call it from <see cref="IOnGui.OnGUI"/>; every frame's
/// pass starts empty. Rectangles are screen pixels from the top left.
/// </summary>
public static class Gui
{
    static GuiState S => Engine.Current.Ui.Gui;

    public static Color color { get => S.color; set => S.color = value; }

    public static Color backgroundColor { get => S.backgroundColor; set => S.backgroundColor = value; }

    /// <summary>False draws the controls greyed and ignores presses on them.</summary>
    public static bool enabled { get => S.enabled; set => S.enabled = value; }

    /// <summary>Text size in pixels; 0 follows the screen height.</summary>
    public static float fontSize { get => S.fontSize; set => S.fontSize = value; }

    public static void Label(Rect rect, string text) => S.Label(rect, text);

    public static void Box(Rect rect, string text) => S.Box(rect, text);

    /// <summary>True in the frame a press that began on the button is released on it.</summary>
    public static bool Button(Rect rect, string text) => S.Button(rect, text);

    /// <summary>The text, edited by this frame's typing while the field has focus (a press on it gives focus).</summary>
    public static string TextField(Rect rect, string? text) => S.TextField(rect, text);

    public static bool Toggle(Rect rect, bool value, string text) => S.Toggle(rect, value, text);
}

/// <summary>State of the immediate-mode pass of one engine.</summary>
public sealed class GuiState
{
    readonly Engine engine;
    readonly List<GuiCommand> commands = new();
    /// <summary>
    /// Control rectangles of the pass before the one in commands; IsOverControl needs them while
    /// commands is only partly refilled.
    /// </summary>
    readonly List<Rect> lastControlRects = new();
    readonly StringBuilder scratch = new();
    /// <summary>
    /// Counts up from 0 in each pass, so the first control is 1 and 0 can mean "none" in the two
    /// fields below.
    /// </summary>
    int controlId;
    int hotControl;
    int keyboardControl;
    bool pointerBegan, pointerEnded, pointerDown;
    Vector2 pointer;
    bool inPass;

    internal GuiState(Engine engine) => this.engine = engine;

    public Color color = Color.white;

    public Color backgroundColor = new(0.16f, 0.17f, 0.22f, 0.92f);

    public bool enabled = true;

    public float fontSize;

    /// <summary>What the last pass drew, in order.</summary>
    public IReadOnlyList<GuiCommand> Commands => commands;

    /// <summary>Whether a control with this text was drawn in the last pass.</summary>
    public bool Drew(string text)
    {
        foreach (var c in commands) if (c.text == text) return true;
        return false;
    }

    /// <summary>
    /// With no size set, a 720-pixel-high screen gives 720 / 36 = 20; a 360-pixel one would give 10
    /// and is raised to 14.
    /// </summary>
    float EffectiveFontSize => fontSize > 0 ? fontSize : MathF.Max(14f, engine.Screen.height / 36f);

    internal void RunPass(Engine e)
    {
        // Must run before commands is cleared, since the rectangles are copied from it.
        lastControlRects.Clear();
        foreach (var c in commands)
            if (c.kind != GuiCommandKind.Label) lastControlRects.Add(c.rect);
        commands.Clear();
        controlId = 0;
        SamplePointer(e);
        var list = e.guiComponents;
        list.RemoveAll(static c => c.IsDestroyed);
        if (list.Count == 0) return;
        inPass = true;
        try
        {
            // Goes by index because an OnGUI call may change the list, which would make an
            // enumerator throw. The destroyed check is repeated below because one component can
            // destroy a later one.
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed || !c.gameObject.activeInHierarchy) continue;
                if (c is Behaviour b && !b.enabled) continue;
                // Tint and enabled start fresh for each component; backgroundColor and fontSize
                // keep the last value set.
                color = Color.white;
                enabled = true;
                try
                {
                    ((IOnGui)c).OnGUI();
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // A failing panel is logged and the next ones still run; what it recorded
                    // before the exception stays in commands.
                    e.Log.Error($"{c.GetType().Name}.OnGUI failed: {ex.Message}");
                }
            }
        }
        finally
        {
            inPass = false;
        }
        // Cleared only after all components have run, so the pressed control can still see the
        // release wherever it is in the order.
        if (pointerEnded) hotControl = 0;
    }

    void SamplePointer(Engine e)
    {
        pointerBegan = pointerEnded = false;
        var input = e.Input;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.fingerId != 0) continue;
            // Touches count up from the bottom and GUI rectangles down from the top: at height
            // 720, a touch at y 700 becomes 20.
            pointer = new Vector2(t.position.X, e.Screen.height - t.position.Y);
            pointerBegan = t.phase == TouchPhase.Began;
            pointerEnded = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            pointerDown = t.phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
            return;
        }
        // Without finger 0 the pointer keeps its last position, but no flag is set, so nothing
        // reacts to it.
        pointerDown = false;
    }

    /// <summary>Whether a screen point (bottom-left origin) is over a control of the last pass.</summary>
    public bool IsOverControl(Vector2 screenPoint)
    {
        var p = new Vector2(screenPoint.X, engine.Screen.height - screenPoint.Y);
        foreach (var r in lastControlRects) if (r.Contains(p)) return true;
        foreach (var c in commands) if (c.kind != GuiCommandKind.Label && c.rect.Contains(p)) return true;
        return false;
    }

    void Record(GuiCommandKind kind, Rect rect, string text, bool pressed = false, bool focusedField = false, bool on = false)
    {
        // Disabled controls are drawn at half the alpha of the current tint.
        var tint = enabled ? color : color * new Color(1, 1, 1, 0.5f);
        commands.Add(new GuiCommand(kind, rect, text, tint, backgroundColor, EffectiveFontSize, pressed, focusedField, on));
    }

    public void Label(Rect rect, string text) => Record(GuiCommandKind.Label, rect, text ?? "");

    public void Box(Rect rect, string text) => Record(GuiCommandKind.Box, rect, text ?? "");

    public bool Button(Rect rect, string text)
    {
        int id = ++controlId;
        bool inside = rect.Contains(pointer);
        bool clicked = false;
        if (enabled && inPass)
        {
            // Where buttons overlap, the one drawn last takes the press, as it overwrites the
            // earlier id.
            if (pointerBegan && inside) hotControl = id;
            // Began and Ended come from one touch phase, so a click needs at least two passes;
            // releasing outside gives none.
            if (pointerEnded && hotControl == id && inside) clicked = true;
        }
        Record(GuiCommandKind.Button, rect, text ?? "", pressed: hotControl == id && pointerDown && inside);
        return clicked;
    }

    public bool Toggle(Rect rect, bool value, string text)
    {
        int id = ++controlId;
        bool inside = rect.Contains(pointer);
        if (enabled && inPass)
        {
            if (pointerBegan && inside) hotControl = id;
            if (pointerEnded && hotControl == id && inside) value = !value;
        }
        // Records the value after any flip, so the new state shows in the release frame. The
        // pressed look stays while the finger slides off, though releasing there flips nothing.
        Record(GuiCommandKind.Toggle, rect, text ?? "", pressed: hotControl == id && pointerDown, on: value);
        return value;
    }

    public string TextField(Rect rect, string? text)
    {
        int id = ++controlId;
        text ??= "";
        bool inside = rect.Contains(pointer);
        if (enabled && inPass && pointerBegan)
        {
            // A field drops only its own focus. With field 2 focused, a press on field 1 sets 1
            // first, and field 2 then sees another id and leaves it alone.
            if (inside) keyboardControl = id;
            else if (keyboardControl == id) keyboardControl = 0;
        }
        bool hasFocus = keyboardControl == id;
        if (hasFocus && enabled)
        {
            var input = engine.Input;
            if (input.TypedCharacters.Count > 0 || input.GetKeyDown(Key.Backspace))
            {
                scratch.Clear().Append(text);
                bool typedBackspace = false;
                foreach (var c in input.TypedCharacters)
                {
                    // A backspace can arrive as a typed character, a key press or both. The flag
                    // makes both count once: "abc" becomes "ab", not "a".
                    if (c == '\b') { typedBackspace = true; if (scratch.Length > 0) scratch.Length--; }
                    else if (c is '\n' or '\r') keyboardControl = 0;
                    else if (!char.IsControl(c)) scratch.Append(c);
                }
                if (!typedBackspace && input.GetKeyDown(Key.Backspace) && scratch.Length > 0) scratch.Length--;
                text = scratch.ToString();
            }
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) keyboardControl = 0;
        }
        // Uses the focus read before typing, so the field still shows as focused in the frame
        // where Enter or Escape ends the edit.
        Record(GuiCommandKind.TextField, rect, text, focusedField: hasFocus);
        return text;
    }
}
