namespace Inkbrawl.Game.Combat;

/// <summary>Drive direction: <see cref="Left"/> is towards negative x, <see cref="Right"/> towards positive x.</summary>
public enum MotionState
{
    Idle = 0,
    Left = 1,
    Right = 2,
}
