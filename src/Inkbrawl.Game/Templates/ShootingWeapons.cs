/*
 * Builds the guns and the shots they fire, both as templates. Shot makes a projectile's template
 * from its numbers and colour; a gun's lambda passes one of these to Mount, which adds the body,
 * bracket collider, muzzle and a ShootingWeapon holding the firing settings. The rest of a gun's
 * lambda is drawing only, so the muzzle's position has to be kept in line with the drawn barrel by
 * hand.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>
/// The guns: a mount that joins the body, a barrel you can see from afar and a muzzle at its end whose forward
/// axis is the gun's +x. Player shots fly on "Impact" (the enemy's are moved when fired).
/// </summary>
public static class ShootingWeapons
{
    const int Order = 16;

    /// <summary>
    /// Passes straight through as Penetrate with no blast radius. The effect template is read here,
    /// while the class initialises, whereas the guns look up their bullet when their lambdas run.
    /// </summary>
    public static readonly Template PistolBullet = Shot("PistolBullet", Bullet.Mode.Penetrate, speed: 52f, power: 5f,
        radius: 0.1f, explodeRadius: 0f, Palette.Gold, EffectsContent.BulletHit);

    public static readonly Template BlasterBullet = Shot("BlasterBullet", Bullet.Mode.Penetrate, speed: 56f, power: 3f,
        radius: 0.08f, explodeRadius: 0f, Palette.Spark, EffectsContent.BulletHit);

    /// <summary>
    /// The one shot in Explode mode, and so the one with a blast radius: 1.6, eight times the
    /// ball's own 0.2.
    /// </summary>
    public static readonly Template CannonBall = Shot("CannonBall", Bullet.Mode.Explode, speed: 14f, power: 8f,
        radius: 0.2f, explodeRadius: 1.6f, Palette.Gunmetal, EffectsContent.Explosion);

    /// <summary>A small gun firing bursts of three piercing shots.</summary>
    public static readonly Template Pistol = new("Pistol", go =>
    {
        // The barrel is drawn to x 1.02 (centre 0.72 plus half of 0.6), and the muzzle sits 0.03
        // ahead of it. The other guns keep the same lead over their barrel or lip.
        var gun = Mount(go, mass: 0.7f, PistolBullet, coolDown: 3f, interval: 0.15f, shots: 5, muzzleX: 1.05f);
        Look.Box(go, "Grip", new Vector2(0.22f, 0.42f), Palette.Leather, Palette.Wood, Order, new Vector2(-0.1f, -0.22f), 0.06f, angle: -12f);
        Look.Box(go, "Frame", new Vector2(0.7f, 0.32f), Palette.Gunmetal, Palette.GunmetalTop, Order + 1, new Vector2(0.1f, 0.05f), 0.08f).WithShadow();
        Look.Box(go, "Barrel", new Vector2(0.6f, 0.16f), Palette.DarkSteel, Palette.Steel, Order + 1, new Vector2(0.72f, 0.1f), 0.04f);
        Look.Box(go, "Sight", new Vector2(0.1f, 0.08f), Palette.Red, null, Order + 2, new Vector2(0.92f, 0.22f), 0.02f);
        _ = gun;
    });

    /// <summary>A rapid blaster: six quick, light shots, then a long pause.</summary>
    public static readonly Template Blaster = new("Blaster", go =>
    {
        Mount(go, mass: 0.9f, BlasterBullet, coolDown: 3.1f, interval: 0.08f, shots: 9, muzzleX: 1.35f);
        Look.Box(go, "Body", new Vector2(0.9f, 0.42f), Palette.Suit, Palette.SuitTop, Order + 1, new Vector2(0.15f, 0.05f), 0.14f).WithShadow();
        // Three thin barrels at y -0.06, 0.05 and 0.16, centred on the body's own height of 0.05.
        // The single muzzle serves them all.
        for (var i = 0; i < 3; i++)
            Look.Box(go, "Barrel", new Vector2(0.75f, 0.08f), Palette.DarkSteel, Palette.Steel, Order, new Vector2(0.95f, -0.06f + i * 0.11f), 0.03f);
        Look.Box(go, "Ring", new Vector2(0.12f, 0.4f), Palette.Gold, null, Order + 2, new Vector2(1.2f, 0.05f), 0.04f);
        Look.Circle(go, "Light", 0.07f, Palette.Spark, null, Order + 2, new Vector2(-0.1f, 0.16f)).Plain();
    });

    /// <summary>A cannon whose slow, heavy balls burst and hurt every body piece around the blast.</summary>
    public static readonly Template Cannon = new("Cannon", go =>
    {
        Mount(go, mass: 1.4f, CannonBall, coolDown: 3f, interval: 0.2f, shots: 1, muzzleX: 1.45f);
        Look.Box(go, "Carriage", new Vector2(0.8f, 0.3f), Palette.Wood, Palette.WoodTop, Order, new Vector2(0.05f, -0.18f), 0.08f).WithShadow();
        // Tapers from 0.58 to 0.46 in height, with both ends centred on y 0.07, the height that
        // lip, bolt and mouth share.
        Look.Polygon(go, "Barrel", [new(-0.2f, -0.22f), new(1.3f, -0.16f), new(1.3f, 0.3f), new(-0.2f, 0.36f)],
            Palette.Gunmetal, Palette.GunmetalTop, Order + 1).WithShadow();
        Look.Box(go, "Lip", new Vector2(0.18f, 0.56f), Palette.DarkSteel, Palette.Steel, Order + 2, new Vector2(1.33f, 0.07f), 0.06f);
        Look.Circle(go, "Bolt", 0.1f, Palette.Gold, null, Order + 2, new Vector2(0.1f, 0.07f));
        Look.Circle(go, "Mouth", 0.14f, Palette.Ink, null, Order + 3, new Vector2(1.36f, 0.07f)).Plain();
    });

    /// <summary>
    /// Copies the firing settings onto the component unchanged. The muzzle is at a fixed height of
    /// 0.08 for each gun, so a new barrel should be drawn around that line; only its distance along
    /// x is a parameter.
    /// </summary>
    static ShootingWeapon Mount(GameObject go, float mass, Template bullet, float coolDown, float interval, int shots, float muzzleX)
    {
        go.layer = Definition.weaponLayer;
        Kit.Body(go, mass);
        Kit.Box(go, new Vector2(0.6f, 0.5f), Vector2.Zero);
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(go.transform, false);
        muzzle.transform.localPosition = new Vector3(muzzleX, 0.08f, 0);
        // The forward axis turned onto the gun's +x: shots leave along the barrel.
        muzzle.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        return go.AddComponent<ShootingWeapon>(w =>
        {
            w.bullet = bullet;
            w.muzzle = muzzle.transform;
            w.coolDown = coolDown;
            w.interval = interval;
            w.shootingNumber = shots;
        });
    }

    /// <summary>
    /// The parameters are captured by the lambda, so each object built from the template gets the
    /// same values. The radius sets the collider, the drawn ball and the trail's size together.
    /// </summary>
    static Template Shot(string name, Bullet.Mode mode, float speed, float power, float radius, float explodeRadius,
        Color color, Template fx) => new(name, go =>
    {
        go.layer = Definition.impactLayer;
        var rb = go.AddComponent<Rigidbody2D>();
        // Without gravity the shot keeps a straight line instead of dropping on its way.
        rb.gravityScale = 0f;
        rb.mass = 0.05f;
        Kit.Circle(go, radius, Vector2.Zero);
        var trail = go.AddComponent<LineRenderer>();
        // The points are in the shot's own space, so the trail moves and turns with it and needs
        // no updating. It is a fixed tail of nine radii behind the centre: 0.9 long for a radius
        // of 0.1, widening from 0.04 to 0.16.
        trail.useWorldSpace = false;
        trail.positionCount = 2;
        trail.SetPosition(0, new Vector3(-radius * 9f, 0, 0));
        trail.SetPosition(1, Vector3.Zero);
        trail.startWidth = radius * 0.4f;
        trail.endWidth = radius * 1.6f;
        // Transparent at the far end and 0.8 opaque at the ball, so the tail fades out backwards.
        trail.startColor = new Color(color.r, color.g, color.b, 0f);
        trail.endColor = new Color(color.r, color.g, color.b, 0.8f);
        trail.sortingOrder = 40;
        Look.Circle(go, "Shot", radius, color, Palette.White, 41).WithGloss();
        go.AddComponent<Bullet>(b =>
        {
            b.mode = mode;
            b.speed = speed;
            b.power = power;
            b.explodeRadius = explodeRadius;
            b.fx = fx;
        });
    });
}
