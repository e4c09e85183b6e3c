using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>Base of drawn UI elements. A graphic with <see cref="raycastTarget"/> takes touches for the controls above it.</summary>
public abstract class Graphic : Behaviour
{
    RectTransform? rt;

    public Color color = Color.white;

    /// <summary>Whether touches stop at this graphic.</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => rt ??= UiUtil.Rect(gameObject);

    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Colour multiplier a control sets for its pressed or highlighted look.</summary>
    public Color stateTint { get; internal set; } = Color.white;

    /// <summary>Scale a control sets while pressed (buttons dip a little).</summary>
    public float stateScale { get; internal set; } = 1f;

    protected override void Awake() => _ = rectTransform;
}

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A rectangle of colour or a picture: rounded corners, an outline, a soft shadow and a vertical gradient make
/// the game's panels and buttons; a filled image shows only <see cref="fillAmount"/> of itself (gauges, bars).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    public ImageType type = ImageType.Simple;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0 fills from the left or bottom, 1 from the right or top.</summary>
    public int fillOrigin;

    float fillAmountValue = 1f;

    /// <summary>0..1; values outside are clamped.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    /// <summary>Corner radius in canvas units.</summary>
    public float cornerRadius;

    public Color outlineColor = Color.ink;

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float outlineWidth;

    /// <summary>Soft shadow below the image; transparent draws none.</summary>
    public Color shadowColor = Color.clear;

    public Vector2 shadowOffset = new(0, -6);

    /// <summary>When set, the image runs from <see cref="Graphic.color"/> at the bottom to this at the top.</summary>
    public Color? gradientTopColor;

    /// <summary>Keeps a sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>The part of a screen rectangle this image fills.</summary>
    public Rect FilledPart(Rect r)
    {
        if (type != ImageType.Filled) return r;
        float f = fillAmountValue;
        if (fillMethod == FillMethod.Horizontal)
            return fillOrigin == 0 ? new Rect(r.x, r.y, r.width * f, r.height) : new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height);
        return fillOrigin == 0 ? new Rect(r.x, r.y, r.width, r.height * f) : new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f);
    }
}

/// <summary>A text label. Wraps inside its rectangle when <see cref="wrap"/> is on; lines break between words, or between any two CJK characters.</summary>
public sealed class Text : Graphic
{
    string textValue = "";

    public Text()
    {
        color = Color.ink;
        raycastTarget = false;
    }

    public string text
    {
        get => textValue;
        set => textValue = value ?? "";
    }

    /// <summary>Line height in canvas units.</summary>
    public float fontSize = 28;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public bool wrap = true;

    /// <summary>
    /// Shrinks the text until it fits its rectangle, down to <see cref="minFontSize"/>; on by default so a label
    /// written for one language still fits in the longer ones.
    /// </summary>
    public bool bestFit = true;

    public float minFontSize = 12;

    public float lineSpacing = 1f;

    public bool bold;

    /// <summary>Outline that keeps the label readable over the scene; transparent draws none.</summary>
    public Color outlineColor = Color.clear;

    /// <summary>Outline width in canvas units.</summary>
    public float outlineWidth = 2f;

    readonly TextLayoutCache layoutCache = new();

    /// <summary>The label's lines for its current rectangle, and the font size they are laid out at (canvas units).</summary>
    public IReadOnlyList<string> GetLines(out float size)
    {
        var r = rectTransform.rect;
        layoutCache.Update(this, r.width, r.height, gameObject.Engine.Ui.TextMeasurer);
        size = layoutCache.FontSize;
        return layoutCache.Lines;
    }
}
