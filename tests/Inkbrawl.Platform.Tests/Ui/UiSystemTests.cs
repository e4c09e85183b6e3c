/*
 * Tests the UI system as a whole: which control a touch, hover or wheel reaches, and where
 * elements are drawn and laid out. Touches go through the fixture's host, are matched to the
 * topmost graphic under the point, and end in click counters that the tests compare. Many elements
 * are anchored to the middle of the 1280×720 screen, so (640, 360) is the usual place to press.
 * Drawing is checked through CollectDrawList, whose rectangles have to agree with the layout that
 * touches use.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Ui;

public class UiSystemTests
{
    [Fact]
    public void A_tap_clicks_the_topmost_button_only()
    {
        using var f = new UiFixture();
        int under = 0, over = 0;
        // This button covers x from 490 to 790 and the next one 590 to 890, both y from 310 to
        // 410. So x = 700 is on both and x = 520 on the first alone.
        var a = UiBuilder.Button(f.Root, "under", "Under", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100), () => under++);
        var b = UiBuilder.Button(f.Root, "over", "Over", new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(300, 100), () => over++);
        f.Host.Touch.Tap(new Vector2(700, 360)); // both cover it; the later sibling is on top
        Assert.Equal((0, 1), (under, over));
        f.Host.Touch.Tap(new Vector2(520, 360)); // only the lower one
        Assert.Equal((1, 1), (under, over));
        f.Host.Touch.Tap(new Vector2(50, 50)); // nothing there
        Assert.Equal((1, 1), (under, over));
        _ = a; _ = b;
    }

    [Fact]
    public void A_click_needs_the_release_over_the_same_control()
    {
        using var f = new UiFixture();
        int clicks = 0;
        var b = UiBuilder.Button(f.Root, "b", "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), () => clicks++);
        f.Host.Touch.Press(new Vector2(640, 360));
        // The pressed state shows while the finger is still down, before any click.
        Assert.Equal(SelectionState.Pressed, b.currentState);
        // Outside the button, which covers 540 to 740 by 310 to 410; letting go here cancels the
        // click.
        f.Host.Touch.MoveTo(new Vector2(100, 100));
        f.Host.Touch.Release();
        Assert.Equal(0, clicks);
        f.Host.Touch.Press(new Vector2(100, 100));
        f.Host.Touch.MoveTo(new Vector2(640, 360));
        f.Host.Touch.Release();
        Assert.Equal(0, clicks); // the press began elsewhere
        f.Host.Touch.Tap(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        // No highlight or pressed look stays behind once the finger has lifted.
        Assert.Equal(SelectionState.Normal, b.currentState);
    }

    [Fact]
    public void Disabled_hidden_or_grouped_off_controls_take_no_clicks_but_still_block()
    {
        using var f = new UiFixture();
        int clicks = 0;
        var panel = UiBuilder.Panel(f.Root, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        var b = UiBuilder.Button(panel.transform, "b", "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), () => clicks++);
        var at = new Vector2(640, 360);
        b.interactable = false;
        f.Host.Touch.Tap(at);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        // The button's own flag goes back on before the group's goes off, so the second tap is
        // refused by the group alone.
        b.interactable = true;
        group.interactable = false;
        f.Host.Touch.Tap(at);
        Assert.Equal(0, clicks);
        group.interactable = true;
        f.Host.Touch.Tap(at);
        Assert.Equal(1, clicks);

        f.Host.Touch.Press(at);
        Assert.True(EventSystem.current!.IsPointerOverGameObject(0));
        f.Host.Touch.Release();
        // This takes the panel and the button inside it out of hit testing, so the finger counts
        // as over nothing and the release does not click.
        group.blocksRaycasts = false;
        f.Host.Touch.Press(at);
        Assert.False(EventSystem.current!.IsPointerOverGameObject(0));
        f.Host.Touch.Release();
        Assert.Equal(2, clicks); // the first press and release clicked; the one passing through did not

        // Hit testing is back on, so only the inactive object can explain why the next tap does
        // nothing.
        group.blocksRaycasts = true;
        panel.gameObject.SetActive(false);
        f.Host.Touch.Tap(at);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Over_ui_is_false_without_an_event_system_and_for_other_fingers()
    {
        using var host = TestEngine.Start();
        // Starting an engine does not make an event system; one is there once the fixture has
        // built its canvas.
        Assert.Null(EventSystem.current);
        using var f = new UiFixture();
        UiBuilder.Panel(f.Root, "p", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        f.Host.Touch.Press(new Vector2(640, 360));
        var es = EventSystem.current!;
        Assert.True(es.IsPointerOverGameObject(0));
        // Finger 1 is not down, so it is over nothing even while finger 0 rests on the panel.
        Assert.False(es.IsPointerOverGameObject(1));
        f.Host.Touch.MoveTo(new Vector2(10, 10));
        // The answer follows the finger's present position, not the element where the press began.
        Assert.False(es.IsPointerOverGameObject(0));
    }

    [Fact]
    public void Canvases_with_a_higher_sort_order_take_the_touch_first()
    {
        using var f = new UiFixture();
        var top = UiBuilder.Canvas("Top", sortingOrder: 10);
        int low = 0, high = 0;
        UiBuilder.Button(f.Root, "low", "L", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), () => low++);
        UiBuilder.Button(top.transform, "high", "H", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), () => high++);
        f.Host.Touch.Tap(new Vector2(640, 360));
        Assert.Equal((0, 1), (low, high));
        // The order is read anew for the next touch. This canvas was built last, so falling below
        // the other one shows that sort order outranks creation order.
        top.sortingOrder = -1;
        f.Host.Touch.Tap(new Vector2(640, 360));
        Assert.Equal((1, 1), (low, high));
    }

    [Fact]
    public void A_resting_mouse_highlights_and_its_wheel_scrolls_the_list_under_it()
    {
        using var f = new UiFixture();
        var b = UiBuilder.Button(f.Root, "b", "B", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(200, 80));
        var list = UiBuilder.ScrollList(f.Root, "list", new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(300, 200));
        // Eight items of 80 with gaps of 8 make 696 units in a list 200 high, which leaves enough
        // room for the whole wheel movement below.
        for (int i = 0; i < 8; i++) UiBuilder.Button(list.content!.transform, $"i{i}", "i", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 80));
        var ui = f.Host.Engine.Ui;
        // Hovering is apart from touching: no finger is down, and the state changes on the next
        // step.
        ui.HoverPosition = UiFixture.Center(b);
        f.Host.Step();
        Assert.Equal(SelectionState.Highlighted, b.currentState);
        ui.HoverPosition = new Vector2(5, 5);
        f.Host.Step();
        Assert.Equal(SelectionState.Normal, b.currentState);
        ui.HoverPosition = list.rectTransform.GetScreenRect().center;
        // Two notches down move the content up by 120 units, 60 for each.
        ui.ScrollWheel = -2;
        f.Host.Step();
        Assert.Equal(120f, list.content!.anchoredPosition.Y, 2);
        // The step uses the wheel value up and resets it, so another step would not scroll again.
        Assert.Equal(0f, ui.ScrollWheel);
    }

    [Fact]
    public void A_persistent_canvas_keeps_taking_clicks_after_a_scene_load()
    {
        using var f = new UiFixture();
        // Only the canvas object is marked to survive the load, yet the event system has to
        // outlast it too, as the last check shows.
        EngineObject.DontDestroyOnLoad(f.Canvas.gameObject);
        int clicks = 0;
        UiBuilder.Button(f.Root, "b", "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), () => clicks++);
        f.Host.Engine.Scenes.Register("Next", e => new GameObject(e, "thing"));
        // Replaces the scene at once, so the tap that follows already meets the new one.
        f.Host.Engine.Scenes.LoadSceneNow("Next");
        f.Host.Touch.Tap(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        Assert.NotNull(EventSystem.current);
    }

    [Fact]
    public void A_pressed_button_dips_with_its_label_while_touches_keep_its_rectangle()
    {
        using var f = new UiFixture();
        var b = UiBuilder.Button(f.Root, "b", "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var label = b.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        var items = new List<UiDrawItem>();
        f.Host.Touch.Press(new Vector2(640, 360));
        f.Host.Engine.Ui.CollectDrawList(items);
        var face = items.Find(i => ReferenceEquals(i.graphic, b.targetGraphic));
        var text = items.Find(i => ReferenceEquals(i.graphic, label));
        // The pressed face is drawn at 0.95 of its size about the centre: 190 × 95, starting at
        // 540 + 5 and 310 + 2.5.
        Assert.Equal(new Rect(545, 312.5f, 190, 95), face.screenRect);
        // The label shrinks by the same 0.95, from 184 to 174.8 wide, so it starts at 640 - 87.4 =
        // 552.6. Only x is compared, to one decimal place.
        Assert.Equal(new Rect(552.6f, 320.1f, 174.8f, 79.8f).x, text.screenRect.x, 1);
        // The height 310 is exactly the control's lower edge, which counts as inside.
        Assert.True(f.Host.Engine.Ui.RaycastTop(new Vector2(541, 310), out _)); // outside the drawn dip, inside the control
        f.Host.Touch.Release();
        // The list is passed in again and has to be refilled from empty: Find returns the first
        // match, so a leftover item would still give the dipped rectangle.
        f.Host.Engine.Ui.CollectDrawList(items);
        Assert.Equal(new Rect(540, 310, 200, 100), items.Find(i => ReferenceEquals(i.graphic, b.targetGraphic)).screenRect);
    }

    [Fact]
    public void The_trace_names_what_a_press_hit_and_the_control_it_reached()
    {
        using var f = new UiFixture();
        UiBuilder.Button(f.Root, "Start", "Go", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        f.Host.Engine.Ui.Trace = true;
        f.Host.Touch.Tap(new Vector2(640, 360));
        f.Host.Touch.Tap(new Vector2(10, 10));
        // The first name is the path of the graphic that was hit, the second the control that took
        // the press. The button's own face is hit although its label lies over the same point.
        Assert.True(f.Host.Engine.Log.Contains("UI press at (640, 360): Canvas/Start → Start"));
        Assert.True(f.Host.Engine.Log.Contains("UI press at (10, 10): nothing → no control"));
    }

    [Fact]
    public void Draw_and_touch_rectangles_match_each_elements_own_screen_rectangle()
    {
        using var f = new UiFixture();
        var mid = new Vector2(0.5f, 0.5f);
        var panel = UiBuilder.Panel(f.Root, "panel", new Vector2(0.3f, 0.6f), new Vector2(20, -10), new Vector2(500, 300));
        // An uneven scale together with the off-centre pivot set next reaches everything below the
        // panel, so leaving out either one in the drawing or the layout would shift the rectangles
        // compared later.
        panel.transform.localScale = new Vector3(0.8f, 1.25f, 1f);
        panel.rectTransform.pivot = new Vector2(0.2f, 0.7f);
        // A plain object between two elements: the lower one sits in the panel's rectangle.
        var holder = new GameObject("holder");
        holder.transform.SetParent(panel.transform, false);
        var inHolder = UiBuilder.Image(holder.transform, "inHolder", new Vector2(1, 0), new Vector2(-30, 40), new Vector2(60, 50), Color.white);
        // A canvas inside the panel with its own reference resolution.
        var inner = UiBuilder.Canvas("inner");
        inner.referenceResolution = new Vector2(640, 480);
        inner.transform.SetParent(panel.transform, false);
        var inInner = UiBuilder.Image(inner.transform, "inInner", mid, new Vector2(15, 25), new Vector2(80, 40), Color.white);
        // A clipping element with a stretched child.
        var clip = UiBuilder.Element(panel.transform, "clip", new Vector2(0, 1), new Vector2(60, -60), new Vector2(100, 80));
        clip.gameObject.AddComponent<RectMask2D>();
        var stretched = UiBuilder.Image(clip.transform, "stretched", mid, Vector2.Zero, Vector2.Zero, Color.white);
        // Replaces the centre anchor and zero size given above with a margin of 5 inside the
        // clipping element.
        stretched.rectTransform.Stretch(5);
        f.Host.Step();

        var items = new List<UiDrawItem>();
        f.Host.Engine.Ui.CollectDrawList(items);
        foreach (var g in new Graphic[] { panel, inHolder, inInner, stretched })
        {
            var item = items.Find(i => ReferenceEquals(i.graphic, g));
            // A graphic missing from the draw list fails here, before rectangles are compared.
            Assert.NotNull(item.graphic);
            // Compared without a tolerance, so drawing and GetScreenRect have to reach the same
            // result through the plain object, the inner canvas and the mask.
            Assert.Equal(g.rectTransform.GetScreenRect(), item.screenRect);
        }
        var screen = new Rect(0, 0, f.Host.Engine.Screen.width, f.Host.Engine.Screen.height);
        // The clip is the mask's own rectangle cut to the screen, not that of the stretched child.
        Assert.Equal(Rect.Intersect(screen, clip.GetScreenRect()), items.Find(i => ReferenceEquals(i.graphic, stretched)).clip);
        // Hit testing has to agree as well: the centre of the reported rectangle finds the same
        // image.
        Assert.True(f.Host.Engine.Ui.RaycastTop(inHolder.rectTransform.GetScreenRect().center, out var hit));
        Assert.Same(inHolder, hit.graphic);
    }

    [Fact]
    public void A_layout_group_places_its_children_only_while_enabled_on_an_active_object()
    {
        using var f = new UiFixture();
        var mid = new Vector2(0.5f, 0.5f);
        var box = UiBuilder.Element(f.Root, "box", mid, Vector2.Zero, new Vector2(300, 10));
        // Switched off before the layout group is added, so the step below must leave the children
        // where they are.
        box.gameObject.SetActive(false);
        var layout = box.gameObject.AddComponent<VerticalLayoutGroup>(l => l.spacing = 10);
        var a = UiBuilder.Element(box.transform, "a", mid, Vector2.Zero, new Vector2(0, 40));
        var b = UiBuilder.Element(box.transform, "b", mid, Vector2.Zero, new Vector2(0, 60));
        f.Host.Step();
        Assert.Equal(Vector2.Zero, b.anchoredPosition);

        box.gameObject.SetActive(true);
        f.Host.Step();
        // The first child takes 40 and the gap 10, so the second starts 50 below the top. The box
        // grows from 10 to 40 + 10 + 60 = 110.
        Assert.Equal(new Vector2(0, -50), b.anchoredPosition);
        Assert.Equal(110f, box.sizeDelta.Y);

        layout.enabled = false;
        // With the layout disabled, a taller first child moves nothing; once it is enabled again
        // the second child goes to 100 + 10 = 110 below the top.
        a.sizeDelta = new Vector2(0, 100);
        f.Host.Step();
        Assert.Equal(new Vector2(0, -50), b.anchoredPosition);
        layout.enabled = true;
        f.Host.Step();
        Assert.Equal(new Vector2(0, -110), b.anchoredPosition);
    }
}
