using System.Numerics;
using Inkbrawl.Platform;
using PColor = Inkbrawl.Platform.Color;

namespace Inkbrawl.Desktop.Rendering;

/// <summary>Vertex ranges of a built shape that follow its pose on screen rather than its own geometry.</summary>
internal struct ShapeSections
{
    /// <summary>The drop shadow's vertices: shifted in screen space, whichever way the shape turns.</summary>
    public int ShadowStart, ShadowEnd;

    /// <summary>The gradient fill's vertices: coloured by their height on screen.</summary>
    public int GradientStart, GradientEnd;

    public Raylib_cs.Color GradientBottom, GradientTop;

    /// <summary>The ranges counted from a shape's first vertex in the batch instead of the batch's start.</summary>
    public readonly ShapeSections From(int first) => this with
    {
        ShadowStart = ShadowStart - first, ShadowEnd = ShadowEnd - first,
        GradientStart = GradientStart - first, GradientEnd = GradientEnd - first,
    };
}

/// <summary>Everything about a shape renderer, besides its on-screen scale, that decides its triangles.</summary>
internal readonly record struct ShapeKey(
    ShapeKind Kind, bool Filled, Vector2 Offset, Vector2 Size, float Radius, float CornerRadius, float OutlineWidth,
    float ShadowSoftness, PColor Tint, PColor? Top, PColor Outline, PColor Shadow, PColor Highlight)
{
    public static ShapeKey Of(ShapeRenderer s) => new(s.shape, s.filled, s.offset, s.size, s.radius, s.cornerRadius,
        s.outlineWidth, s.shadowSoftness, s.effectiveColor, s.gradientTopColor, s.outlineColor, s.shadowColor, s.highlightColor);
}

/// <summary>
/// Shape triangles kept between frames. Most shapes (wheels, drivers, weapons, the arena) never change their own
/// geometry, only their pose and the camera, so a shape is built once in its local space, scaled to the pixels it
/// was built at, and each frame only maps the kept vertices to the screen (one affine map a vertex). Only the
/// shadow's screen shift and a gradient's screen-height colours are applied afresh. A shape is built again when
/// anything in its <see cref="ShapeKey"/> or its points change, or when its on-screen scale has moved too far.
/// </summary>
internal sealed class KeptShapes
{
    internal struct Vertex
    {
        public Vector2 P;
        public uint Rgba;
    }

    internal sealed class Entry
    {
        public ShapeKey Key;
        public Vector2[] Points = [];
        public int PointCount;
        public float Scale, PixelsPerUnit;
        // Built mirrored (y flipped), as a map that mirrors draws it: the same triangles in the same order.
        public bool Mirrored;
        public Vertex[] Vertices = [];
        public int Count;
        public int Submissions;
        public ShapeSections Sections;
        // The turn the gradient's colours were last worked out for (the linear part over its scale).
        public Vector4 GradientFor;
        public bool GradientValid;
        public long Seen;
        // The frame its key or points last changed: a shape that changes frame after frame is not kept.
        public long Changed;
        public bool Built;
        // Drawn at least once (false while it only waits, prepared, for its first showing).
        public bool Shown;
        // Whether this frame's build may grow the arrays: not for a shape that changed while it was hidden, which
        // may be an animation's first frame (a flash shown from the pool, growing from then on).
        public bool MayGrow;
    }

    /// <summary>What to do with a shape this frame.</summary>
    public enum Use
    {
        /// <summary>Map the kept vertices to the screen.</summary>
        Replay,
        /// <summary>Build it through <see cref="BuildMap"/> and keep what comes out.</summary>
        Build,
        /// <summary>Build it straight to the screen without keeping it: it changes every frame (a growing flash).</summary>
        Direct,
    }

    /// <summary>
    /// How far the on-screen scale may drift from the one a shape was built at. Outlines and shadows are world
    /// units and follow the scale exactly; only the 0.8 px feather and the segment count are tied to the build
    /// scale, and 4 % of either (a feather 0.03 px wider, a segment more or less on a circle) cannot be seen.
    /// </summary>
    public const float ZoomTolerance = 0.04f;

    /// <summary>
    /// How far the shape's own scale (screen scale over pixels per world unit) may drift: outline widths in
    /// world units would be off by this fraction (a 3 px outline by 0.03 px).
    /// </summary>
    public const float OwnScaleTolerance = 0.01f;

    const int KeepFrames = 600;

    /// <summary>Frames a changing shape has to stay the same before it is kept again.</summary>
    const int SettleFrames = 3;

    readonly Dictionary<ShapeRenderer, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly Stack<Entry> free = new();
    long frame;

    /// <summary>Shapes built and kept in the current frame, shapes drawn from what was kept, and shapes drawn without keeping.</summary>
    public int Built { get; private set; }

    public int Replayed { get; private set; }

    public int Direct { get; private set; }

    public int Count => entries.Count;

    public void BeginFrame()
    {
        frame++;
        Built = 0;
        Replayed = 0;
        Direct = 0;
        if (frame % KeepFrames != 0) return;
        foreach (var (owner, e) in entries)
        {
            // A hidden shape that still exists (pooled, a spent shot) keeps its entry for its next showing.
            if (e.Seen >= frame - KeepFrames || Waiting(owner)) continue;
            entries.Remove(owner);
            free.Push(e);
        }
    }

    /// <summary>
    /// Whether a local-to-screen map keeps shapes as they are, only turned, mirrored, scaled evenly and moved:
    /// under any other map outlines and feathers built in local space would be stretched.
    /// </summary>
    public static bool CanKeep(in Matrix3x2 m)
    {
        float a = m.M11 * m.M11 + m.M12 * m.M12;
        float b = m.M21 * m.M21 + m.M22 * m.M22;
        float d = m.M11 * m.M21 + m.M12 * m.M22;
        return a > 1e-12f && float.IsFinite(a + b + d + m.M31 + m.M32) && MathF.Abs(a - b) <= 2e-3f * a && MathF.Abs(d) <= 1e-3f * a;
    }

    /// <summary>Whether a map mirrors what it draws (turns the winding of its triangles round).</summary>
    public static bool Mirrors(in Matrix3x2 m) => m.M11 * m.M22 - m.M12 * m.M21 < 0;

    /// <summary>
    /// The kept entry of a shape drawn at an on-screen scale, and what to do with it. A shape is built through
    /// <see cref="BuildMap"/>: local space times the scale, mirrored when the screen map mirrors.
    /// </summary>
    public Entry Find(ShapeRenderer s, float scale, float pixelsPerUnit, bool mirrored, out Use use)
    {
        bool added = !entries.TryGetValue(s, out var e);
        if (added)
        {
            e = Take();
            e.Built = false;
            entries[s] = e;
        }
        bool drawnLastFrame = !added && e!.Shown && e.Seen == frame - 1;
        e!.Seen = frame;
        e.Shown = true;
        var key = ShapeKey.Of(s);
        var pts = s.points;
        if (added || e.Key != key || e.Mirrored != mirrored || !SamePoints(e, pts))
        {
            // Changed in the last frame as well: it is animated, and keeping it would only cost a copy.
            bool changing = !added && frame - e.Changed <= 1;
            e.Changed = frame;
            Note(e, key, pts, mirrored);
            e.Built = false;
            e.MayGrow = added || drawnLastFrame;
            use = changing ? Use.Direct : Use.Build;
        }
        else if (!e.Built)
        {
            e.MayGrow = true;
            use = frame - e.Changed < SettleFrames ? Use.Direct : Use.Build;
        }
        else if (MathF.Abs(scale / e.Scale - 1) > ZoomTolerance
                 || MathF.Abs(scale / pixelsPerUnit / (e.Scale / e.PixelsPerUnit) - 1) > OwnScaleTolerance)
        {
            e.MayGrow = true;
            use = Use.Build;
        }
        else
            use = Use.Replay;
        switch (use)
        {
            case Use.Build:
                e.Scale = scale;
                e.PixelsPerUnit = pixelsPerUnit;
                Built++;
                break;
            case Use.Replay: Replayed++; break;
            default: Direct++; break;
        }
        return e;
    }

    // Holds, for one frame, a just-changed shape that outgrew its kept arrays; sized for the largest effect ring.
    readonly Entry passing = new() { Vertices = new Vertex[1024] };

    /// <summary>
    /// The entry a shape just built through <see cref="BuildMap"/> is kept in: its own, or, when it changed while
    /// hidden and no longer fits its arrays, one used for this frame only, so the shape is drawn as built and its
    /// arrays grow only once it has settled (a pooled flash's first frame grows nothing).
    /// </summary>
    public Entry KeepIn(Entry e, int vertices)
    {
        if (e.MayGrow || vertices <= e.Vertices.Length) return e;
        Built--;
        Direct++;
        (passing.Scale, passing.PixelsPerUnit, passing.Mirrored) = (e.Scale, e.PixelsPerUnit, e.Mirrored);
        return passing;
    }

    /// <summary>Frames a shape must have gone undrawn before one drawn for the first time may take its entry.</summary>
    const int IdleFrames = 60;

    // A let-go entry, else the one of the shape undrawn longest if it is idle (a spent shot waiting to be fired
    // again, whose next showing builds anyway), else a new one: a shape's first showing (a shot a gun made ahead)
    // then costs no entry and no arrays.
    Entry Take()
    {
        if (free.Count > 0) return free.Pop();
        ShapeRenderer? idle = null;
        long oldest = frame - IdleFrames;
        foreach (var (owner, e) in entries)
        {
            if (e.Seen >= oldest || Waiting(owner)) continue;
            oldest = e.Seen;
            idle = owner;
        }
        return idle is not null && entries.Remove(idle, out var taken) ? taken : new Entry();
    }

    static bool Waiting(ShapeRenderer s) => !s.IsDestroyed && !s.isVisible;

    /// <summary>
    /// A new entry for a shape not shown yet (made inactive: a pooled effect, a shot made ahead), to be built
    /// through <see cref="BuildMap"/> at the given scale and kept with room to spare, so its first showing
    /// allocates nothing; null when it has one already.
    /// </summary>
    public Entry? Prepare(ShapeRenderer s, float scale, float pixelsPerUnit, bool mirrored)
    {
        if (entries.ContainsKey(s)) return null;
        var e = free.Count > 0 ? free.Pop() : new Entry();
        entries[s] = e;
        Note(e, ShapeKey.Of(s), s.points, mirrored);
        e.Scale = scale;
        e.PixelsPerUnit = pixelsPerUnit;
        e.Seen = frame;
        // Not a change seen in a frame: its first showing is not taken for an animation.
        e.Changed = long.MinValue / 2;
        e.Built = false;
        e.Shown = false;
        return e;
    }

    // What the entry's triangles are built from, to tell a change in later frames.
    static void Note(Entry e, in ShapeKey key, Vector2[] pts, bool mirrored)
    {
        e.Key = key;
        e.Mirrored = mirrored;
        if (e.Points.Length < pts.Length) e.Points = new Vector2[Capacity(pts.Length)];
        pts.CopyTo(e.Points, 0);
        e.PointCount = pts.Length;
    }

    // Arrays grow in steps, so a shape whose segment count creeps up does not allocate every time.
    static int Capacity(int n) => (int)Math.Max(16u, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n));

    /// <summary>The map a kept shape is built through.</summary>
    public static Matrix3x2 BuildMap(Entry e) => Matrix3x2.CreateScale(e.Scale, e.Mirrored ? -e.Scale : e.Scale);

    static bool SamePoints(Entry e, Vector2[] pts) => e.PointCount == pts.Length && e.Points.AsSpan(0, e.PointCount).SequenceEqual(pts);

    /// <summary>Keeps the vertices a shape was just built into (in its build space, see <see cref="Find"/>).</summary>
    public static void Keep(Entry e, ReadOnlySpan<BatchVertex> made, in ShapeSections sections, int submissions, int room = 0)
    {
        if (e.Vertices.Length < made.Length) e.Vertices = new Vertex[Capacity(Math.Max(made.Length, room))];
        for (int i = 0; i < made.Length; i++) e.Vertices[i] = new Vertex { P = new Vector2(made[i].X, made[i].Y), Rgba = made[i].Rgba };
        e.Count = made.Length;
        e.Sections = sections;
        e.Submissions = submissions;
        e.GradientValid = false;
        e.Built = true;
    }

    /// <summary>
    /// Writes a kept shape's vertices to the screen: <paramref name="toScreen"/> is the shape's local-to-screen map,
    /// <paramref name="shadowShift"/> the shadow's offset in screen pixels.
    /// </summary>
    public static void Write(Entry e, Span<BatchVertex> dest, in Matrix3x2 toScreen, Vector2 shadowShift, float u, float v)
    {
        // Build space back to local space (see BuildMap), then to the screen.
        float inv = 1f / e.Scale, invY = e.Mirrored ? -inv : inv;
        float m11 = toScreen.M11 * inv, m12 = toScreen.M12 * inv, m21 = toScreen.M21 * invY, m22 = toScreen.M22 * invY;
        float tx = toScreen.M31, ty = toScreen.M32;
        var src = e.Vertices.AsSpan(0, e.Count);
        dest = dest[..src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i].P;
            dest[i] = new BatchVertex
            {
                X = p.X * m11 + p.Y * m21 + tx, Y = p.X * m12 + p.Y * m22 + ty, Z = BatchVertex.Depth,
                U = u, V = v, Rgba = src[i].Rgba,
            };
        }
        ref readonly var sec = ref e.Sections;
        for (int i = sec.ShadowStart; i < sec.ShadowEnd; i++)
        {
            dest[i].X += shadowShift.X;
            dest[i].Y += shadowShift.Y;
        }
        // Heights relative to the shape's extent do not change with a move or an even scale: only a turn recolours.
        if (sec.GradientEnd > sec.GradientStart) Shade(e, dest, new Vector4(m11, m12, m21, m22) / MathF.Sqrt(m11 * m11 + m12 * m12));
    }

    /// <summary>A gradient fill runs from its bottom colour to its top colour in screen height, so a turn recolours it.</summary>
    static void Shade(Entry e, Span<BatchVertex> dest, Vector4 linear)
    {
        ref readonly var sec = ref e.Sections;
        var kept = e.Vertices.AsSpan(sec.GradientStart, sec.GradientEnd - sec.GradientStart);
        var fill = dest[sec.GradientStart..sec.GradientEnd];
        if (e.GradientValid && Vector4.Abs(e.GradientFor - linear) is var d && MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W)) < 1e-4f)
        {
            for (int i = 0; i < fill.Length; i++) fill[i].Rgba = kept[i].Rgba;
            return;
        }
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (ref readonly var p in fill) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        float span = MathF.Max(maxY - minY, 1e-3f);
        for (int i = 0; i < fill.Length; i++)
        {
            uint rgba = BatchVertex.Pack(Canvas2D.Lerp(sec.GradientTop, sec.GradientBottom, (fill[i].Y - minY) / span));
            fill[i].Rgba = rgba;
            kept[i].Rgba = rgba;
        }
        e.GradientFor = linear;
        e.GradientValid = true;
    }
}

/// <summary>
/// Meshes (the arena's layers, wheels) unrolled into their triangles' corners with packed colours, kept while the
/// mesh and the tint stay the same, so a frame maps each corner to the screen in one pass.
/// </summary>
internal sealed class KeptMeshes
{
    internal sealed class Entry
    {
        public int Version = -1;
        public PColor Tint;
        public Vector3[]? Vertices;
        public int[]? Triangles;
        public Color[]? Colors;
        public Vector2[] Corners = [];
        public uint[] Rgba = [];
        public int Count;
        public long Seen;
    }

    const int KeepFrames = 600;

    // Not weak: a mesh no longer drawn (an arena left behind) is let go after a few seconds.
    readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    long frame;

    public int Count => entries.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % KeepFrames != 0) return;
        foreach (var (mesh, e) in entries)
            if (e.Seen < frame - KeepFrames) entries.Remove(mesh);
    }

    /// <summary>The mesh's corners and colours for a tint, unrolled again only when either changed.</summary>
    public Entry Find(Mesh mesh, PColor tint)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            entries[mesh] = e;
        }
        e.Seen = frame;
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        var colors = mesh.colors;
        if (e.Version == mesh.Version && e.Tint == tint && ReferenceEquals(e.Vertices, verts) && ReferenceEquals(e.Triangles, tris)
            && ReferenceEquals(e.Colors, colors)) return e;
        int n = tris.Length / 3 * 3;
        if (e.Corners.Length < n)
        {
            e.Corners = new Vector2[n];
            e.Rgba = new uint[n];
        }
        for (int i = 0; i < n; i++)
        {
            int k = tris[i];
            e.Corners[i] = new Vector2(verts[k].X, verts[k].Y);
            e.Rgba[i] = BatchVertex.Pack(Canvas2D.ToRl(k < colors.Length ? colors[k] * tint : tint));
        }
        e.Count = n;
        (e.Version, e.Tint, e.Vertices, e.Triangles, e.Colors) = (mesh.Version, tint, verts, tris, colors);
        return e;
    }

    /// <summary>Maps the kept corners to the screen.</summary>
    public static void Write(Entry e, Span<BatchVertex> dest, in Matrix3x2 m, float u, float v)
    {
        var corners = e.Corners.AsSpan(0, e.Count);
        var rgba = e.Rgba.AsSpan(0, e.Count);
        dest = dest[..corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var p = corners[i];
            dest[i] = new BatchVertex
            {
                X = p.X * m.M11 + p.Y * m.M21 + m.M31, Y = p.X * m.M12 + p.Y * m.M22 + m.M32, Z = BatchVertex.Depth,
                U = u, V = v, Rgba = rgba[i],
            };
        }
    }
}
