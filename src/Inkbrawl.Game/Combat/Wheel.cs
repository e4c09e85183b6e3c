using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>A driven wheel: overwrites its own velocity with the drive speed while it is joined to a body piece.</summary>
public class Wheel : ComponentUnit
{
    /// <summary>Degrees the visual model turns per frame per unit of drive speed.</summary>
    public static float wheelRotationSpeed { get => tuning.Value.wheelRotationSpeed; set => tuning.Value.wheelRotationSpeed = value; }

    sealed class Tuning
    {
        public float wheelRotationSpeed = 0.5f;
    }

    static readonly EngineLocal<Tuning> tuning = new(static () => new Tuning());

    /// <summary>Downward speed a driven wheel keeps, pressing the vehicle to the ground.</summary>
    public const float DownSpeed = -5f;

    /// <summary>Speed above which the wheel throws dust.</summary>
    public const float SmokeSpeed = 6.5f;

    /// <summary>The visual wheel model: a child that is spun and holds the wheel's mesh.</summary>
    public Transform? wheelModle;

    /// <summary>The wheel's dust, switched on at speed.</summary>
    public ParticleEmitter? smoke;

    /// <summary>Applies a drive speed for this frame; a wheel that lost its body rolls freely.</summary>
    public void SetVelocity(float velocity)
    {
        var rb = rigid;
        if (rb == null) return;
        if (IsConnectBody())
        {
            rb.freezeRotation = true;
            if (wheelModle != null) wheelModle.RotateWorldZ(-(wheelRotationSpeed * velocity));
            rb.velocity = new Vector2(velocity, DownSpeed);
        }
        else rb.freezeRotation = false;
        if (smoke != null) smoke.emissionEnabled = rb.velocity.Length() > SmokeSpeed;
    }

    /// <summary>Whether one of the wheel's own joints still holds a body piece.</summary>
    public bool IsConnectBody()
    {
        var joints = fixedJoints;
        for (int i = 0; i < joints.Length; i++)
        {
            var joint = joints[i];
            if (!joint.enabled) continue;
            var body = joint.connectedBody;
            if (body != null && body.gameObject.GetComponent<BodyUnit>() != null) return true;
        }
        return false;
    }

    /// <summary>Gives the visual model this mesh, so all wheels of a vehicle look alike.</summary>
    public void SetWheel(Mesh wheelMesh)
    {
        if (wheelModle == null) return;
        var filter = wheelModle.gameObject.GetComponentInChildren<MeshFilter>(true);
        if (filter != null) filter.sharedMesh = wheelMesh;
    }
}
