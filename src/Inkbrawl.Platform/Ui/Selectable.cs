using System.Numerics;

namespace Inkbrawl.Platform;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>Where a touch is, handed to the control it landed on.</summary>
public readonly record struct PointerEvent(int fingerId, Vector2 position, Vector2 pressPosition, Vector2 delta);

/// <summary>
/// Base of the controls a touch can press. The control tints its target graphic by its state; presses reach
/// it only while it is interactable, enabled, active, and every canvas group above allows interaction.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;

    /// <summary>The graphic tinted by the control's state (defaults to the graphic on the same object).</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.white;

    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1);

    public Color pressedColor = new(0.8f, 0.8f, 0.8f, 1);

    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale of the target while pressed.</summary>
    public float pressedScale = 0.95f;

    public SelectionState currentState { get; private set; } = SelectionState.Normal;

    public RectTransform rectTransform => UiUtil.Rect(gameObject);

    protected override void Awake()
    {
        _ = rectTransform;
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Whether a press would reach this control now.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        UiUtil.GroupState(gameObject, out _, out bool groupsAllow, out _);
        return groupsAllow;
    }

    internal void SetState(SelectionState state)
    {
        currentState = state;
        ApplyState();
    }

    protected internal override void LateUpdate()
    {
        // Tint and dip only change the picture.
        if (gameObject.Engine.Presents) ApplyState();
    }

    void ApplyState()
    {
        if (targetGraphic is null) return;
        var s = IsInteractable() ? currentState : SelectionState.Disabled;
        targetGraphic.stateTint = s switch
        {
            SelectionState.Highlighted => highlightedColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Disabled => disabledColor,
            _ => normalColor,
        };
        targetGraphic.stateScale = s == SelectionState.Pressed ? pressedScale : 1f;
    }

    protected internal virtual void OnPointerDown(PointerEvent e) { }

    protected internal virtual void OnDrag(PointerEvent e) { }

    protected internal virtual void OnPointerUp(PointerEvent e) { }

    /// <summary>A press released over the same control.</summary>
    protected internal virtual void OnPointerClick(PointerEvent e) { }

    /// <summary>Whether the control keeps the touch when it moves (sliders do; buttons let a scroll list take it).</summary>
    protected internal virtual bool CapturesDrag => false;

    protected override void OnDisable() => SetState(SelectionState.Normal);
}

/// <summary>A push button: a press released over it runs <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public UiEvent onClick { get; } = new();

    protected internal override void OnPointerClick(PointerEvent e) => onClick.Invoke();
}
