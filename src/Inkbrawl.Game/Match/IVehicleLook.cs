using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>
/// The parts of a vehicle's look the assembler asks for but does not know how to draw: the scene that makes the
/// assemblers hands each one the game's look.
/// </summary>
public interface IVehicleLook
{
    /// <summary>Dresses one of a boss's body units.</summary>
    void ApplyBossLook(GameObject unit);

    /// <summary>Adds a connect target to a fixed piece; returns the halo to light, or none when it has no target.</summary>
    GameObject? AttachConnectTarget(ComponentUnit piece);
}
