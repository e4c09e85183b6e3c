using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>A value picked uniformly between two bounds (both included) for each particle.</summary>
public readonly record struct ParticleRange(float min, float max)
{
    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    internal float Pick(RandomSource random) => min == max ? min : random.Range(min, max);
}

public enum ParticleShape
{
    Circle,
    Square,
    /// <summary>A short streak along the particle's velocity (sparks, shards).</summary>
    Spark,
}

public enum SimulationSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
    /// <summary>Particles move with the emitter.</summary>
    Local,
}

/// <summary>One live particle; positions are in the emitter's simulation space.</summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float startSize;
    public Color startColor;
    public float age;
    public float lifetime;
    public float rotation;
    public float angularVelocity;

    public readonly float normalizedAge => lifetime <= 0 ? 1 : age / lifetime;
}

/// <summary>
/// A particle effect simulated by the engine (so headless runs count the same particles as the window):
/// continuous emission, bursts, lifetime, speed, size and colour over life, gravity. Every random pick comes
/// from the engine's seeded source, so a run repeats exactly. The particle store is allocated once
/// (<see cref="maxParticles"/>) and reused.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    // Made with the emitter (and grown when the cap is raised), so an effect kept ready in a pool allocates
    // nothing the first time it is shown.
    Particle[] particles = new Particle[DefaultMaxParticles];
    int alive;
    float emitDebt;
    readonly List<(float time, int count)> bursts = new();
    float playTime;
    bool playing;
    bool emitting;

    public bool playOnAwake = true;

    public bool loop = true;

    /// <summary>Length of one cycle in seconds; bursts fire at their times within it.</summary>
    public float duration = 1f;

    /// <summary>Continuous emission on or off (bursts are unaffected).</summary>
    public bool emissionEnabled = true;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;

    public ParticleRange startLifetime = new(1f, 1f);

    /// <summary>World units per second along the emission direction.</summary>
    public ParticleRange startSpeed = new(2f, 2f);

    /// <summary>Diameter in world units.</summary>
    public ParticleRange startSize = new(0.2f, 0.2f);

    /// <summary>Degrees per second.</summary>
    public ParticleRange startSpin = new(0f, 0f);

    /// <summary>Random colour between these two per particle.</summary>
    public Color startColor = Color.white;

    public Color startColor2 = Color.white;

    /// <summary>Multiplies the start colour over the particle's life; null keeps it.</summary>
    public Gradient? colorOverLifetime;

    /// <summary>Size at the end of life as a fraction of the start size (size eases linearly).</summary>
    public float endSizeScale = 1f;

    /// <summary>Fraction of the standard gravity (9.81 units/s², downwards) applied to particles.</summary>
    public float gravityModifier;

    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;

    /// <summary>Local emission direction.</summary>
    public Vector2 direction = Vector2.UnitY;

    /// <summary>Full angle of the emission cone in degrees; 360 emits all around.</summary>
    public float spreadAngle = 30f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float shapeRadius;

    public SimulationSpace simulationSpace = SimulationSpace.World;

    public ParticleShape particleShape = ParticleShape.Circle;

    const int DefaultMaxParticles = 200;

    int maxParticlesValue = DefaultMaxParticles;

    public int maxParticles
    {
        get => maxParticlesValue;
        set
        {
            maxParticlesValue = Math.Max(0, value);
            if (alive > maxParticlesValue) alive = maxParticlesValue;
            EnsureCapacity();
        }
    }

    public int particleCount => alive;

    /// <summary>Playing until stopped, or for a one-shot until its cycle is over and the last particle died.</summary>
    public bool isPlaying => playing;

    public bool isEmitting => emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => playTime;

    /// <summary>Live particles.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    public void AddBurst(float atTime, int count) => bursts.Add((atTime, Math.Max(0, count)));

    public void ClearBursts() => bursts.Clear();

    public void Play()
    {
        if (!emitting)
        {
            playTime = 0;
            emitDebt = 0;
            FireBursts(-1f, 0f);
        }
        playing = true;
        emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
        if (alive == 0) playing = false;
    }

    public void Clear() => alive = 0;

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !awoken) return;
        EnsureCapacity();
        var random = gameObject.Engine.EffectsRandom;
        var origin = simulationSpace == SimulationSpace.World ? ToVec2(transform.position) : Vector2.Zero;
        float baseAngle = MathF.Atan2(direction.Y, direction.X);
        if (simulationSpace == SimulationSpace.World)
            baseAngle += QuaternionMath.ZAngle(transform.rotation) * MathF.PI / 180f;
        for (int n = 0; n < count && alive < maxParticlesValue; n++)
        {
            float spread = spreadAngle * MathF.PI / 180f;
            float angle = baseAngle + (spread <= 0 ? 0 : random.Range(-spread / 2, spread / 2));
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var start = origin;
            if (shapeRadius > 0)
            {
                float a = random.Range(0f, MathF.Tau);
                float r = shapeRadius * MathF.Sqrt(random.value);
                start += new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            ref var p = ref particles[alive++];
            p.position = start;
            p.velocity = dir * startSpeed.Pick(random);
            p.startSize = startSize.Pick(random);
            p.startColor = startColor == startColor2 ? startColor : Color.Lerp(startColor, startColor2, random.value);
            p.lifetime = MathF.Max(1e-3f, startLifetime.Pick(random));
            p.age = 0;
            p.rotation = 0;
            p.angularVelocity = startSpin.Pick(random);
        }
        if (alive > 0) playing = true;
    }

    /// <summary>Current size of a particle.</summary>
    public float SizeOf(in Particle p) => p.startSize * (1 + (endSizeScale - 1) * p.normalizedAge);

    /// <summary>Current colour of a particle, tinted by the renderer's colour.</summary>
    public Color ColorOf(in Particle p)
    {
        var c = p.startColor * color;
        return colorOverLifetime is null ? c : c * colorOverLifetime.Evaluate(p.normalizedAge);
    }

    /// <summary>Advances the effect by game seconds (the engine does this every frame before drawing).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0 || !awoken) return;
        Age(dt);
        if (emitting)
        {
            float before = playTime;
            playTime += dt;
            if (emissionEnabled && rateOverTime > 0)
            {
                emitDebt += rateOverTime * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                Emit(n);
            }
            if (playTime >= duration && duration > 0)
            {
                FireBursts(before, duration);
                if (loop)
                {
                    while (playTime >= duration) playTime -= duration;
                    FireBursts(-1f, playTime);
                }
                else
                {
                    emitting = false;
                }
            }
            else FireBursts(before, playTime);
        }
        if (!emitting && alive == 0) playing = false;
    }

    void FireBursts(float after, float upTo)
    {
        for (int i = 0; i < bursts.Count; i++)
        {
            var (t, count) = bursts[i];
            if (t > after && t <= upTo) Emit(count);
        }
    }

    void Age(float dt)
    {
        var g = new Vector2(0, -9.81f * gravityModifier);
        float keep = drag > 0 ? MathF.Max(0, 1 - drag * dt) : 1;
        int i = 0;
        while (i < alive)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            i++;
        }
    }

    /// <summary>World position of a particle.</summary>
    public Vector2 WorldPosition(in Particle p)
    {
        if (simulationSpace == SimulationSpace.World) return p.position;
        var w = transform.TransformPoint(new Vector3(p.position, 0));
        return new Vector2(w.X, w.Y);
    }

    void EnsureCapacity()
    {
        if (particles.Length < maxParticlesValue) Array.Resize(ref particles, maxParticlesValue);
    }

    static Vector2 ToVec2(Vector3 v) => new(v.X, v.Y);

    protected internal override void OnAwake()
    {
        base.OnAwake();
        EnsureCapacity();
        if (playOnAwake) Play();
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            if (playOnAwake) { Clear(); emitting = false; Play(); }
        }
        else Stop(clear: true);
    }
}
