using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// The root of a UI layer. Laid out at its reference resolution (1280×720 by default) and scaled to the window.
/// By default (<see cref="ScreenMatchMode.Expand"/>) the scale is the smaller of width and height ratios, so the
/// whole reference layout always fits and a wider or taller window only adds room at the edges; the world camera
/// (sized by height) and the UI then keep their proportions on wide screens.
/// Canvases draw over the world in ascending <see cref="sortingOrder"/>; the topmost takes a touch first.
/// Creating a canvas makes sure an <see cref="EventSystem"/> exists.
/// </summary>
public enum ScreenMatchMode
{
    /// <summary>Blends the width and height ratios by <see cref="Canvas.matchWidthOrHeight"/> (0 = width, 1 = height).</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller ratio: the reference layout always fits.</summary>
    Expand,
    /// <summary>The larger ratio: the reference layout always fills (and may be cut at the edges).</summary>
    Shrink,
}

public sealed class Canvas : Behaviour
{
    UiSystem? system;

    public Vector2 referenceResolution = new(1280, 720);

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;

    public float matchWidthOrHeight = 0.5f;

    public int sortingOrder;

    /// <summary>
    /// Screen pixels kept free along the bottom edge (a banner's strip): the canvas is laid out and scaled in the
    /// part of the window above them.
    /// </summary>
    public float bottomInset;

    float Inset(ScreenInfo s) => Math.Clamp(bottomInset, 0f, MathF.Max(0f, s.height - 1f));

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            var s = gameObject.Engine.Screen;
            if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || s.width <= 0 || s.height <= 0) return 1f;
            float rw = s.width / referenceResolution.X;
            float rh = (s.height - Inset(s)) / referenceResolution.Y;
            switch (screenMatchMode)
            {
                case ScreenMatchMode.Expand: return MathF.Min(rw, rh);
                case ScreenMatchMode.Shrink: return MathF.Max(rw, rh);
            }
            float lw = MathF.Log2(rw);
            float lh = MathF.Log2(rh);
            return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0, 1));
        }
    }

    /// <summary>The window's size in canvas units.</summary>
    public Vector2 canvasSize
    {
        get
        {
            var s = gameObject.Engine.Screen;
            float k = scaleFactor;
            return new Vector2(s.width / k, (s.height - Inset(s)) / k);
        }
    }

    /// <summary>Where the canvas's space starts, in canvas units above the window's bottom edge.</summary>
    public float bottomOffset
    {
        get
        {
            var s = gameObject.Engine.Screen;
            return Inset(s) / scaleFactor;
        }
    }

    public RectTransform rectTransform => UiUtil.Rect(gameObject);

    internal long Order => creationIndex;

    protected override void Awake()
    {
        UiUtil.Rect(gameObject);
        system = gameObject.Engine.Ui;
        system.Add(this);
        if (EventSystem.current is null && system.EventSystems.Count == 0)
        {
            // Made once per engine and kept across scene loads, so a canvas that persists keeps taking input.
            var go = new GameObject(gameObject.Engine, "EventSystem");
            go.AddComponent<EventSystem>();
            DontDestroyOnLoad(go);
        }
    }

    protected override void OnDestroy() => system?.Remove(this);
}

/// <summary>Opacity and input switches for a whole subtree of UI.</summary>
public sealed class CanvasGroup : Behaviour
{
    float alphaValue = 1f;

    /// <summary>0..1; values outside are clamped.</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    /// <summary>False makes every control below ignore presses.</summary>
    public bool interactable = true;

    /// <summary>False lets touches pass through everything below.</summary>
    public bool blocksRaycasts = true;

    /// <summary>True stops the groups above from affecting this subtree.</summary>
    public bool ignoreParentGroups;
}

/// <summary>Clips the drawing and the touches of everything below to this element's rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
}

internal static class UiUtil
{
    /// <summary>The object's rect transform, added on first need.</summary>
    public static RectTransform Rect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Combined opacity, interactability and raycast blocking of the groups above an object.</summary>
    public static void GroupState(GameObject go, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            alpha *= g.alpha;
            interactable &= g.interactable;
            blocksRaycasts &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
    }
}
