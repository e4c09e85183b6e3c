/*
 * Creates the objects the house ads are drawn with: a canvas root and, below it, panels, circles,
 * labels and buttons, each on its own child from Node. Circle and MakeButton build on Panel, and
 * Buggy composes a whole picture from circles and panels. Panel, Label and MakeButton leave the
 * position and size of what they return to the caller, while Circle places itself. No created
 * object is remembered here, so callers keep the references they need.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>Small builders for the house ads' UI, in canvas units of a 1280×720 canvas.</summary>
internal static class CorvelAdsUi
{
    public static readonly Color Ink = Color.FromHex("#211C29");
    public static readonly Color Cream = Color.FromHex("#FFF6E3");
    public static readonly Color Orange = Color.FromHex("#FF7F32");
    public static readonly Color Sun = Color.FromHex("#FFC23D");
    public static readonly Color Violet = Color.FromHex("#6A4CE0");
    public static readonly Color Lilac = Color.FromHex("#9D86FF");
    public static readonly Color Leaf = Color.FromHex("#3CC46B");
    public static readonly Color LeafLight = Color.FromHex("#7BE08F");
    public static readonly Color Coin = Color.FromHex("#FFD23F");

    /// <summary>
    /// The canvas outlives scene changes, so whoever creates it must also hide or destroy it.
    /// </summary>
    public static GameObject MakeCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }

    public static RectTransform Node(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        // Adds a RectTransform only when the new object does not already have one.
        return go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// The pivot is the middle, so position gives the offset of the rectangle's centre from the
    /// anchor, not of a corner. Returns the same transform so that the call can be chained onto
    /// Node.
    /// </summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.SetAnchor(anchor);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Panel(GameObject parent, string name, Color color, float radius = 0, float outline = 0, Color? top = null)
    {
        var rt = Node(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.outlineWidth = outline;
        img.outlineColor = Ink;
        img.gradientTopColor = top;
        // Decoration must not catch clicks meant for a button beneath it; MakeButton turns this
        // back on for its face.
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// The centre is an offset from the middle of the parent. A diameter of 80 gives a corner
    /// radius of 38.4 instead of 40.
    /// </summary>
    public static Image Circle(GameObject parent, string name, Vector2 center, float diameter, Color color, float outline = 4)
    {
        // Just under half the size: the outline of a full half-radius corner shows spikes where the arcs meet.
        var img = Panel(parent, name, color, diameter * 0.48f, outline);
        img.rectTransform.Place(new Vector2(0.5f, 0.5f), center, new Vector2(diameter, diameter));
        return img;
    }

    public static Text Label(GameObject parent, string name, string text, float size, Color color, bool bold = false)
    {
        var rt = Node(name, parent);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        // The text may shrink to fit its rectangle, but not below half the requested size: 40
        // stops at 20.
        label.bestFit = true;
        label.minFontSize = size * 0.5f;
        return label;
    }

    /// <summary>
    /// The face is picture, click area and parent of the label in one, so placing the face places
    /// the whole button. All three parts are returned so that the caller can restyle them later.
    /// </summary>
    public static (Button button, Image face, Text label) MakeButton(GameObject parent, string name, string text, Color color, Color top, float radius, float fontSize)
    {
        var face = Panel(parent, name, color, radius, 4, top);
        // Panel switched this off; without it the button would get no clicks.
        face.raycastTarget = true;
        face.shadowColor = new Color(0, 0, 0, 0.3f);
        face.shadowOffset = new Vector2(0, -6);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var label = Label(face.gameObject, "Label", text, fontSize, Color.white, bold: true);
        label.outlineColor = Ink;
        label.outlineWidth = 3;
        // Ties the label to the face, whose size the caller sets only afterwards.
        label.rectTransform.Stretch(8);
        return (button, face, label);
    }

    /// <summary>A little balloon buggy: the game's own vehicle, drawn from circles.</summary>
    public static void Buggy(GameObject parent, Vector2 at, float scale)
    {
        // Positions and sizes below are written for scale 1 and multiplied by scale, while most
        // outline widths stay fixed. At scale 0.5 the root is 200 by 110, and the left wheel sits
        // at (-55, -31) with a diameter of 40.
        var root = Node("Buggy", parent).Place(new Vector2(0.5f, 0.5f), at, new Vector2(400, 220) * scale).gameObject;
        Vector2 S(float x, float y) => new Vector2(x, y) * scale;
        // Balloon body along a drawn arc, warm like the player's side.
        float[] xs = [-120, -60, 0, 60, 120];
        // Paired with xs by index, so both arrays need the same length. Centres 60 apart with a
        // diameter of 78 make neighbouring balloons overlap into one body.
        float[] ys = [0, 18, 24, 18, 0];
        for (int i = 0; i < xs.Length; i++)
        {
            // Even indexes are orange, so the five balloons run orange, yellow, orange, yellow,
            // orange.
            var b = Circle(root, "Balloon" + i, S(xs[i], ys[i]), 78 * scale, i % 2 == 0 ? Orange : Sun);
            var shine = Circle(b.gameObject, "Shine", S(-14, 14), 20 * scale, new Color(1, 1, 1, 0.65f), 0);
            shine.raycastTarget = false;
        }
        // Wheels with hub caps.
        foreach (float x in new[] { -110f, 110f })
        {
            var tyre = Circle(root, "Wheel", S(x, -62), 80 * scale, Ink, 0);
            // A child of the tyre, so a zero offset centres the hub on its wheel.
            Circle(tyre.gameObject, "Hub", Vector2.Zero, 34 * scale, Color.FromHex("#C9CED6"), 3);
        }
        // Driver with helmet and big eyes on top.
        var head = Circle(root, "Driver", S(0, 86), 70 * scale, Color.FromHex("#FFD9B3"));
        var helmet = Panel(head.gameObject, "Helmet", Color.FromHex("#E8443A"), 12 * scale, 4);
        // Anchored to the top edge of the head: at scale 1 the helmet reaches from 27 below that
        // edge to 7 above it, and is 4 wider than the head.
        helmet.rectTransform.Place(new Vector2(0.5f, 1f), S(0, -10), S(74, 34));
        // Eye offsets count from the middle of the head, so the eyes move with it.
        Circle(head.gameObject, "EyeL", S(-13, -6), 16 * scale, Color.white, 3);
        Circle(head.gameObject, "EyeR", S(13, -6), 16 * scale, Color.white, 3);
        // A lance pointing forward.
        var lance = Panel(root, "Lance", Color.FromHex("#C9CED6"), 5 * scale, 3);
        // At scale 1 the lance spans x from 145 to 255, past the root's right edge at 200, so the
        // picture needs room on that side.
        lance.rectTransform.Place(new Vector2(0.5f, 0.5f), S(200, 10), S(110, 14));
    }
}
