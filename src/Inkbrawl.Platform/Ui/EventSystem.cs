namespace Inkbrawl.Platform;

/// <summary>
/// Marks that the scene takes UI input. The engine's <see cref="UiSystem"/> does the work; this component
/// answers whether a finger is over a control. Canvases create one when none exists.
/// </summary>
public sealed class EventSystem : Behaviour
{
    UiSystem? system;

    /// <summary>The current engine's active event system, or null when the scene has none.</summary>
    public static EventSystem? current
    {
        get
        {
            var e = Engine.CurrentOrNull;
            var ui = e?.UiOrNull;
            if (ui is null) return null;
            // By index: an enumerator through the read-only interface is an allocation on every call.
            var all = ui.EventSystems;
            for (int i = 0; i < all.Count; i++)
                if (all[i].isActiveAndEnabled) return all[i];
            return null;
        }
    }

    /// <summary>Whether the finger (its touch this frame) is over a UI control or an immediate-mode control.</summary>
    public bool IsPointerOverGameObject(int fingerId) => gameObject.Engine.Ui.IsPointerOver(fingerId);

    /// <summary>The same for touch 0 (the mouse).</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(0);

    protected override void Awake()
    {
        system = gameObject.Engine.Ui;
        system.Add(this);
    }

    protected override void OnDestroy() => system?.Remove(this);
}

/// <summary>A component with an immediate-mode interface pass: <see cref="OnGUI"/> runs every frame and draws with <see cref="Gui"/>.</summary>
public interface IOnGui
{
    void OnGUI();
}
