using System.Numerics;

namespace Inkbrawl.Platform;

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
