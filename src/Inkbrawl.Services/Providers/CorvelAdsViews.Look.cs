using System.Numerics;
using Inkbrawl.Platform;
using static Inkbrawl.Platform.UiBuilder;

namespace Inkbrawl.Services;

// The house ads' look, in canvas units of a 1280×720 canvas, on the shared UI kit.
public static partial class CorvelAdsViews
{
    static readonly Color Orange = Color.FromHex("#FF7F32");
    static readonly Color Sun = Color.FromHex("#FFC23D");
    static readonly Color Violet = Color.FromHex("#6A4CE0");
    static readonly Color Lilac = Color.FromHex("#9D86FF");
    static readonly Color Leaf = Color.FromHex("#3CC46B");
    static readonly Color LeafLight = Color.FromHex("#7BE08F");
    static readonly Color Coin = Color.FromHex("#FFD23F");

    /// <summary>A canvas that outlives scene loads (the ads come up over any scene).</summary>
    static GameObject AdCanvas(string name, int sortingOrder)
    {
        var go = UiBuilder.Canvas(name, sortingOrder).gameObject;
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }

    /// <summary>The ads' labels shrink to half their size at the most.</summary>
    static Text Label(GameObject parent, string name, string text, float size, Color color, bool bold = false) =>
        FitLabel(parent.transform, name, text, size, color, bold, size * 0.5f);

    static Image Circle(GameObject parent, string name, Vector2 center, float diameter, Color color, float outline = 4)
    {
        // Just under half the size: the outline of a full half-radius corner shows spikes where the arcs meet.
        var img = Face(parent.transform, name, color, radius: diameter * 0.48f, outline: outline);
        img.rectTransform.Place(Center, center, new Vector2(diameter, diameter));
        return img;
    }

    static (Button button, Image face, Text label) AdButton(GameObject parent, string name, string text, Color color, Color top, float radius, float fontSize)
    {
        var face = Face(parent.transform, name, color, top, radius, 4);
        face.raycastTarget = true;
        face.shadowColor = new Color(0, 0, 0, 0.3f);
        face.shadowOffset = new Vector2(0, -6);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var label = Label(face.gameObject, "Label", text, fontSize, Color.white, bold: true);
        label.outlineColor = Ink;
        label.outlineWidth = 3;
        label.rectTransform.Stretch(8);
        return (button, face, label);
    }

    /// <summary>A little balloon buggy: the game's own vehicle, drawn from circles.</summary>
    static void Buggy(GameObject parent, Vector2 at, float scale)
    {
        var root = Node(parent.transform, "Buggy").Place(Center, at, new Vector2(400, 220) * scale).gameObject;
        Vector2 S(float x, float y) => new Vector2(x, y) * scale;
        // Balloon body along a drawn arc, warm like the player's side.
        float[] xs = [-120, -60, 0, 60, 120];
        float[] ys = [0, 18, 24, 18, 0];
        for (int i = 0; i < xs.Length; i++)
        {
            var b = Circle(root, "Balloon" + i, S(xs[i], ys[i]), 78 * scale, i % 2 == 0 ? Orange : Sun);
            var shine = Circle(b.gameObject, "Shine", S(-14, 14), 20 * scale, new Color(1, 1, 1, 0.65f), 0);
            shine.raycastTarget = false;
        }
        // Wheels with hub caps.
        foreach (float x in new[] { -110f, 110f })
        {
            var tyre = Circle(root, "Wheel", S(x, -62), 80 * scale, Ink, 0);
            Circle(tyre.gameObject, "Hub", Vector2.Zero, 34 * scale, Color.FromHex("#C9CED6"), 3);
        }
        // Driver with helmet and big eyes on top.
        var head = Circle(root, "Driver", S(0, 86), 70 * scale, Color.FromHex("#FFD9B3"));
        var helmet = Face(head.transform, "Helmet", Color.FromHex("#E8443A"), radius: 12 * scale, outline: 4);
        helmet.rectTransform.Place(new Vector2(0.5f, 1f), S(0, -10), S(74, 34));
        Circle(head.gameObject, "EyeL", S(-13, -6), 16 * scale, Color.white, 3);
        Circle(head.gameObject, "EyeR", S(13, -6), 16 * scale, Color.white, 3);
        // A lance pointing forward.
        var lance = Face(root.transform, "Lance", Color.FromHex("#C9CED6"), radius: 5 * scale, outline: 3);
        lance.rectTransform.Place(Center, S(200, 10), S(110, 14));
    }
}
