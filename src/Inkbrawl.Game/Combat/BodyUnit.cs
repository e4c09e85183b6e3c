using Inkbrawl.Game.Match;

namespace Inkbrawl.Game.Combat;

/// <summary>A balloon-like body piece.</summary>
public class BodyUnit : ComponentUnit
{
    /// <summary>Turns the piece's own motion into deformation.</summary>
    public static float transshapeForce = 3.5f;

    public Transshape? transshape;
    public bool freeConnect;
}
