/*
 * Builds a template under an inactive holder, reads its renderers and redraws them as one flat
 * vector icon. Collect walks the hierarchy depth first and hands each enabled renderer to
 * AddShape, AddMesh or AddSprite, which store a Piece in root space with its extent and a delayed
 * draw call. FromObject then measures the extents together, derives one scale and centre, sorts
 * the pieces and runs their draw calls. Drawing has to wait for this second pass because the scale
 * depends on every piece.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Presentation;

/// <summary>
/// Turns an equipment template's look into an icon: the template is built asleep under a hidden holder, its
/// shapes, meshes and vector sprites are collected in the template's own space, fitted into a square and drawn
/// as one vector picture.
/// </summary>
public static class EquipmentIcon
{
    public const float IconSize = 100f;
    /// <summary>
    /// Free border on each side of the box, so the look is fitted into 100 - 2 * 8 = 84 units.
    /// </summary>
    const float Margin = 8f;

    /// <summary>An icon of the template's look; a plain badge when it draws nothing.</summary>
    public static Sprite FromTemplate(Template template) => Asleep(template, root => Icon(template, root));

    /// <summary>The icon of a template and a component it carries (read while the instance sleeps).</summary>
    public static (Sprite icon, T? component) Describe<T>(Template template) where T : class =>
        Asleep(template, root => (Icon(template, root), root.GetComponentInChildren<T>(includeInactive: true)));

    static Sprite Icon(Template template, GameObject root) =>
        Sprite.FromDrawing(template.Name + " icon", new Vector2(IconSize, IconSize), FromObject(root));

    // Builds the template under a hidden holder, reads it, and takes it down again.
    static TResult Asleep<TResult>(Template template, Func<GameObject, TResult> read)
    {
        var holder = new GameObject("IconHolder");
        // Has to come before Instantiate, so that the instance is created under a holder that is
        // already inactive.
        holder.SetActive(false);
        try
        {
            var root = template.Instantiate(holder.transform);
            root.transform.localPosition = Vector3.Zero;
            root.transform.localRotation = Quaternion.Identity;
            return read(root);
        }
        finally
        {
            // Runs even when the read throws, so no holder is left behind; whatever the read needs
            // from the live hierarchy must be taken before this point.
            EngineObject.Destroy(holder);
        }
    }

    /// <summary>
    /// The draw call receives the map from root space to icon space and the scale k for lengths;
    /// extent holds the root-space points that must fit in the box. The index breaks ties between
    /// equal sorting orders.
    /// </summary>
    readonly record struct Piece(int order, int index, Action<SpriteDrawing, Func<Vector2, Vector2>, float> draw, Vector2[] extent);

    /// <summary>The drawing of every renderer under the root, in the root's space, fitted into the icon box.</summary>
    public static SpriteDrawing FromObject(GameObject root)
    {
        var pieces = new List<Piece>();
        // Cancels the root's own position, rotation and scale, so only the placement of parts
        // relative to the root shapes the icon.
        var toRoot = root.transform.worldToLocalMatrix;
        int index = 0;
        Collect(root.transform, toRoot, pieces, ref index);
        var drawing = new SpriteDrawing();
        if (pieces.Count == 0)
        {
            drawing.Circle(Vector2.Zero, 40, UiKit.GreyTop, UiBuilder.Ink, 5);
            return drawing;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pieces)
            foreach (var e in p.extent)
            {
                min = Vector2.Min(min, e);
                max = Vector2.Max(max, e);
            }
        var span = max - min;
        // The longer side fills the 84 units and the shorter keeps its proportion: a span of 2 by
        // 1 gives k = 42 and a picture of 84 by 42. The floor of 1e-4 avoids dividing by zero when
        // the extents meet in one point. Outlines are not part of the extents; OutlineOf caps them
        // at 6, which is below the margin of 8.
        float k = (IconSize - 2 * Margin) / MathF.Max(MathF.Max(span.X, span.Y), 1e-4f);
        var centre = (min + max) / 2;
        Vector2 Map(Vector2 v) => (v - centre) * k;
        // List.Sort is not stable, so the index is compared too; without it, pieces of equal order
        // could swap layers.
        pieces.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
        foreach (var p in pieces) p.draw(drawing, Map, k);
        return drawing;
    }

    static void Collect(Transform t, Matrix4x4 toRoot, List<Piece> pieces, ref int index)
    {
        // Vectors multiply from the left in System.Numerics, so this goes from local to world
        // first and then into root space.
        var m = t.localToWorldMatrix * toRoot;
        Vector2 Local(Vector2 v) => Flat(Vector2.Transform(v, m));
        // Square root of the area factor, used for radii and widths, which need a single number:
        // scales of 2 and 0.5 give 1. Abs keeps a mirrored part, whose determinant is negative,
        // from producing NaN.
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        // Only the renderer's own enabled flag is tested, not whether its object is active, so the
        // looks of switched-off children are collected as well.
        foreach (var c in t.gameObject.Components)
        {
            switch (c)
            {
                case ShapeRenderer s when s.enabled:
                    AddShape(s, Local, scale, pieces, index++);
                    break;
                case MeshRenderer r when r.enabled && r.Mesh is { } mesh:
                    AddMesh(r, mesh, m, pieces, index++);
                    break;
                case SpriteRenderer sr when sr.enabled && sr.sprite?.drawing is { } d:
                    AddSprite(sr, d, Local, scale, pieces, index++);
                    break;
            }
        }
        // Children come after their parent and so get higher indices, which puts them on top at
        // equal sorting order.
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), toRoot, pieces, ref index);
    }

    static Vector2 Flat(Vector2 v) => v;

    /// <summary>
    /// Scales an outline but holds it between 3 and 6 icon units, so it stays readable at any
    /// template size. With k = 42, a width of 0.05 gives 3, 0.1 gives 4.2 and 0.2 gives 6; zero or
    /// less means no outline.
    /// </summary>
    static float OutlineOf(float width, float k) => width <= 0 ? 0 : MathF.Max(3f, MathF.Min(6f, width * k));

    static void AddShape(ShapeRenderer s, Func<Vector2, Vector2> local, float scale, List<Piece> pieces, int index)
    {
        var fill = s.filled ? s.color : Color.clear;
        var outline = s.outlineColor;
        float ow = s.outlineWidth;
        switch (s.shape)
        {
            case ShapeKind.Circle:
            {
                var c = local(s.offset);
                float r = s.radius * scale;
                pieces.Add(new Piece(s.sortingOrder, index, (d, map, k) =>
                {
                    d.Circle(map(c), r * k, fill, outline, OutlineOf(ow, k));
                    // The gloss spot is offset in root space, so it stays at the upper left
                    // however the part is rotated.
                    if (s.highlightColor.a > 0) d.Circle(map(c + new Vector2(-r * 0.35f, r * 0.35f)), r * k * 0.25f, s.highlightColor);
                }, [c - new Vector2(r), c + new Vector2(r)]));
                break;
            }
            case ShapeKind.Capsule:
            {
                var half = s.size / 2;
                bool wide = half.X >= half.Y;
                float w = MathF.Min(s.size.X, s.size.Y);
                // The end points are pulled in by half the thickness, which the line's width gives
                // back: a size of 4 by 1 runs from -1.5 to 1.5 with width 1.
                var a = local(s.offset + (wide ? new Vector2(-half.X + half.Y, 0) : new Vector2(0, -half.Y + half.X)));
                var b = local(s.offset + (wide ? new Vector2(half.X - half.Y, 0) : new Vector2(0, half.Y - half.X)));
                float width = w * scale;
                pieces.Add(new Piece(s.sortingOrder, index, (d, map, k) =>
                {
                    float o = OutlineOf(ow, k);
                    // The outline is a wider line laid underneath, showing by o on each side, so
                    // it must be drawn before the fill.
                    if (o > 0) d.Line(map(a), map(b), width * k + 2 * o, outline);
                    d.Line(map(a), map(b), width * k, fill);
                }, [a - new Vector2(width / 2), a + new Vector2(width / 2), b - new Vector2(width / 2), b + new Vector2(width / 2)]));
                break;
            }
            case ShapeKind.Polygon:
            {
                var pts = s.points.Select(p => local(p + s.offset)).ToArray();
                // Fewer than three points enclose no area, so no piece is added.
                if (pts.Length < 3) return;
                pieces.Add(new Piece(s.sortingOrder, index, (d, map, k) => d.Polygon(pts.Select(map).ToArray(), fill, outline, OutlineOf(ow, k)), pts));
                break;
            }
            // Every other shape kind is treated as a box of the given size.
            default:
            {
                var half = s.size / 2;
                var pts = new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) }
                    .Select(p => local(p + s.offset)).ToArray();
                // Tests whether the bottom edge is still level. A level box can be drawn with
                // rounded corners; a tilted one, including a quarter turn, becomes a plain polygon
                // without them.
                bool axisAligned = MathF.Abs(pts[0].Y - pts[1].Y) < 1e-3f;
                float corner = s.cornerRadius * scale;
                pieces.Add(new Piece(s.sortingOrder, index, (d, map, k) =>
                {
                    var mapped = pts.Select(map).ToArray();
                    if (axisAligned)
                    {
                        // Corners 0 and 2 are opposite, but mirroring or a half turn can swap
                        // them, so they are put in order first.
                        var lo = Vector2.Min(mapped[0], mapped[2]);
                        var hi = Vector2.Max(mapped[0], mapped[2]);
                        d.RoundedRect(Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y), corner * k, fill, outline, OutlineOf(ow, k));
                    }
                    else d.Polygon(mapped, fill, outline, OutlineOf(ow, k));
                }, pts));
                break;
            }
        }
    }

    static void AddMesh(MeshRenderer r, Mesh mesh, Matrix4x4 m, List<Piece> pieces, int index)
    {
        // Applies the full 3D transform and then drops z, which flattens the mesh onto the icon
        // plane.
        var v = mesh.vertices.Select(p => Flat(new Vector2(Vector3.Transform(p, m).X, Vector3.Transform(p, m).Y))).ToArray();
        var tris = mesh.triangles;
        if (v.Length == 0 || tris.Length == 0) return;
        var colors = mesh.colors;
        var tint = r.color;
        pieces.Add(new Piece(r.sortingOrder, index, (d, map, k) =>
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // Each triangle gets one flat colour, that of its first vertex; a mesh without
                // enough vertex colours falls back to the renderer's tint.
                var c = colors.Length > tris[i] ? colors[tris[i]] * tint : tint;
                d.Polygon([map(v[tris[i]]), map(v[tris[i + 1]]), map(v[tris[i + 2]])], c);
            }
        }, v));
    }

    static void AddSprite(SpriteRenderer sr, SpriteDrawing source, Func<Vector2, Vector2> local, float scale, List<Piece> pieces, int index)
    {
        var size = sr.size;
        var spriteSize = sr.sprite!.size;
        // Converts the sprite's drawing units to the renderer's size: 100 units shown at size 2
        // give 0.02. A zero sprite size counts as 1 to avoid a division by zero.
        var stretch = new Vector2(spriteSize.X == 0 ? 1 : size.X / spriteSize.X, spriteSize.Y == 0 ? 1 : size.Y / spriteSize.Y);
        Vector2 L(Vector2 p) => local(p * stretch);
        float s = scale * MathF.Sqrt(MathF.Abs(stretch.X * stretch.Y));
        var extent = new[] { L(-spriteSize / 2), L(spriteSize / 2) };
        var tint = sr.color;
        pieces.Add(new Piece(sr.sortingOrder, index, (d, map, k) =>
        {
            // Replays the sprite's own commands through both mappings. The tint multiplies fills
            // only; outlines keep their colour.
            foreach (var c in source.Commands)
            {
                switch (c.Kind)
                {
                    case DrawCommandKind.Circle:
                        d.Circle(map(L(c.A)), c.Radius * s * k, c.Fill * tint, c.Outline, OutlineOf(c.Width * s, k));
                        break;
                    case DrawCommandKind.Line:
                        // At least one unit wide, so fine strokes do not vanish in a strongly
                        // reduced sprite.
                        d.Line(map(L(c.A)), map(L(c.B)), MathF.Max(1, c.Width * s * k), c.Fill * tint);
                        break;
                    case DrawCommandKind.Polygon when c.Points is { } pts:
                        d.Polygon(pts.Select(p => map(L(p))).ToArray(), c.Fill * tint, c.Outline, OutlineOf(c.Width * s, k));
                        break;
                    // A gradient is replayed as a box in its single fill colour.
                    case DrawCommandKind.RoundedRect or DrawCommandKind.Gradient:
                    {
                        var a = map(L(c.A));
                        var b = map(L(c.B));
                        var lo = Vector2.Min(a, b);
                        var hi = Vector2.Max(a, b);
                        d.RoundedRect(Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y), c.Radius * s * k, c.Fill * tint, c.Outline, OutlineOf(c.Width * s, k));
                        break;
                    }
                }
            }
        }, extent));
    }
}
