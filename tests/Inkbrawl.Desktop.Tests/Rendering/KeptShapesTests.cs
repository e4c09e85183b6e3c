/*
 * Checks that shapes and meshes kept as triangles by DefaultDrawer draw as freshly built ones
 * would, and when they are rebuilt, replayed, prepared and dropped. Fixture holds one shape, a
 * drawer that lives across frames and a camera mapping; Frame draws through the kept path, while
 * Fresh builds the same shape with a new drawer for comparison. AssertSame compares vertices and
 * AssertLooksSame compares rendered samples. The Built, Replayed and Direct counters start again
 * at each BeginFrame, so a test reads them right after the frame it means. Allocation tests warm
 * up first, then count the current thread's bytes.
 */
using System.Numerics;
using Inkbrawl.Desktop.Rendering;
using Inkbrawl.Platform;

namespace Inkbrawl.Desktop.Tests.Rendering;

public class KeptShapesTests
{
    static readonly BatchShader Plain = new() { Id = 1, MvpLocation = 0, TextureLocation = 1 };

    /// <summary>A shape on an object and a camera's mapping to a 1280×720 screen, drawn through the default drawer.</summary>
    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Started by a field initialiser, which runs before the constructor body, so the engine is
        /// up when the GameObject is made.
        /// </summary>
        readonly IDisposable host = TestEngine.Start();
        public readonly DefaultDrawer Drawer = new();
        public readonly ShapeRenderer Shape;
        /// <summary>
        /// Read whenever a context is made, so a test can zoom between frames; a context made
        /// earlier keeps the old mapping.
        /// </summary>
        public float PixelsPerUnit = 40;
        public Vector2 CameraAt = new(1, 2);

        public Fixture(Action<ShapeRenderer> setup)
        {
            Shape = new GameObject("piece").AddComponent<ShapeRenderer>();
            setup(Shape);
        }

        public Transform Transform => Shape.transform;

        /// <summary>
        /// Row vectors, so the matrices apply from left to right: with the camera at (1, 2) and 40
        /// pixels per unit, world (2, 3) becomes (1, 1), then (40, -40), then screen (680, 320).
        /// Each call makes a new canvas on the given batch.
        /// </summary>
        public RenderContext Context(GeometryBatch batch) => new()
        {
            Canvas = new Canvas2D(batch), Font = null!, Textures = new TextureCache(), PixelsPerUnit = PixelsPerUnit,
            // World to screen as the scene renderer makes it: y up in the world, down on the screen.
            WorldToScreen = Matrix3x2.CreateTranslation(-CameraAt) * Matrix3x2.CreateScale(PixelsPerUnit, -PixelsPerUnit)
                            * Matrix3x2.CreateTranslation(640, 360),
        };

        /// <summary>One frame of the drawer: what it put into the batch.</summary>
        public BatchVertex[] Frame()
        {
            var batch = new GeometryBatch(Plain, 99);
            // Something drawn before the shape, as in a real frame.
            for (int i = 0; i < 3; i++) batch.Add(i, 0, 0, 0, 0xFFFFFFFFu);
            Draw(Context(batch));
            // Skips the three leading vertices, so the kept copy has been placed at an offset
            // other than zero.
            return batch.Since(3).ToArray();
        }

        public void Draw(RenderContext ctx)
        {
            Drawer.BeginFrame();
            Drawer.Draw([Shape], ctx);
        }

        /// <summary>The shape (or another) built afresh straight to the screen, as it was before anything was kept.</summary>
        public BatchVertex[] Fresh(ShapeRenderer? other = null)
        {
            var shape = other ?? Shape;
            var batch = new GeometryBatch(Plain, 99);
            var ctx = Context(batch);
            var m = ctx.LocalToScreen(shape.transform);
            // The mean pixel length of the shape's two axes: 40 at no scale and 40 pixels per
            // unit, 60 when stretched by 2 and 1 ((80 + 40) / 2). A mirrored axis has the same
            // length, so mirroring leaves it alone.
            float k = (new Vector2(m.M11, m.M12).Length() + new Vector2(m.M21, m.M22).Length()) / 2;
            // The offset is in world units and does not turn with the shape; y is negated because
            // the screen runs downwards.
            var shift = new Vector2(shape.shadowOffset.X, -shape.shadowOffset.Y) * PixelsPerUnit;
            new DefaultDrawer().BuildShape(shape, ctx.Canvas, m, k, PixelsPerUnit, shift, out _);
            return batch.Since(0).ToArray();
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Compares position and colour in vertex order, so both sides must have been built in the same
    /// order; texture coordinates and depth are left out. Empty input fails, otherwise two shapes
    /// that drew nothing would count as equal.
    /// </summary>
    static void AssertSame(BatchVertex[] expected, BatchVertex[] actual)
    {
        Assert.NotEmpty(expected);
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            var (e, a) = (expected[i], actual[i]);
            Assert.True(MathF.Abs(e.X - a.X) < 2e-3f && MathF.Abs(e.Y - a.Y) < 2e-3f, $"vertex {i}: ({a.X}, {a.Y}) where ({e.X}, {e.Y})");
            // A gradient's colour may round the other way on a channel.
            for (int shift = 0; shift < 32; shift += 8)
                Assert.True(Math.Abs((int)((e.Rgba >> shift) & 0xFF) - (int)((a.Rgba >> shift) & 0xFF)) <= 1,
                    $"vertex {i}: colour {a.Rgba:X8} where {e.Rgba:X8}");
        }
    }

    /// <summary>
    /// The triangles as the GPU would blend them, sampled every half pixel: the kept shape must look the same even
    /// where its vertices differ (a round join's disc turned with the shape).
    /// </summary>
    static void AssertLooksSame(BatchVertex[] expected, BatchVertex[] actual)
    {
        // Both sets share one bounding box, so sample i lies at the same screen point in both
        // images.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in expected.Concat(actual)) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        const float step = 0.5f;
        // Two extra cells cover the fraction cut off by the cast and the far edge: 10 pixels
        // across gives 20 + 2 = 22 samples.
        int w = (int)((maxX - minX) / step) + 2, h = (int)((maxY - minY) / step) + 2;
        var a = Render(expected, minX, minY, step, w, h);
        var b = Render(actual, minX, minY, step, w, h);
        int covered = 0, differ = 0;
        for (int i = 0; i < a.Length; i++)
        {
            // Samples empty in both are left out, otherwise a large blank margin would dilute the
            // one percent limit below.
            if (a[i].W <= 0 && b[i].W <= 0) continue;
            covered++;
            var d = Vector4.Abs(a[i] - b[i]);
            if (MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W)) > 0.06f) differ++;
        }
        // Guards against a pass on nothing drawn. The limit after it uses whole-number division,
        // so 99 covered samples allow no difference and 250 allow 2.
        Assert.True(covered > 50, $"{covered} samples covered");
        Assert.True(differ <= covered / 100, $"{differ} of {covered} samples look different");
    }

    /// <summary>
    /// A small software rasteriser: takes the vertices three by three, finds each sample's weights
    /// in the triangle and blends in list order, so later triangles lie on top. The result holds
    /// colour already multiplied by alpha, row by row.
    /// </summary>
    static Vector4[] Render(BatchVertex[] v, float x0, float y0, float step, int w, int h)
    {
        var image = new Vector4[w * h];
        static Vector4 Rgba(uint c) => new Vector4(c & 0xFF, (c >> 8) & 0xFF, (c >> 16) & 0xFF, c >> 24) / 255f;
        for (int t = 0; t + 2 < v.Length; t += 3)
        {
            var (p0, p1, p2) = (new Vector2(v[t].X, v[t].Y), new Vector2(v[t + 1].X, v[t + 1].Y), new Vector2(v[t + 2].X, v[t + 2].Y));
            // Twice the signed area; its sign tells the winding. Dividing by it below makes the
            // weights positive inside for either winding, so mirrored shapes are filled too.
            float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
            // A triangle without area covers nothing and would divide by zero.
            if (MathF.Abs(area) < 1e-9f) continue;
            int ix0 = Math.Max(0, (int)((MathF.Min(p0.X, MathF.Min(p1.X, p2.X)) - x0) / step)), ix1 = Math.Min(w - 1, (int)((MathF.Max(p0.X, MathF.Max(p1.X, p2.X)) - x0) / step) + 1);
            int iy0 = Math.Max(0, (int)((MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y)) - y0) / step)), iy1 = Math.Min(h - 1, (int)((MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y)) - y0) / step) + 1);
            for (int iy = iy0; iy <= iy1; iy++)
                for (int ix = ix0; ix <= ix1; ix++)
                {
                    // The uneven offsets make it unlikely that a sample sits right on an edge
                    // shared by two triangles, where both would accept it and blend it twice.
                    var q = new Vector2(x0 + (ix + 0.37f) * step, y0 + (iy + 0.41f) * step);
                    float b0 = ((p1.X - q.X) * (p2.Y - q.Y) - (p1.Y - q.Y) * (p2.X - q.X)) / area;
                    float b1 = ((p2.X - q.X) * (p0.Y - q.Y) - (p2.Y - q.Y) * (p0.X - q.X)) / area;
                    float b2 = 1 - b0 - b1;
                    if (b0 < 0 || b1 < 0 || b2 < 0) continue;
                    var c = Rgba(v[t].Rgba) * b0 + Rgba(v[t + 1].Rgba) * b1 + Rgba(v[t + 2].Rgba) * b2;
                    ref var dst = ref image[iy * w + ix];
                    // Source-over blending: white at alpha 0.5 on an empty sample gives 0.5 in all
                    // four channels, and the same again gives 0.75.
                    dst = new Vector4(new Vector3(c.X, c.Y, c.Z) * c.W + new Vector3(dst.X, dst.Y, dst.Z) * (1 - c.W), c.W + dst.W * (1 - c.W));
                }
        }
        return image;
    }

    /// <summary>
    /// Counter-clockwise with y up; the corners at (0.2, -0.2) and (0.2, 0.2) turn inwards, so a
    /// plain fan from the first point would cover area outside the outline.
    /// </summary>
    static readonly Vector2[] Arrow = [new(-0.5f, -0.2f), new(0.2f, -0.2f), new(0.2f, -0.5f), new(0.7f, 0), new(0.2f, 0.5f), new(0.2f, 0.2f), new(-0.5f, 0.2f)];

    /// <summary>Shapes of every kind the drawer keeps: shadows, gradients, gloss, concave, outline only.</summary>
    public static TheoryData<string> Looks => ["shadowed gradient box", "glossy balloon", "concave arrow", "outline ring", "plain capsule", "gradient polygon"];

    static void Look(string name, ShapeRenderer s)
    {
        s.outlineWidth = 0.08f;
        s.color = new Color(0.9f, 0.5f, 0.2f, 1);
        switch (name)
        {
            case "shadowed gradient box":
                (s.shape, s.size, s.cornerRadius, s.gradientTopColor, s.shadowColor) = (ShapeKind.RoundedRectangle, new(1.6f, 0.7f), 0.2f, new Color(1, 0.9f, 0.6f, 1), new Color(0, 0, 0, 0.3f));
                break;
            case "glossy balloon":
                (s.shape, s.radius, s.highlightColor, s.offset) = (ShapeKind.Circle, 0.5f, new Color(1, 1, 1, 0.7f), new(0.1f, -0.2f));
                break;
            case "concave arrow":
                (s.shape, s.points) = (ShapeKind.Polygon, Arrow);
                break;
            case "outline ring":
                (s.shape, s.radius, s.filled) = (ShapeKind.Circle, 0.4f, false);
                break;
            case "plain capsule":
                (s.shape, s.size, s.outlineWidth, s.shadowColor) = (ShapeKind.Capsule, new(1.2f, 0.4f), 0, new Color(0, 0, 0, 0.25f));
                break;
            case "gradient polygon":
                (s.shape, s.points, s.gradientTopColor) = (ShapeKind.Polygon, [new(-0.4f, -0.3f), new(0.5f, -0.2f), new(0.1f, 0.6f)], new Color(0.3f, 0.6f, 1, 1));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_kept_shape_moved_turned_mirrored_or_zoomed_draws_as_one_built_afresh_there(string look)
    {
        using var f = new Fixture(s => Look(look, s));
        f.Transform.position = new Vector3(0.5f, 0.3f, 0);
        // The first frame builds and keeps the shape; the poses below start from what it left.
        AssertSame(f.Fresh(), f.Frame());
        // Outlines drawn as round-joined lines put a disc on every corner, and a kept disc turns with the shape.
        bool joins = look is "outline ring" or "concave arrow";
        // The stretched pose has to stay last, because the check after the loop reads the counters
        // of the final frame.
        var poses = new (Vector3 At, float Degrees, Vector3 Scale, float Ppu)[]
        {
            (new(2, -1, 0), 0, Vector3.One, 40),
            (new(2, -1, 0), 37, Vector3.One, 40),
            (new(-3, 1, 0), 120, new(-1, 1, 1), 40),   // mirrored: the winding flips
            (new(-3, 1, 0), -15, new(1, -1, 1), 40),   // mirrored the other way
            (new(0, 0, 0), 200, new(1.5f, 1.5f, 1), 30), // larger, the camera further out
            (new(1, 1, 0), 30, new(2, 1, 1), 40),      // stretched: drawn afresh
        };
        foreach (var (at, degrees, scale, ppu) in poses)
        {
            f.Transform.position = at;
            f.Transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);
            f.Transform.localScale = scale;
            f.PixelsPerUnit = ppu;
            f.CameraAt += new Vector2(0.3f, -0.1f);
            var drawn = f.Frame();
            var fresh = f.Fresh();
            AssertLooksSame(fresh, drawn);
            if (!joins) AssertSame(fresh, drawn);
        }
        // Only the first frame and the stretched one built the shape; every other pose reused it.
        Assert.True(f.Drawer.Kept.Replayed == 0 && f.Drawer.Kept.Built == 0, "a stretched shape is not kept");
    }

    /// <summary>A change to the shape and whether it has to be built again.</summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "kind", true }, { "size", true }, { "radius", true }, { "corner radius", true }, { "offset", true },
        { "points replaced", true }, { "points edited in place", true }, { "points set", true }, { "outline width", true },
        { "outline colour", true }, { "colour", true }, { "fade", true }, { "gradient", true }, { "shadow colour", true },
        { "shadow softness", true }, { "highlight", true }, { "filled", true }, { "zoomed 10 %", true }, { "own scale 3 %", true },
        { "mirrored", true }, { "moved", false }, { "turned", false }, { "shadow offset", false }, { "zoomed 2 %", false },
    };

    /// <summary>
    /// Draws twice to get a kept copy, applies one change and checks by the counters whether the
    /// next frame builds or replays. One more frame must then replay, so a single change costs one
    /// build at most.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_shape_is_built_again_when_something_that_decides_its_triangles_changes(string change, bool rebuilds)
    {
        using var f = new Fixture(s =>
        {
            (s.shape, s.points, s.outlineWidth, s.shadowColor, s.gradientTopColor) =
                (ShapeKind.Polygon, [new(-0.4f, -0.3f), new(0.5f, -0.2f), new(0.5f, 0.3f), new(0.1f, 0.6f)], 0.05f, new Color(0, 0, 0, 0.3f), Color.white);
            // Sizes and radii decide only the shapes that have them.
            if (change is "size" or "corner radius") s.shape = ShapeKind.RoundedRectangle;
            if (change is "radius" or "highlight") s.shape = ShapeKind.Circle;
        });
        var s = f.Shape;
        f.Frame();
        f.Frame();
        // The first frame built it and the second only replayed it; without this start the counts
        // after the change would prove nothing.
        Assert.Equal((0, 1), (f.Drawer.Kept.Built, f.Drawer.Kept.Replayed));
        // Only chooses the change; it runs after the two frames above. The in-place edit leaves
        // the same array on the shape, so comparing references would miss it: the points
        // themselves have to be looked at.
        Action apply = change switch
        {
            "kind" => () => s.shape = ShapeKind.Circle,
            "size" => () => s.size = new Vector2(2, 1),
            "radius" => () => s.radius = 0.7f,
            "corner radius" => () => s.cornerRadius = 0.3f,
            "offset" => () => s.offset = new Vector2(0.1f, 0),
            "points replaced" => () => s.points = [new(-0.4f, -0.3f), new(0.5f, -0.2f), new(0.1f, 0.8f)],
            "points edited in place" => () => s.points[2] = new Vector2(0.6f, 0.4f),
            "points set" => () => s.SetPoints([new(-0.4f, -0.3f), new(0.5f, -0.2f), new(0.5f, 0.3f), new(0.2f, 0.6f)]),
            "outline width" => () => s.outlineWidth = 0.06f,
            "outline colour" => () => s.outlineColor = Color.red,
            "colour" => () => s.color = new Color(0.2f, 0.4f, 0.9f, 1),
            "fade" => () => s.color = new Color(1, 1, 1, 0.5f),
            "gradient" => () => s.gradientTopColor = null,
            "shadow colour" => () => s.shadowColor = new Color(0, 0, 0, 0.5f),
            "shadow softness" => () => s.shadowSoftness = 0.2f,
            "highlight" => () => s.highlightColor = Color.white,
            "filled" => () => s.filled = false,
            "zoomed 10 %" => () => f.PixelsPerUnit *= 1.1f,
            "own scale 3 %" => () => f.Transform.localScale = new Vector3(1.03f, 1.03f, 1),
            "moved" => () => f.Transform.position = new Vector3(3, -2, 0),
            "turned" => () => f.Transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f),
            "mirrored" => () => f.Transform.localScale = new Vector3(-1, 1, 1),
            "shadow offset" => () => s.shadowOffset = new Vector2(0.2f, -0.3f),
            "zoomed 2 %" => () => f.PixelsPerUnit *= 1.02f,
            _ => throw new ArgumentException(change),
        };
        apply();
        var drawn = f.Frame();
        Assert.Equal(rebuilds ? (1, 0) : (0, 1), (f.Drawer.Kept.Built, f.Drawer.Kept.Replayed));
        // After a 2 % zoom the triangles made at the old scale are still in use, so they may
        // differ from a fresh build by more than the tolerance.
        if (change != "zoomed 2 %") AssertSame(f.Fresh(), drawn);
        f.Frame();
        Assert.Equal((0, 1), (f.Drawer.Kept.Built, f.Drawer.Kept.Replayed));
    }

    [Fact]
    public void A_shape_that_changes_every_frame_is_drawn_afresh_without_keeping_until_it_settles()
    {
        using var f = new Fixture(s => Look("glossy balloon", s));
        f.Frame();
        f.Frame();
        var uses = new List<(int, int, int)>();
        for (int i = 0; i < 8; i++)
        {
            // A flash growing for four frames, then still.
            if (i < 4) f.Shape.radius += 0.05f;
            var drawn = f.Frame();
            // The radius goes 0.55, 0.6, 0.65, 0.7 and then stays. The frames at index 3, 4 and 5
            // are the three with the same shape, still drawn directly; index 6 builds and index 7
            // replays.
            uses.Add((f.Drawer.Kept.Built, f.Drawer.Kept.Replayed, f.Drawer.Kept.Direct));
            AssertSame(f.Fresh(), drawn);
        }
        (int, int, int) built = (1, 0, 0), replayed = (0, 1, 0), direct = (0, 0, 1);
        // The first change is built and kept (a one-off change); then it changes again and is drawn directly
        // until it has stayed the same for three frames.
        Assert.Equal([built, direct, direct, direct, direct, direct, built, replayed], uses);
    }

    [Fact]
    public void A_shape_shown_for_the_first_time_takes_the_entry_of_one_long_undrawn_instead_of_allocating()
    {
        using var f = new Fixture(s => Look("shadowed gradient box", s));
        var ctx = f.Context(new GeometryBatch(Plain, 99));
        for (int i = 0; i < 3; i++) f.Draw(ctx);
        var other = new GameObject("another").AddComponent<ShapeRenderer>();
        Look("shadowed gradient box", other);
        other.transform.position = new Vector3(0.5f, 0, 0);
        // Frames without a draw make the first shape's entry old enough to be taken over.
        for (int i = 0; i < 70; i++) f.Drawer.BeginFrame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Drawer.BeginFrame();
        f.Drawer.Draw([other], ctx);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One entry in all: the new shape replaced the old one's instead of adding a second.
        // Whether it was built into the entry or drawn directly is left open, so the two counters
        // are summed.
        Assert.Equal((1, 1), (f.Drawer.Kept.Built + f.Drawer.Kept.Direct, f.Drawer.Kept.Count));
    }

    /// <summary>
    /// The effect is prepared while inactive and first drawn over 1370 frames later. In between,
    /// other shapes' entries age and one new shape needs an entry, so the prepared one must neither
    /// be dropped nor taken. A changed colour or a new shadow forces a build, and even that must
    /// fit into memory already set aside.
    /// </summary>
    [Theory]
    [InlineData("as prepared", false)]
    [InlineData("recoloured", true)]
    [InlineData("given a shadow", true)]
    public void A_shape_made_inactive_and_prepared_is_shown_the_first_time_without_allocating(string showing, bool rebuilds)
    {
        using var f = new Fixture(s => Look("plain capsule", s));
        var ctx = f.Context(new GeometryBatch(Plain, 99));
        // A pooled effect: made under an inactive holder, never woken, prepared the frame it was made.
        var holder = new GameObject("pool");
        holder.SetActive(false);
        var go = new GameObject("effect");
        go.transform.SetParent(holder.transform);
        var effect = go.AddComponent<ShapeRenderer>();
        Look("glossy balloon", effect);
        effect.radius = 0.8f;
        f.Drawer.BeginFrame();
        // Prepare comes after BeginFrame and works on the inactive object, so its triangles exist
        // before anything shows it.
        f.Drawer.Prepare(effect, ctx);
        f.Drawer.Draw([f.Shape], ctx);
        // Long enough for shapes not drawn to be let go, then a shape shown unprepared while the effect still waits.
        for (int i = 0; i < 1300; i++) f.Drawer.BeginFrame();
        // Seventy frames is the wait after which the test above sees an entry taken over; the
        // plain capsule is drawn each time, so its own entry stays in use.
        for (int i = 0; i < 70; i++) f.Draw(ctx);
        var late = new GameObject("late").AddComponent<ShapeRenderer>();
        Look("shadowed gradient box", late);
        f.Drawer.BeginFrame();
        f.Drawer.Draw([f.Shape, late], ctx);

        holder.SetActive(true);
        go.transform.position = new Vector3(0.4f, -0.3f, 0);
        if (showing == "recoloured") effect.color = new Color(0.3f, 0.8f, 0.4f, 0.9f);
        if (showing == "given a shadow") effect.shadowColor = new Color(0, 0, 0, 0.4f);
        // On the canvas it was prepared for (the unit arcs it made ready are there).
        var batch = ctx.Canvas.Batch;
        batch.ResetQueue();
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Drawer.BeginFrame();
        f.Drawer.Draw([effect], ctx);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(rebuilds ? (1, 0) : (0, 1), (f.Drawer.Kept.Built, f.Drawer.Kept.Replayed));
        AssertSame(f.Fresh(effect), batch.Since(0).ToArray());
    }

    /// <summary>
    /// The radius and alpha differ each frame, so no frame can reuse the last one's triangles; the
    /// point is that building them needs no new memory, although Prepare saw a much smaller circle
    /// on screen: 0.3 × 12 = 3.6 pixels in radius against 1.5 × 45 = 67.5 at the end. The filled
    /// case fades the fill, the other the outline.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pooled_flash_shown_closer_than_it_was_prepared_and_growing_every_frame_allocates_nothing(bool filled)
    {
        using var f = new Fixture(s => Look("plain capsule", s));
        // Prepared the frame it was made, while the camera was still far out.
        f.PixelsPerUnit = 12;
        var far = f.Context(new GeometryBatch(Plain, 99));
        var holder = new GameObject("pool");
        holder.SetActive(false);
        var go = new GameObject("flash");
        go.transform.SetParent(holder.transform);
        var flash = go.AddComponent<ShapeRenderer>();
        var white = new Color(1, 1, 1, 0.9f);
        (flash.shape, flash.radius, flash.filled, flash.outlineWidth, flash.color, flash.outlineColor) =
            (ShapeKind.Circle, 0.3f, filled, filled ? 0f : 0.1f, white, white);
        f.Drawer.BeginFrame();
        f.Drawer.Prepare(flash, far);

        // Shown after the camera punched in; it grows and fades every frame, through many segment counts.
        f.PixelsPerUnit = 45;
        var ctx = f.Context(new GeometryBatch(Plain, 99));
        var batch = ctx.Canvas.Batch;
        // Room for the batch's vertices is taken up front, so the count shows the drawer's
        // allocations and not the queue's growth.
        batch.Reserve(8192);
        holder.SetActive(true);
        long allocated = 0;
        for (int i = 1; i <= 16; i++)
        {
            flash.radius = 0.3f + 0.075f * i;
            // Divided by 17 so that step 16 still has alpha 0.9 / 17, about 0.05, and there is
            // something to compare in the last frame.
            var faded = white.WithAlpha(0.9f * (1 - i / 17f));
            if (filled) flash.color = faded;
            else flash.outlineColor = faded;
            batch.ResetQueue();
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Drawer.BeginFrame();
            f.Drawer.Draw([flash], ctx);
            // Adds up the drawing alone; the fresh build and the comparison allocate and stay
            // outside the measured span.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            AssertSame(f.Fresh(flash), batch.Since(0).ToArray());
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Steady_frames_of_moving_kept_shapes_allocate_nothing_and_shapes_no_longer_drawn_are_let_go()
    {
        using var f = new Fixture(s => Look("shadowed gradient box", s));
        for (int i = 0; i < 3; i++) f.Frame();
        var ctx = f.Context(new GeometryBatch(Plain, 99));
        // One draw on the new context before measuring, so its first-use allocations are not
        // counted.
        f.Draw(ctx);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            f.Transform.position = new Vector3(i * 0.1f, 0, 0);
            f.Transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.05f);
            f.Draw(ctx);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal((0, 1), (f.Drawer.Kept.Built, f.Drawer.Kept.Replayed));

        Assert.Equal(1, f.Drawer.Kept.Count);
        for (int i = 0; i < 1300; i++) f.Drawer.BeginFrame();
        Assert.Equal(0, f.Drawer.Kept.Count);
    }

    [Fact]
    public void A_kept_mesh_maps_every_triangle_corner_as_its_vertex_would_be_and_is_unrolled_again_when_it_or_its_tint_changes()
    {
        using var host = TestEngine.Start();
        var go = new GameObject("wheel");
        var mesh = Mesh.Disc(0.5f, 6, Color.red, Color.white);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        var drawer = new DefaultDrawer();
        BatchVertex[] Frame(Matrix3x2 toScreen)
        {
            var batch = new GeometryBatch(Plain, 99);
            batch.Add(0, 0, 0, 0, 0);
            drawer.BeginFrame();
            drawer.Draw([r], new RenderContext { Canvas = new Canvas2D(batch), Font = null!, Textures = new TextureCache(), PixelsPerUnit = 40, WorldToScreen = toScreen });
            return batch.Since(1).ToArray();
        }
        void AssertDrawn(Matrix3x2 toScreen, BatchVertex[] drawn)
        {
            // The 4×4 world matrix cut down to its x and y parts, with the translation from its
            // fourth row; depth is dropped, as the picture is flat.
            var m = new Matrix3x2(go.transform.localToWorldMatrix.M11, go.transform.localToWorldMatrix.M12, go.transform.localToWorldMatrix.M21,
                go.transform.localToWorldMatrix.M22, go.transform.localToWorldMatrix.M41, go.transform.localToWorldMatrix.M42) * toScreen;
            var tris = mesh.triangles;
            Assert.Equal(tris.Length, drawn.Length);
            for (int i = 0; i < tris.Length; i++)
            {
                // Corner i of the drawn list is vertex tris[i], so a shared vertex appears once
                // for each corner that uses it. Positions must match exactly, with no tolerance.
                var v = mesh.vertices[tris[i]];
                Assert.Equal(Vector2.Transform(new Vector2(v.X, v.Y), m), new Vector2(drawn[i].X, drawn[i].Y));
                Assert.Equal(BatchVertex.Pack(Canvas2D.ToRl(mesh.colors[tris[i]] * r.effectiveColor)), drawn[i].Rgba);
                // On the white texels shapes use (with no atlas, the corner of the default texture).
                Assert.Equal((0f, 0f, BatchVertex.Depth), (drawn[i].U, drawn[i].V, drawn[i].Z));
            }
        }
        var screen = Matrix3x2.CreateScale(40, -40) * Matrix3x2.CreateTranslation(640, 360);
        AssertDrawn(screen, Frame(screen));
        go.transform.position = new Vector3(2, 1, 0);
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        go.transform.localScale = new Vector3(-1.5f, 0.8f, 1);
        AssertDrawn(screen, Frame(screen));
        r.color = new Color(1, 1, 1, 0.5f);
        AssertDrawn(screen, Frame(screen));
        // Colours edited in place and set again.
        var colors = mesh.colors;
        for (int i = 0; i < colors.Length; i++) colors[i] *= 0.5f;
        mesh.colors = colors;
        AssertDrawn(screen, Frame(screen));
        var other = Mesh.Disc(0.8f, 9, Color.blue, Color.white);
        mesh.vertices = other.vertices;
        mesh.colors = other.colors;
        mesh.triangles = other.triangles;
        AssertDrawn(screen, Frame(screen));

        // Five frames with changes left one entry: it is refreshed for the same mesh, not added
        // again.
        Assert.Equal(1, drawer.Meshes.Count);
        for (int i = 0; i < 1300; i++) drawer.BeginFrame();
        Assert.Equal(0, drawer.Meshes.Count);
    }

    [Fact]
    public void Circles_and_rounded_corners_from_the_kept_unit_arcs_lie_where_sine_and_cosine_put_them()
    {
        var batch = new GeometryBatch(Plain, 99);
        var canvas = new Canvas2D(batch);
        var m = Matrix3x2.CreateScale(30) * Matrix3x2.CreateTranslation(100, 50);
        for (int n = 3; n <= 40; n += 37)
        {
            // Centre (1, 2) with radius 2 starts at (3, 2), which m maps to (190, 110); the match
            // with sine and cosine is exact.
            var circle = canvas.CircleContour(new Vector2(1, 2), 2, m, n).ToArray();
            Assert.Equal(n, circle.Length);
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n;
                Assert.Equal(Vector2.Transform(new Vector2(1, 2) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 2, m), circle[i]);
            }
        }
        var box = canvas.RoundedRectContour(new Vector2(0, 0), new Vector2(4, 2), 0.5f, Matrix3x2.Identity, 4).ToArray();
        // Four corners of 4 + 1 points each, as both ends of an arc are included; corner c starts
        // at index 5c.
        Assert.Equal(20, box.Length);
        // Corners counter-clockwise from the top right, each a quarter arc round its centre.
        Assert.True(Vector2.Distance(new Vector2(4, 1.5f), box[0]) < 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(0, 0.5f), box[10]) < 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0), box[14]) < 1e-5f);
        for (int i = 0; i < 5; i++)
        {
            float a = 3 * MathF.PI / 2 + i * (MathF.PI / 2) / 4;
            Assert.Equal(new Vector2(3.5f, 0.5f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.5f, box[15 + i]);
        }

        // A disc: a fan of n triangles round its centre, closed where it began.
        canvas.Disc(new Vector2(10, 10), 9, new Raylib_cs.Color(1, 2, 3, 255));
        var disc = batch.Since(0).ToArray();
        int segments = Canvas2D.Segments(9);
        // The contours above put nothing into the batch, so all its vertices are the disc's.
        Assert.Equal(3 * segments, disc.Length);
        for (int i = 0; i < segments; i++)
        {
            Assert.Equal((10f, 10f), (disc[3 * i].X, disc[3 * i].Y));
            float a = (i + 1) * MathF.Tau / segments;
            Assert.Equal(new Vector2(10, 10) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 9, new Vector2(disc[3 * i + 2].X, disc[3 * i + 2].Y));
            // Each triangle starts on the rim point where the one before ended, so no gap can open
            // between them.
            if (i > 0) Assert.Equal((disc[3 * i - 1].X, disc[3 * i - 1].Y), (disc[3 * i + 1].X, disc[3 * i + 1].Y));
        }
        // The last rim point is at a full turn, (10 + 9, 10), reached within rounding.
        Assert.True(Vector2.Distance(new Vector2(disc[^1].X, disc[^1].Y), new Vector2(19, 10)) < 1e-4f);
    }
}
