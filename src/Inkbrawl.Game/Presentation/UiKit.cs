using System.Numerics;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Presentation;

/// <summary>
/// The menus' look on the shared kit (<see cref="UiBuilder"/>), in canvas units of a 1920×1080 canvas: palette,
/// rounded panels with a soft shadow, outlined labels that follow the language, big rounded buttons with an icon,
/// a label and a pressed look, and the coin-and-amount pill every price shows.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    // The shared kit's element, anchor and inks under this kit's name, so menu code needs this one import.
    public static readonly Color Ink = UiBuilder.Ink;
    public static readonly Color Cream = UiBuilder.Cream;

    public static Vector2 Center => UiBuilder.Center;

    public static RectTransform Node(Transform parent, string name) => UiBuilder.Node(parent, name);

    public static readonly Color CreamTop = Color.FromHex("#FFFDF7");
    public static readonly Color Paper = Color.FromHex("#F3E6CC");
    public static readonly Color Orange = Color.FromHex("#FF7A2F");
    public static readonly Color OrangeTop = Color.FromHex("#FFB04A");
    public static readonly Color Green = Color.FromHex("#34B865");
    public static readonly Color GreenTop = Color.FromHex("#74DE8C");
    public static readonly Color Blue = Color.FromHex("#3B82F0");
    public static readonly Color BlueTop = Color.FromHex("#72B2FF");
    public static readonly Color Violet = Color.FromHex("#6A4CE0");
    public static readonly Color VioletTop = Color.FromHex("#9D86FF");
    public static readonly Color Red = Color.FromHex("#E5484D");
    public static readonly Color RedTop = Color.FromHex("#FF8A7A");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDark = Color.FromHex("#D8901C");
    public static readonly Color Grey = Color.FromHex("#9A93A6");
    public static readonly Color GreyTop = Color.FromHex("#C4BECC");
    public static readonly Color Shadow = new(0.08f, 0.05f, 0.12f, 0.35f);
    public static readonly Color Dim = new(0.07f, 0.05f, 0.12f, 0.62f);

    public const float Outline = 5f;

    /// <summary>A rounded panel with an outline and a soft shadow.</summary>
    public static Image Panel(Transform parent, string name, Color bottom, Color? top = null, float radius = 32, float outline = Outline, bool shadow = true)
    {
        var img = UiBuilder.Face(parent, name, bottom, top, radius, outline);
        img.shadowColor = shadow ? Shadow : Color.clear;
        img.shadowOffset = new Vector2(0, -10);
        return img;
    }

    /// <summary>A full-screen dark layer that keeps touches from the scene behind a modal panel.</summary>
    public static Image DimLayer(Transform parent)
    {
        var rt = Node(parent, "Dim");
        rt.Stretch();
        var img = rt.gameObject.AddComponent<Image>();
        img.color = Dim;
        img.raycastTarget = true;
        return img;
    }

    /// <summary>A plain picture.</summary>
    public static Image Icon(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Node(parent, name).Place(anchor, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// A label. With a key it follows the language; it shrinks to fit its box, so every language fits.
    /// White labels get a dark outline so they read over anything.
    /// </summary>
    public static Text Label(Transform parent, string name, string? key, float size, Color color, bool bold = true, string? text = null)
    {
        var label = UiBuilder.FitLabel(parent, name, text ?? "", size, color, bold, MathF.Max(12, size * 0.45f));
        if (color.r + color.g + color.b > 2.4f)
        {
            label.outlineColor = Ink;
            label.outlineWidth = MathF.Max(2.5f, size * 0.09f);
        }
        if (key is not null) label.gameObject.AddComponent<LocalizationText>(l => l.textKey = key);
        return label;
    }

    /// <summary>
    /// A big rounded button: a glossy face with an outline and a shadow, an optional icon on the left and a
    /// label. Pressing darkens and dips it.
    /// </summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color bottom, Color top, Sprite? icon, string? key, float fontSize = 44, string? text = null)
    {
        var face = Panel(parent, name, bottom, top, radius: MathF.Min(size.Y * 0.42f, 48));
        face.rectTransform.Place(anchor, position, size);
        face.raycastTarget = true;
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedColor = new Color(0.82f, 0.8f, 0.86f, 1);
        button.pressedScale = 0.94f;
        button.onClick.AddListener(ClickSound);

        // The gloss: a soft light band over the top half.
        var gloss = Panel(face.transform, "Gloss", new Color(1, 1, 1, 0.0f), new Color(1, 1, 1, 0.28f), radius: MathF.Min(size.Y * 0.3f, 34), outline: 0, shadow: false);
        gloss.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -size.Y * 0.26f), new Vector2(size.X - 22, size.Y * 0.42f));

        bool hasLabel = key is not null || text is not null;
        float iconSize = MathF.Min(size.Y * 0.62f, 96);
        if (icon is not null)
        {
            var x = hasLabel ? -size.X / 2 + iconSize / 2 + size.Y * 0.22f : 0;
            Icon(face.transform, "Icon", icon, Center, new Vector2(x, 2), new Vector2(iconSize, iconSize));
        }
        if (hasLabel)
        {
            var label = Label(face.transform, "Label", key, fontSize, Color.white, text: text);
            float left = icon is not null ? iconSize + size.Y * 0.3f : 24;
            label.rectTransform.anchorMin = Vector2.Zero;
            label.rectTransform.anchorMax = Vector2.One;
            label.rectTransform.pivot = Center;
            label.rectTransform.offsetMin = new Vector2(left, 8);
            label.rectTransform.offsetMax = new Vector2(-22, -8);
        }
        return button;
    }

    /// <summary>A round icon button (settings, close).</summary>
    public static Button RoundButton(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter, Color bottom, Color top, Sprite icon)
    {
        var face = Panel(parent, name, bottom, top, radius: diameter / 2);
        face.rectTransform.Place(anchor, position, new Vector2(diameter, diameter));
        face.raycastTarget = true;
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedColor = new Color(0.82f, 0.8f, 0.86f, 1);
        button.pressedScale = 0.9f;
        button.onClick.AddListener(ClickSound);
        Icon(face.transform, "Icon", icon, Center, Vector2.Zero, new Vector2(diameter * 0.6f, diameter * 0.6f));
        return button;
    }

    /// <summary>The click every menu button makes.</summary>
    public static void ClickSound()
    {
        var audio = AudioManager.instance;
        if (audio != null) audio.PlaySound(SoundType.Button);
    }

    /// <summary>
    /// A coin and an amount beside it, as every price and reward shows, in a pill or on a button face: the coin's
    /// centre <paramref name="coinX"/> from the host's left edge, the amount filling the rest of the host, its box
    /// <paramref name="textLeft"/> in from the left, <paramref name="textRight"/> from the right and
    /// <paramref name="textInset"/> from top and bottom.
    /// </summary>
    public static Text CoinAmount(Transform host, string name, string amount, float fontSize, Color color,
        float coinX, float coinSize, float textLeft, float textRight, float textInset, out Image coin)
    {
        coin = Icon(host, "Coin", Icons.Coin, new Vector2(0, 0.5f), new Vector2(coinX, 2), new Vector2(coinSize, coinSize));
        var label = Label(host, name, null, fontSize, color, text: amount);
        label.rectTransform.Stretch();
        label.rectTransform.offsetMin = new Vector2(textLeft, textInset);
        label.rectTransform.offsetMax = new Vector2(-textRight, -textInset);
        return label;
    }
}
