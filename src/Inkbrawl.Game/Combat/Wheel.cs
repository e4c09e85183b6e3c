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

    /// <summary>Dust or smoke thrown at speed.</summary>
    public ParticleEmitter? smoke;

    /// <summary>Gives the visual model this mesh, so all wheels of a vehicle look alike.</summary>
    public void SetWheel(Mesh wheelMesh)
    {
        var filter = wheelModle?.gameObject.GetComponentInChildren<MeshFilter>(true);
        if (filter is not null) filter.sharedMesh = wheelMesh;
    }
}
