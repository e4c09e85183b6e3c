/*
 * Turns the engine's renderers into screen-pixel triangles on the context's canvas, in the order
 * the span gives them. Draw picks a method by renderer type; each one maps local or world
 * positions to pixels and hands contours, segments or vertices to Canvas2D. Shapes and meshes go
 * through caches, so their vertices can be reused and just placed again, which is why BeginFrame
 * has to run once before the frame's drawing. Lines, trails and concave polygons share scratch
 * arrays that are overwritten by each use, so one instance can't draw two things at once.
 */
using System.Numerics;
using Inkbrawl.Platform;
using Raylib_cs;
using PColor = Inkbrawl.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Inkbrawl.Desktop.Rendering;

/// <summary>Draws every kind of renderer the engine has, one after the other.</summary>
internal sealed class DefaultDrawer : IBatchDrawer
{
    /// <summary>
    /// Points, widths and colors are parallel: index i describes one point in all three.
    /// EnsurePoints grows them together, and their contents mean nothing once the method that
    /// filled them returns.
    /// </summary>
    Vector2[] points = new Vector2[256];
    float[] widths = new float[256];
    RColor[] colors = new RColor[256];
    /// <summary>
    /// Triangulate writes its result here, as positions into the point span it was given; reusing
    /// the list saves an allocation per concave polygon.
    /// </summary>
    readonly List<int> indices = new();
    readonly List<int> scratch = new();

    /// <summary>
    /// Span order is paint order, so later renderers cover earlier ones. A null or a type without a
    /// case below is skipped silently; a new renderer type needs its own case.
    /// </summary>
    public void Draw(ReadOnlySpan<Renderer> renderers, RenderContext ctx)
    {
        foreach (var r in renderers)
        {
            switch (r)
            {
                case ShapeRenderer s: DrawShape(s, ctx); break;
                case SpriteRenderer s: DrawSprite(s, ctx); break;
                case LineRenderer l: DrawLine(l, ctx); break;
                case ParticleEmitter p: DrawParticles(p, ctx); break;
                case TextMesh t: DrawText(t, ctx); break;
                case MeshRenderer m: DrawMesh(m, ctx); break;
                case TrailRenderer t: DrawTrail(t, ctx); break;
            }
        }
    }

    /// <summary>
    /// Mean length of the two mapped axes, used to size widths, radii and segment counts. Rotation
    /// and mirroring don't change it; a map that stretches by 2 and 4 gives 3, so uneven scales get
    /// a compromise width.
    /// </summary>
    static float ScaleOf(Matrix3x2 m)
        => (new Vector2(m.M11, m.M12).Length() + new Vector2(m.M21, m.M22).Length()) * 0.5f;

    static Vector2 ToScreen(Vector3 world, RenderContext ctx) => Vector2.Transform(new Vector2(world.X, world.Y), ctx.WorldToScreen);

    /// <summary>
    /// Converts an offset, not a position, so no translation is applied. Y is negated because world
    /// Y points up and screen Y down: at 100 pixels a unit, (0.1, -0.1) becomes (10, 10).
    /// </summary>
    static Vector2 ScreenShift(Vector2 world, RenderContext ctx) => new(world.X * ctx.PixelsPerUnit, -world.Y * ctx.PixelsPerUnit);

    /// <summary>Shapes kept between frames (see <see cref="KeptShapes"/>).</summary>
    internal KeptShapes Kept { get; } = new();

    /// <summary>Call once a frame before drawing: lets go of shapes no longer drawn.</summary>
    public void BeginFrame()
    {
        Kept.BeginFrame();
        Meshes.BeginFrame();
    }

    // Where shapes not shown yet are built to be kept (never drawn).
    Canvas2D? preparing;

    /// <summary>
    /// Builds and keeps a shape not shown yet (made inactive) as this camera would draw it now, with room for
    /// twice its vertices (a zoom, a larger first showing), so its first showing allocates nothing.
    /// </summary>
    internal void Prepare(ShapeRenderer s, RenderContext ctx)
    {
        var m = ctx.LocalToScreen(s.transform);
        float ppu = ctx.PixelsPerUnit;
        // Written as a negated test so that a NaN scale is turned away along with zero and
        // negative ones.
        if (!KeptShapes.CanKeep(m) || !(ppu > 0)) return;
        float k = ScaleOf(m);
        if (Kept.Prepare(s, k, ppu, KeptShapes.Mirrors(m)) is not { } e) return;
        // A separate canvas, made on first use and then reused, keeps these vertices out of the
        // batch being drawn this frame.
        var c = preparing ??= new Canvas2D(new GeometryBatch(ctx.Canvas.Batch.DefaultShader, 0), ctx.Canvas);
        // Queue and counter start from zero so that Written(0) and Submissions below cover this
        // one shape.
        c.Batch.ResetQueue();
        c.Submissions = 0;
        BuildShape(s, c, KeptShapes.BuildMap(e), k, ppu, Vector2.Zero, out var sections);
        var made = c.Batch.Written(0);
        KeptShapes.Keep(e, made, sections, c.Submissions, room: made.Length * 2);
        // Has to follow Keep, which reads the vertices out of this queue.
        c.Batch.ResetQueue();
    }

    /// <summary>
    /// Takes one of three routes: built straight into the batch, built and kept, or written again
    /// from kept vertices. The last two both end in KeptShapes.Write, which applies this frame's
    /// matrix and shadow shift.
    /// </summary>
    void DrawShape(ShapeRenderer s, RenderContext ctx)
    {
        var c = ctx.Canvas;
        var m = ctx.LocalToScreen(s.transform);
        float k = ScaleOf(m);
        float ppu = ctx.PixelsPerUnit;
        var shift = ScreenShift(s.shadowOffset, ctx);
        // The shape can't be kept under this matrix or scale, so it is built with the real matrix
        // and shift and the cache isn't touched.
        if (!KeptShapes.CanKeep(m) || !(ppu > 0))
        {
            BuildShape(s, c, m, k, ppu, shift, out _);
            return;
        }
        var e = Kept.Find(s, k, ppu, KeptShapes.Mirrors(m), out var use);
        if (use == KeptShapes.Use.Direct)
        {
            BuildShape(s, c, m, k, ppu, shift, out _);
            return;
        }
        Span<BatchVertex> dest;
        float u, v;
        if (use == KeptShapes.Use.Build)
        {
            // Built at the scale it is drawn at, so pixel widths, feathers and segment counts are as on screen.
            var batch = c.Batch;
            // Other renderers may already have queued vertices and submissions, so both are noted
            // here to single out what this shape adds.
            int start = batch.Count, submissions = c.Submissions;
            // Built through the entry's own map and with no shadow shift, because Write adds
            // position and shift afterwards. Passing m or shift here would apply them twice.
            BuildShape(s, c, KeptShapes.BuildMap(e), k, ppu, Vector2.Zero, out var sections);
            var made = batch.Written(start);
            // KeepIn may hand back a different entry for this vertex count, so the result must
            // replace e before Keep fills it.
            e = Kept.KeepIn(e, made.Length);
            // From(start) makes the shadow and gradient ranges relative to the shape's first
            // vertex instead of the whole batch.
            KeptShapes.Keep(e, made, sections.From(start), c.Submissions - submissions);
            // An empty result has been kept by now, so a later reuse stops at the Count test
            // below; here it also guards the read of made[0].
            if (made.Length == 0) return;
            // The vertices just built are already in the batch, so Write overwrites them in place
            // rather than reserving a second set.
            dest = made;
            (u, v) = (made[0].U, made[0].V);
        }
        else
        {
            if (e.Count == 0) return;
            dest = c.ReserveTriangles(e.Count, out u, out v);
            // Adds the submissions counted when the shape was built, so the canvas total matches a
            // fresh build.
            c.Submissions += e.Submissions;
        }
        KeptShapes.Write(e, dest, m, shift, u, v);
    }

    /// <summary>
    /// A shape's triangles through a local-to-pixels map <paramref name="m"/> of scale <paramref name="k"/>, with the
    /// outline and shadow widths for <paramref name="ppu"/> pixels a world unit and the shadow moved by
    /// <paramref name="shadowShift"/>; <paramref name="sections"/> says which vertices are the shadow and the gradient.
    /// </summary>
    internal void BuildShape(ShapeRenderer s, Canvas2D c, Matrix3x2 m, float k, float ppu, Vector2 shadowShift, out ShapeSections sections)
    {
        // Cleared first because several paths return early; ranges that are not set stay empty.
        sections = default;
        var batch = c.Batch;
        var tint = s.effectiveColor;
        var fill = Canvas2D.ToRl(tint);
        // The gradient's top colour takes just the alpha of the tint, so fading the object fades
        // it while its hue stays as set.
        RColor? top = s.gradientTopColor is { } g ? Canvas2D.ToRl(g * new PColor(1, 1, 1, tint.a)) : null;
        var outline = Canvas2D.ToRl(s.outlineColor, tint.a);
        float outlinePx = s.outlineWidth * ppu;

        Span<Vector2> contour;
        switch (s.shape)
        {
            case ShapeKind.Circle:
                contour = c.CircleContour(s.offset, s.radius, m, Canvas2D.Segments(s.radius * k));
                break;
            case ShapeKind.Capsule:
            {
                // Half the shorter side rounds the short ends fully: a 4 by 1 capsule gets a
                // radius of 0.5.
                float rad = MathF.Min(s.size.X, s.size.Y) / 2;
                contour = c.RoundedRectContour(s.offset - s.size / 2, s.offset + s.size / 2, rad, m, Canvas2D.Segments(rad * k, 0.5f));
                break;
            }
            case ShapeKind.Polygon:
                if (s.points.Length < 3) return;
                contour = c.PolygonContour(s.points, s.offset, m);
                // The fills further down expect a convex contour, so a concave polygon is split
                // into triangles instead.
                if (!Triangulator.IsConvex(contour)) { DrawConcave(contour, s, c, fill, outline, outlinePx); return; }
                break;
            default:
                contour = c.RoundedRectContour(s.offset - s.size / 2, s.offset + s.size / 2, s.cornerRadius, m, Canvas2D.Segments(s.cornerRadius * k, 0.5f));
                break;
        }

        // Drawn before the fill so that it lies underneath. The batch count before and after marks
        // its vertices, which lets a kept shape move its shadow separately.
        if (s.shadowColor.a > 0)
        {
            sections.ShadowStart = batch.Count;
            c.SoftShadow(contour, shadowShift, MathF.Max(1, s.shadowSoftness * ppu), Canvas2D.ToRl(s.shadowColor, tint.a));
            sections.ShadowEnd = batch.Count;
        }

        // An unfilled shape is just its outline, held to at least one pixel so that a zero or tiny
        // width still shows.
        if (!s.filled)
        {
            c.Polyline(contour, MathF.Max(1, outlinePx), outline, closed: true);
            return;
        }

        // The "or" is part of the pattern, so the highlight test applies to circles and capsules
        // alike.
        bool glossy = s.highlightColor.a > 0 && s.shape is ShapeKind.Circle or ShapeKind.Capsule;
        if (!glossy)
        {
            c.FillOutlined(contour, fill, top, outline, outlinePx, ref sections);
            return;
        }
        // A glossy balloon: outline, a fill that darkens towards the rim, and a highlight up and to the left.
        if (outlinePx > 0) c.FillOutlined(contour, outline, null, outline, outlinePx);
        var rim = Canvas2D.ToRl(tint.Darker(0.22f));
        var core = Canvas2D.ToRl(tint.Lighter(0.12f));
        // The outline colour was filled first and this covers its inside. The bright centre is
        // offset in local units before mapping, so it turns and scales with the shape.
        c.FillConvexRadial(contour, Vector2.Transform(s.offset + new Vector2(-0.15f, 0.2f) * MathF.Min(s.radius, s.size.Y / 2), m), core, rim);
        float hr = s.shape == ShapeKind.Circle ? s.radius : MathF.Min(s.size.X, s.size.Y) / 2;
        // Read left to right: squash, tilt, move, then map to pixels. With hr = 1 the 0.3 circle
        // below becomes an ellipse of radii 0.3 and 0.186, centred at (-0.32, 0.38) from the
        // shape's offset.
        var hm = Matrix3x2.CreateScale(1f, 0.62f) * Matrix3x2.CreateRotation(0.5f)
                 * Matrix3x2.CreateTranslation(s.offset + new Vector2(-0.32f, 0.38f) * hr) * m;
        var hl = c.CircleContour(Vector2.Zero, hr * 0.3f, hm, Canvas2D.Segments(hr * k * 0.3f));
        c.FillConvex(hl, Canvas2D.ToRl(s.highlightColor, tint.a));
    }

    void DrawConcave(ReadOnlySpan<Vector2> contour, ShapeRenderer s, Canvas2D c, RColor fill, RColor outline, float outlinePx)
    {
        EnsurePoints(contour.Length);
        contour.CopyTo(points);
        var pts = points.AsSpan(0, contour.Length);
        Triangulator.Triangulate(pts, indices, scratch);
        // Twice the width, because the fill drawn next hides the inner half: a 3 pixel outline is
        // stroked at 6 and 3 remain outside the edge.
        if (outlinePx > 0) c.Polyline(pts, outlinePx * 2, outline, closed: true);
        if (s.filled) c.Triangles(pts, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), ReadOnlySpan<RColor>.Empty, fill);
    }

    void DrawSprite(SpriteRenderer r, RenderContext ctx)
    {
        var sprite = r.sprite;
        if (sprite is null) return;
        var c = ctx.Canvas;
        var size = r.size;
        var sSize = sprite.size;
        // Guards the divisions below against a sprite without area.
        if (sSize.X <= 0 || sSize.Y <= 0) return;
        // Stretches the sprite's own size to the renderer's: a sprite 2 wide shown at 3 gets 1.5,
        // or -1.5 when flipped.
        var scale = new Vector2(size.X / sSize.X * (r.flipX ? -1 : 1), size.Y / sSize.Y * (r.flipY ? -1 : 1));
        // Moves the pivot to the origin before scaling, so flips mirror about it. A pivot of (0.5,
        // 0) on a sprite 2 high lifts the picture by 1.
        var pivotShift = (new Vector2(0.5f, 0.5f) - sprite.pivot) * sSize;
        var m = Matrix3x2.CreateTranslation(pivotShift) * Matrix3x2.CreateScale(scale) * ctx.LocalToScreen(r.transform);
        var tint = r.effectiveColor;
        // A vector drawing wins over a texture; a sprite with neither draws nothing.
        if (sprite.drawing is { } drawing)
        {
            DrawDrawing(drawing, m, tint, c);
            return;
        }
        if (sprite.texture is { } tex)
        {
            var id = ctx.Textures.Get(tex);
            Span<Vector2> corners = stackalloc Vector2[4];
            Span<Vector2> uv = stackalloc Vector2[4];
            var h = sSize / 2;
            // Corners run top left, bottom left, bottom right, top right. V grows downwards while
            // local Y grows upwards, so the top corners get V = 0.
            corners[0] = Vector2.Transform(new Vector2(-h.X, h.Y), m); uv[0] = new Vector2(0, 0);
            corners[1] = Vector2.Transform(new Vector2(-h.X, -h.Y), m); uv[1] = new Vector2(0, 1);
            corners[2] = Vector2.Transform(new Vector2(h.X, -h.Y), m); uv[2] = new Vector2(1, 1);
            corners[3] = Vector2.Transform(new Vector2(h.X, h.Y), m); uv[3] = new Vector2(1, 0);
            c.TexturedQuad(id, corners, uv, Canvas2D.ToRl(tint));
        }
    }

    /// <summary>Draws a vector drawing through a mapping to screen pixels.</summary>
    internal static void DrawDrawing(SpriteDrawing drawing, Matrix3x2 m, PColor tint, Canvas2D c)
    {
        float k = ScaleOf(m);
        var commands = drawing.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            var fill = Canvas2D.ToRl(cmd.Fill * tint);
            // Outlines take just the tint's alpha, while fills are multiplied by the whole tint.
            var outline = Canvas2D.ToRl(cmd.Outline * new PColor(1, 1, 1, tint.a));
            float w = cmd.Width * k;
            switch (cmd.Kind)
            {
                case DrawCommandKind.Circle:
                    c.FillOutlined(c.CircleContour(cmd.A, cmd.Radius, m, Canvas2D.Segments(cmd.Radius * k)), fill, null, outline, w);
                    break;
                case DrawCommandKind.RoundedRect:
                    c.FillOutlined(c.RoundedRectContour(cmd.A, cmd.B, cmd.Radius, m, Canvas2D.Segments(cmd.Radius * k, 0.5f)), fill, null, outline, w);
                    break;
                // A polygon with null or fewer than three points matches no case and is skipped.
                case DrawCommandKind.Polygon when cmd.Points is { Length: >= 3 } pts:
                    c.FillOutlined(c.PolygonContour(pts, Vector2.Zero, m), fill, null, outline, w);
                    break;
                case DrawCommandKind.Line:
                    c.Segment(Vector2.Transform(cmd.A, m), Vector2.Transform(cmd.B, m), w, fill, fill, true);
                    break;
                case DrawCommandKind.Gradient:
                    c.FillConvexVertical(c.RoundedRectContour(cmd.A, cmd.B, 0, m, 0), fill, Canvas2D.ToRl(cmd.Fill2 * tint));
                    break;
            }
        }
    }

    void DrawLine(LineRenderer l, RenderContext ctx)
    {
        int n = l.positionCount;
        if (n == 0) return;
        EnsurePoints(n + 1);
        var c = ctx.Canvas;
        var tint = l.effectiveColor;
        // A loop of three or more points repeats its first point to close itself: 4 points give 5,
        // and index 4 wraps to 0. This is the extra slot reserved above.
        int count = l.loop && n > 2 ? n + 1 : n;
        for (int i = 0; i < count; i++)
        {
            int src = i % n;
            // Local points move with the object; world points were placed where the game wanted them.
            points[i] = l.useWorldSpace ? ToScreen(l.WorldPosition(src), ctx) : ctx.PointToScreen(l.WorldPosition(src), l.transform);
            // Runs from 0 at the first point to 1 at the last; a single point would divide by
            // zero, so it uses 0.
            float t = count == 1 ? 0 : i / (float)(count - 1);
            widths[i] = MathF.Max(1f, l.WidthAt(t) * ctx.PixelsPerUnit);
            colors[i] = Canvas2D.ToRl(l.ColorAt(t) * tint);
        }
        // The counter is put back at the end as saved + 1, so the whole line counts as one
        // submission however many pieces it takes.
        int saved = c.Submissions;
        for (int i = 0; i + 1 < count; i++)
            c.Trapezoid(points[i], points[i + 1], widths[i], widths[i + 1], colors[i], colors[i + 1]);
        bool round = l.numCornerVertices > 0;
        for (int i = 1; i + 1 < count; i++)
            if (round) c.Disc(points[i], widths[i] / 2, colors[i]);
        // A closed loop has no ends to cap. A line of one point has no segments, so it shows as a
        // dot when caps are on and not at all otherwise.
        if (l.numCapVertices > 0 && !(l.loop && n > 2))
        {
            c.Disc(points[0], widths[0] / 2, colors[0]);
            c.Disc(points[count - 1], widths[count - 1] / 2, colors[count - 1]);
        }
        c.Submissions = saved + 1;
    }

    void DrawTrail(TrailRenderer t, RenderContext ctx)
    {
        int n = t.positionCount;
        if (n < 2) return;
        EnsurePoints(n + 1);
        var tint = t.effectiveColor;
        // Oldest first; the head follows the object itself.
        for (int i = 0; i < n; i++)
        {
            // Sampled from the object's physics poses, so drawn as its body is.
            points[i] = ctx.PointToScreen(t.GetPosition(i), t.transform);
            float f = t.TailFraction(i);
            // Width runs from startWidth at f = 0 to endWidth at f = 1: from 0.4 to 0 with f =
            // 0.25 gives 0.3 units, or 30 pixels at 100 a unit.
            widths[i] = MathF.Max(0.5f, (t.startWidth + (t.endWidth - t.startWidth) * f) * ctx.PixelsPerUnit);
            colors[i] = Canvas2D.ToRl(PColor.LerpUnclamped(t.startColor, t.endColor, f) * tint);
        }
        var c = ctx.Canvas;
        int saved = c.Submissions;
        for (int i = 0; i + 1 < n; i++) c.Trapezoid(points[i], points[i + 1], widths[i], widths[i + 1], colors[i], colors[i + 1]);
        // Rounds the newest end, where the object is; the tail end is left flat.
        c.Disc(points[n - 1], widths[n - 1] / 2, colors[n - 1]);
        c.Submissions = saved + 1;
    }

    void DrawParticles(ParticleEmitter p, RenderContext ctx)
    {
        var list = p.Particles;
        if (list.Length == 0) return;
        var c = ctx.Canvas;
        int saved = c.Submissions;
        foreach (ref readonly var q in list)
        {
            var w = p.WorldPosition(q);
            // World-space particles go through the camera alone, while others are placed through
            // the emitter's transform so they follow it as drawn.
            var at = p.simulationSpace == SimulationSpace.World ? Vector2.Transform(w, ctx.WorldToScreen) : ctx.PointToScreen(new Vector3(w, 0), p.transform);
            float size = p.SizeOf(q) * ctx.PixelsPerUnit;
            var col = Canvas2D.ToRl(p.ColorOf(q));
            switch (p.particleShape)
            {
                case ParticleShape.Square:
                {
                    // Scales a unit square, turns it and moves it to the particle. The angle is in
                    // degrees and negated because Y is flipped on screen.
                    var m = Matrix3x2.CreateScale(size) * Matrix3x2.CreateRotation(-q.rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(at);
                    c.FillConvex(c.RoundedRectContour(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), 0, m, 0), col);
                    break;
                }
                case ParticleShape.Spark:
                {
                    var v = q.velocity;
                    // A near-zero velocity has no usable direction and normalizing zero gives NaN,
                    // so such a spark points right.
                    var dir = v.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(v.X, -v.Y)) : Vector2.UnitX;
                    // Extends size to both sides of the centre: size 10 makes a streak 20 pixels
                    // long and 3.5 wide.
                    c.Segment(at - dir * size, at + dir * size, MathF.Max(1, size * 0.35f), col, col, true);
                    break;
                }
                default:
                    c.Disc(at, size / 2, col);
                    break;
            }
        }
        c.Submissions = saved + 1;
    }

    /// <summary>
    /// Takes just an origin and a mean scale from the transform, so text stays upright when the
    /// object is rotated.
    /// </summary>
    void DrawText(TextMesh t, RenderContext ctx)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var m = ctx.LocalToScreen(t.transform);
        float size = t.characterSize * ScaleOf(m);
        if (size < 1) return;
        ctx.Font.Ensure(t.text);
        var origin = Vector2.Transform(Vector2.Zero, m);
        var text = t.text.AsSpan();
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        float blockH = lines * size;
        // The anchor number is row * 3 + column: 5 gives row 1, column 2, which centres the block
        // vertically and puts each line's right edge on the origin.
        int row = (int)t.anchor / 3, col = (int)t.anchor % 3;
        float y = origin.Y - (row == 0 ? 0 : row == 1 ? blockH / 2 : blockH);
        var color = Canvas2D.ToRl(t.effectiveColor);
        var outline = Canvas2D.ToRl(t.outlineColor, t.effectiveColor.a);
        int start = 0;
        // Start may equal the length after a trailing newline; the slice is then empty, and that
        // last line still counts in the block height. The loop leaves through the break once no
        // newline remains.
        while (start <= text.Length)
        {
            int nl = text[start..].IndexOf('\n');
            var line = nl < 0 ? text[start..] : text.Slice(start, nl);
            float w = ctx.Font.Measure(line, size);
            float x = origin.X - (col == 0 ? 0 : col == 1 ? w / 2 : w);
            ctx.Font.DrawLineOutlined(line, new Vector2(x, y), size, color, outline, t.outlineWidth * size, ctx.Canvas);
            y += size;
            if (nl < 0) break;
            start += nl + 1;
        }
    }

    /// <summary>Meshes unrolled into triangle corners (see <see cref="KeptMeshes"/>).</summary>
    internal KeptMeshes Meshes { get; } = new();

    void DrawMesh(MeshRenderer r, RenderContext ctx)
    {
        var mesh = r.Mesh;
        if (mesh is null || mesh.triangles.Length < 3) return;
        // The lookup takes the colour as well as the mesh, so the entry's vertices suit this tint;
        // the matrix is applied in Write.
        var e = Meshes.Find(mesh, r.effectiveColor);
        var m = ctx.LocalToScreen(r.transform);
        var dest = ctx.Canvas.ReserveTriangles(e.Count, out float u, out float v);
        KeptMeshes.Write(e, dest, m, u, v);
        ctx.Canvas.Submitted();
    }

    /// <summary>
    /// At least doubles, so growth is rare: from 256, asking for 300 gives 512 and asking for 600
    /// gives 600. Call it before taking a span over points, since a resize replaces the arrays and
    /// an older span would still refer to the previous one.
    /// </summary>
    void EnsurePoints(int n)
    {
        if (points.Length >= n) return;
        int size = Math.Max(n, points.Length * 2);
        Array.Resize(ref points, size);
        Array.Resize(ref widths, size);
        Array.Resize(ref colors, size);
    }
}
