using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>A shot flying straight at a constant speed; it ends at the first thing it hits.</summary>
public class Bullet : Behaviour
{
    public enum Mode
    {
        Penetrate = 0,
        Explode = 1,
    }

    public Transform? trans;

    /// <summary>Hit or explosion effect.</summary>
    public Template? fx;

    public Mode mode;
    public float speed = 20f;
    public float power = 5f;
    public float explodeRadius = 1.5f;
}
