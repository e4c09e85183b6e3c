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

    [Theory]
    [InlineData(640, 360, 10, 2)]
    [InlineData(0, 0, 10 - 5 * 1280f / 720f, -3)]
    [InlineData(1280, 720, 10 + 5 * 1280f / 720f, 7)]
    public void Screen_points_map_to_the_visible_world(float sx, float sy, float wx, float wy)
    {
        using var host = HeadlessHost.Start();
        var cam = MakeCamera(5, new Vector3(10, 2, -10));
        var w = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wy, w.Y, 3);
        Assert.Equal(0, w.Z, 3);
        var back = cam.WorldToScreenPoint(w);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void Aspect_follows_the_screen_and_the_main_camera_is_the_tagged_one()
    {
        using var host = HeadlessHost.Start();
        var other = new GameObject("other").AddComponent<Camera>();
        var cam = MakeCamera(4, Vector3.Zero);
        host.Engine.Screen.width = 1000;
        host.Engine.Screen.height = 500;
        Assert.Equal(2f, cam.aspect, 4);
        Assert.Equal(new Vector2(8, 4), cam.halfExtents);
        Assert.Same(cam, Camera.main);
        cam.enabled = false;
        Assert.Same(other, Camera.main);
    }
}
