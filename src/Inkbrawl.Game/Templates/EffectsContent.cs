/*
 * Defines the pooled battle effects and two helpers that fit effects to weapons and wheels. Each
 * Build method first calls Root, which ties an FxAnimator to the pool object's Shown event, and
 * then adds flashes and emitters that register with that animator. Nothing plays during building:
 * each showing makes the animator restart the emitters and ease the flashes out. The time passed
 * to Root is a little longer than the longest particle life in the effect, and should stay so when
 * lifetimes change. Wheel dust stands apart, as a looping emitter with no animator.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>
/// The battle's effect templates, drawn from particles and flash shapes: the balloon burst with confetti
/// shards, blade sparks, bullet impacts, the explosion, and the wheels' dust.
/// </summary>
public static class EffectsContent
{
    /// <summary>Effects draw over the vehicles.</summary>
    public const int SortingOrder = 60;

    /// <summary>A burst's confetti draws behind the vehicles' pieces, so it never hides the blow.</summary>
    public const int ConfettiOrder = 5;

    /// <summary>
    /// This is the balloon burst, named by Transshape's constant; the fiery blast is Explosion
    /// below.
    /// </summary>
    public static readonly Template Explode = new(Transshape.ExplodeFxName, BuildBalloonBurst);
    public static readonly Template BladeSpark = new("BladeSpark", BuildBladeSpark);
    public static readonly Template BulletHit = new("BulletHit", BuildBulletHit);
    public static readonly Template Explosion = new("Explosion", BuildExplosion);

    /// <summary>
    /// Read in pairs by BuildBalloonBurst, which indexes exactly six entries: fewer would throw,
    /// and further ones would not be used.
    /// </summary>
    static readonly Color[] Confetti =
    [
        Color.FromBytes(255, 196, 61), Color.FromBytes(255, 120, 71), Color.FromBytes(92, 200, 255),
        Color.FromBytes(176, 112, 255), Color.FromBytes(255, 255, 255), Color.FromBytes(120, 230, 140),
    ];

    /// <summary>
    /// Call before Emitter or FlashShape, since both need the animator it returns. Restart is
    /// subscribed here once per built object, so a second call on the same object would add a
    /// second animator.
    /// </summary>
    static (FxPoolObject fx, FxAnimator anim) Root(GameObject go, float time)
    {
        var fx = go.AddComponent<FxPoolObject>(f => f.fxTime = time);
        var anim = go.AddComponent<FxAnimator>();
        anim.PlayOnShowing(fx);
        return (fx, anim);
    }

    /// <summary>
    /// Adds a one-shot emitter. With a rate of zero its particles come from the bursts that setup
    /// adds, and the animator starts it, not waking.
    /// </summary>
    static ParticleEmitter Emitter(GameObject root, FxAnimator anim, string name, Action<ParticleEmitter> setup)
    {
        var child = new GameObject(name);
        child.transform.SetParent(root.transform, false);
        var e = child.AddComponent<ParticleEmitter>(p =>
        {
            p.loop = false;
            p.playOnAwake = false;
            p.rateOverTime = 0;
            p.duration = 0.1f;
            p.spreadAngle = 360f;
            p.sortingOrder = SortingOrder;
            // Runs after the defaults so that an effect can override them, as the confetti does
            // with its sorting order and the smoke with its duration.
            setup(p);
        });
        // Registration must follow setup: the animator copies size, speed and shape radius at this
        // moment and scales from those copies on each showing. A later change to them on the
        // emitter would be overwritten.
        anim.AddEmitter(e);
        return e;
    }

    /// <summary>
    /// Adds a circle that grows from one radius to the other while fading. Growth is eased, so
    /// halfway through the duration it has covered 75% of the way and has half its alpha: 0.3 to
    /// 1.5 stands at 1.2. A positive outline makes it a ring instead of a disc.
    /// </summary>
    static void FlashShape(GameObject root, FxAnimator anim, Color color, float from, float to, float duration, float outline = 0f)
    {
        var child = new GameObject("Flash");
        child.transform.SetParent(root.transform, false);
        var shape = child.AddComponent<ShapeRenderer>(s =>
        {
            s.shape = ShapeKind.Circle;
            s.radius = from;
            // The animator reads this flag to decide whether to fade the fill or the outline,
            // which is why the colour is given to both.
            s.filled = outline <= 0f;
            s.outlineWidth = outline;
            s.outlineColor = color;
            s.color = color;
            s.sortingOrder = SortingOrder + 1;
        });
        anim.AddFlash(new FxAnimator.Flash { shape = shape, fromRadius = from, toRadius = to, duration = duration, color = color });
    }

    static void BuildBalloonBurst(GameObject go)
    {
        // The blow stays readable: a brief flash, a ring that opens away from it, and small confetti that flies
        // clear fast and is drawn behind the pieces.
        var (_, anim) = Root(go, 0.6f);
        // A filled disc gone after 0.06 s, while the ring below runs on to 0.28 s.
        FlashShape(go, anim, new Color(1, 1, 1, 0.85f), 0.25f, 0.5f, 0.06f);
        FlashShape(go, anim, new Color(1, 1, 1, 0.9f), 0.3f, 1.5f, 0.28f, outline: 0.1f);
        // Three emitters, each with its own colour pair (0 and 1, 2 and 3, 4 and 5), give fifteen
        // pieces in all.
        for (int i = 0; i < 3; i++)
        {
            var a = Confetti[i * 2];
            var b = Confetti[i * 2 + 1];
            Emitter(go, anim, "Confetti", p =>
            {
                p.AddBurst(0f, 5);
                p.sortingOrder = ConfettiOrder;
                p.particleShape = ParticleShape.Square;
                p.startColor = a;
                p.startColor2 = b;
                p.startSize = new ParticleRange(0.1f, 0.2f);
                p.startSpeed = new ParticleRange(7f, 13f);
                p.startLifetime = new ParticleRange(0.3f, 0.55f);
                p.startSpin = new ParticleRange(-720f, 720f);
                p.gravityModifier = 1.4f;
                p.drag = 2.5f;
                p.shapeRadius = 0.2f;
                p.endSizeScale = 0.6f;
                // Full alpha until 70% of a piece's life, then a fade: one that lives 0.5 s starts
                // to vanish at 0.35 s.
                p.colorOverLifetime = new Gradient([0f, 0.7f, 1f], [Color.white, Color.white, Color.white.WithAlpha(0f)]);
            });
        }
        // Torn rubber: short dark streaks.
        Emitter(go, anim, "Shreds", p =>
        {
            p.AddBurst(0f, 6);
            p.particleShape = ParticleShape.Spark;
            p.startColor = Color.ink;
            p.startColor2 = Color.ink.Lighter(0.3f);
            p.startSize = new ParticleRange(0.08f, 0.14f);
            p.startSpeed = new ParticleRange(7f, 13f);
            p.startLifetime = new ParticleRange(0.18f, 0.3f);
            p.drag = 4f;
        });
    }

    /// <summary>
    /// The last spark dies by 0.3 s, inside the 0.4 s given to Root.
    /// </summary>
    static void BuildBladeSpark(GameObject go)
    {
        var (_, anim) = Root(go, 0.4f);
        FlashShape(go, anim, new Color(1f, 0.97f, 0.75f, 0.95f), 0.15f, 0.45f, 0.08f);
        Emitter(go, anim, "Sparks", p =>
        {
            p.AddBurst(0f, 16);
            p.particleShape = ParticleShape.Spark;
            p.startColor = Color.FromBytes(255, 248, 200);
            p.startColor2 = Color.FromBytes(255, 170, 40);
            p.startSize = new ParticleRange(0.08f, 0.16f);
            p.startSpeed = new ParticleRange(7f, 15f);
            p.startLifetime = new ParticleRange(0.12f, 0.3f);
            p.gravityModifier = 1.2f;
            p.drag = 3f;
            p.colorOverLifetime = new Gradient(Color.white, new Color(1f, 0.4f, 0.1f, 0f));
        });
    }

    static void BuildBulletHit(GameObject go)
    {
        var (_, anim) = Root(go, 0.5f);
        FlashShape(go, anim, new Color(1f, 0.85f, 0.4f, 0.9f), 0.12f, 0.35f, 0.07f);
        Emitter(go, anim, "Sparks", p =>
        {
            p.AddBurst(0f, 9);
            p.particleShape = ParticleShape.Spark;
            p.startColor = Color.FromBytes(255, 220, 120);
            p.startColor2 = Color.FromBytes(255, 130, 40);
            p.startSize = new ParticleRange(0.06f, 0.12f);
            p.startSpeed = new ParticleRange(4f, 9f);
            p.startLifetime = new ParticleRange(0.1f, 0.22f);
            p.drag = 3f;
        });
        // Slow, pale and growing to 2.2 times its size, the puff outlasts the sparks: up to 0.45 s
        // against 0.22 s.
        Emitter(go, anim, "Puff", p =>
        {
            p.AddBurst(0f, 4);
            p.startColor = new Color(0.85f, 0.85f, 0.88f, 0.7f);
            p.startColor2 = new Color(0.7f, 0.7f, 0.75f, 0.6f);
            p.startSize = new ParticleRange(0.15f, 0.25f);
            p.startSpeed = new ParticleRange(0.5f, 1.5f);
            p.startLifetime = new ParticleRange(0.3f, 0.45f);
            p.endSizeScale = 2.2f;
            p.colorOverLifetime = new Gradient(Color.white, Color.white.WithAlpha(0f));
        });
    }

    static void BuildExplosion(GameObject go)
    {
        // Set by the smoke, which starts at 0.05 s and lives up to 1.0 s, so it ends by 1.05 s.
        var (_, anim) = Root(go, 1.1f);
        FlashShape(go, anim, new Color(1f, 0.9f, 0.45f, 0.95f), 0.25f, 0.9f, 0.16f);
        FlashShape(go, anim, new Color(1f, 0.75f, 0.3f, 0.8f), 0.2f, 1.3f, 0.3f, outline: 0.08f);
        Emitter(go, anim, "Fire", p =>
        {
            p.AddBurst(0f, 14);
            p.startColor = Color.FromBytes(255, 236, 120);
            p.startColor2 = Color.FromBytes(255, 150, 50);
            p.startSize = new ParticleRange(0.18f, 0.32f);
            p.startSpeed = new ParticleRange(1f, 3.5f);
            p.startLifetime = new ParticleRange(0.3f, 0.55f);
            p.endSizeScale = 1.8f;
            // Negative gravity makes the fire rise, as it does the smoke; the debris has a
            // positive value and falls.
            p.gravityModifier = -0.25f;
            p.drag = 2f;
            p.colorOverLifetime = new Gradient([0f, 0.4f, 0.8f, 1f],
                [Color.white, Color.FromBytes(255, 140, 60), Color.FromBytes(150, 40, 30, 160), new Color(0.2f, 0.1f, 0.1f, 0f)]);
        });
        Emitter(go, anim, "Smoke", p =>
        {
            // Held back a moment so that the flash and fire are seen first.
            p.AddBurst(0.05f, 8);
            p.duration = 0.2f;
            p.startColor = new Color(0.3f, 0.28f, 0.3f, 0.65f);
            p.startColor2 = new Color(0.45f, 0.42f, 0.44f, 0.55f);
            p.startSize = new ParticleRange(0.2f, 0.35f);
            p.startSpeed = new ParticleRange(0.4f, 1.5f);
            p.startLifetime = new ParticleRange(0.6f, 1.0f);
            p.endSizeScale = 2.6f;
            p.gravityModifier = -0.3f;
            p.drag = 1.5f;
            p.colorOverLifetime = new Gradient(Color.white, Color.white.WithAlpha(0f));
        });
        Emitter(go, anim, "Debris", p =>
        {
            p.AddBurst(0f, 8);
            p.particleShape = ParticleShape.Square;
            p.startColor = Color.ink;
            p.startColor2 = Color.FromBytes(90, 70, 60);
            p.startSize = new ParticleRange(0.06f, 0.12f);
            p.startSpeed = new ParticleRange(4f, 8f);
            p.startLifetime = new ParticleRange(0.4f, 0.7f);
            p.startSpin = new ParticleRange(-600f, 600f);
            p.gravityModifier = 1.5f;
        });
    }

    /// <summary>
    /// A trigger circle on a player weapon, at a point of its own (the blade's edge), that throws sparks when an
    /// enemy weapon or damage area enters it. On an enemy weapon it stays quiet.
    /// </summary>
    public static FxTrigger AddSparkTrigger(GameObject weapon, Vector2 at, float radius)
    {
        var child = new GameObject("SparkTrigger");
        child.transform.SetParent(weapon.transform, false);
        child.transform.localPosition = new Vector3(at, 0);
        child.layer = weapon.layer;
        child.AddComponent<CircleCollider2D>(c =>
        {
            c.radius = radius;
            c.isTrigger = true;
            // A sensing area only: it must not move the weapon's centre of mass, and it looks only for the
            // enemy's blows (not for its own vehicle's wheels, every step).
            c.density = 0f;
            // The mask is inverted: the two layers named are the ones still sensed, and the rest
            // are excluded. To sense another layer, add its bit inside the brackets.
            c.excludeLayers = ~((1 << Definition.enemyImpactLayer) | (1 << Definition.enemyWeaponLayer));
        });
        // Hands over the template itself, not a built effect.
        return child.AddComponent<FxTrigger>(t => t.fx = BladeSpark);
    }

    /// <summary>Dust thrown up behind a wheel at speed; the wheel switches its emission on and off.</summary>
    public static ParticleEmitter AddWheelDust(GameObject wheel, float wheelRadius)
    {
        var child = new GameObject("Dust");
        child.transform.SetParent(wheel.transform, false);
        // Just inside the rim: a wheel of radius 0.5 gets its dust at y = -0.425, spread over a
        // radius of 0.15.
        child.transform.localPosition = new Vector3(0, -wheelRadius * 0.85f, 0);
        return child.AddComponent<ParticleEmitter>(p =>
        {
            p.loop = true;
            // The emitter runs from the start but gives off nothing while emission is disabled, so
            // the wheel only has to flip that one flag.
            p.playOnAwake = true;
            p.emissionEnabled = false;
            p.rateOverTime = 28f;
            p.duration = 1f;
            p.direction = Vector2.UnitY;
            p.spreadAngle = 110f;
            p.startColor = new Color(0.86f, 0.79f, 0.66f, 0.75f);
            p.startColor2 = new Color(0.74f, 0.66f, 0.55f, 0.6f);
            p.startSize = new ParticleRange(0.14f, 0.26f);
            p.startSpeed = new ParticleRange(0.6f, 1.8f);
            p.startLifetime = new ParticleRange(0.35f, 0.65f);
            p.endSizeScale = 2.4f;
            p.gravityModifier = -0.05f;
            p.drag = 2f;
            p.shapeRadius = wheelRadius * 0.3f;
            // Above what the rate can reach: 28 a second living at most 0.65 s is about 18 at
            // once. Raise it along with the rate or lifetime.
            p.maxParticles = 40;
            p.sortingOrder = 5;
            p.colorOverLifetime = new Gradient(Color.white, Color.white.WithAlpha(0f));
        });
    }
}
