/*
 * Checks when a kept picture of the interface may be used again. Each frame collects the draw
 * list, lets SceneRenderer.Describe write it into an InterfaceFrame, reads Unchanged and then
 * calls Commit, whose argument says whether that frame's geometry was kept. The comparison is with
 * the last committed description, so the order describe, read, commit has to hold. The tests cover
 * changes to controls, fonts and window height, a commit without kept geometry, and the memory a
 * steady frame allocates.
 */
using System.Numerics;
using Inkbrawl.Desktop.Rendering;
using Inkbrawl.Platform;

namespace Inkbrawl.Desktop.Tests.Rendering;

public class InterfaceFrameTests
{
    public static TheoryData<string> Changes => new() { "text", "colour", "active", "layout", "alpha", "font", "focus", "clip" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_interface_is_drawn_again_until_a_control_changes(string change)
    {
        using var host = TestEngine.Start();
        var canvas = UiBuilder.Canvas();
        var panel = UiBuilder.Panel(canvas.transform, "Coins", UiBuilder.Center, Vector2.Zero, new Vector2(300, 80));
        var label = UiBuilder.Label(panel.transform, "Count", "12", UiBuilder.Center, Vector2.Zero, new Vector2(200, 60), 28, color: Color.white);
        // Made before the first frame, so that the focus case adds no new control after the kept
        // frames.
        var field = new GameObject("Name").AddComponent<InputField>();
        field.transform.SetParent(canvas.transform);
        host.Step();
        var ui = host.Engine.Ui;
        var items = new List<UiDrawItem>();
        var frame = new InterfaceFrame();
        // Captured by Unchanged, so the font case only has to raise it from 3 to 4; the controls
        // themselves stay as they are.
        int fontRebuilds = 3;
        bool Unchanged()
        {
            ui.CollectDrawList(items);
            SceneRenderer.Describe(items, 720, ui, fontRebuilds, frame);
            bool same = frame.Unchanged;
            frame.Commit(true);
            return same;
        }

        // Nothing has been committed yet, so there is nothing to match.
        Assert.False(Unchanged());
        Assert.True(Unchanged());
        Assert.True(Unchanged());
        switch (change)
        {
            case "text": label.text = "13"; break;
            case "colour": panel.color = Color.FromHex("#FF0000"); break;
            case "active": label.gameObject.SetActive(false); break;
            case "layout": panel.rectTransform.anchoredPosition += new Vector2(0, 4); break;
            case "alpha": panel.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f); break;
            case "font": fontRebuilds++; break;
            case "clip": panel.gameObject.AddComponent<RectMask2D>(); break;
            case "focus":
                field.textComponent = label;
                field.ActivateInputField();
                break;
        }
        Assert.False(Unchanged());
        // Kept again from the frame after (a focused field's caret blinks, so its interface is never kept).
        Assert.Equal(change != "focus", Unchanged());
    }

    [Fact]
    public void A_frame_whose_geometry_was_not_kept_is_not_drawn_from_the_kept_one()
    {
        using var host = TestEngine.Start();
        var canvas = UiBuilder.Canvas();
        UiBuilder.Panel(canvas.transform, "Panel", UiBuilder.Center, Vector2.Zero, new Vector2(300, 80));
        host.Step();
        var ui = host.Engine.Ui;
        var items = new List<UiDrawItem>();
        var frame = new InterfaceFrame();
        ui.CollectDrawList(items);
        SceneRenderer.Describe(items, 720, ui, 0, frame);
        frame.Commit(false);
        // The same items at the same height, yet no match: the commit said no geometry was kept.
        SceneRenderer.Describe(items, 720, ui, 0, frame);
        Assert.False(frame.Unchanged);
        frame.Commit(true);
        // Another window height puts every element elsewhere in the library's top-down pixels.
        SceneRenderer.Describe(items, 800, ui, 0, frame);
        Assert.False(frame.Unchanged);
    }

    [Fact]
    public void Describing_and_comparing_a_steady_interface_allocates_nothing()
    {
        using var host = TestEngine.Start();
        var canvas = UiBuilder.Canvas();
        var panel = UiBuilder.Panel(canvas.transform, "Coins", UiBuilder.Center, Vector2.Zero, new Vector2(300, 80));
        UiBuilder.Label(panel.transform, "Count", "12", UiBuilder.Center, Vector2.Zero, new Vector2(200, 60));
        host.Step();
        var ui = host.Engine.Ui;
        var items = new List<UiDrawItem>();
        var frame = new InterfaceFrame();
        bool same = false;
        void Frame()
        {
            ui.CollectDrawList(items);
            SceneRenderer.Describe(items, 720, ui, 0, frame);
            same = frame.Unchanged;
            frame.Commit(true);
        }
        // Two frames first, so that one-off allocations, such as the item list growing, fall
        // before the counter is read.
        Frame();
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this, a frame that never matched could also pass on allocations alone.
        Assert.True(same);
    }
}
