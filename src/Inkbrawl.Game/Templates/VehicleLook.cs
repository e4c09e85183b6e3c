using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>The shipped look of the assembler's pieces: boss balloons and connect targets.</summary>
public sealed class VehicleLook : IVehicleLook
{
    public void ApplyBossLook(GameObject unit) => Bodies.ApplyBossLook(unit);

    public GameObject? AttachConnectTarget(ComponentUnit piece) => ConnectTargets.Attach(piece);
}
