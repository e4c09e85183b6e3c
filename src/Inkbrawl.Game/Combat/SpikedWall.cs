using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>
/// An arena wall's spikes: while armed, a body piece that touches the wall takes a full blade blow (capped and
/// spaced as melee damage is), so a vehicle pushed against a closing wall is torn apart from behind.
/// </summary>
public sealed class SpikedWall : Behaviour, ICollisionEnter2DHandler, ICollisionStay2DHandler
{
    public bool armed;

    public void OnCollisionEnter2D(Collision2D collision) => Prick(collision);

    public void OnCollisionStay2D(Collision2D collision) => Prick(collision);

    void Prick(Collision2D collision)
    {
        if (!armed || GameManager.instance is not { isGaming: true }) return;
        var shape = collision.collider.gameObject.GetComponent<Transshape>();
        if (shape != null) shape.ReduceHp(Transshape.maxDamage);
    }
}
