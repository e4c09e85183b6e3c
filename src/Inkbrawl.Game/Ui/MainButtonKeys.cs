using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>
/// Enter or the pad's A button presses the screen's main button (Continue on the result screen, FIGHT on the
/// drawing screen): the first listed one that is shown, usable and not covered by a panel.
/// </summary>
public class MainButtonKeys : Behaviour
{
    public Button?[] buttons = [];

    protected override void Update()
    {
        var engine = gameObject.Engine;
        var input = engine.Input;
        var ui = engine.UiOrNull;
        bool enter = input.GetKeyDown(Key.Enter) && ui?.FocusedField is null;
        if (!enter && !input.Gamepad.southPressed) return;
        foreach (var b in buttons)
        {
            if (b == null || !b.isActiveAndEnabled || !b.IsInteractable() || !OnTop(b, ui)) continue;
            b.onClick.Invoke();
            return;
        }
    }

    // The button is what a press at its centre would reach.
    static bool OnTop(Button b, UiSystem? ui)
    {
        if (ui is null) return true;
        if (!ui.RaycastTop(b.rectTransform.GetScreenRect().center, out var hit)) return false;
        for (var t = hit.graphic.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t, b.transform)) return true;
        return false;
    }
}
