/*
 * Turns an engine's current state into one frame of batched geometry. Draw runs once a frame and
 * fills Batch: first the cameras' worlds, then the canvas elements, then the immediate-mode
 * commands; Present comes after it, executes the batch and copies its counters to the engine's
 * graphics. The interface is kept on two levels: the whole of it is drawn again when
 * InterfaceFrame finds nothing changed, otherwise single elements are replayed from Kept or built
 * and recorded. SetClip and EndClip share one clip state across all three stages, and input
 * rectangles that count pixels from the bottom are flipped on the way.
 */
using System.Numerics;
using Inkbrawl.Platform;
using Raylib_cs;
using PColor = Inkbrawl.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Inkbrawl.Desktop.Rendering;

/// <summary>
/// Draws one frame of an engine: every camera (by depth) with its renderers in sorting order, handed in runs of
/// one shader to that shader's batch drawer; then the canvases (by sort order) and the immediate-mode controls.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    readonly Engine engine;
    readonly List<Camera> cameras = new();
    readonly List<Renderer> visible = new();
    readonly List<Renderer> made = new();
    readonly List<UiDrawItem> uiItems = new();
    readonly InterfaceFrame uiFrame = new();
    /// <summary>
    /// The clip state in force when the interface was last built. A frame that draws the kept
    /// interface makes no SetClip calls of its own, so DrawUi restores these for EndClip to know
    /// whether a clip must be lifted.
    /// </summary>
    bool keptClipping;
    Rect keptClipRect;
    readonly RenderContext ctx;
    /// <summary>
    /// Means something only while clipping is true: EndClip leaves the old rectangle here, so it
    /// must not be compared without the flag.
    /// </summary>
    Rect currentClip;
    bool clipping;

    /// <summary>
    /// The batch is made first because the canvas is built on it, and it is then handed to the
    /// texture cache and the font atlas, so all of them work with the same one.
    /// </summary>
    public SceneRenderer(Engine engine, FontAtlas font)
    {
        this.engine = engine;
        Batch = GeometryBatch.ForWindow();
        Canvas = new Canvas2D(Batch);
        Font = font;
        Textures = new TextureCache();
        Drawers = new BatchDrawerRegistry(new DefaultDrawer());
        ShaderLibrary.RegisterAll(Drawers);
        ctx = new RenderContext { Canvas = Canvas, Font = font, Textures = Textures, World = engine.Graphics };
        Canvas.Atlas = font;
        Textures.Batch = Batch;
        font.Batch = Batch;
        engine.Graphics.WatchMade();
    }

    /// <summary>The frame's vertices and draws; it counts the GPU draws.</summary>
    public GeometryBatch Batch { get; }

    /// <summary>Interface geometry kept from the last frame.</summary>
    public GeometryCache Kept { get; } = new();

    public Canvas2D Canvas { get; }

    public FontAtlas Font { get; }

    public TextureCache Textures { get; }

    public BatchDrawerRegistry Drawers { get; }

    static readonly PColor FocusColor = PColor.FromHex("#FF9F1C");

    /// <summary>Background when no camera draws.</summary>
    public PColor EmptyColor = PColor.FromHex("#2B2F3A");

    /// <summary>Stopwatch ticks the last frame spent drawing the cameras' renderers, and the UI.</summary>
    public long WorldTicks { get; private set; }

    public long UiTicks { get; private set; }

    public void Draw()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        // The counters and caches are reset before anything draws: Kept stamps elements with its
        // frame number, and the default drawer's kept shapes are told apart by theirs.
        Canvas.Submissions = 0;
        Batch.BeginFrame();
        Kept.BeginFrame();
        if (Drawers.Fallback is DefaultDrawer shapes) shapes.BeginFrame();
        int w = engine.Screen.width, h = engine.Screen.height;
        // The flip to top-left pixels and any mirrored object turn the winding of triangles round,
        // so with culling on they would vanish.
        Rlgl.DisableBackfaceCulling();
        var world = engine.Graphics;
        world.CollectCameras(cameras);
        // The first camera clears the frame if it is set to; this clear covers the two cases where
        // nothing else would, no camera at all or a first one that draws without clearing.
        if (cameras.Count == 0 || !cameras[0].clearBackground) Batch.Clear(Canvas2D.ToRl(EmptyColor));
        int drawn = 0;
        foreach (var cam in cameras)
        {
            // A camera on part of the screen clears and draws only there (the scissor also bounds the clear).
            bool part = !cam.fullScreen;
            if (part) SetClip(cam.pixelRect, new Rect(0, 0, w, h), h);
            if (cam.clearBackground) Batch.Clear(Canvas2D.ToRl(cam.backgroundColor));
            ctx.Camera = cam;
            ctx.ScreenHeight = h;
            // The inverse of the camera's scale: 0.02 units a pixel gives 50 pixels a unit.
            ctx.PixelsPerUnit = 1f / cam.unitsPerPixel;
            // Bottom-left pixels to Raylib's top-left ones.
            ctx.WorldToScreen = cam.WorldToScreenMatrix() * new Matrix3x2(1, 0, 0, -1, 0, h);
            // Refills the shared list for this camera, so DrawRuns has to use it up before the
            // next camera's turn.
            world.CollectVisible(visible, cam.cullingMask, cam.viewBounds);
            drawn += visible.Count;
            DrawRuns();
            // Only for the first camera, and while ctx still holds its scale and matrix, which
            // Prepare gets. It comes after the camera's own shapes, so one already shown has its
            // entry by then and is not prepared again.
            if (ReferenceEquals(cam, cameras[0])) PrepareMade();
            if (part) EndClip();
        }
        // With no camera nothing is prepared, but the list must not grow for ever.
        if (cameras.Count == 0)
        {
            world.TakeMade(made);
            made.Clear();
        }
        world.RenderersDrawn = drawn;
        long uiStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        // Covers the frame's setup, the clears and the shapes prepared ahead as well as the
        // cameras' renderers.
        WorldTicks = uiStarted - started;
        DrawUi(w, h);
        DrawGui();
        EndClip();
        UiTicks = System.Diagnostics.Stopwatch.GetTimestamp() - uiStarted;
    }

    /// <summary>Sends the frame's geometry to the GPU: one upload, then the draws in order.</summary>
    public void Present()
    {
        // Comes before the counters are read, so that they take in what executing the batch adds.
        Batch.Execute();
        var world = engine.Graphics;
        world.Submissions = Canvas.Submissions;
        world.DrawCalls = Batch.FrameDraws;
        world.BatchOverflows = Batch.Overflows;
    }

    // Shapes made since the last frame (pooled effects and shots made ahead wait inactive) are built ahead for
    // the first camera, so their first showing allocates nothing.
    void PrepareMade()
    {
        engine.Graphics.TakeMade(made);
        if (made.Count == 0 || Drawers.Fallback is not DefaultDrawer shapes) return;
        // A shape is prepared only if its shader name leads to the default drawer itself, since
        // another drawer would not look in that drawer's kept shapes.
        foreach (var r in made)
            if (r is ShapeRenderer s && !s.IsDestroyed && ReferenceEquals(Drawers.For(s.shaderName), shapes)) shapes.Prepare(s, ctx);
        made.Clear();
    }

    /// <summary>
    /// Only neighbours with the same shader name are joined, so the sorting order holds: shaders A,
    /// A, B, A make three runs, [0..2], [2..3] and [3..4]. Joining the last A to the first two
    /// would draw it under B.
    /// </summary>
    void DrawRuns()
    {
        // The drawers get the runs straight from the list (nothing they call joins or leaves the world).
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(visible);
        int i = 0;
        while (i < all.Length)
        {
            string shader = all[i].shaderName;
            int j = i + 1;
            while (j < all.Length && string.Equals(all[j].shaderName, shader, StringComparison.Ordinal)) j++;
            Drawers.For(shader).Draw(all[i..j], ctx);
            i = j;
        }
    }

    // ---- UI ----

    void DrawUi(int w, int h)
    {
        var ui = engine.UiOrNull;
        if (ui is null) return;
        ui.CollectDrawList(uiItems);
        // Must come before Unchanged is read, as it fills the list that is compared with last
        // frame's. Commit then swaps the two lists, so each path below ends with it.
        Describe(uiItems, h, ui, Font.Rebuilds, uiFrame);
        if (uiFrame.Unchanged)
        {
            // The same interface as last frame: its geometry is still on the GPU.
            Kept.Hold();
            Batch.DrawKept();
            (clipping, currentClip) = (keptClipping, keptClipRect);
            uiFrame.Commit(true);
            return;
        }
        Batch.BreakDraw();
        // Both are read before the first element: the index tells KeepSince where the interface
        // begins, and an overflow count that differs at the end shows that part of it has already
        // left the queue.
        int start = Batch.Count, overflows = Batch.Overflows;
        var full = new Rect(0, 0, w, h);
        foreach (var item in uiItems)
        {
            // Describe skips the same elements; the two loops have to agree, or the comparison
            // would cover something other than what is drawn.
            if (item.alpha <= 0) continue;
            // The clip is not part of an element's key, so it is set even for one that is
            // replayed: the same vertices can then appear under a new clip. InterfaceFrame
            // compares clips separately.
            SetClip(item.clip, full, h);
            float k = item.canvas.scaleFactor;
            var top = TopLeft(item.screenRect, h);
            switch (item.graphic)
            {
                case Inkbrawl.Platform.Image img:
                {
                    var key = ImageKey(img, top, item.alpha, k, Focused(ui, img), Font.Rebuilds);
                    if (Kept.TryReplay(img, key, Batch)) break;
                    // Taken after the clip is set and just before drawing, so Record sees this
                    // element's vertices alone. An image that draws nothing is recorded too, as a
                    // valid entry with no vertices.
                    int at = Batch.Count;
                    DrawImage(img, top, item.alpha, k);
                    Kept.Record(img, key, Batch, at);
                    break;
                }
                case Text t:
                {
                    // A blinking caret changes by the clock, not by the label.
                    if (ReferenceEquals(ui.FocusedField?.textComponent, t))
                    {
                        // Neither replayed nor recorded; Describe refuses the whole frame for the
                        // same label, so the next frame is built again too.
                        DrawLabel(t, top, item.alpha, k);
                        break;
                    }
                    // The key is made before the label is drawn. Should the atlas be rebuilt
                    // during the drawing, the recorded key holds the old count and the label is
                    // built again next frame.
                    var key = LabelKey(t, top, item.alpha, k, Font.Rebuilds);
                    if (Kept.TryReplay(t, key, Batch)) break;
                    int at = Batch.Count;
                    DrawLabel(t, top, item.alpha, k);
                    Kept.Record(t, key, Batch, at);
                    break;
                }
            }
        }
        // Kept whole for the next frames unless the queue went to the GPU part-way.
        bool kept = Batch.Overflows == overflows && Batch.KeepSince(start);
        (keptClipping, keptClipRect) = (clipping, currentClip);
        // Runs even when nothing was kept, so that the next frame does not compare itself with an
        // older one.
        uiFrame.Commit(kept);
    }

    // Raylib's pixels run from the top.
    static Rect TopLeft(Rect r, int h) => new(r.x, h - r.yMax, r.width, r.height);

    /// <summary>
    /// False when no field has the focus: the left side is then null, and the graphic is not.
    /// </summary>
    static bool Focused(UiSystem ui, Graphic g) => ReferenceEquals(ui.FocusedField?.targetGraphic, g);

    /// <summary>Puts down what decides each drawn element's geometry this frame.</summary>
    internal static void Describe(List<UiDrawItem> items, int h, UiSystem ui, int fontRebuilds, InterfaceFrame frame)
    {
        frame.Begin();
        foreach (var item in items)
        {
            if (item.alpha <= 0) continue;
            float k = item.canvas.scaleFactor;
            var top = TopLeft(item.screenRect, h);
            switch (item.graphic)
            {
                case Inkbrawl.Platform.Image img:
                    frame.Add(img, ImageKey(img, top, item.alpha, k, Focused(ui, img), fontRebuilds), item.clip);
                    break;
                case Text t when ReferenceEquals(ui.FocusedField?.textComponent, t):
                    // The label is left out of the list, and Commit will not mark the frame as
                    // kept, so the next frame cannot count as unchanged.
                    frame.Refuse();
                    break;
                case Text t:
                    frame.Add(t, LabelKey(t, top, item.alpha, k, fontRebuilds), item.clip);
                    break;
            }
        }
    }

    static Vector4 Of(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>
    /// Has to hold whatever DrawImage reads, or a change would go on showing old vertices; a new
    /// input to the drawing needs a place here. Focus needs only one bit because the rim's colour
    /// is fixed and its width follows from outlineWidth.
    /// </summary>
    internal static GeometryKey ImageKey(Inkbrawl.Platform.Image img, Rect r, float alpha, float k, bool focused, int fontRebuilds)
    {
        var flags = (int)img.type | (int)img.fillMethod << 2 | img.fillOrigin << 4 | (img.preserveAspect ? 1 << 8 : 0) | (focused ? 1 << 9 : 0)
                    | (img.gradientTopColor.HasValue ? 1 << 10 : 0);
        var drawing = img.sprite?.drawing;
        // The command count sits above the low 16 bits, so a drawing that gains commands changes
        // the key though its reference does not: 3 rebuilds and 2 commands give 3 ^ 131072 =
        // 131075.
        return new GeometryKey(Of(r), img.color * img.stateTint, img.outlineColor, img.shadowColor,
            img.gradientTopColor ?? default, new Vector4(alpha, k, img.cornerRadius, img.outlineWidth),
            new Vector4(img.shadowOffset, img.fillAmount, 0),
            img.sprite, drawing, fontRebuilds ^ ((drawing?.Commands.Count ?? 0) << 16), flags);
    }

    /// <summary>
    /// The counterpart of ImageKey for DrawLabel. The text is compared by its characters, so an
    /// equal string made afresh each frame still matches.
    /// </summary>
    internal static GeometryKey LabelKey(Text t, Rect r, float alpha, float k, int fontRebuilds)
        => new(Of(r), t.color * t.stateTint, t.outlineColor, new Vector4(alpha, k, t.outlineWidth, t.lineSpacing),
            new Vector4(t.fontSize, t.minFontSize, t.bestFit ? 1 : 0, t.wrap ? 1 : 0), default, default, t.text, null,
            fontRebuilds, (int)t.alignment | (t.bold ? 1 << 8 : 0));

    void DrawImage(Inkbrawl.Platform.Image img, Rect r, float alpha, float k)
    {
        var tint = img.color * img.stateTint;
        float a = tint.a * alpha;
        // An outline alone is reason enough to go on; without one, a fully transparent tint drops
        // the shadow as well.
        if (a <= 0 && img.outlineWidth <= 0) return;
        var c = Canvas;
        float radius = img.cornerRadius * k;
        var part = img.type == ImageType.Filled ? FlipFill(img, r) : r;
        if (part.width <= 0.01f || part.height <= 0.01f) return;
        var contour = c.RoundedRectContour(part.min, part.max, radius, Matrix3x2.Identity, Canvas2D.Segments(radius, 0.5f));
        // Drawn first so that it lies beneath the fill. The offset's y is negated because screen
        // pixels run down: (2, -4) at scale 1.5 becomes (3, 6).
        if (img.shadowColor.a > 0)
            c.SoftShadow(contour, new Vector2(img.shadowOffset.X, -img.shadowOffset.Y) * k, 14 * k, Canvas2D.ToRl(img.shadowColor, alpha));
        if (img.sprite is { } sprite)
        {
            DrawSpriteInRect(sprite, part, tint, alpha, img.preserveAspect);
            if (img.outlineWidth > 0) c.Polyline(contour, img.outlineWidth * k, Canvas2D.ToRl(img.outlineColor, alpha), true);
            return;
        }
        var fill = Canvas2D.ToRl(tint, alpha);
        RColor? topColor = img.gradientTopColor is { } gt ? Canvas2D.ToRl(gt * img.stateTint, alpha) : null;
        var outlineColor = img.outlineColor;
        float outlineWidth = img.outlineWidth;
        // A focused text field shows it with a warm, slightly thicker rim.
        var field = engine.UiOrNull?.FocusedField;
        if (field is not null && ReferenceEquals(field.targetGraphic, img))
        {
            outlineColor = FocusColor;
            // In canvas units, before scaling: no outline becomes 3, and a width of 4 becomes 5.
            outlineWidth = MathF.Max(outlineWidth + 1, 3);
        }
        c.FillOutlined(contour, fill, topColor, Canvas2D.ToRl(outlineColor, alpha * tint.a), outlineWidth * k);
    }

    /// <summary>
    /// For a rectangle at y 50 and 100 high, a filled part from 0 to 30 comes out at y 50 + (100 -
    /// 30) = 120, its lowest 30 pixels.
    /// </summary>
    static Rect FlipFill(Inkbrawl.Platform.Image img, Rect topLeftRect)
    {
        // FilledPart works bottom-up; flip around the rectangle's middle for top-left pixels.
        var bottomUp = new Rect(topLeftRect.x, 0, topLeftRect.width, topLeftRect.height);
        var p = img.FilledPart(bottomUp);
        return new Rect(p.x, topLeftRect.y + (topLeftRect.height - p.yMax), p.width, p.height);
    }

    void DrawSpriteInRect(Sprite sprite, Rect r, PColor tint, float alpha, bool preserveAspect)
    {
        var size = sprite.size;
        if (size.X <= 0 || size.Y <= 0) return;
        float sx = r.width / size.X, sy = r.height / size.Y;
        // The smaller scale fits the whole sprite inside: a 2 by 2 sprite in a 200 by 100
        // rectangle has scales 100 and 50, takes 50 for both and is drawn 100 by 100 about the
        // centre.
        if (preserveAspect) sx = sy = MathF.Min(sx, sy);
        // Sprite space is centred on its origin with y up, so y is negated before moving to the
        // rectangle's centre.
        var m = Matrix3x2.CreateScale(sx, -sy) * Matrix3x2.CreateTranslation(r.center);
        var t = tint * new PColor(1, 1, 1, alpha);
        if (sprite.drawing is { } d)
        {
            DefaultDrawer.DrawDrawing(d, m, t, Canvas);
            return;
        }
        if (sprite.texture is { } tex)
        {
            var id = Textures.Get(tex);
            Span<Vector2> corners = stackalloc Vector2[4];
            Span<Vector2> uv = stackalloc Vector2[4];
            var h = size / 2;
            // Top left, bottom left, bottom right, top right on screen: positive y lands at the
            // top through the negated scale, where the texture's v is 0.
            corners[0] = Vector2.Transform(new Vector2(-h.X, h.Y), m); uv[0] = new Vector2(0, 0);
            corners[1] = Vector2.Transform(new Vector2(-h.X, -h.Y), m); uv[1] = new Vector2(0, 1);
            corners[2] = Vector2.Transform(new Vector2(h.X, -h.Y), m); uv[2] = new Vector2(1, 1);
            corners[3] = Vector2.Transform(new Vector2(h.X, h.Y), m); uv[3] = new Vector2(1, 0);
            Canvas.TexturedQuad(id, corners, uv, Canvas2D.ToRl(t));
        }
    }

    void DrawLabel(Text t, Rect r, float alpha, float k)
    {
        var field = engine.UiOrNull?.FocusedField;
        bool caret = field is not null && ReferenceEquals(field.textComponent, t);
        // An empty label still goes on when it has the caret, which must show in an empty field.
        if (t.text.Length == 0 && !caret) return;
        Font.Ensure(t.text);
        var lines = t.GetLines(out var size);
        float px = size * k;
        if (px < 1) return;
        float lineH = px * t.lineSpacing;
        // Counted as at least one line, so that the caret of an empty field is placed as if a line
        // were there.
        float blockH = Math.Max(1, lines.Count) * lineH;
        // The alignment counts row by row, three columns to a row: 5 gives row 1 and column 2, the
        // middle of the right edge.
        int row = (int)t.alignment / 3, col = (int)t.alignment % 3;
        float y = row == 0 ? r.y : row == 1 ? r.y + (r.height - blockH) / 2 : r.yMax - blockH;
        var tint = t.color * t.stateTint;
        var color = Canvas2D.ToRl(tint, alpha);
        var outline = Canvas2D.ToRl(t.outlineColor, alpha * tint.a);
        // Where the caret goes when there are no lines; otherwise the loop leaves the last line's
        // end and top here.
        float endX = col == 0 ? r.x : col == 1 ? r.center.X : r.xMax;
        float endY = y;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float w = Font.Measure(line, px);
            float x = col == 0 ? r.x : col == 1 ? r.x + (r.width - w) / 2 : r.xMax - w;
            // Centres the glyphs in the line's height, 2 pixels down for 20 pixel text in a 24
            // pixel line, and rounds to whole pixels.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + (lineH - px) / 2));
            Font.DrawLineOutlined(line, at, px, color, outline, t.outlineWidth * k, Canvas);
            // Bold is the same line drawn once more, shifted right by a 28th of its size but at
            // least a pixel: 2 pixels at size 56.
            if (t.bold) Font.DrawLine(line, at + new Vector2(MathF.Max(1, px / 28), 0), px, color, Canvas);
            endX = x + w;
            endY = y;
            y += lineH;
        }
        // The typing caret of a focused text field, blinking twice a second.
        if (caret && (int)(Raylib.GetTime() * 2) % 2 == 0)
            Canvas.Rect(MathF.Round(MathF.Min(endX + 1, r.xMax - 2)), endY + (lineH - px) / 2 + px * 0.1f, MathF.Max(2, px / 14), px * 0.85f, 0, color);
    }

    // ---- immediate mode ----

    void DrawGui()
    {
        var ui = engine.UiOrNull;
        if (ui is null) return;
        // The last canvas element may have left its clip on, which would cut these controls off.
        EndClip();
        var c = Canvas;
        var commands = ui.GuiCommands;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            // Used as it stands: already in top-left pixels, with neither a flip nor a canvas
            // scale.
            var r = cmd.rect;
            float fs = cmd.fontSize;
            var textColor = Canvas2D.ToRl(cmd.color);
            switch (cmd.kind)
            {
                case GuiCommandKind.Box:
                    c.Rect(r.x, r.y, r.width, r.height, 8, Canvas2D.ToRl(cmd.backgroundColor));
                    GuiText(cmd.text, r, fs, textColor, center: false, top: true);
                    break;
                case GuiCommandKind.Button:
                case GuiCommandKind.Toggle:
                {
                    var bg = cmd.backgroundColor;
                    if (cmd.pressed) bg = bg.Lighter(0.25f);
                    // Applied after the pressed tint, so a toggle that is on and held down still
                    // shows a trace of it.
                    if (cmd.kind == GuiCommandKind.Toggle && cmd.on) bg = PColor.Lerp(bg, PColor.FromHex("#3C9D5D"), 0.7f);
                    c.Rect(r.x, r.y, r.width, r.height, 8, Canvas2D.ToRl(bg), Canvas2D.ToRl(bg.Lighter(0.12f)));
                    c.Polyline(c.RoundedRectContour(r.min, r.max, 8, Matrix3x2.Identity, 3), 2, Canvas2D.ToRl(bg.Lighter(0.35f)), true);
                    GuiText(cmd.text, r, fs, textColor, center: true, top: false);
                    break;
                }
                case GuiCommandKind.TextField:
                    c.Rect(r.x, r.y, r.width, r.height, 4, new RColor(250, 250, 250, 255));
                    c.Polyline(c.RoundedRectContour(r.min, r.max, 4, Matrix3x2.Identity, 2), cmd.focused ? 3 : 1.5f,
                        cmd.focused ? new RColor(255, 170, 40, 255) : new RColor(90, 90, 100, 255), true);
                    GuiText(cmd.text, new Rect(r.x + 6, r.y, r.width - 12, r.height), fs, new RColor(30, 30, 40, 255), center: false, top: false);
                    // Shown in even half seconds and hidden in odd ones: at 0.3 s the product
                    // truncates to 0, at 0.7 s to 1.
                    if (cmd.focused && (int)(Raylib.GetTime() * 2) % 2 == 0)
                    {
                        float tw = Font.Measure(cmd.text, fs);
                        // Stops 4 pixels short of the right edge, so text wider than the field
                        // does not push the caret out of it.
                        float x = MathF.Min(r.x + 6 + tw + 1, r.xMax - 4);
                        c.Rect(x, r.y + (r.height - fs) / 2, 2, fs, 0, new RColor(30, 30, 40, 255));
                    }
                    break;
                default:
                    GuiText(cmd.text, r, fs, textColor, center: false, top: true, outlined: true);
                    break;
            }
        }
    }

    void GuiText(string text, Rect r, float size, RColor color, bool center, bool top, bool outlined = false)
    {
        if (string.IsNullOrEmpty(text)) return;
        Font.Ensure(text);
        float w = Font.Measure(text, size);
        float x = center ? r.x + (r.width - w) / 2 : r.x + 2;
        float y = top ? r.y + 2 : r.y + (r.height - size) / 2;
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        if (outlined) Font.DrawLineOutlined(text, at, size, color, new RColor(0, 0, 0, 200), MathF.Max(1, size / 16), Canvas);
        else Font.DrawLine(text, at, size, color, Canvas);
    }

    /// <summary>
    /// Takes both rectangles in pixels from the bottom left and h as the screen's height. A clip
    /// that cuts nothing off full ends clipping instead of setting one.
    /// </summary>
    void SetClip(Rect clip, Rect full, int h)
    {
        bool needs = clip.x > full.x || clip.y > full.y || clip.xMax < full.xMax || clip.yMax < full.yMax;
        if (!needs) { EndClip(); return; }
        if (clipping && clip == currentClip) return;
        // The top edge is h - yMax: on a 720 pixel screen a clip from y 100 to 300 starts at 420.
        // Origins are cut down and sizes rounded up: x 10.6 and width 20.2 give 10 and 21.
        Batch.SetClip((int)clip.x, (int)(h - clip.yMax), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height), h);
        currentClip = clip;
        clipping = true;
    }

    void EndClip()
    {
        if (!clipping) return;
        Batch.ClearClip();
        clipping = false;
    }

    /// <summary>
    /// Releases what the constructor made; the font atlas was passed in and is left to its owner.
    /// </summary>
    public void Dispose()
    {
        Textures.Dispose();
        Batch.Dispose();
    }
}
