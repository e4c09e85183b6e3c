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
    // Shots made ahead, asleep, fired when no spent one is there.
    readonly Queue<GameObject> shotsAhead = new();
    Action<GameObject>? keepAhead;
    bool shotsMade;

    /// <summary>The most shots made ahead, asleep, when the gun first fires.</summary>
    public const int MostShotsMadeAhead = 64;

    /// <summary>Whether spent shots are kept and fired again (on by default); off, every shot is made anew.</summary>
    public bool keepSpentShots = true;

    /// <summary>Spent shots kept for firing again.</summary>
    public int SpentShotCount => spentShots.Count;

    /// <summary>Shots made ahead and not fired yet.</summary>
    public int ShotsAheadCount => shotsAhead.Count;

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
        while (spentShots.Count > 0 || shotsAhead.Count > 0)
        {
            var kept = spentShots.Count > 0 ? spentShots.Dequeue() : shotsAhead.Dequeue();
            if (kept.IsDestroyed) continue;
            engine.Revive(kept, at, Quaternion.Identity);
            return kept;
        }
        var shot = Instantiate(template, at, Quaternion.Identity);
        shotLayer = shot.layer;
        if (keepSpentShots && shot.GetComponent<Bullet>() is { } b)
        {
            b.spentTo = takeBack ??= TakeBack;
            if (!shotsMade) MakeShotsAhead(template, b.speed);
        }
        return shot;
    }

    /// <summary>
    /// The shots this gun can have out at once besides its first, made now under a sleeping holder and kept: a
    /// missed shot flies until the flight limit, and making one when all are out would allocate in the battle.
    /// Asleep, they reach neither the physics nor the updates until they are fired.
    /// </summary>
    void MakeShotsAhead(Template template, float speed)
    {
        shotsMade = true;
        int most = Math.Min(ShotsOutAtOnce(speed), MostShotsMadeAhead);
        int count = most - 1;
        if (count <= 0) return;
        // Room for all of them wherever they go, so having them out or back grows nothing.
        spentShots.EnsureCapacity(most);
        shotsAhead.EnsureCapacity(count);
        bulletContainer?.ReserveChildren(most);
        var engine = gameObject.Engine;
        var holder = new GameObject(engine, "ShotsAhead");
        holder.SetActive(false);
        keepAhead ??= shotsAhead.Enqueue;
        for (int i = 0; i < count; i++)
        {
            var shot = template.Instantiate(holder.transform);
            if (shot.GetComponent<Bullet>() is { } b) b.spentTo = takeBack;
            engine.Recycle(shot, keepAhead);
        }
        // Queued after the shots, so they have left it when it goes.
        Destroy(holder);
    }

    /// <summary>Every shot fired while the first of them can still be flying, in whole bursts, plus one burst.</summary>
    public int ShotsOutAtOnce(float speed)
    {
        float flight = Bullet.FlightLimit / MathF.Max(speed, 1f);
        float cycle = MathF.Max(coolDown + shootingNumber * interval, 0.01f);
        return ((int)MathF.Ceiling(flight / cycle) + 1) * Math.Max(shootingNumber, 1);
    }

    void TakeBack(GameObject shot)
    {
        // Back to the template's layer, so firing it again changes the layer as a new shot's firing does.
        shot.layer = shotLayer;
        spentShots.Enqueue(shot);
    }
}
