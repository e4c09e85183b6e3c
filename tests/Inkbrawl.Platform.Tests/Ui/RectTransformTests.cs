/*
 * Checks how anchors, pivots, offsets, scale and canvas settings become screen rectangles,
 * measured in pixels from the bottom left. The tests change a setting and read the geometry
 * straight away, with no step in between, so results must follow the current settings and not
 * those of the last frame. Expected numbers start from the fixture's 1280×720 canvas at scale 1.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Ui;

public class RectTransformTests
{
    [Fact]
    public void Anchors_pivot_and_position_place_the_rect_inside_the_parent()
    {
        using var f = new UiFixture();
        var panel = UiBuilder.Element(f.Root, "panel", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        // The offset now places the top right corner, at (1280 - 20, 720 - 20) = (1260, 700);
        // taking off the size gives (1060, 600).
        panel.pivot = new Vector2(1, 1);
        Assert.Equal(new Rect(1060, 600, 200, 100), panel.GetScreenRect());
        // A margin of 10 on every side leaves 180 × 80 of the panel's 200 × 100.
        var child = UiBuilder.Stretched(panel.transform, "fill", 10);
        Assert.Equal(new Rect(1070, 610, 180, 80), child.GetScreenRect());
        var corner = UiBuilder.Element(panel.transform, "dot", Vector2.Zero, new Vector2(5, 5), new Vector2(10, 10));
        Assert.Equal(new Rect(1060, 600, 10, 10), corner.GetScreenRect());
    }

    [Fact]
    public void A_bottom_inset_lays_the_canvas_out_above_it_and_presses_land_there()
    {
        using var f = new UiFixture();
        var bottom = UiBuilder.Element(f.Root, "bottom", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(200, 100));
        var top = UiBuilder.Element(f.Root, "top", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(200, 100));
        // 720 - 144 leaves 576 pixels of height, and 576 / 720 = 0.8. At that scale the 1280-pixel
        // width holds 1280 / 0.8 = 1600 units.
        f.Canvas.bottomInset = 144; // the window's lower fifth
        Assert.Equal(0.8f, f.Canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(1600, 720), f.Canvas.canvasSize);
        var b = bottom.GetScreenRect();
        // The element's lower edge is at canvas height 50 - 100 / 2 = 0, which now lies on the
        // inset; its 100 units measure 80 pixels.
        Assert.Equal(144f, b.y, 2);
        Assert.Equal(80f, b.height, 2);
        Assert.Equal(720f, top.GetScreenRect().yMax, 2);
        Assert.True(bottom.ContainsScreenPoint(new Vector2(640, 150)));
        Assert.False(bottom.ContainsScreenPoint(new Vector2(640, 100)));
        // Local points are measured from the pivot, here the centre.
        Assert.Equal(Vector2.Zero, bottom.ScreenToLocalPoint(b.center));
        f.Canvas.bottomInset = 0;
        Assert.Equal(0f, bottom.GetScreenRect().y, 2);
    }

    [Fact]
    public void The_canvas_scales_to_the_window_and_the_transform_scale_applies_about_the_pivot()
    {
        using var f = new UiFixture();
        f.Host.Engine.Screen.width = 2560;
        f.Host.Engine.Screen.height = 1440;
        Assert.Equal(2f, f.Canvas.scaleFactor, 4);
        var b = UiBuilder.Element(f.Root, "b", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50));
        // At scale 2 the element is 200 × 100 pixels around the screen centre (1280, 720).
        Assert.Equal(new Rect(1180, 670, 200, 100), b.GetScreenRect());
        // Halving about the central pivot keeps the centre and moves each edge inwards.
        b.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(1230, 695, 100, 50), b.GetScreenRect());
        // A wider window adds room at the sides; a narrower one scales the layout down so it still fits.
        f.Host.Engine.Screen.width = 1280 * 2;
        f.Host.Engine.Screen.height = 720;
        // The ratios are 2560 / 1280 = 2 and 720 / 720 = 1; the smaller one wins. At width 960 it
        // is the width's, 0.75.
        Assert.Equal(1f, f.Canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(2560, 720), f.Canvas.canvasSize);
        f.Host.Engine.Screen.width = 960;
        Assert.Equal(0.75f, f.Canvas.scaleFactor, 4);
        f.Canvas.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        f.Host.Engine.Screen.width = 1280 * 2;
        // In this mode both ratios count equally: the square root of 2 × 1.
        Assert.Equal(MathF.Sqrt(2), f.Canvas.scaleFactor, 4);
    }
}
