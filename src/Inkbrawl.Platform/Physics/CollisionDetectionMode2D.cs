namespace Inkbrawl.Platform;

/// <summary><c>Continuous</c> keeps a fast body (a bullet) from passing through other moving bodies between sub-steps.</summary>
public enum CollisionDetectionMode2D
{
    Discrete = 0,
    Continuous = 1,
}
