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

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        if (sprite is null) { bounds = default; return false; }
        var sz = size;
        var p = sprite.pivot;
        // Vector drawings may reach a little past their nominal size (outlines).
        bounds = LocalToWorldBounds(new Rect(-p.X * sz.X, -p.Y * sz.Y, sz.X, sz.Y)).Inflate(0.1f * MathF.Max(sz.X, sz.Y) + 0.05f);
        return true;
    }
}
