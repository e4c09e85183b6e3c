using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>
/// A balloon-like body piece. Its motion and its impacts feed its dent; when it bursts it tears itself out of
/// the joint graph, and each neighbour it let go grabs on to the next piece of its own side it bumps into.
/// </summary>
public class BodyUnit : ComponentUnit, ICollisionEnter2DHandler
{
    /// <summary>Turns the piece's own motion into deformation.</summary>
    public static float transshapeForce { get => tuning.Value.transshapeForce; set => tuning.Value.transshapeForce = value; }

    /// <summary>The class-wide tunables of one game.</summary>
    internal sealed class Tuning
    {
        public float transshapeForce = 3.5f;
    }

    static readonly EngineLocal<Tuning> tuning = new(static () => new Tuning());

    /// <summary>Scale of the dent a collision leaves, per unit of relative speed.</summary>
    public const float ImpactFactor = 2.5f;

    public Transshape? transshape;
    public bool freeConnect;

    protected override void Awake()
    {
        base.Awake();
        transshape = GetComponent<Transshape>();
    }

    protected override void Update()
    {
        // The dent is only ever drawn.
        if (!gameObject.Engine.Presents) return;
        var rb = rigid;
        if (rb == null || transshape == null) return;
        var v = rb.velocity;
        if (v.X == 0f && v.Y == 0f) return;
        var force = Vector3.Transform(new Vector3(v, 0f), transform.rotation);
        var engine = gameObject.Engine;
        transshape.AddForce(force * (tuning[engine].transshapeForce * engine.Time.deltaTime));
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (transshape != null)
            transshape.AddForce(new Vector3(-collision.relativeVelocity * ImpactFactor, 0f));
        if (!freeConnect) return;
        var other = collision.rigidbody;
        if (other == null) return;
        var otherObject = other.gameObject;
        if (!otherObject.CompareTag(gameObject.tag)) return;
        var unit = otherObject.GetComponent<ComponentUnit>();
        if (unit == null || unit.ignoreConnect) return;
        var self = rigid;
        if (self == null || unit.IsConnect(self) || IsConnect(other)) return;
        freeConnect = false;
        Connect(unit);
    }

    /// <summary>Burst-time disconnection: frees the neighbours, clears this piece's joints and puts it away.</summary>
    public override void Unconnect()
    {
        var self = rigid;
        var overlaps = GetOverlapColliders();
        for (int i = 0; i < overlaps.Length; i++)
        {
            var c = overlaps[i];
            if (c == null) continue;
            var unit = c.gameObject.GetComponent<ComponentUnit>();
            if (unit == null || unit == this) continue;
            if (self != null) unit.Unconnect(self);
            if (unit is BodyUnit body) body.freeConnect = true;
        }
        ClearJointConnect();
        gameObject.SetActive(false);
    }

    /// <summary>Drops this piece's joints to the body and remembers to grab on to another piece.</summary>
    public override void Unconnect(Rigidbody2D target)
    {
        bool found = false;
        var joints = fixedJoints;
        for (int i = 0; i < joints.Length; i++)
        {
            var joint = joints[i];
            if (!joint.enabled || joint.connectedBody != target) continue;
            joint.enabled = false;
            joint.connectedBody = null;
            found = true;
        }
        if (found) freeConnect = true;
    }
}
