using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>
/// A shot flying straight at a constant speed; it ends at the first thing it hits. A penetrating shot hurts the
/// piece it hits, an exploding one every piece in its radius; either kills a driver it hits, and a shield stops it.
/// </summary>
public class Bullet : Behaviour, ICollisionEnter2DHandler
{
    public enum Mode
    {
        Penetrate = 0,
        Explode = 1,
    }

    /// <summary>Scale of the effect a driver hit or a blast shows.</summary>
    public const float BigFxScale = 2.5f;

    /// <summary>A shot this far from the origin left the arena for good; it is removed.</summary>
    public const float FlightLimit = 400f;

    public Transform? trans;
    public Rigidbody2D? rigid;

    /// <summary>Hit or explosion effect.</summary>
    public Template? fx;

    public Mode mode;
    public float speed = 20f;
    public float power = 5f;
    public float explodeRadius = 1.5f;

    bool spent;

    /// <summary>The gun that keeps this shot for firing again once it is spent; without one a spent shot is destroyed.</summary>
    internal Action<GameObject>? spentTo;

    protected override void Awake()
    {
        // A kept shot wakes again when it is fired again.
        spent = false;
        FxManager.instance?.Preloading(fx, 5);
        trans = transform;
        rigid = GetComponent<Rigidbody2D>();
    }

    protected override void FixedUpdate()
    {
        if (rigid == null || trans is null) return;
        var x = trans.right;
        var dir = new Vector2(x.X, x.Y);
        if (dir.LengthSquared() > 0f) dir = Vector2.Normalize(dir);
        rigid.velocity = dir * speed;
        var p = trans.position;
        if (MathF.Abs(p.X) > FlightLimit || MathF.Abs(p.Y) > FlightLimit) Spend();
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (spent) return;
        var other = collision.gameObject;
        if (other.GetComponent<Shield>() != null)
        {
            Spend();
            return;
        }
        if (mode == Mode.Explode) Explode(collision);
        else Penetrate(collision);
    }

    void Spend()
    {
        spent = true;
        if (spentTo is not null) gameObject.Engine.Recycle(gameObject, spentTo);
        else Destroy(gameObject);
    }

    public void Penetrate(Collision2D other)
    {
        var go = other.gameObject;
        var at = new Vector3(Strike.FirstContact(other, transform), 0f);
        if (go.layer == Definition.bodyLayer || go.layer == Definition.enemyBodyLayer)
        {
            var piece = go.GetComponent<Transshape>();
            if (piece != null)
            {
                var (lp, s) = Strike.Of(other, go.transform);
                piece.AddForce(lp, s * power);
                piece.ForceReduceHp(power);
            }
            FxManager.instance?.ShowFx(fx, at, Quaternion.Identity);
            AudioManager.instance?.PlaySound(SoundType.HitWeapon_2);
        }
        else if (go.CompareTag(Definition.DriverTag))
        {
            go.GetComponent<Driver>()?.Kill();
            FxManager.instance?.ShowFx(fx, at, Quaternion.Identity, new Vector3(BigFxScale));
            AudioManager.instance?.PlaySound(SoundType.HitDriver);
        }
        Spend();
    }

    public void Explode(Collision2D other)
    {
        var go = other.gameObject;
        if (go.CompareTag(Definition.DriverTag))
        {
            go.GetComponent<Driver>()?.Kill();
        }
        else
        {
            var centre = transform.position;
            var blast = new Vector2(centre.X, centre.Y);
            // Every collider in the circle, however many: a dense drawing packs more than a fixed buffer would
            // hold, and the pieces cut off would be the last made. A blast is rare, so its one array is cheap.
            foreach (var c in Physics2D.OverlapCircleAll(blast, explodeRadius))
            {
                if (c == null) continue;
                var unitObject = c.gameObject;
                if (unitObject.GetComponent<ComponentUnit>() == null) continue;
                if (unitObject.layer != Definition.bodyLayer && unitObject.layer != Definition.enemyBodyLayer) continue;
                var piece = unitObject.GetComponent<Transshape>();
                if (piece == null) continue;
                var d = centre - unitObject.transform.position;
                if (d.LengthSquared() > 0f) d = Vector3.Normalize(d);
                piece.AddForce(d, power);
                piece.ForceReduceHp(power);
            }
        }
        Spend();
        var at = new Vector3(Strike.FirstContact(other, transform), 0f);
        FxManager.instance?.ShowFx(fx, at, Quaternion.Identity, new Vector3(BigFxScale));
        AudioManager.instance?.PlaySound(SoundType.Explosion);
    }
}
