/*
 * Feeds small shapes, clears and state changes to a geometry batch and reads back the list of
 * draws it queued, without sending anything to a GPU. The expectations are positions and counts:
 * where a draw's vertices and indices begin, how many it has, and whether it clears or is clipped.
 * Later tests keep a stretch of geometry, queue it again as a finished piece, and check when
 * keeping is refused and that a warmed-up batch allocates nothing.
 */
using Inkbrawl.Desktop.Rendering;

namespace Inkbrawl.Desktop.Tests.Rendering;

public class GeometryBatchTests
{
    static readonly BatchShader Plain = new() { Id = 1, MvpLocation = 0, TextureLocation = 1 };

    /// <summary>
    /// Adds three plain vertices in the batch's current state. Triangles added in a row without a
    /// state change join one draw, so two of them count as six vertices.
    /// </summary>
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
        // The clear takes a place in the queue but no vertices, so the second triangle starts at
        // vertex 3, right after the first.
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
        // The clip is recorded with each queued entry: the first clear came before SetClip and
        // stays unclipped. The two clears also remain separate entries.
        Assert.False(batch.Queued(0).Clip);
        Assert.True(batch.Queued(1).Clears);
        Assert.True(batch.Queued(1).Clip);
    }

    [Fact]
    public void Geometry_queued_after_a_clear_is_not_kept_as_one_draw_with_it()
    {
        var batch = new GeometryBatch(Plain, 99);
        batch.Clear(new Raylib_cs.Color(0, 0, 0, 255));
        // The clear added no vertices, so it and the triangle share this start position. The
        // answer must still be one draw, and it must be the triangle's.
        int start = batch.Count;
        Triangle(batch);

        Assert.True(batch.OneDrawSince(start, out _));
        Assert.False(batch.Queued(batch.QueuedDraws - 1).Clears);
    }

    /// <summary>
    /// Adds a four-cornered shape as two indexed triangles, 0-1-2 and 0-2-3, and returns the number
    /// its first vertex has within the current draw. That number is added to each index: a second
    /// fan in the same draw gets 4, 5, 6, 4, 6, 7. X counts up from x, so a vertex can be
    /// recognised later.
    /// </summary>
    static int Fan(GeometryBatch batch, float x)
    {
        batch.ReserveIndexed(4, 6, out var v, out var idx, out int first);
        for (int i = 0; i < 4; i++) v[i] = new BatchVertex { X = x + i, Y = i, Z = BatchVertex.Depth, Rgba = 0xFFFFFFFFu };
        ReadOnlySpan<ushort> quad = [0, 1, 2, 0, 2, 3];
        for (int k = 0; k < 6; k++) idx[k] = (ushort)(first + quad[k]);
        return first;
    }

    [Fact]
    public void Indexed_geometry_shares_a_draw_until_the_state_a_clear_or_plain_geometry_splits_it()
    {
        var batch = new GeometryBatch(Plain, 99);
        Triangle(batch);
        // Two fans in one state: one indexed draw, the second's indices counted from the draw's first vertex.
        Assert.Equal(0, Fan(batch, 10));
        Assert.Equal(4, Fan(batch, 20));
        batch.Clear(new Raylib_cs.Color(1, 2, 3, 255));
        Assert.Equal(0, Fan(batch, 30));
        batch.SetClip(0, 0, 50, 50, 720);
        Assert.Equal(0, Fan(batch, 40));
        // Kept interface geometry copies vertices only, so an indexed draw is never kept.
        Assert.False(batch.OneDrawSince(15, out _));
        Triangle(batch);

        // Vertices are numbered through the whole batch: triangle 0-2, two fans 3-10, one fan
        // 11-14, the clipped fan 15-18, triangle 19-21. The clear sits at 11 with none of its own.
        // The index list runs on separately, so the indexed draws begin at 0, 12 and 18.
        var expected = new (int First, int Count, bool Clears, bool Clip, bool Indexed, int IndexFirst, int IndexCount)[]
        {
            (0, 3, false, false, false, 0, 0),
            (3, 8, false, false, true, 0, 12),
            (11, 0, true, false, false, 0, 0),
            (11, 4, false, false, true, 12, 6),
            (15, 4, false, true, true, 18, 6),
            (19, 3, false, true, false, 0, 0),
        };
        Assert.Equal(expected.Length, batch.QueuedDraws);
        for (int i = 0; i < expected.Length; i++)
        {
            var (first, count, clears, _, clip) = batch.Queued(i);
            var (indexed, indexFirst, indexCount) = batch.QueuedIndices(i);
            Assert.Equal(expected[i], (first, count, clears, clip, indexed, indexFirst, indexCount));
        }
        // The numbers return to 0 wherever a new indexed draw begins, because they count from that
        // draw's first vertex and not from the start of the batch.
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 0, 1, 2, 0, 2, 3, 0, 1, 2, 0, 2, 3 }, batch.Indices.ToArray());
        // Each index names the vertex it was written for.
        Assert.Equal(20f + 2, batch.Vertices[3 + batch.Indices[10]].X);
        // The last index, number 23, holds 3. Added to its draw's first vertex, 15, it reaches
        // vertex 18, the fourth corner of the fan that began at X 40.
        Assert.Equal(40f + 3, batch.Vertices[15 + batch.Indices[23]].X);
    }

    [Fact]
    public void An_indexed_draw_that_would_address_more_vertices_than_its_indices_can_starts_another()
    {
        var batch = new GeometryBatch(Plain, 99);
        // Indices are 16-bit, so one draw can address only a limited number of vertices. These
        // fans fill it exactly; the next must open a second draw and count from 0 again, while its
        // place in the index list continues at fans * 6.
        int perFan = 4, fans = GeometryBatch.MaxIndexedVertices / perFan;
        for (int i = 0; i < fans; i++) Fan(batch, i);
        Assert.Equal(1, batch.QueuedDraws);
        Assert.Equal(0, Fan(batch, -1));
        Assert.Equal(2, batch.QueuedDraws);
        Assert.Equal((GeometryBatch.MaxIndexedVertices, perFan), (batch.Queued(1).First, batch.Queued(1).Count));
        Assert.Equal(fans * 6, batch.QueuedIndices(1).IndexFirst);
    }

    [Fact]
    public void Kept_geometry_is_queued_again_as_its_own_draws_and_leaves_the_batch_in_its_state()
    {
        var batch = new GeometryBatch(Plain, 99);
        Triangle(batch);
        // Ends the world's draw, so that the part to be kept begins with one of its own; KeepSince
        // refuses geometry that shares a draw with what came before.
        batch.BreakDraw();
        int start = batch.Count;
        batch.UseTexture(7);
        Triangle(batch);
        batch.SetClip(5, 5, 20, 20, 720);
        Triangle(batch);
        Triangle(batch);
        Assert.True(batch.KeepSince(start));
        // Three triangles were kept: one unclipped, then two that share the clipped state, hence
        // two draws of 3 and 6 vertices.
        Assert.Equal((2, 9), (batch.KeptDraws, batch.KeptVertices));

        // A later frame: the world (in another state), then the kept interface, then geometry of its own after it.
        batch.ClearClip();
        batch.UseTexture(3);
        Triangle(batch);
        int before = batch.QueuedDraws;
        batch.DrawKept();
        Assert.Equal(before + 2, batch.QueuedDraws);
        // The positions 0 and 3 count within the kept vertices, not the batch's own list.
        // QueuedFromKept tells which of the two a draw refers to.
        Assert.Equal((0, 3, false), (batch.Queued(before).First, batch.Queued(before).Count, batch.Queued(before).Clip));
        Assert.Equal((3, 6, true), (batch.Queued(before + 1).First, batch.Queued(before + 1).Count, batch.Queued(before + 1).Clip));
        Assert.True(batch.QueuedFromKept(before) && batch.QueuedFromKept(before + 1));
        int count = batch.Count;
        Triangle(batch);
        // Not one of the kept draws, though in their state (texture 7, clipped).
        Assert.Equal(before + 3, batch.QueuedDraws);
        Assert.False(batch.QueuedFromKept(before + 2));
        Assert.Equal((count, 3, true), (batch.Queued(before + 2).First, batch.Queued(before + 2).Count, batch.Queued(before + 2).Clip));
        // Texture 3 was set before DrawKept, so finding 7 here shows that the state of the last
        // kept draw stays in force afterwards.
        Assert.True(batch.OneDrawSince(count, out var texture));
        Assert.Equal(7u, texture);
    }

    [Fact]
    public void Geometry_is_not_kept_when_it_holds_a_clear_or_an_indexed_draw_or_runs_on_from_earlier_geometry()
    {
        var cleared = new GeometryBatch(Plain, 99);
        // Without this break the refusal could be blamed on the start of the section; with it, the
        // clear is the cause under test.
        cleared.BreakDraw();
        cleared.Clear(new Raylib_cs.Color(0, 0, 0, 255));
        Triangle(cleared);
        Assert.False(cleared.KeepSince(0));

        var indexed = new GeometryBatch(Plain, 99);
        Fan(indexed, 0);
        Assert.False(indexed.KeepSince(0));

        var joined = new GeometryBatch(Plain, 99);
        Triangle(joined);
        // No break is made here, so the second triangle joins the first one's draw and this start
        // falls in the middle of it.
        int start = joined.Count;
        Triangle(joined);
        Assert.False(joined.KeepSince(start));
        Assert.Equal(0, joined.KeptDraws);

        var flushed = new GeometryBatch(Plain, 99);
        // A start of 3 lies beyond the end of an empty batch, as a position remembered from before
        // the queue was emptied would.
        Assert.False(flushed.KeepSince(3));
    }

    [Fact]
    public void Indexed_and_kept_geometry_allocate_nothing_once_the_batch_has_grown()
    {
        var batch = new GeometryBatch(Plain, 99);
        void Frame()
        {
            // Stands for a frame: world fans, then an interface kept and drawn again; the queue then emptied.
            for (int i = 0; i < 200; i++) Fan(batch, i);
            batch.BreakDraw();
            int start = batch.Count;
            for (int i = 0; i < 50; i++) Triangle(batch);
            batch.KeepSince(start);
            batch.DrawKept();
            // The queue emptied as Execute leaves it, without a GPU.
            batch.ResetQueue();
        }
        // Two frames run before measuring, so that the buffers have reached their size. The third
        // does the same work and must fit in them.
        Frame();
        Frame();
        // The counter covers this thread alone, so tests running beside this one do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
