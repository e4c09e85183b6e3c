using System.Numerics;

namespace Inkbrawl.Platform;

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
