/*
 * Tells which primitive a DrawCommand describes; Circle is the default value.
 */
namespace Inkbrawl.Platform;

public enum DrawCommandKind
{
    Circle,
    RoundedRect,
    Polygon,
    Line,
    Gradient,
}
