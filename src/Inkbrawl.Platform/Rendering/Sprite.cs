using System.Numerics;

namespace Inkbrawl.Platform;

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>
/// A picture made in code: 8-bit RGBA pixels, row 0 at the bottom. Call <see cref="Apply"/> after changing
/// pixels so the backend uploads them again.
/// </summary>
public sealed class Texture2D
{
    readonly byte[] pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new byte[width * height * 4];
    }

    public string name { get; set; }

    public int width { get; }

    public int height { get; }

    public FilterMode filterMode = FilterMode.Bilinear;

    /// <summary>Rises with every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, row 0 at the bottom.</summary>
    public ReadOnlySpan<byte> RawPixels => pixels;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * width + x) * 4;
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) SetPixel(x, y, c);
    }

    public void Apply() => Version++;

    /// <summary>A texture that runs through the gradient from bottom (0) to top (1).</summary>
    public static Texture2D VerticalGradient(Gradient gradient, int height = 64, int width = 1, string name = "Gradient")
    {
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        {
            var c = gradient.Evaluate(height == 1 ? 0 : y / (float)(height - 1));
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }
}

/// <summary>
/// A picture for sprite renderers and UI images: either a region of a generated texture or a named vector
/// drawing. <see cref="size"/> is its size in world units (UI images stretch it to their rectangle).
/// </summary>
public sealed class Sprite
{
    Sprite(string name, Vector2 size, Vector2 pivot, Texture2D? texture, SpriteDrawing? drawing)
    {
        this.name = name;
        this.size = size;
        this.pivot = pivot;
        this.texture = texture;
        this.drawing = drawing;
    }

    public string name { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 size { get; }

    /// <summary>The point the sprite hangs on, 0..1 of its size (0.5, 0.5 = centre).</summary>
    public Vector2 pivot { get; }

    public Texture2D? texture { get; }

    public SpriteDrawing? drawing { get; }

    /// <summary>A sprite of a whole texture.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, Vector2? pivot = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(name ?? texture.name, new Vector2(texture.width, texture.height) / pixelsPerUnit, pivot ?? new(0.5f, 0.5f), texture, null);
    }

    /// <summary>A named vector drawing of the given size; the drawing's coordinates run over -size/2..size/2.</summary>
    public static Sprite FromDrawing(string name, Vector2 size, SpriteDrawing drawing, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(drawing);
        return new Sprite(name, size, pivot ?? new(0.5f, 0.5f), null, drawing);
    }

    /// <summary>A rectangle running from the bottom colour to the top colour (sky backdrops, panels).</summary>
    public static Sprite VerticalGradient(string name, Color bottom, Color top, Vector2 size)
    {
        var d = new SpriteDrawing().Gradient(new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y), bottom, top);
        return FromDrawing(name, size, d);
    }

    public override string ToString() => name;
}

public enum DrawCommandKind
{
    Circle,
    RoundedRect,
    Polygon,
    Line,
    Gradient,
}

/// <summary>One primitive of a vector drawing. Unused fields stay default.</summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind,
    Vector2 A,
    Vector2 B,
    float Radius,
    float Width,
    Color Fill,
    Color Fill2,
    Color Outline,
    Vector2[]? Points);

/// <summary>
/// A vector drawing: primitives drawn in order, in the sprite's units with the origin at its centre, y up.
/// Built once (at start-up or by a template) and drawn every frame by the backend.
/// </summary>
public sealed class SpriteDrawing
{
    readonly List<DrawCommand> commands = new();

    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>A circle; an outline width of 0 draws none.</summary>
    public SpriteDrawing Circle(Vector2 center, float radius, Color fill, Color outline = default, float outlineWidth = 0)
    {
        commands.Add(new DrawCommand(DrawCommandKind.Circle, center, default, radius, outlineWidth, fill, fill, outline, null));
        return this;
    }

    public SpriteDrawing RoundedRect(Rect rect, float cornerRadius, Color fill, Color outline = default, float outlineWidth = 0)
    {
        commands.Add(new DrawCommand(DrawCommandKind.RoundedRect, rect.min, rect.max, cornerRadius, outlineWidth, fill, fill, outline, null));
        return this;
    }

    public SpriteDrawing Polygon(Vector2[] corners, Color fill, Color outline = default, float outlineWidth = 0)
    {
        commands.Add(new DrawCommand(DrawCommandKind.Polygon, default, default, 0, outlineWidth, fill, fill, outline, (Vector2[])corners.Clone()));
        return this;
    }

    /// <summary>A thick line with round ends.</summary>
    public SpriteDrawing Line(Vector2 from, Vector2 to, float width, Color color)
    {
        commands.Add(new DrawCommand(DrawCommandKind.Line, from, to, 0, width, color, color, default, null));
        return this;
    }

    /// <summary>A rectangle from the bottom colour to the top colour.</summary>
    public SpriteDrawing Gradient(Rect rect, Color bottom, Color top)
    {
        commands.Add(new DrawCommand(DrawCommandKind.Gradient, rect.min, rect.max, 0, 0, bottom, top, default, null));
        return this;
    }
}
