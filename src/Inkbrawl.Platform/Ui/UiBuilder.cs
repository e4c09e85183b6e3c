using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// Builds UI objects in code: the one kit under the game's menus, the house ads and the developer screens.
/// The elements (<see cref="Node"/>, <see cref="Place"/>, <see cref="Face"/>, <see cref="FitLabel"/>) carry the
/// drawn look (ink outlines on rounded faces); the game's menus dress them further. The rest are ready-made
/// controls with the developer screens' look (rounded, outlined, softly shadowed). Every method returns the new
/// component; the object sits under the given parent.
/// </summary>
public static class UiBuilder
{
    /// <summary>The outline colour of the drawn look, and its dark text.</summary>
    public static readonly Color Ink = Color.FromHex("#211C29");

    public static readonly Color Cream = Color.FromHex("#FFF6E3");

    public static Vector2 Center => new(0.5f, 0.5f);

    /// <summary>A new UI element under a parent, to be placed.</summary>
    public static RectTransform Node(Transform parent, string name)
    {
        var go = new GameObject(parent.gameObject.Engine, name);
        go.transform.SetParent(parent, false);
        return go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
    }

    /// <summary>Hangs the element at an anchor of its parent (0..1), its pivot moved by the position.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rt.SetAnchor(anchor);
        rt.pivot = pivot ?? Center;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rounded face outlined in ink, from the bottom colour up to the top one; it takes no touches.</summary>
    public static Image Face(Transform parent, string name, Color color, Color? top = null, float radius = 0, float outline = 0)
    {
        var img = Node(parent, name).gameObject.AddComponent<Image>();
        img.color = color;
        img.gradientTopColor = top;
        img.cornerRadius = radius;
        img.outlineWidth = outline;
        img.outlineColor = Ink;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label that shrinks to fit its box, down to <paramref name="minSize"/>.</summary>
    public static Text FitLabel(Transform parent, string name, string text, float size, Color color, bool bold, float minSize)
    {
        var label = Node(parent, name).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        label.bestFit = true;
        label.minFontSize = minSize;
        return label;
    }

    /// <summary>Button face colours.</summary>
    public static Color ButtonColor => Color.FromHex("#FFB52E");

    public static Color ButtonTopColor => Color.FromHex("#FFD45C");

    public static Color PanelColor => Color.FromHex("#FFF6E5");

    /// <summary>A screen-filling canvas at the reference resolution 1280×720.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, Engine? engine = null)
    {
        var go = new GameObject(engine ?? Engine.Current, name);
        var canvas = go.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
        return canvas;
    }

    /// <summary>An empty element; the rect is placed by <paramref name="anchor"/>, <paramref name="position"/> and <paramref name="size"/>.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Node(parent, name).Place(anchor, position, size);

    /// <summary>An element that fills its parent, inset by a margin.</summary>
    public static RectTransform Stretched(Transform parent, string name, float inset = 0)
    {
        var rt = Element(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.Stretch(inset);
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0)
    {
        var rt = Element(parent, name, anchor, position, size);
        return rt.gameObject.AddComponent<Image>(i =>
        {
            i.color = color;
            i.cornerRadius = cornerRadius;
        });
    }

    /// <summary>A rounded panel with an outline and a soft shadow.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = Image(parent, name, anchor, position, size, color ?? PanelColor, 24);
        img.outlineWidth = 4;
        img.shadowColor = new Color(0.05f, 0.08f, 0.2f, 0.35f);
        img.shadowOffset = new Vector2(0, -10);
        return img;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 28, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = Element(parent, name, anchor, position, size);
        return rt.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.alignment = alignment;
            if (color is { } c) t.color = c;
        });
    }

    /// <summary>A big rounded button with a label child named "Text".</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var rt = Element(parent, name, anchor, position, size);
        var go = rt.gameObject;
        go.AddComponent<Image>(i =>
        {
            i.color = ButtonColor;
            i.gradientTopColor = ButtonTopColor;
            i.cornerRadius = MathF.Min(24, size.Y / 2);
            i.outlineWidth = 4;
            i.shadowColor = new Color(0, 0, 0, 0.3f);
            i.shadowOffset = new Vector2(0, -6);
        });
        var b = go.AddComponent<Button>();
        var text = Label(go.transform, "Text", label, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, MathF.Min(34, size.Y * 0.45f));
        text.rectTransform.Stretch(8);
        text.color = Color.ink;
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A horizontal slider with "Background", "Fill Area/Fill" and "Handle" children.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min = 0, float max = 1, float value = 0)
    {
        var rt = Element(parent, name, anchor, position, size);
        var go = rt.gameObject;
        var bg = Stretched(go.transform, "Background");
        bg.gameObject.AddComponent<Image>(i => { i.color = Color.FromHex("#D9CBB0"); i.cornerRadius = size.Y / 2; i.outlineWidth = 3; });
        var area = Stretched(go.transform, "Fill Area");
        var fill = Stretched(area.transform, "Fill");
        fill.gameObject.AddComponent<Image>(i => { i.color = Color.FromHex("#4CC36A"); i.cornerRadius = size.Y / 2; i.raycastTarget = false; });
        var handle = Element(go.transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.Y * 1.4f, size.Y * 1.4f));
        var handleImage = handle.gameObject.AddComponent<Image>(i => { i.color = Color.white; i.cornerRadius = size.Y * 0.7f; i.outlineWidth = 4; });
        return go.AddComponent<Slider>(s =>
        {
            s.minValue = min;
            s.maxValue = max;
            s.fillRect = fill;
            s.handleRect = handle;
            s.targetGraphic = handleImage;
            s.SetValueWithoutNotify(value);
        });
    }

    /// <summary>A switch: a rounded box, a "Checkmark" child shown while on, and a "Label".</summary>
    public static Toggle Toggle(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, ToggleGroup? group = null, bool isOn = false)
    {
        var rt = Element(parent, name, anchor, position, size);
        var go = rt.gameObject;
        float box = size.Y;
        var bg = Element(go.transform, "Background", new Vector2(0, 0.5f), new Vector2(box / 2, 0), new Vector2(box, box));
        var bgImage = bg.gameObject.AddComponent<Image>(i => { i.color = Color.white; i.cornerRadius = box * 0.25f; i.outlineWidth = 4; });
        var check = Element(bg.transform, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(box * 0.6f, box * 0.6f));
        var checkImage = check.gameObject.AddComponent<Image>(i => { i.color = Color.FromHex("#4CC36A"); i.cornerRadius = box * 0.15f; i.raycastTarget = false; });
        Label(go.transform, "Label", label, new Vector2(0, 0.5f), new Vector2(box + 12 + (size.X - box - 12) / 2, 0), new Vector2(size.X - box - 12, size.Y), MathF.Min(30, size.Y * 0.6f), TextAnchor.MiddleLeft);
        // The whole row takes the press.
        go.AddComponent<Image>(i => i.color = Color.clear);
        var t = go.AddComponent<Toggle>(t =>
        {
            t.graphic = checkImage;
            t.targetGraphic = bgImage;
        });
        t.SetIsOnWithoutNotify(isOn);
        t.group = group;
        return t;
    }

    /// <summary>A one-line text input with a "Text" label and a "Placeholder".</summary>
    public static InputField InputField(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ContentType contentType = ContentType.Standard, string text = "")
    {
        var rt = Element(parent, name, anchor, position, size);
        var go = rt.gameObject;
        go.AddComponent<Image>(i => { i.color = Color.white; i.cornerRadius = 10; i.outlineWidth = 3; });
        var label = Label(go.transform, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, MathF.Min(30, size.Y * 0.6f), TextAnchor.MiddleLeft);
        label.rectTransform.Stretch(10);
        label.wrap = false;
        var ph = Label(go.transform, "Placeholder", "…", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, MathF.Min(30, size.Y * 0.6f), TextAnchor.MiddleLeft, Color.gray);
        ph.rectTransform.Stretch(10);
        return go.AddComponent<InputField>(f =>
        {
            f.textComponent = label;
            f.placeholder = ph;
            f.contentType = contentType;
            f.SetTextWithoutNotify(text);
        });
    }

    /// <summary>A vertical scroll list: this object, "Viewport" (clipping) and "Viewport/Content" (stacked items).</summary>
    public static ScrollRect ScrollList(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing = 8)
    {
        var rt = Element(parent, name, anchor, position, size);
        var go = rt.gameObject;
        go.AddComponent<Image>(i => { i.color = new Color(1, 1, 1, 0.35f); i.cornerRadius = 16; });
        var viewport = Stretched(go.transform, "Viewport", 6);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Element(viewport.transform, "Content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.gameObject.AddComponent<VerticalLayoutGroup>(l => l.spacing = spacing);
        return go.AddComponent<ScrollRect>(s =>
        {
            s.viewport = viewport;
            s.content = content;
        });
    }
}
