using Inkbrawl.Desktop.Rendering;

namespace Inkbrawl.Desktop.Tests.Rendering;

public class GeometryBatchTests
{
    static readonly BatchShader Plain = new() { Id = 1, MvpLocation = 0, TextureLocation = 1 };

    static void Triangle(GeometryBatch batch)
    {
        for (int i = 0; i < 3; i++) batch.Add(i, i, 0, 0, 0xFFFFFFFFu);
    }

    [Fact]
    public void A_background_clear_is_queued_in_order_between_the_geometry_drawn_before_and_after_it()
    {
        var batch = new GeometryBatch(Plain, 99);
        var sky = new Raylib_cs.Color(10, 20, 30, 255);
        Triangle(batch);
        batch.Clear(sky);
        Triangle(batch);

        Assert.Equal(3, batch.QueuedDraws);
        Assert.Equal((0, 3, false), (batch.Queued(0).First, batch.Queued(0).Count, batch.Queued(0).Clears));
        var clear = batch.Queued(1);
        Assert.True(clear.Clears);
        Assert.Equal(sky, clear.ClearColor);
        Assert.Equal(0, clear.Count);
        Assert.Equal((3, 3, false), (batch.Queued(2).First, batch.Queued(2).Count, batch.Queued(2).Clears));
    }

    [Fact]
    public void A_clear_with_nothing_drawn_yet_is_kept_and_a_camera_s_clip_bounds_it()
    {
        var batch = new GeometryBatch(Plain, 99);
        batch.Clear(new Raylib_cs.Color(0, 0, 0, 255));
        batch.SetClip(10, 10, 100, 50, 720);
        batch.Clear(new Raylib_cs.Color(1, 2, 3, 255));

        Assert.Equal(2, batch.QueuedDraws);
        Assert.False(batch.Queued(0).Clip);
        Assert.True(batch.Queued(1).Clears);
        Assert.True(batch.Queued(1).Clip);
    }

    [Fact]
    public void Geometry_queued_after_a_clear_is_not_kept_as_one_draw_with_it()
    {
        var batch = new GeometryBatch(Plain, 99);
        batch.Clear(new Raylib_cs.Color(0, 0, 0, 255));
        int start = batch.Count;
        Triangle(batch);

        Assert.True(batch.OneDrawSince(start, out _));
        Assert.False(batch.Queued(batch.QueuedDraws - 1).Clears);
    }
}
