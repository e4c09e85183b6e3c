using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>Draws a sprite at the object's pose, tinted by <see cref="Renderer.color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;

    public bool flipX;

    public bool flipY;

    /// <summary>Size to stretch the sprite to in local units; null keeps the sprite's own size.</summary>
    public Vector2? drawSize;

    public Vector2 size => drawSize ?? sprite?.size ?? Vector2.Zero;
}
