using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>One UI element to draw or to test a touch against, with the state its ancestors give it.</summary>
public readonly record struct UiDrawItem(Graphic graphic, Rect screenRect, float alpha, Rect clip, Canvas canvas);

/// <summary>
/// The UI of one engine: canvases, touch dispatch and the immediate-mode pass.
/// <list type="bullet">
/// <item>EarlyUpdate (after input, before any update): layout groups are applied, then each touch is handled.
/// A press goes to the topmost raycast target under it (canvases by descending sort order, later siblings
/// over earlier ones) and to the nearest interactable control at or above it. Moving drags a slider, or,
/// past a few pixels, hands the touch to the scroll list around it (the press is then cancelled). Release
/// over the same control clicks it. A press anywhere else ends the edit of a focused text input.</item>
/// <item>LateUpdate (before drawing): layout groups again, then every <see cref="IOnGui"/> hook draws with
/// <see cref="Gui"/>; what it draws is recorded in <see cref="GuiCommands"/>, headless too.</item>
/// </list>
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sortedCanvases = new();
    readonly List<EventSystem> eventSystems = new();
    readonly List<UiDrawItem> hitList = new();
    bool hitListStale = true;
    readonly List<VerticalLayoutGroup> layoutScratch = new();
    readonly List<FingerState> fingers = new();
    InputField? focused;
    Selectable? hovered;

    internal UiSystem(Engine engine)
    {
        this.engine = engine;
        Gui = new GuiState(engine);
    }

    public int Order => 0;

    /// <summary>Measures text for wrapping; the window's backend puts its font here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = EstimatedTextMeasurer.Instance;

    public IReadOnlyList<Canvas> Canvases => canvases;

    public IReadOnlyList<EventSystem> EventSystems => eventSystems;

    /// <summary>The immediate-mode state and what the last pass drew.</summary>
    public GuiState Gui { get; }

    public IReadOnlyList<GuiCommand> GuiCommands => Gui.Commands;

    public InputField? FocusedField => focused;

    /// <summary>Where a mouse rests (screen pixels, bottom-left origin); null on touch screens. The host sets it each frame.</summary>
    public Vector2? HoverPosition { get; set; }

    /// <summary>Mouse wheel notches this frame (up positive); scrolls the list under <see cref="HoverPosition"/>.</summary>
    public float ScrollWheel { get; set; }

    /// <summary>Logs where each press lands (the graphic hit and the control it reaches), to find what blocks a button.</summary>
    public bool Trace { get; set; }

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 60f;

    internal void Add(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }

    internal void Remove(Canvas c) => canvases.Remove(c);

    internal void Add(EventSystem e) { if (!eventSystems.Contains(e)) eventSystems.Add(e); }

    internal void Remove(EventSystem e) => eventSystems.Remove(e);

    internal void SetFocus(InputField field)
    {
        if (ReferenceEquals(focused, field)) return;
        var old = focused;
        focused = field;
        if (old is not null && old.isFocused) old.DeactivateInputField();
    }

    internal void ClearFocus(InputField field)
    {
        if (ReferenceEquals(focused, field)) focused = null;
    }

    sealed class FingerState
    {
        public int fingerId;
        public bool down;
        public Vector2 pressPosition;
        public Vector2 position;
        public Selectable? press;
        public ScrollRect? scroll;
        public bool scrolling;
        public bool overUi;
        public long overFrame = -1;
    }

    FingerState Finger(int id)
    {
        foreach (var f in fingers) if (f.fingerId == id) return f;
        var n = new FingerState { fingerId = id };
        fingers.Add(n);
        return n;
    }

    public void EarlyUpdate(Engine e)
    {
        ApplyLayouts();
        // Built at the first raycast of the frame: most frames have no touch and need no list.
        hitListStale = true;
        bool takesInput = EventSystem.current is not null;
        var input = e.Input;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            var f = Finger(t.fingerId);
            f.position = t.position;
            f.overUi = RaycastTop(t.position, out _);
            f.overFrame = e.Time.frameCount;
            if (takesInput) Handle(f, t);
        }
        if (takesInput) Hover();
        if (focused is not null)
        {
            if (focused.IsDestroyed || !focused.isActiveAndEnabled) focused = null;
            else focused.ProcessTyping(input);
        }
    }

    public void LateUpdate(Engine e)
    {
        ApplyLayouts();
        Gui.RunPass(e);
    }

    void Handle(FingerState f, Touch t)
    {
        var ev = new PointerEvent(t.fingerId, t.position, f.pressPosition, t.deltaPosition);
        switch (t.phase)
        {
            case TouchPhase.Began: Press(f, t, ev); break;
            case TouchPhase.Moved or TouchPhase.Stationary: Drag(f, t, ev); break;
            case TouchPhase.Ended or TouchPhase.Canceled: Release(f, t, ev); break;
        }
    }

    void Press(FingerState f, Touch t, PointerEvent ev)
    {
        f.down = true;
        f.pressPosition = t.position;
        f.scrolling = false;
        f.press = null;
        f.scroll = null;
        ev = ev with { pressPosition = t.position };
        if (RaycastTop(t.position, out var item))
        {
            f.press = FindSelectable(item.graphic.gameObject);
            f.scroll = FindScroll(item.graphic.gameObject);
        }
        if (Trace)
        {
            var what = f.press is not null ? f.press.name : "no control";
            var hit = RaycastTop(t.position, out var top) ? PathOf(top.graphic.transform) : "nothing";
            engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"UI press at ({t.position.X:0}, {t.position.Y:0}): {hit} → {what}"));
        }
        if (focused is not null && !ReferenceEquals(f.press, focused)) focused.DeactivateInputField();
        if (f.scroll is not null) { f.scroll.velocity = Vector2.Zero; }
        if (f.press is not null)
        {
            f.press.SetState(SelectionState.Pressed);
            f.press.OnPointerDown(ev);
        }
    }

    void Drag(FingerState f, Touch t, PointerEvent ev)
    {
        if (!f.down) return;
        if (f.press is not null && f.press.CapturesDrag)
        {
            if (t.phase == TouchPhase.Moved && f.press.IsInteractable()) f.press.OnDrag(ev);
            return;
        }
        if (f.scroll is not null && !f.scrolling && Vector2.Distance(t.position, f.pressPosition) > DragThreshold())
        {
            f.scrolling = true;
            f.scroll.dragging = true;
            if (f.press is not null) { f.press.SetState(SelectionState.Normal); f.press = null; }
        }
        if (f.scrolling && f.scroll is not null && t.phase == TouchPhase.Moved)
        {
            var k = f.scroll.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
            var d = t.deltaPosition / k;
            f.scroll.ScrollBy(d);
            float dt = MathF.Max(engine.Time.unscaledDeltaTime, 1e-4f);
            f.scroll.velocity = Vector2.Lerp(f.scroll.velocity, d / dt, 0.5f);
        }
        if (f.press is not null)
        {
            bool over = RaycastTop(t.position, out var it) && ReferenceEquals(FindSelectable(it.graphic.gameObject), f.press);
            f.press.SetState(over ? SelectionState.Pressed : SelectionState.Normal);
        }
    }

    void Release(FingerState f, Touch t, PointerEvent ev)
    {
        if (!f.down) return;
        f.down = false;
        var press = f.press;
        f.press = null;
        if (f.scroll is not null)
        {
            f.scroll.dragging = false;
            if (!f.scrolling) f.scroll.velocity = Vector2.Zero;
        }
        f.scroll = null;
        f.scrolling = false;
        if (press is null) return;
        press.SetState(SelectionState.Normal);
        press.OnPointerUp(ev);
        if (t.phase == TouchPhase.Ended && press.IsInteractable()
            && RaycastTop(t.position, out var hit) && ReferenceEquals(FindSelectable(hit.graphic.gameObject), press))
            press.OnPointerClick(ev);
    }

    void Hover()
    {
        bool anyDown = false;
        foreach (var f in fingers) anyDown |= f.down;
        Selectable? over = null;
        ScrollRect? scroll = null;
        if (HoverPosition is { } at && RaycastTop(at, out var item))
        {
            over = FindSelectable(item.graphic.gameObject);
            scroll = FindScroll(item.graphic.gameObject);
        }
        if (!ReferenceEquals(over, hovered))
        {
            if (hovered is not null && !hovered.IsDestroyed && hovered.currentState == SelectionState.Highlighted) hovered.SetState(SelectionState.Normal);
            hovered = over;
        }
        if (hovered is not null && !anyDown && hovered.currentState == SelectionState.Normal) hovered.SetState(SelectionState.Highlighted);
        if (scroll is not null && ScrollWheel != 0)
        {
            scroll.velocity = Vector2.Zero;
            scroll.ScrollBy(new Vector2(0, -ScrollWheel * WheelStep));
        }
        ScrollWheel = 0;
    }

    static string PathOf(Transform t)
    {
        var path = t.gameObject.name;
        for (var p = t.parent; p is not null; p = p.parent) path = p.gameObject.name + "/" + path;
        return path;
    }

    float DragThreshold() => MathF.Max(6f, engine.Screen.dpi / 96f * 10f);

    static Selectable? FindSelectable(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s is not null && s.isActiveAndEnabled)
                return s.IsInteractable() ? s : null;
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    static ScrollRect? FindScroll(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<ScrollRect>();
            if (s is not null && s.isActiveAndEnabled) return s;
        }
        return null;
    }

    /// <summary>Whether the finger's touch this frame is over any UI or immediate-mode control.</summary>
    public bool IsPointerOver(int fingerId)
    {
        var input = engine.Input;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.fingerId != fingerId) continue;
            foreach (var f in fingers)
                if (f.fingerId == fingerId && f.overFrame == engine.Time.frameCount)
                    return f.overUi || Gui.IsOverControl(t.position);
            BuildHitList();
            return RaycastTop(t.position, out _) || Gui.IsOverControl(t.position);
        }
        return false;
    }

    /// <summary>The topmost raycast target under a screen point (bottom-left origin), among the targets as they
    /// stood at the first raycast of the frame.</summary>
    public bool RaycastTop(Vector2 screen, out UiDrawItem hit)
    {
        if (hitListStale) BuildHitList();
        for (int i = hitList.Count - 1; i >= 0; i--)
        {
            var it = hitList[i];
            if (!it.graphic.raycastTarget) continue;
            if (it.screenRect.Contains(screen) && it.clip.Contains(screen))
            {
                hit = it;
                return true;
            }
        }
        hit = default;
        return false;
    }

    void BuildHitList()
    {
        hitListStale = false;
        hitList.Clear();
        CollectDrawList(hitList, forRaycast: true);
    }

    /// <summary>
    /// Fills the list with every visible graphic in draw order: canvases by ascending sort order, each depth-first
    /// in child order. Clip rectangles come from <see cref="RectMask2D"/> ancestors.
    /// </summary>
    public void CollectDrawList(List<UiDrawItem> into, bool forRaycast = false)
    {
        if (!forRaycast) into.Clear();
        sortedCanvases.Clear();
        foreach (var c in canvases)
            if (c.isActiveAndEnabled && (c.transform.parent is null || c.transform.parent.gameObject.GetComponentInParent<Canvas>() is null))
                sortedCanvases.Add(c);
        sortedCanvases.Sort(CanvasOrder.Compare);
        var screen = new Rect(0, 0, engine.Screen.width, engine.Screen.height);
        foreach (var c in sortedCanvases) Walk(c.transform, c, 1f, true, screen, into, forRaycast);
    }

    // The walk hands each element's placement down to its children (the nearest element above, where it sits, and
    // the nearest canvas), so every rectangle is resolved once per walk instead of once per level up to its canvas.
    readonly record struct Above(RectTransform? rect, RectTransform.Placement placement, bool known, Canvas? canvas);

    static void Walk(Transform t, Canvas canvas, float alpha, bool blocks, Rect clip, List<UiDrawItem> into, bool forRaycast,
        in Above above = default, float pressScale = 1f, Vector2 pressPivot = default)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        CanvasGroup? group = null;
        RectMask2D? mask = null;
        RectTransform? rt = null;
        Canvas? ownCanvas = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is RectTransform r) rt ??= r;
            else if (c is Canvas cv) ownCanvas ??= cv;
            else if (c is CanvasGroup cg) group ??= cg;
            else if (c is RectMask2D m) mask ??= m;
        }
        if (group is not null && group.enabled)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        }
        bool masks = mask is not null && mask.enabled;
        if (masks) rt ??= UiUtil.Rect(go);

        var here = above with { canvas = ownCanvas ?? above.canvas };
        if (rt is not null)
            here = here with
            {
                rect = rt,
                placement = ownCanvas is not null || above.known ? rt.PlaceUnder(ownCanvas, above.rect, above.placement) : rt.Resolve(),
                known = true,
            };

        if (masks) clip = Rect.Intersect(clip, ScreenRectOf(rt!, here));
        if (!forRaycast)
        {
            // A pressed control dips with everything on it (its label too); touches keep the unscaled rectangle.
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic g && g.enabled && g.stateScale != 1f)
                {
                    var r = ScaleAbout(ScreenRectOf(g.rectTransform, here), pressPivot, pressScale);
                    pressPivot = r.center;
                    pressScale *= g.stateScale;
                    break;
                }
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.enabled || g.IsDestroyed) continue;
            if (forRaycast && (!blocks || !g.raycastTarget)) continue;
            var rect = ScreenRectOf(g.rectTransform, here);
            if (pressScale != 1f) rect = ScaleAbout(rect, pressPivot, pressScale);
            into.Add(new UiDrawItem(g, rect, alpha, clip, canvas));
        }
        for (int i = 0; i < t.childCount; i++)
        {
            // Most of a menu's tree is hidden panels: skip them here rather than in a call each.
            var child = t.GetChild(i);
            if (child.gameObject.activeInHierarchy) Walk(child, canvas, alpha, blocks, clip, into, forRaycast, here, pressScale, pressPivot);
        }
    }

    // From the walk's placement when the element is the one placed here under a known canvas, else on its own.
    static Rect ScreenRectOf(RectTransform element, in Above here)
        => ReferenceEquals(element, here.rect) && here.canvas is { } nearest
            ? element.ScreenRect(here.placement, nearest.scaleFactor)
            : element.GetScreenRect();

    static Rect ScaleAbout(Rect r, Vector2 pivot, float k)
    {
        if (k == 1f) return r;
        var min = pivot + (r.min - pivot) * k;
        return new Rect(min.X, min.Y, r.width * k, r.height * k);
    }

    /// <summary>Layout groups enabled on active objects (they count themselves in and out).</summary>
    internal int enabledLayoutGroups;

    void ApplyLayouts()
    {
        if (enabledLayoutGroups == 0) return;
        foreach (var c in canvases)
        {
            if (!c.isActiveAndEnabled) continue;
            c.gameObject.GetComponentsInChildren(layoutScratch);
            // Deepest first, so a list's height is known before its parent places it.
            for (int i = layoutScratch.Count - 1; i >= 0; i--)
                if (layoutScratch[i].enabled) layoutScratch[i].Apply();
        }
    }

    static class CanvasOrder
    {
        // A cached delegate: sorting with an IComparer makes a new delegate on every call (once per frame).
        public static readonly Comparison<Canvas> Compare = static (a, b)
            => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.Order.CompareTo(b.Order);
    }
}
