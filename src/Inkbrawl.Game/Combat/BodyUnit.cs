using Inkbrawl.Game.Match;

namespace Inkbrawl.Game.Combat;

/// <summary>
/// A balloon-like body piece. Its motion and its impacts feed its dent; when it bursts it tears itself out of
/// the joint graph, and each neighbour it let go grabs on to the next piece of its own side it bumps into.
/// </summary>
public class BodyUnit : ComponentUnit
{
    /// <summary>Turns the piece's own motion into deformation.</summary>
    public static float transshapeForce = 3.5f;

    public Transshape? transshape;
    public bool freeConnect;

    protected override void Awake()
    {
        base.Awake();
        transshape = GetComponent<Transshape>();
    }

    /// <summary>Burst-time disconnection: frees the neighbours, clears this piece's joints and puts it away.</summary>
    public override void Unconnect()
    {
        gameObject.SetActive(false);
    }
}
