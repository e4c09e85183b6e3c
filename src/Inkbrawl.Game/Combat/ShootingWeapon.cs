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
        var shot = Instantiate(bullet, from.position, Quaternion.Identity);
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
}
