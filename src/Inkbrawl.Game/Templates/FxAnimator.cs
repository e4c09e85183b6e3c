using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>
/// Plays a pooled effect each time it is shown: restarts its particles where it was placed (sized by the
/// effect's scale, since particles live in world units) and eases its flash shapes out.
/// </summary>
public sealed class FxAnimator : Behaviour
{
    public sealed class Flash
    {
        public ShapeRenderer shape = null!;
        public float fromRadius;
        public float toRadius;
        public float duration;
        public Color color;
    }

    sealed class Emitter
    {
        public ParticleEmitter emitter = null!;
        public ParticleRange size;
        public ParticleRange speed;
        public float radius;
    }

    readonly List<Emitter> emitters = new();
    readonly List<Flash> flashes = new();
    float age;

    public void AddEmitter(ParticleEmitter emitter)
    {
        emitter.playOnAwake = false;
        emitters.Add(new Emitter { emitter = emitter, size = emitter.startSize, speed = emitter.startSpeed, radius = emitter.shapeRadius });
    }

    public void AddFlash(Flash flash) => flashes.Add(flash);

    /// <summary>
    /// Plays each showing of the pooled effect. Called when the effect is made, not when it wakes: a pooled
    /// instance first wakes mid-battle, where making the handler would allocate.
    /// </summary>
    public void PlayOnShowing(FxPoolObject fx) => fx.Shown += Restart;

    /// <summary>Starts the effect over at the current pose.</summary>
    public void Restart()
    {
        age = 0f;
        float k = MathF.Abs(transform.lossyScale.X);
        foreach (var e in emitters)
        {
            var p = e.emitter;
            p.startSize = new ParticleRange(e.size.min * k, e.size.max * k);
            p.startSpeed = new ParticleRange(e.speed.min * k, e.speed.max * k);
            p.shapeRadius = e.radius * k;
            p.Stop(clear: true);
            p.Play();
        }
        Animate();
    }

    protected override void Update()
    {
        age += gameObject.Engine.Time.deltaTime;
        Animate();
    }

    void Animate()
    {
        foreach (var f in flashes)
        {
            float t = f.duration <= 0 ? 1f : Math.Clamp(age / f.duration, 0f, 1f);
            float ease = 1f - (1f - t) * (1f - t);
            f.shape.radius = f.fromRadius + (f.toRadius - f.fromRadius) * ease;
            f.shape.enabled = t < 1f;
            var c = f.color.WithAlpha(f.color.a * (1f - t));
            if (f.shape.filled) f.shape.color = c;
            else f.shape.outlineColor = c;
        }
    }
}
