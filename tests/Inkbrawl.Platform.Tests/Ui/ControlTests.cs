/*
 * Drives the controls that UiBuilder makes, along with label wrapping and fitting, and checks
 * their values, callbacks and geometry. Most tests build a UiFixture, send taps, drags, keys or
 * typed text through its host, then read the control and a list filled by its listeners. One
 * canvas unit is one pixel on the fixture's 1280×720 screen, so sizes given to the builder can be
 * compared with screen rectangles directly.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Ui;

public class ControlTests
{
    /// <summary>
    /// Anchor at the parent's centre; positions given with it are offsets from there.
    /// </summary>
    static readonly Vector2 Mid = new(0.5f, 0.5f);

    [Fact]
    public void A_kit_element_hangs_where_placed_and_belongs_to_its_parents_engine()
    {
        using var f = new UiFixture();
        using var other = TestEngine.Start();
        // Another engine is current now; the element still joins the canvas's engine.
        var face = UiBuilder.Face(f.Root, "face", Color.white, radius: 8, outline: 3);
        // Anchored to the canvas's bottom right corner, (1280, 0), so the offset (-60, 40) puts
        // the centre at (1220, 40).
        face.rectTransform.Place(new Vector2(1, 0), new Vector2(-60, 40), new Vector2(100, 50));
        var label = UiBuilder.FitLabel(face.transform, "label", "text", 30, Color.white, bold: true, minSize: 15);
        Assert.Same(f.Host.Engine, face.gameObject.Engine);
        Assert.Same(f.Host.Engine, label.gameObject.Engine);
        f.Host.Step();
        var r = face.rectTransform.GetScreenRect();
        Assert.Equal(new Vector2(1280 - 60, 40), r.center);
        Assert.Equal(new Vector2(100, 50), r.size);
        Assert.Equal(UiBuilder.Ink, face.outlineColor);
        Assert.False(face.raycastTarget);
        Assert.Equal(15, label.minFontSize);
    }

    [Fact]
    public void Toggles_in_a_group_are_exclusive()
    {
        using var f = new UiFixture();
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var on = UiBuilder.Toggle(f.Root, "on", "On", Mid, new Vector2(0, 100), new Vector2(300, 60), group, isOn: true);
        var off = UiBuilder.Toggle(f.Root, "off", "Off", Mid, new Vector2(0, -100), new Vector2(300, 60), group);
        var log = new List<string>();
        on.onValueChanged.AddListener(v => log.Add($"on={v}"));
        off.onValueChanged.AddListener(v => log.Add($"off={v}"));

        f.Host.Touch.Tap(UiFixture.Center(off));
        // The toggle being switched off reports before the one being switched on.
        Assert.Equal(new[] { "on=False", "off=True" }, log);
        Assert.True(off.isOn);
        Assert.False(on.isOn);
        Assert.False(on.graphic!.enabled);

        log.Clear();
        f.Host.Touch.Tap(UiFixture.Center(off)); // the one that is on stays on
        Assert.True(off.isOn);
        Assert.Empty(log);

        // The silent setter still keeps the group exclusive: the other toggle goes off, and
        // neither listener runs.
        on.SetIsOnWithoutNotify(true);
        Assert.Empty(log);
        Assert.False(off.isOn);

        // Lets the group end up with no toggle on, which the tap on the lit toggle above could not
        // do.
        group.allowSwitchOff = true;
        on.isOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_slider_follows_a_drag_and_reports_changes_once()
    {
        using var f = new UiFixture();
        var s = UiBuilder.Slider(f.Root, "volume", Mid, Vector2.Zero, new Vector2(400, 40), 0, 1, 0.5f);
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        var r = s.rectTransform.GetScreenRect();
        // Starts 100 pixels into a 400-pixel slider, so the first value is 100 / 400 = 0.25. The
        // drag ends 50 past the right edge, where the value stops at 1, and 80 above the centre
        // line, which has no effect on it.
        f.Host.Touch.Drag(new Vector2(r.x + 100, r.center.Y), new Vector2(r.xMax + 50, r.center.Y + 80), frames: 4);
        Assert.Equal(1f, s.value);
        Assert.Equal(0.25f, values[0], 3);
        Assert.Equal(1f, values[^1]);
        Assert.Equal(new Vector2(1, 0.5f), s.handleRect!.anchorMin);
        int count = values.Count;
        // The slider is already at 1, so this assignment is no change and reports nothing; the
        // silent setter after it reports nothing either.
        s.value = 1f;
        s.SetValueWithoutNotify(0.2f);
        Assert.Equal(count, values.Count);
        // The fill follows even a silent change: on this 0 to 1 slider its right anchor equals the
        // value.
        Assert.Equal(0.2f, s.fillRect!.anchorMax.X, 4);
    }

    /// <summary>
    /// An integer field drops the letter and the point but keeps the digits after them, so "-12a.5"
    /// becomes "-125". A decimal field keeps the first point and drops the second one and the
    /// letter. A standard field keeps the text as it is.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, "-12a.5", "-125")]
    [InlineData(ContentType.DecimalNumber, "-1.2.5x", "-1.25")]
    [InlineData(ContentType.Standard, "速度 1.5", "速度 1.5")]
    public void An_input_field_keeps_what_its_content_allows_and_reports_the_end_of_edit(ContentType type, string typed, string expected)
    {
        using var f = new UiFixture();
        var field = UiBuilder.InputField(f.Root, "field", Mid, Vector2.Zero, new Vector2(300, 60), type);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        f.Host.Touch.Tap(UiFixture.Center(field));
        Assert.True(field.isFocused);
        // Typed text waits in the input until the next step, when the focused field takes it;
        // without the tap above the field would not have focus.
        f.Host.Engine.Input.SetTyped(typed);
        f.Host.Step();
        Assert.Equal(expected, field.text);
        Assert.Equal(expected, field.textComponent!.text);
        Assert.Empty(ended);
        f.Host.PressKey(Key.Enter);
        Assert.Equal(new[] { expected }, ended);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_backspace_deletes()
    {
        using var f = new UiFixture();
        var field = UiBuilder.InputField(f.Root, "field", Mid, Vector2.Zero, new Vector2(300, 60), ContentType.IntegerNumber, "42");
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        f.Host.Touch.Tap(UiFixture.Center(field));
        f.Host.PressKey(Key.Backspace);
        Assert.Equal("4", field.text);
        // A point near the screen's bottom left corner, well away from the centred field. The
        // press there takes the focus away and reports the edited text, with no Enter needed.
        f.Host.Touch.Tap(new Vector2(20, 20));
        Assert.Equal(new[] { "4" }, ended);
    }

    [Fact]
    public void A_scroll_list_scrolls_by_drag_without_clicking_its_items()
    {
        using var f = new UiFixture();
        var list = UiBuilder.ScrollList(f.Root, "Arsenal", Mid, Vector2.Zero, new Vector2(400, 300));
        var content = list.transform.Find("Viewport/Content")!;
        int clicks = 0;
        for (int i = 0; i < 10; i++)
            UiBuilder.Button(content, $"item{i}", $"Item {i}", Mid, Vector2.Zero, new Vector2(0, 80), () => clicks++);
        // The step lays the items out; the content height and button positions read below depend
        // on it.
        f.Host.Step();
        Assert.Same(content.gameObject.GetComponent<RectTransform>(), list.content);
        // Ten items of 80 with nine gaps of 8 make 872, far more than the 300 of the list, so
        // there is room to scroll.
        Assert.Equal(10 * 80 + 9 * 8, list.content!.sizeDelta.Y);
        // 1 is the top of the list; scrolling down lowers it towards 0.
        Assert.Equal(1f, list.verticalNormalizedPosition);
        var first = content.GetChild(0).gameObject.GetComponent<Button>()!;
        var start = UiFixture.Center(first);
        // The press begins on a button, but once it turns into a drag it belongs to the list and
        // must not click. Dragging up by 200 moves the content up by about as much; the check
        // allows one unit of loss.
        f.Host.Touch.Drag(start, start + new Vector2(0, 200), frames: 10);
        Assert.Equal(0, clicks);
        Assert.True(list.content.anchoredPosition.Y >= 199);
        Assert.True(list.verticalNormalizedPosition < 1f);
        // Items outside the viewport cannot be pressed through it.
        list.verticalNormalizedPosition = 1f;
        // Its centre lies 9 × 88 = 792 below the first item's, far past the viewport's lower edge.
        var last = content.GetChild(9).gameObject.GetComponent<Button>()!;
        f.Host.Touch.Tap(UiFixture.Center(last));
        Assert.Equal(0, clicks);
        f.Host.Touch.Tap(UiFixture.Center(first));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_filled_image_shows_its_fraction_from_its_origin()
    {
        using var f = new UiFixture();
        var bar = UiBuilder.Image(f.Root, "bar", Mid, Vector2.Zero, new Vector2(100, 300), Color.green);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Vertical;
        // Fractions are held within 0 to 1, so 1.7 is stored as 1.
        bar.fillAmount = 1.7f;
        Assert.Equal(1f, bar.fillAmount);
        bar.fillAmount = 0.25f;
        var r = new Rect(0, 0, 100, 300);
        // A quarter of 300 is 75, measured from the bottom with the initial origin. With origin 1
        // it is measured from the top, so the part starts at 300 - 75 = 225.
        Assert.Equal(new Rect(0, 0, 100, 75), bar.FilledPart(r));
        bar.fillOrigin = 1;
        Assert.Equal(new Rect(0, 225, 100, 75), bar.FilledPart(r));
        var group = bar.gameObject.AddComponent<CanvasGroup>();
        group.alpha = -2;
        // Alpha has a floor as well: -2 is stored as 0.
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void Labels_wrap_between_words_and_between_cjk_characters()
    {
        // One list serves all three calls, so Wrap has to replace its contents; appended lines
        // would break the exact comparisons below.
        var lines = new List<string>();
        var m = EstimatedTextMeasurer.Instance;
        TextLayout.Wrap("Tap the button below", 20, 100, m, lines);
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(m.Measure(l, 20) <= 100));
        // Joining with single spaces restores the text, so each break took the place of one space
        // and no word was split.
        Assert.Equal("Tap the button below", string.Join(" ", lines));
        TextLayout.Wrap("点击下面的按钮开始游戏", 20, 100, m, lines);
        // At size 20 the estimate gives each of these characters a width of 20, so five fill the
        // 100 and the eleventh is left alone on the third line.
        Assert.Equal(new[] { "点击下面的", "按钮开始游", "戏" }, lines);
        // The width would hold both letters; the line feed alone forces the break.
        TextLayout.Wrap("a\nb", 20, 1000, m, lines);
        Assert.Equal(new[] { "a", "b" }, lines);
    }

    [Fact]
    public void A_label_too_long_for_its_box_shrinks_to_fit()
    {
        using var f = new UiFixture();
        var label = UiBuilder.Label(f.Root, "l", "Short", Mid, Vector2.Zero, new Vector2(200, 40), 30);
        label.GetLines(out var size);
        Assert.Equal(30, size);
        label.text = "Eine ziemlich lange Beschriftung";
        var lines = label.GetLines(out size);
        Assert.True(size < 30);
        // Line count times size has to stay within the box height of 40, so text on two lines can
        // be at most size 20.
        Assert.True(lines.Count * size <= 40);
        // Without best fit the requested size comes back, even though the text no longer fits the
        // box.
        label.bestFit = false;
        label.GetLines(out size);
        Assert.Equal(30, size);
    }
}
