/*
 * Checks the mapping between screen and world for an orthographic camera, the choice of main
 * camera and the culling of renderers. MakeCamera gives a tagged camera whose size is half the
 * height of its view, and the expected numbers follow from that and the screen's size in pixels.
 * Each test starts its own engine, on a screen of 1280 by 720 unless it sets another.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(float size, Vector3 at)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = at;
        return go.AddComponent<Camera>(c => c.orthographicSize = size);
    }

    /// <summary>
    /// Size 5 spreads 10 units over 720 pixels, 72 pixels a unit, so half the width is 640 / 72 =
    /// 8.89 units. Screen y grows upwards: pixel 0 is world y = 2 - 5 = -3, and pixel 720 is 7.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 10, 2)]
    [InlineData(0, 0, 10 - 5 * 1280f / 720f, -3)]
    [InlineData(1280, 720, 10 + 5 * 1280f / 720f, 7)]
    public void Screen_points_map_to_the_visible_world(float sx, float sy, float wx, float wy)
    {
        using var host = TestEngine.Start();
        var cam = MakeCamera(5, new Vector3(10, 2, -10));
        // The z given is the distance from the camera, which stands at -10, so 10 lands on the
        // plane z = 0.
        var w = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wy, w.Y, 3);
        Assert.Equal(0, w.Z, 3);
        var back = cam.WorldToScreenPoint(w);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void A_camera_on_the_upper_part_of_the_screen_maps_points_there_and_keeps_its_scale_by_height()
    {
        using var host = TestEngine.Start();
        var cam = MakeCamera(5, new Vector3(10, 2, -10));
        cam.rect = new Rect(0, 0.2f, 1, 0.8f); // 1280×576 from y = 144
        Assert.Equal(new Rect(0, 144, 1280, 576), cam.pixelRect);
        Assert.Equal(1280f / 576f, cam.aspect, 4);
        Assert.False(cam.fullScreen);
        // The middle of the drawn part sees the camera's position; its bottom edge the bottom of the view.
        var mid = cam.ScreenToWorldPoint(new Vector2(640, 144 + 288));
        Assert.Equal(10f, mid.X, 3);
        Assert.Equal(2f, mid.Y, 3);
        Assert.Equal(-3f, cam.ScreenToWorldPoint(new Vector2(640, 144)).Y, 3);
        // Now 576 pixels cover the 10 units, 57.6 a unit, so this point should fall near (640 +
        // 2.5 * 57.6, 432 + 2 * 57.6) = (784, 547.2). The method and the matrix must agree on it.
        var p = new Vector3(12.5f, 4f, 0);
        var s = cam.WorldToScreenPoint(p);
        var m = Vector2.Transform(new Vector2(p.X, p.Y), cam.WorldToScreenMatrix());
        Assert.Equal(s.X, m.X, 2);
        Assert.Equal(s.Y, m.Y, 2);
        Assert.Equal(p.Y, cam.ScreenToWorldPoint(new Vector2(s.X, s.Y)).Y, 3);
        Assert.Equal(0.5f, cam.WorldToViewportPoint(new Vector3(10, 2, 0)).Y, 3);
        Assert.Equal(-3f, cam.ViewportToWorldPoint(new Vector3(0.5f, 0, 0)).Y, 3);
        Assert.Equal(-3f, cam.viewBounds.y, 3);
        Assert.Equal(7f, cam.viewBounds.yMax, 3);
    }

    [Fact]
    public void Aspect_follows_the_screen_and_the_main_camera_is_the_tagged_one()
    {
        using var host = TestEngine.Start();
        var other = new GameObject("other").AddComponent<Camera>();
        var cam = MakeCamera(4, Vector3.Zero);
        // The size is changed after the camera was made, so the aspect has to be read from the
        // live screen: 1000 / 500 = 2, and half the width is 4 * 2 = 8.
        host.Engine.Screen.width = 1000;
        host.Engine.Screen.height = 500;
        Assert.Equal(2f, cam.aspect, 4);
        Assert.Equal(new Vector2(8, 4), cam.halfExtents);
        Assert.Same(cam, Camera.main);
        // The untagged camera was made first, yet it becomes the main one just when the tagged one
        // is disabled.
        cam.enabled = false;
        Assert.Same(other, Camera.main);
    }

    [Fact]
    public void Renderers_wholly_outside_the_view_are_left_out()
    {
        using var host = TestEngine.Start();
        var cam = MakeCamera(5, Vector3.Zero); // sees x ±8.9, y ±5
        var inside = new GameObject("in").AddComponent<ShapeRenderer>(s => s.radius = 1);
        var edge = new GameObject("edge").AddComponent<ShapeRenderer>(s => s.radius = 1);
        edge.transform.position = new Vector3(9.5f, 0, 0); // reaches in by half a unit
        var far = new GameObject("far").AddComponent<ShapeRenderer>(s => s.radius = 1);
        far.transform.position = new Vector3(30, 0, 0);
        // The shape's top is at -5.5, below the view; its shadow, 1.5 higher, reaches -4.
        var shadowed = new GameObject("shadow").AddComponent<ShapeRenderer>(s => { s.radius = 1; s.shadowColor = Color.black; s.shadowOffset = new Vector2(0, 1.5f); });
        shadowed.transform.position = new Vector3(0, -6.5f, 0); // only its shadow shows
        var scaled = new GameObject("big").AddComponent<ShapeRenderer>(s => s.radius = 1);
        scaled.transform.position = new Vector3(0, 20, 0);
        // Scaled by 16, the shape reaches down from 20 to 4, inside the upper edge at 5, so the
        // bounds must take the scale into account.
        scaled.transform.localScale = new Vector3(1, 16, 1);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positionCount = 2;
        // Both ends lie outside the view and the line crosses it, so testing the end points alone
        // would lose it.
        line.SetPositions([new Vector3(-30, 0, 0), new Vector3(30, 0, 0)]);
        var list = new List<Renderer>();
        host.Engine.Graphics.CollectVisible(list, -1, cam.viewBounds);
        Assert.Equal(new Renderer[] { inside, edge, shadowed, scaled, line }, list);
        cam.transform.position = new Vector3(30, 0, -10);
        // The same list is passed again, so the call has to clear it first or inside would still
        // be there.
        host.Engine.Graphics.CollectVisible(list, -1, cam.viewBounds);
        Assert.Contains(far, list);
        Assert.DoesNotContain(inside, list);
    }
}
