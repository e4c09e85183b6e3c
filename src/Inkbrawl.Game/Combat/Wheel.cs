using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>A driven wheel: overwrites its own velocity with the drive speed while it is joined to a body piece.</summary>
public class Wheel : ComponentUnit
{
    /// <summary>Degrees the visual model turns per frame per unit of drive speed.</summary>
    public static float wheelRotationSpeed = 0.5f;

    /// <summary>The visual wheel model: a child that is spun and holds the wheel's mesh.</summary>
    public Transform? wheelModle;
}
