using System.Numerics;

namespace Inkbrawl.Platform;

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
