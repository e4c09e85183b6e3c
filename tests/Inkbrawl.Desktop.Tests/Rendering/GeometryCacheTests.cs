/*
 * Checks that GeometryCache copies an element's triangles from an earlier frame while its key
 * stays equal, and has them built again otherwise. Element plays the caller: it asks TryReplay
 * first, and on a miss builds into the batch and hands the range from its start index to Record.
 * The tests count those builds over several frames, each opened with BeginFrame, on which the
 * cache's per-frame count and its dropping of unused entries depend.
 */
using Inkbrawl.Desktop.Rendering;

namespace Inkbrawl.Desktop.Tests.Rendering;

public class GeometryCacheTests
{
    static readonly BatchShader Plain = new() { Id = 1, MvpLocation = 0, TextureLocation = 1 };
    static readonly BatchShader Other = new() { Id = 2, MvpLocation = 0, TextureLocation = -1 };

    static GeometryKey Key(float x, string text = "Fight") => new(new(x, 0, 10, 10), default, default, default, default, default, default, text, null, 0, 0);

    /// <summary>What an element builds: a triangle per call on texture 7, counting the builds.</summary>
    sealed class Element
    {
        public int Builds;

        public void Draw(GeometryBatch batch, GeometryCache cache, GeometryKey key, bool twoTextures = false)
        {
            if (cache.TryReplay(this, key, batch)) return;
            // Taken before anything is added, so Record covers just this element's vertices and
            // not those queued earlier.
            int start = batch.Count;
            Builds++;
            batch.UseTexture(7);
            for (int i = 0; i < 3; i++) batch.Add(key.A.X + i, i, 0.5f, 0.5f, 0xFF00FFu);
            if (twoTextures)
            {
                batch.UseTexture(8);
                batch.Add(1, 1, 0, 0, 0xFFFFFFFFu);
            }
            cache.Record(this, key, batch, start);
        }
    }

    [Fact]
    public void An_unchanged_element_is_copied_from_the_last_frame_and_a_changed_one_is_built_again()
    {
        var cache = new GeometryCache();
        var element = new Element();
        BatchVertex[]? first = null;
        for (int frame = 0; frame < 3; frame++)
        {
            // A fresh queue stands for the last frame's having gone to the GPU.
            var batch = new GeometryBatch(Plain, 99);
            cache.BeginFrame();
            // One vertex on another texture goes first, so the element starts at index 1 and a
            // replay must switch to texture 7 itself.
            batch.UseTexture(5);
            batch.Add(0, 0, 0, 0, 0);
            int start = batch.Count;
            element.Draw(batch, cache, Key(4));
            var made = batch.Since(start).ToArray();
            first ??= made;
            Assert.Equal(first, made);
            Assert.True(batch.OneDrawSince(start, out var texture));
            Assert.Equal(7u, texture);
        }
        Assert.Equal(1, element.Builds);

        cache.BeginFrame();
        var next = new GeometryBatch(Plain, 99);
        element.Draw(next, cache, Key(5));
        element.Draw(next, cache, Key(5, "Continue"));
        Assert.Equal(3, element.Builds);
        // Built counts the current frame only: three builds in total, but two since the last
        // BeginFrame.
        Assert.Equal(2, cache.Built);
    }

    [Fact]
    public void Geometry_that_spans_draws_is_not_kept_and_elements_not_drawn_for_a_while_are_let_go()
    {
        var cache = new GeometryCache();
        var split = new Element();
        for (int frame = 0; frame < 3; frame++)
        {
            cache.BeginFrame();
            split.Draw(new GeometryBatch(Plain, 99), cache, Key(1), twoTextures: true);
        }
        Assert.Equal(3, split.Builds);

        // A draw on another shader is not the default draw either.
        var shaded = new Element();
        var batch = new GeometryBatch(Plain, 99);
        cache.BeginFrame();
        batch.UseShader(Other);
        shaded.Draw(batch, cache, Key(2));
        cache.BeginFrame();
        shaded.Draw(batch, cache, Key(2));
        Assert.Equal(2, shaded.Builds);

        // Both elements still have an entry although neither had its geometry kept; 400 frames
        // without a draw remove them.
        Assert.Equal(2, cache.Count);
        for (int frame = 0; frame < 400; frame++) cache.BeginFrame();
        Assert.Equal(0, cache.Count);
    }
}
