namespace Inkbrawl.Platform;

/// <summary><c>Force</c> acts over the current fixed step; <c>Impulse</c> changes the velocity at once.</summary>
public enum ForceMode2D
{
    Force = 0,
    Impulse = 1,
}
