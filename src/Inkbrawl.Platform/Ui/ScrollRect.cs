using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// A list that scrolls its <see cref="content"/> inside its <see cref="viewport"/> (by convention the children
/// "Viewport" and "Viewport/Content"). A drag that starts on it, or on a button inside it, moves the content
/// once it passes a few pixels; the content stays within its bounds and glides a little after release.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    public RectTransform? content;

    public RectTransform? viewport;

    public bool vertical = true;

    public bool horizontal;

    /// <summary>Keeps gliding after a release.</summary>
    public bool inertia = true;

    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 velocity;

    public UiEvent<Vector2> onValueChanged { get; } = new();

    internal bool dragging;

    public RectTransform rectTransform => UiUtil.Rect(gameObject);

    protected override void Awake()
    {
        _ = rectTransform;
        viewport ??= transform.Find("Viewport")?.gameObject.GetComponent<RectTransform>();
        content ??= transform.Find("Viewport/Content")?.gameObject.GetComponent<RectTransform>();
        if (viewport is not null && viewport.gameObject.GetComponent<RectMask2D>() is null)
            viewport.gameObject.AddComponent<RectMask2D>();
    }

    /// <summary>How far the content can move up (canvas units); 0 when it fits.</summary>
    float ScrollRange(out float viewHeight, out float contentHeight)
    {
        viewHeight = (viewport ?? rectTransform).rect.height;
        contentHeight = content?.rect.height ?? 0;
        return MathF.Max(0, contentHeight - viewHeight);
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange(out _, out _);
            if (range <= 0 || content is null) return 1;
            return 1 - Math.Clamp(content.anchoredPosition.Y / range, 0, 1);
        }
        set
        {
            if (content is null) return;
            float range = ScrollRange(out _, out _);
            var p = content.anchoredPosition;
            p.Y = (1 - Math.Clamp(value, 0, 1)) * range;
            content.anchoredPosition = p;
            onValueChanged.Invoke(new Vector2(0, verticalNormalizedPosition));
        }
    }

    /// <summary>Moves the content by a drag in canvas units (content top anchored: up is positive).</summary>
    internal void ScrollBy(Vector2 canvasDelta)
    {
        if (content is null) return;
        var p = content.anchoredPosition;
        if (vertical)
        {
            float range = ScrollRange(out _, out _);
            p.Y = Math.Clamp(p.Y + canvasDelta.Y, 0, range);
        }
        if (horizontal) p.X += canvasDelta.X;
        if (p == content.anchoredPosition) return;
        content.anchoredPosition = p;
        onValueChanged.Invoke(new Vector2(0, verticalNormalizedPosition));
    }

    protected internal override void LateUpdate()
    {
        if (dragging || !inertia || velocity == Vector2.Zero) return;
        float dt = gameObject.Engine.Time.unscaledDeltaTime;
        ScrollBy(velocity * dt);
        velocity *= MathF.Pow(decelerationRate, dt);
        if (velocity.Length() < 1f) velocity = Vector2.Zero;
    }
}

/// <summary>
/// Stacks the active children from the top down with a gap, each keeping its height and stretched to the
/// width; with <see cref="fitHeight"/> the element grows to hold them (a scroll list's content).
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    public float spacing = 8;

    public float paddingTop;

    public float paddingBottom;

    public float paddingLeft;

    public float paddingRight;

    /// <summary>Children fill the width between the paddings.</summary>
    public bool stretchWidth = true;

    public bool fitHeight = true;

    // The UI system skips its layout passes while no group is enabled on an active object.
    protected override void OnEnable() => gameObject.Engine.Ui.enabledLayoutGroups++;

    protected override void OnDisable() => gameObject.Engine.Ui.enabledLayoutGroups--;

    /// <summary>Places the children (the UI system calls this before touches and before drawing).</summary>
    public void Apply()
    {
        var self = UiUtil.Rect(gameObject);
        float y = -paddingTop;
        int placed = 0;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var rt = child.gameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (placed > 0) y -= spacing;
            float h = rt.sizeDelta.Y;
            if (stretchWidth)
            {
                rt.anchorMin = new Vector2(0, 1);
                rt.anchorMax = new Vector2(1, 1);
                rt.sizeDelta = new Vector2(-(paddingLeft + paddingRight), h);
                rt.pivot = new Vector2(0.5f, 1);
                rt.anchoredPosition = new Vector2((paddingLeft - paddingRight) / 2, y);
            }
            else
            {
                rt.anchorMin = new Vector2(0.5f, 1);
                rt.anchorMax = new Vector2(0.5f, 1);
                rt.pivot = new Vector2(0.5f, 1);
                rt.anchoredPosition = new Vector2(0, y);
            }
            y -= h;
            placed++;
        }
        if (fitHeight)
        {
            float total = -y + paddingBottom;
            var sd = self.sizeDelta;
            float anchorSpan = self.anchorMax.Y - self.anchorMin.Y;
            if (anchorSpan == 0) self.sizeDelta = new Vector2(sd.X, total);
        }
    }
}
