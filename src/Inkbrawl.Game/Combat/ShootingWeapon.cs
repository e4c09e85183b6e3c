using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>A gun: after a cool-down it fires a burst of shots spaced by an interval, then cools down again.</summary>
public class ShootingWeapon : Weapon
{
    public Template? bullet;

    /// <summary>Firing point; its forward (z) axis, turned into the x/y plane, is the firing direction.</summary>
    public Transform? muzzle;

    public float coolDown = 1f;
    public float interval = 0.2f;
    public int shootingNumber = 1;

    public float coolDownTimer;
    public float intervalTimer;
    public float shootingCount;
    public Transform? bulletContainer;

    // Spent shots, taken apart as a destroy would and kept to be fired again, so firing allocates nothing once
    // a burst's worth exist; the layer a shot has when its template makes it.
    readonly Queue<GameObject> spentShots = new();
    Action<GameObject>? takeBack;
    int shotLayer;

    /// <summary>Whether spent shots are kept and fired again (on by default); off, every shot is made anew.</summary>
    public bool keepSpentShots = true;

    /// <summary>Spent shots kept for firing again.</summary>
    public int SpentShotCount => spentShots.Count;

    protected override void Awake()
    {
        base.Awake();
        bulletContainer = new GameObject(gameObject.Engine, "BulletContainer").transform;
    }

    protected override void OnDestroy()
    {
        if (bulletContainer != null) Destroy(bulletContainer.gameObject);
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.isGaming) return;
        Tick(gameObject.Engine.Time.deltaTime);
    }

    /// <summary>One frame of the burst rhythm.</summary>
    public void Tick(float dt)
    {
        if (coolDownTimer < coolDown)
        {
            coolDownTimer += dt;
            return;
        }
        intervalTimer += dt;
        if (intervalTimer < interval) return;
        intervalTimer = 0f;
        shootingCount += 1f;
        Shooting();
        if (shootingCount == shootingNumber)
        {
            shootingCount = 0f;
            coolDownTimer = 0f;
        }
    }

    /// <summary>Fires one bullet from the muzzle, along the muzzle's forward axis (mirrored with the vehicle).</summary>
    public GameObject? Shooting()
    {
        if (bullet is null) return null;
        var from = muzzle != null ? muzzle : transform;
        var shot = NextShot(bullet, from.position);
        if (bulletContainer != null) shot.transform.SetParent(bulletContainer, true);
        var aim = from.TransformVector(Vector3.UnitZ);
        // A muzzle whose forward axis was never turned into the plane fires along its x axis.
        if (aim.X * aim.X + aim.Y * aim.Y < 1e-6f) aim = from.TransformVector(Vector3.UnitX);
        float angle = MathF.Atan2(aim.Y, aim.X) * 180f / MathF.PI;
        shot.transform.rotation = QuaternionMath.FromZ(angle);
        if (gameObject.layer == Definition.enemyWeaponLayer) shot.layer = Definition.enemyImpactLayer;
        BattleStats.bulletsFired++;
        return shot;
    }

    // A kept shot comes back as the template would make it (same order of creation, so physics sees the same).
    GameObject NextShot(Template template, Vector3 at)
    {
        var engine = gameObject.Engine;
        while (spentShots.Count > 0)
        {
            var kept = spentShots.Dequeue();
            if (kept.IsDestroyed) continue;
            engine.Revive(kept, at, Quaternion.Identity);
            return kept;
        }
        var shot = Instantiate(template, at, Quaternion.Identity);
        shotLayer = shot.layer;
        if (keepSpentShots && shot.GetComponent<Bullet>() is { } b) b.spentTo = takeBack ??= TakeBack;
        return shot;
    }

    void TakeBack(GameObject shot)
    {
        // Back to the template's layer, so firing it again changes the layer as a new shot's firing does.
        shot.layer = shotLayer;
        spentShots.Enqueue(shot);
    }
}
