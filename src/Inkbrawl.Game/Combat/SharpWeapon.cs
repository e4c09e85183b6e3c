using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>A blade, lance or saw: its damage area dents and wears down the pieces it strikes, and kills drivers.</summary>
public class SharpWeapon : Weapon
{
    /// <summary>Friction damage factor of a lasting contact.</summary>
    public static float contactInjury { get => state.Value.contactInjury; set => state.Value.contactInjury = value; }

    // The tunable and the time of the game's last clang (a clang of another game must not silence one here).
    internal sealed class Tuning
    {
        public float contactInjury = 2f;
        public float lastClang = float.NegativeInfinity;
    }

    static readonly EngineLocal<Tuning> state = new(static () => new Tuning());

    /// <summary>Share of the striking speed a strike turns into damage.</summary>
    public const float StrikeDamage = 0.35f;

    /// <summary>Push of a lasting contact per unit of sharpness.</summary>
    public const float GrindPush = 0.1f;

    /// <summary>Force per unit of relative speed that throws a struck driver.</summary>
    public const float ThrowForce = 50f;

    /// <summary>Fewest seconds between two clang sounds, so a grinding blade does not flood the players.</summary>
    public const float ClangSpacing = 0.08f;

    public SharpWeaponType type;

    /// <summary>Scales both push and damage of a strike.</summary>
    public float sharp = 10f;

    /// <summary>The damage area: a child object with a solid collider.</summary>
    public WeaponDeadlyArea? deadlyArea;

    /// <summary>Where a struck driver is skewered; none means no skewering.</summary>
    public Transform? impalePoint;

    protected override void Awake()
    {
        base.Awake();
        Subscribe();
    }

    protected virtual void Subscribe()
    {
        if (deadlyArea == null) return;
        deadlyArea.enterCallback.Add(DeadlyAreaOnEnter);
        deadlyArea.stayCallback.Add(DeadlyAreaOnStay);
    }

    protected static bool IsGaming
    {
        get
        {
            var gm = GameManager.instance;
            return gm != null && gm.isGaming;
        }
    }

    protected static bool IsBody(GameObject go) => go.CompareTag(Definition.BodyTag) || go.CompareTag(Definition.EnemyBodyTag);

    public virtual void DeadlyAreaOnEnter(Collision2D other)
    {
        if (!IsGaming) return;
        var go = other.gameObject;
        if (IsBody(go)) StrikeBody(other, go);
        else if (go.CompareTag(Definition.DriverTag)) StrikeDriver(other, go);
    }

    public void DeadlyAreaOnStay(Collision2D other)
    {
        if (!IsGaming) return;
        var go = other.gameObject;
        if (!IsBody(go)) return;
        var piece = go.GetComponent<Transshape>();
        if (piece == null) return;
        var (lp, _) = Strike.Of(other, go.transform);
        piece.AddForce(lp, sharp * GrindPush);
        piece.ReduceHp(sharp * contactInjury);
    }

    protected void StrikeBody(Collision2D other, GameObject go)
    {
        var piece = go.GetComponent<Transshape>();
        if (piece == null) return;
        var (lp, s) = Strike.Of(other, go.transform);
        piece.AddForce(lp, s * sharp);
        piece.ReduceHp(sharp * s * StrikeDamage);
        Clang(SoundType.HitWeapon_1);
    }

    protected void StrikeDriver(Collision2D other, GameObject go)
    {
        var driver = go.GetComponent<Driver>();
        if (driver == null) return;
        driver.Kill();
        var contact = Strike.FirstContact(other, go.transform);
        driver.ShowFx(new Vector3(contact, 0f));
        Clang(SoundType.HitDriver);
        var rb = driver.rigid;
        // The record's relative velocity points back at the weapon; the driver flies the other way.
        if (rb != null) rb.AddForce(-other.relativeVelocity * ThrowForce);
        if (impalePoint == null || rb == null) return;
        driver.transform.position = impalePoint.position;
        driver.transform.SetParent(impalePoint, true);
        rb.isKinematic = false;
        rb.simulated = false;
    }

    static void Clang(SoundType sound)
    {
        var audio = AudioManager.instance;
        if (audio == null) return;
        var engine = audio.gameObject.Engine;
        var s = state[engine];
        float now = engine.Time.time;
        if (now - s.lastClang < ClangSpacing && now >= s.lastClang) return;
        s.lastClang = now;
        audio.PlaySound(sound);
    }
}
