using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle: the anchors (fractions of the parent,
/// min and max) say where it hangs, <see cref="anchoredPosition"/> moves its pivot from the anchor point, and
/// <see cref="sizeDelta"/> is its size beyond the anchors' span. Units are canvas units (the canvas's reference
/// resolution); the object's <see cref="Transform.localScale"/> scales it about its pivot. Parenting is the
/// object's transform parenting.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Pivot position relative to the anchor point, canvas units.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size beyond the span of the anchors; with equal anchors, the size itself.</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Places both anchors at one point of the parent.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        anchorMin = anchor;
        anchorMax = anchor;
    }

    /// <summary>Fills the parent, inset by the given margin on every side.</summary>
    public void Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = ResolveSize();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The nearest canvas at or above this element.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The element's rectangle in canvas units, origin at the canvas's bottom-left corner.</summary>
    public Rect GetCanvasRect() => CanvasRect(Resolve());

    Rect CanvasRect(in Placement p)
    {
        var min = p.offset + p.scale * new Vector2(-pivot.X * p.size.X, -pivot.Y * p.size.Y);
        var max = min + p.scale * p.size;
        return Rect.MinMax(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
    }

    /// <summary>The element's rectangle in screen pixels, origin at the bottom left (as touches are).</summary>
    public Rect GetScreenRect() => ScreenRect(Resolve(), CanvasScale());

    /// <summary>The screen rectangle for a placement and the scale factor of the nearest canvas at or above.</summary>
    internal Rect ScreenRect(in Placement p, float canvasScale)
    {
        var r = CanvasRect(p);
        return new Rect(r.x * canvasScale, r.y * canvasScale, r.width * canvasScale, r.height * canvasScale);
    }

    /// <summary>Whether a screen point (bottom-left origin) falls inside the element.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>Converts a screen point to this element's own space (pivot at the origin).</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPoint)
    {
        var (scale, offset, _) = Resolve();
        var canvasPoint = screenPoint / CanvasScale();
        return new Vector2(scale.X == 0 ? 0 : (canvasPoint.X - offset.X) / scale.X, scale.Y == 0 ? 0 : (canvasPoint.Y - offset.Y) / scale.Y);
    }

    float CanvasScale()
    {
        var c = canvas;
        return c is null ? 1f : c.scaleFactor;
    }

    RectTransform? ParentRect()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt is not null) return rt;
        }
        return null;
    }

    Vector2 ResolveSize()
    {
        var own = gameObject.GetComponent<Canvas>();
        if (own is not null) return own.canvasSize;
        var parent = ParentRect();
        var parentSize = parent?.ResolveSize() ?? ScreenSize();
        return parentSize * (anchorMax - anchorMin) + sizeDelta;
    }

    Vector2 ScreenSize()
    {
        var s = gameObject.Engine.Screen;
        return new Vector2(s.width, s.height);
    }

    /// <summary>
    /// The map from this element's own space to canvas units (canvas = scale × local + offset), and its size.
    /// </summary>
    internal readonly record struct Placement(Vector2 scale, Vector2 offset, Vector2 size);

    internal Placement Resolve()
    {
        var own = gameObject.GetComponent<Canvas>();
        if (own is not null) return PlaceUnder(own, null, default);
        var parent = ParentRect();
        return PlaceUnder(null, parent, parent is null ? default : parent.Resolve());
    }

    /// <summary>
    /// The placement given the canvas on this element's own object (if any) and the nearest element above with its
    /// placement; a walk down the tree passes each element's placement on to its children instead of resolving
    /// every element up to its canvas again.
    /// </summary>
    internal Placement PlaceUnder(Canvas? ownCanvas, RectTransform? parent, in Placement parentPlacement)
    {
        Vector2 scale, offset, size;
        if (ownCanvas is not null)
        {
            // The canvas's space starts at its bottom-left corner.
            size = ownCanvas.canvasSize;
            return new Placement(Vector2.One, size * pivot + new Vector2(0, ownCanvas.bottomOffset), size);
        }
        if (parent is null)
        {
            var pSize = ScreenSize();
            var pr0 = new Rect(-pSize.X / 2, -pSize.Y / 2, pSize.X, pSize.Y);
            Place(pr0, Vector2.One, pSize * 0.5f, out scale, out offset, out size);
            return new Placement(scale, offset, size);
        }
        var ps = parentPlacement.size;
        var pr = new Rect(-parent.pivot.X * ps.X, -parent.pivot.Y * ps.Y, ps.X, ps.Y);
        Place(pr, parentPlacement.scale, parentPlacement.offset, out scale, out offset, out size);
        return new Placement(scale, offset, size);
    }

    void Place(Rect parentRect, Vector2 pScale, Vector2 pOffset, out Vector2 scale, out Vector2 offset, out Vector2 size)
    {
        var pSize = parentRect.size;
        size = pSize * (anchorMax - anchorMin) + sizeDelta;
        var anchorLo = parentRect.min + pSize * anchorMin;
        var anchorHi = parentRect.min + pSize * anchorMax;
        var anchorPoint = Vector2.Lerp(anchorLo, anchorHi, 0) + (anchorHi - anchorLo) * pivot;
        var pivotInParent = anchorPoint + anchoredPosition;
        var ls = transform.localScale;
        var k = new Vector2(ls.X, ls.Y);
        scale = pScale * k;
        offset = pOffset + pScale * pivotInParent;
    }
}
