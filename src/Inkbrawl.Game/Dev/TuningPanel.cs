/*
 * Assembles the developer tuning window in code and connects its controls to a ParameterUI. Build
 * makes a canvas with a child window holding the title, buttons, one tab and its page, and passes
 * the two row templates along for the numeric and boolean entries. ParameterUI and the key handler
 * sit on the canvas object, while only the window is shown or hidden. Build returns the
 * ParameterUI with the window closed.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Dev;

/// <summary>
/// Builds the hidden tuning panel. The panel object is always active, so stored tunings apply when the scene is
/// built; its visible part opens and closes with <see cref="OpenKey"/>.
/// </summary>
public static class TuningPanel
{
    /// <summary>
    /// Keep this different from DevPanels.ServiceTestKey (F3); sharing one key would make a single
    /// press act on both panels.
    /// </summary>
    public const Key OpenKey = Key.F2;

    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>One numeric row: label, minus, value, plus.</summary>
    public static readonly Template InputRow = new("StaticFieldInput", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(620, 52);
        var label = UiBuilder.Label(root.transform, "Describe", "", new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(230, 48), 24, TextAnchor.MiddleLeft, Color.white);
        var sub = UiBuilder.Button(root.transform, "Sub", "−", new Vector2(0, 0.5f), new Vector2(290, 0), new Vector2(52, 44));
        var input = UiBuilder.InputField(root.transform, "Input", new Vector2(0, 0.5f), new Vector2(420, 0), new Vector2(190, 44), ContentType.DecimalNumber);
        var add = UiBuilder.Button(root.transform, "Add", "+", new Vector2(0, 0.5f), new Vector2(550, 0), new Vector2(52, 44));
        root.AddComponent<StaticFieldInput>(f =>
        {
            f.describeText = label;
            f.inputField = input;
            f.addBtn = add;
            f.subBtn = sub;
        });
    });

    /// <summary>One boolean row: a labelled switch.</summary>
    public static readonly Template ToggleRow = new("StaticFieldToggle", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(620, 52);
        var toggle = UiBuilder.Toggle(root.transform, "Toggle", "", new Vector2(0, 0.5f), new Vector2(310, 0), new Vector2(600, 44));
        // The label is looked up by child name, so it depends on the toggle having a child called
        // "Label"; without one, describeText is set to null.
        var label = toggle.transform.Find("Label")?.gameObject.GetComponent<Text>();
        root.AddComponent<StaticFieldToggle>(t =>
        {
            t.toggle = toggle;
            t.describeText = label;
        });
    });

    public static ParameterUI Build(Engine engine)
    {
        var canvas = UiBuilder.Canvas("TuningPanel", sortingOrder: 900, engine: engine);
        var root = canvas.transform;
        var window = UiBuilder.Stretched(root, "Window");
        var panel = UiBuilder.Panel(window.transform, "Panel", new Vector2(0, 1), new Vector2(360, -360), new Vector2(680, 680), new Color(0.12f, 0.13f, 0.18f, 0.94f));
        UiBuilder.Label(panel.transform, "Title", "Tuning", new Vector2(0.5f, 1), new Vector2(-120, -34), new Vector2(360, 48), 30, TextAnchor.MiddleLeft, Color.white);
        var display = UiBuilder.Button(panel.transform, "Display", "Hide", new Vector2(1, 1), new Vector2(-200, -34), new Vector2(110, 44));
        var reset = UiBuilder.Button(panel.transform, "Reset", "Reset", new Vector2(1, 1), new Vector2(-76, -34), new Vector2(110, 44));
        var content = UiBuilder.Element(panel.transform, "Content", Center, new Vector2(0, -30), new Vector2(640, 600));
        var tab = UiBuilder.Button(content.transform, "Tab1", "1", new Vector2(0, 1), new Vector2(30, -24), new Vector2(48, 40));
        var page = UiBuilder.Element(content.transform, "Page1", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(620, 540));
        // With the pivot on its top edge the page hangs down from its anchor point, covering 60 to
        // 600 below the content's top, which is the content's full height.
        page.pivot = new Vector2(0.5f, 1);
        // Nine rows of height 52 with gaps of 4 take 500 of the page's 540; a tenth would need
        // 556.
        page.gameObject.AddComponent<VerticalLayoutGroup>(l => l.spacing = 4);

        var ui = canvas.gameObject.AddComponent<ParameterUI>(p =>
        {
            p.resetBtn = reset;
            p.displayBtn = display;
            p.content = content.gameObject;
            p.buttons = [tab];
            p.contents = [page.gameObject];
            p.inputPrefab = InputRow;
            p.togglePrefab = ToggleRow;
        });
        canvas.gameObject.AddComponent<DevPanelKey>(k =>
        {
            k.key = OpenKey;
            // The target must be the window, not the canvas that carries this component: an
            // inactive object gets no Update, so the key could close the panel but never reopen
            // it.
            k.target = window.gameObject;
        });
        // DevPanelKey flips the window's active state, so starting inactive makes the first key
        // press open it.
        window.gameObject.SetActive(false);
        return ui;
    }
}
