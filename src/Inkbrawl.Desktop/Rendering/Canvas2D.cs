using System.Numerics;
using Raylib_cs;
using PColor = Inkbrawl.Platform.Color;

namespace Inkbrawl.Desktop.Rendering;

/// <summary>
/// Screen-space drawing primitives (pixels, origin top left, y down) written into the frame's
/// <see cref="GeometryBatch"/>: convex fans with per-vertex colours, feathered edges for soft shadows, thick
/// polylines with round joins, rounded rectangles and circles. Every call counts one submission in
/// <see cref="Submissions"/>; the batch counts the GPU draws they end up in.
/// </summary>
internal sealed class Canvas2D
{
    readonly Vector2[] contour = new Vector2[1024];
    readonly Vector2[] outer = new Vector2[1024];
    readonly Vector2[] inset = new Vector2[1024];

    // Points on the unit circle for each segment count Segments gives, and the four quarter arcs of a rounded
    // corner, made once: the same angles as computing them in place, without a sine and cosine per point. The
    // circles are all made up front (about 100 KB): a growing flash passes through many counts in a few frames.
    readonly Vector2[]?[] circles = new Vector2[MaxSegments + 1][];
    readonly Vector2[]?[] corners = new Vector2[MaxSegments + 1][];

    readonly GeometryBatch batch;
    float shapeU, shapeV;

    public Canvas2D(GeometryBatch batch)
    {
        this.batch = batch;
        for (int n = 3; n <= MaxSegments; n++) circles[n] = MakeCircle(n);
    }

    /// <summary>A canvas sharing another's unit arcs, so what is built here makes them ready there too.</summary>
    public Canvas2D(GeometryBatch batch, Canvas2D arcsOf)
    {
        this.batch = batch;
        circles = arcsOf.circles;
        corners = arcsOf.corners;
    }

    /// <summary>Primitives submitted this frame (many of them share one GPU draw).</summary>
    public int Submissions;

    /// <summary>Where the vertices go.</summary>
    public GeometryBatch Batch => batch;

    /// <summary>The font atlas, whose white corner lets shapes share the glyphs' texture (and so their draw).</summary>
    public FontAtlas? Atlas;

    /// <summary>Starts untextured triangles on the atlas's white texels, so shapes and text stay in one draw.</summary>
    void BeginTriangles()
    {
        if (Atlas is { ShapeTextureId: not 0 } atlas)
        {
            batch.UseTexture(atlas.ShapeTextureId);
            (shapeU, shapeV) = (atlas.ShapeUv.X, atlas.ShapeUv.Y);
        }
        else
        {
            batch.UseTexture(Rlgl.GetTextureIdDefault());
            (shapeU, shapeV) = (0f, 0f);
        }
    }

    /// <summary>Counts one submission.</summary>
    public void Submitted() => Submissions++;

    /// <summary>Room for n untextured triangle vertices, with the texture coordinate every one of them takes.</summary>
    public Span<BatchVertex> ReserveTriangles(int n, out float u, out float v)
    {
        BeginTriangles();
        (u, v) = (shapeU, shapeV);
        return batch.Reserve(n);
    }

    public static Raylib_cs.Color ToRl(PColor c, float alpha = 1f)
    {
        var (r, g, b, a) = (c.r, c.g, c.b, c.a * alpha);
        return new Raylib_cs.Color(B(r), B(g), B(b), B(a));
    }

    static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    void Vertex(Vector2 p, Raylib_cs.Color c) => batch.Add(p.X, p.Y, shapeU, shapeV, BatchVertex.Pack(c));

    // ---- contours ----

    /// <summary>Segments for an arc of a radius in pixels, enough to look round.</summary>
    public static int Segments(float radiusPx, float fraction = 1f)
        => Math.Clamp((int)(MathF.Sqrt(MathF.Max(radiusPx, 0.5f)) * 5f * fraction), 3, MaxSegments);

    const int MaxSegments = 160;

    /// <summary>Point i of n round the unit circle, for i from 0 to n (n itself closes the circle).</summary>
    ReadOnlySpan<Vector2> UnitCircle(int n)
    {
        if (n > MaxSegments) return MakeCircle(n);
        return circles[n] ??= MakeCircle(n);
    }

    static Vector2[] MakeCircle(int n)
    {
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = i * MathF.Tau / n;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>The four quarter arcs of a rounded rectangle's corners, cornerSegments + 1 points each.</summary>
    ReadOnlySpan<Vector2> CornerArcs(int cornerSegments)
    {
        if (cornerSegments > MaxSegments) return MakeCorners(cornerSegments);
        return corners[cornerSegments] ??= MakeCorners(cornerSegments);
    }

    static Vector2[] MakeCorners(int cornerSegments)
    {
        var pts = new Vector2[4 * (cornerSegments + 1)];
        for (int c = 0; c < 4; c++)
        {
            float start = c * MathF.PI / 2;
            for (int i = 0; i <= cornerSegments; i++)
            {
                float a = start + i * (MathF.PI / 2) / cornerSegments;
                pts[c * (cornerSegments + 1) + i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
        }
        return pts;
    }

    /// <summary>Circle contour through a transform (ellipses under non-uniform scale).</summary>
    public Span<Vector2> CircleContour(Vector2 center, float radius, Matrix3x2 toScreen, int segments)
    {
        segments = Math.Min(segments, contour.Length);
        var unit = UnitCircle(segments);
        for (int i = 0; i < segments; i++)
            contour[i] = Vector2.Transform(center + unit[i] * radius, toScreen);
        return contour.AsSpan(0, segments);
    }

    /// <summary>Rounded rectangle contour (local min/max, corner radius) through a transform.</summary>
    public Span<Vector2> RoundedRectContour(Vector2 min, Vector2 max, float radius, Matrix3x2 toScreen, int cornerSegments)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(max.X - min.X, max.Y - min.Y) / 2);
        if (radius <= 0 || cornerSegments <= 0)
        {
            contour[0] = Vector2.Transform(min, toScreen);
            contour[1] = Vector2.Transform(new Vector2(max.X, min.Y), toScreen);
            contour[2] = Vector2.Transform(max, toScreen);
            contour[3] = Vector2.Transform(new Vector2(min.X, max.Y), toScreen);
            return contour.AsSpan(0, 4);
        }
        cornerSegments = Math.Min(cornerSegments, contour.Length / 4 - 1);
        int n = 0;
        Span<Vector2> centers = stackalloc Vector2[4]
        {
            new(max.X - radius, max.Y - radius), new(min.X + radius, max.Y - radius),
            new(min.X + radius, min.Y + radius), new(max.X - radius, min.Y + radius),
        };
        var arcs = CornerArcs(cornerSegments);
        for (int c = 0; c < 4; c++)
        {
            for (int i = 0; i <= cornerSegments; i++)
            {
                var p = Vector2.Transform(centers[c] + arcs[c * (cornerSegments + 1) + i] * radius, toScreen);
                // A side with no straight part would repeat the point where two corners meet.
                if (n > 0 && Vector2.DistanceSquared(p, contour[n - 1]) < 1e-4f) continue;
                contour[n++] = p;
            }
        }
        if (n > 1 && Vector2.DistanceSquared(contour[n - 1], contour[0]) < 1e-4f) n--;
        return contour.AsSpan(0, n);
    }

    /// <summary>Copies points into the contour buffer through a transform.</summary>
    public Span<Vector2> PolygonContour(ReadOnlySpan<Vector2> points, Vector2 offset, Matrix3x2 toScreen)
    {
        int n = Math.Min(points.Length, contour.Length);
        for (int i = 0; i < n; i++) contour[i] = Vector2.Transform(points[i] + offset, toScreen);
        return contour.AsSpan(0, n);
    }

    /// <summary>The contour pushed outwards by a distance in pixels (either winding).</summary>
    public Span<Vector2> Expand(ReadOnlySpan<Vector2> pts, float by)
    {
        int n = Math.Min(pts.Length, outer.Length);
        if (n < 3) { pts[..n].CopyTo(outer); return outer.AsSpan(0, n); }
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        float sign = area >= 0 ? 1 : -1;
        for (int i = 0; i < n; i++)
        {
            var cur = pts[i];
            // Neighbours that are not the same point (arcs meeting at a point repeat it).
            var prev = pts[(i + n - 1) % n];
            for (int k = 2; k < n && Vector2.DistanceSquared(prev, cur) < 1e-6f; k++) prev = pts[(i + n - k) % n];
            var next = pts[(i + 1) % n];
            for (int k = 2; k < n && Vector2.DistanceSquared(next, cur) < 1e-6f; k++) next = pts[(i + k) % n];
            var n1 = EdgeNormal(prev, cur, sign);
            var n2 = EdgeNormal(cur, next, sign);
            // A repeated point (where two arcs meet) has no edge of its own: follow the real neighbour.
            if (n1 == Vector2.Zero) n1 = n2;
            if (n2 == Vector2.Zero) n2 = n1;
            var m = n1 + n2;
            float len = m.Length();
            if (len < 1e-5f) { outer[i] = cur + n1 * by; continue; }
            m /= len;
            float cos = MathF.Max(Vector2.Dot(m, n1), 0.35f);
            outer[i] = cur + m * (by / cos);
        }
        return outer.AsSpan(0, n);
    }

    static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return Vector2.Zero;
        d /= len;
        // Outward for the winding given by sign.
        return new Vector2(d.Y, -d.X) * sign;
    }

    // ---- fills ----

    /// <summary>A convex contour in one colour.</summary>
    public void FillConvex(ReadOnlySpan<Vector2> pts, Raylib_cs.Color c)
    {
        if (pts.Length < 3 || c.A == 0) return;
        var center = Centroid(pts);
        BeginTriangles();
        for (int i = 0; i < pts.Length; i++)
        {
            Vertex(center, c);
            Vertex(pts[i], c);
            Vertex(pts[(i + 1) % pts.Length], c);
        }
        Submitted();
    }

    /// <summary>A convex contour whose colour runs from <paramref name="bottom"/> to <paramref name="top"/> in screen y.</summary>
    public void FillConvexVertical(ReadOnlySpan<Vector2> pts, Raylib_cs.Color bottom, Raylib_cs.Color top)
    {
        if (pts.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in pts) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        float span = MathF.Max(maxY - minY, 1e-3f);
        var center = Centroid(pts);
        BeginTriangles();
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            Vertex(center, Lerp(top, bottom, (center.Y - minY) / span));
            Vertex(a, Lerp(top, bottom, (a.Y - minY) / span));
            Vertex(b, Lerp(top, bottom, (b.Y - minY) / span));
        }
        Submitted();
    }

    /// <summary>A convex contour shaded from a centre colour to an edge colour (glossy balloons).</summary>
    public void FillConvexRadial(ReadOnlySpan<Vector2> pts, Vector2 center, Raylib_cs.Color inner, Raylib_cs.Color edge)
    {
        if (pts.Length < 3) return;
        BeginTriangles();
        for (int i = 0; i < pts.Length; i++)
        {
            Vertex(center, inner);
            Vertex(pts[i], edge);
            Vertex(pts[(i + 1) % pts.Length], edge);
        }
        Submitted();
    }

    /// <summary>The band between a contour and a matching outer contour, fading from one colour to another.</summary>
    public void FillRing(ReadOnlySpan<Vector2> inner, ReadOnlySpan<Vector2> outerPts, Raylib_cs.Color innerColor, Raylib_cs.Color outerColor)
    {
        int n = Math.Min(inner.Length, outerPts.Length);
        if (n < 2) return;
        BeginTriangles();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vertex(inner[i], innerColor);
            Vertex(outerPts[i], outerColor);
            Vertex(outerPts[j], outerColor);
            Vertex(inner[i], innerColor);
            Vertex(outerPts[j], outerColor);
            Vertex(inner[j], innerColor);
        }
        Submitted();
    }

    /// <summary>A soft shadow: the contour, shifted, with a feathered edge.</summary>
    public void SoftShadow(ReadOnlySpan<Vector2> pts, Vector2 shift, float softness, Raylib_cs.Color c)
    {
        if (pts.Length < 3 || c.A == 0) return;
        Span<Vector2> moved = pts.Length <= 512 ? stackalloc Vector2[pts.Length] : new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++) moved[i] = pts[i] + shift;
        var inner = Shrink(moved, softness * 0.5f);
        FillConvex(inner, c);
        var fade = new Raylib_cs.Color(c.R, c.G, c.B, (byte)0);
        var outerPts = Expand(moved, softness * 0.5f);
        FillRing(inner, outerPts, c, fade);
    }

    Span<Vector2> Shrink(ReadOnlySpan<Vector2> pts, float by)
    {
        var e = Expand(pts, -by);
        // Expand writes into the shared outer buffer; move the result aside so a following Expand can reuse it.
        e.CopyTo(inset);
        return inset.AsSpan(0, e.Length);
    }

    /// <summary>A filled contour with an outline of a pixel width drawn outside it, and a feathered rim so edges look smooth.</summary>
    public void FillOutlined(ReadOnlySpan<Vector2> pts, Raylib_cs.Color fill, Raylib_cs.Color? top, Raylib_cs.Color outline, float outlinePx)
    {
        ShapeSections unused = default;
        FillOutlined(pts, fill, top, outline, outlinePx, ref unused);
    }

    /// <summary>As above, noting in <paramref name="sections"/> which vertices the gradient fill took.</summary>
    public void FillOutlined(ReadOnlySpan<Vector2> pts, Raylib_cs.Color fill, Raylib_cs.Color? top, Raylib_cs.Color outline, float outlinePx,
        ref ShapeSections sections)
    {
        if (pts.Length < 3) return;
        if (outlinePx > 0 && outline.A > 0)
        {
            var o = Expand(pts, outlinePx);
            Span<Vector2> oc = o.Length <= 512 ? stackalloc Vector2[o.Length] : new Vector2[o.Length];
            o.CopyTo(oc);
            FillConvex(oc, outline);
            var feather = Expand(oc, 0.8f);
            FillRing(oc, feather, outline, new Raylib_cs.Color(outline.R, outline.G, outline.B, (byte)0));
        }
        else
        {
            var feather = Expand(pts, 0.8f);
            FillRing(pts, feather, fill, new Raylib_cs.Color(fill.R, fill.G, fill.B, (byte)0));
        }
        if (top is { } t)
        {
            sections.GradientStart = batch.Count;
            FillConvexVertical(pts, fill, t);
            sections.GradientEnd = batch.Count;
            (sections.GradientBottom, sections.GradientTop) = (fill, t);
        }
        else FillConvex(pts, fill);
    }

    // ---- strokes ----

    /// <summary>A thick line between two points with round ends.</summary>
    public void Segment(Vector2 a, Vector2 b, float width, Raylib_cs.Color ca, Raylib_cs.Color cb, bool roundEnds)
    {
        var d = b - a;
        float len = d.Length();
        if (width <= 0) return;
        if (len > 1e-4f)
        {
            var n = new Vector2(-d.Y, d.X) / len * (width / 2);
            BeginTriangles();
            Vertex(a + n, ca); Vertex(a - n, ca); Vertex(b - n, cb);
            Vertex(a + n, ca); Vertex(b - n, cb); Vertex(b + n, cb);
            Submitted();
        }
        if (roundEnds)
        {
            Disc(a, width / 2, ca);
            Disc(b, width / 2, cb);
        }
    }

    /// <summary>A band from a to b whose width and colour change along it (tapered lines).</summary>
    public void Trapezoid(Vector2 a, Vector2 b, float widthA, float widthB, Raylib_cs.Color ca, Raylib_cs.Color cb)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) / len;
        var na = n * (widthA / 2);
        var nb = n * (widthB / 2);
        BeginTriangles();
        Vertex(a + na, ca); Vertex(a - na, ca); Vertex(b - nb, cb);
        Vertex(a + na, ca); Vertex(b - nb, cb); Vertex(b + nb, cb);
        Submitted();
    }

    /// <summary>A filled circle in screen space.</summary>
    public void Disc(Vector2 center, float radius, Raylib_cs.Color c)
    {
        if (radius <= 0 || c.A == 0) return;
        int n = Segments(radius);
        var unit = UnitCircle(n);
        BeginTriangles();
        var v = batch.Reserve(3 * n);
        uint rgba = BatchVertex.Pack(c);
        var prev = center + new Vector2(radius, 0);
        for (int i = 1; i <= n; i++)
        {
            var p = center + unit[i] * radius;
            v[3 * i - 3] = new BatchVertex { X = center.X, Y = center.Y, Z = BatchVertex.Depth, U = shapeU, V = shapeV, Rgba = rgba };
            v[3 * i - 2] = new BatchVertex { X = prev.X, Y = prev.Y, Z = BatchVertex.Depth, U = shapeU, V = shapeV, Rgba = rgba };
            v[3 * i - 1] = new BatchVertex { X = p.X, Y = p.Y, Z = BatchVertex.Depth, U = shapeU, V = shapeV, Rgba = rgba };
            prev = p;
        }
        Submitted();
    }

    /// <summary>A closed or open polyline of even width with round joins.</summary>
    public void Polyline(ReadOnlySpan<Vector2> pts, float width, Raylib_cs.Color c, bool closed)
    {
        int n = pts.Length;
        if (n == 0 || width <= 0) return;
        if (n == 1) { Disc(pts[0], width / 2, c); return; }
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++) Segment(pts[i], pts[(i + 1) % n], width, c, c, false);
        for (int i = 0; i < n; i++) Disc(pts[i], width / 2, c);
    }

    /// <summary>A screen rectangle with a vertical gradient, optionally rounded.</summary>
    public void Rect(float x, float y, float w, float h, float radius, Raylib_cs.Color fill, Raylib_cs.Color? top = null)
    {
        var m = Matrix3x2.Identity;
        var pts = RoundedRectContour(new Vector2(x, y), new Vector2(x + w, y + h), radius, m, Segments(radius, 0.5f));
        if (top is { } t) FillConvexVertical(pts, fill, t);
        else FillConvex(pts, fill);
    }

    /// <summary>A textured quad: four screen corners and their texture coordinates.</summary>
    public void TexturedQuad(uint textureId, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uv, Raylib_cs.Color tint)
    {
        batch.UseTexture(textureId);
        uint c = BatchVertex.Pack(tint);
        // Two triangles: 0-1-2 and 0-2-3.
        foreach (int i in QuadCorners) batch.Add(corners[i].X, corners[i].Y, uv[i].X, uv[i].Y, c);
        Submitted();
    }

    static ReadOnlySpan<int> QuadCorners => [0, 1, 2, 0, 2, 3];

    /// <summary>Triangles with a colour each vertex.</summary>
    public void Triangles(ReadOnlySpan<Vector2> verts, ReadOnlySpan<int> tris, ReadOnlySpan<Raylib_cs.Color> colors, Raylib_cs.Color fallback)
    {
        if (tris.Length < 3) return;
        BeginTriangles();
        for (int i = 0; i + 2 < tris.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                int v = tris[i + k];
                Vertex(verts[v], v < colors.Length ? colors[v] : fallback);
            }
        Submitted();
    }

    /// <summary>Triangles with a packed colour each vertex (meshes, whose colours are kept between frames).</summary>
    public void Triangles(ReadOnlySpan<Vector2> verts, ReadOnlySpan<int> tris, ReadOnlySpan<uint> colors)
    {
        if (tris.Length < 3) return;
        BeginTriangles();
        var v = batch.Reserve(tris.Length / 3 * 3);
        for (int i = 0; i < v.Length; i++)
        {
            int k = tris[i];
            var p = verts[k];
            v[i] = new BatchVertex { X = p.X, Y = p.Y, Z = BatchVertex.Depth, U = shapeU, V = shapeV, Rgba = colors[k] };
        }
        Submitted();
    }

    static Vector2 Centroid(ReadOnlySpan<Vector2> pts)
    {
        var s = Vector2.Zero;
        foreach (var p in pts) s += p;
        return s / pts.Length;
    }

    public static Raylib_cs.Color Lerp(Raylib_cs.Color a, Raylib_cs.Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Raylib_cs.Color(
            (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }
}
