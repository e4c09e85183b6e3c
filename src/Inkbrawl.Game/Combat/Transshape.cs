using System.Numerics;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>
/// A body piece's hit points and its springy dent. Every push, impact and hit adds to the deformation vector,
/// which springs back each frame and goes to the balloon shader as a direction and a smoothed strength.
/// </summary>
public class Transshape : Behaviour
{
    /// <summary>The class-wide tunables of one game.</summary>
    internal sealed class Tuning
    {
        public float tenacity = 30f;
        public float springForce = 200f;
        public float damping = 10f;
        public float maxDamage = 20f;
        public float damageInterval = 0.5f;
        public float defense = 0.35f;
        public float health = 20f;
    }

    static readonly EngineLocal<Tuning> tuning = new(static () => new Tuning());

    public static float tenacity { get => tuning.Value.tenacity; set => tuning.Value.tenacity = value; }
    public static float springForce { get => tuning.Value.springForce; set => tuning.Value.springForce = value; }
    public static float damping { get => tuning.Value.damping; set => tuning.Value.damping = value; }
    public static float maxDamage { get => tuning.Value.maxDamage; set => tuning.Value.maxDamage = value; }
    public static float damageInterval { get => tuning.Value.damageInterval; set => tuning.Value.damageInterval = value; }
    public static float defense { get => tuning.Value.defense; set => tuning.Value.defense = value; }

    /// <summary>Starting hit points of a piece before its assembler gives it the vehicle's value.</summary>
    public static float health { get => tuning.Value.health; set => tuning.Value.health = value; }

    /// <summary>Share of the gap to the current dent length that the shader's strength closes per frame.</summary>
    public const float ForceSmoothing = 0.15f;

    public const string ExplodeFxName = "Explode";

    public float hp = health;
    public Vector3 direction;
    public float prevForce;

    /// <summary>Game time of the last accepted interval-limited hit; far back at first, so an early hit counts.</summary>
    public float timer = -1e9f;

    /// <summary>The dent direction the shader gets this frame (a unit vector, w = 0).</summary>
    public Vector4 forcePoint;

    /// <summary>The dent strength the shader gets this frame.</summary>
    public float force;

    public Renderer? render;
    public MaterialPropertyBlock? mpb;

    public static readonly int ForcePointId = Shader.PropertyToID("_ForcePoint");
    public static readonly int ForceId = Shader.PropertyToID("_Force");

    BodyUnit? body;

    protected override void Awake()
    {
        hp = health;
        body = GetComponent<BodyUnit>();
        render = GetComponent<Renderer>();
        mpb = new MaterialPropertyBlock();
        if (render != null) render.GetPropertyBlock(mpb);
    }

    // Every piece reads these every frame: through its own engine, not the current one's context lookup.
    Tuning Tunables => tuning[gameObject.Engine];

    public void AddForce(Vector3 force)
    {
        direction += force;
        float length = direction.Length();
        float limit = Tunables.tenacity;
        if (length > limit) direction = direction / length * limit;
    }

    public void AddForce(Vector3 dir, float force) => AddForce(dir * force);

    /// <summary>A piece that already burst takes no more damage (two blows can reach it in one physics step).</summary>
    bool CanTakeDamage => !IsDestroyed && gameObject.activeInHierarchy && hp > 0f;

    /// <summary>Melee damage: at most one accepted hit per interval, each capped.</summary>
    public void ReduceHp(float value)
    {
        if (!CanTakeDamage) return;
        float now = gameObject.Engine.Time.time;
        if (now - timer < damageInterval) return;
        timer = now;
        value = MathF.Min(value, maxDamage);
        hp -= value / defense;
        if (hp <= 0f) Explode();
        VibrationController.instance?.Impact();
    }

    /// <summary>Bullet damage: immediate and uncapped.</summary>
    public void ForceReduceHp(float value)
    {
        if (!CanTakeDamage) return;
        hp -= value / defense;
        if (hp <= 0f) Explode();
        VibrationController.instance?.Impact();
    }

    /// <summary>Tears the piece out of its vehicle, pops it and plays the burst.</summary>
    public void Explode()
    {
        var position = transform.position;
        if (body == null) body = GetComponent<BodyUnit>();
        if (body != null) body.Unconnect();
        else gameObject.SetActive(false);
        BattleStats.piecesBurst++;
        FxManager.instance?.ShowFx(ExplodeFxName, position, Quaternion.Identity);
        AudioManager.instance?.PlaySound(SoundType.Explosion);
    }

    /// <summary>
    /// One deformation step: the shader values follow the dent, then the dent springs back. The restoring term
    /// is scaled by the frame time twice, so at usual frame rates it only ever shrinks the dent.
    /// </summary>
    public void Deform(float dt, float physicsStep)
    {
        float m = direction.Length();
        var n = m > 0f ? direction / m : Vector3.Zero;
        prevForce += (m - prevForce) * ForceSmoothing;
        forcePoint = new Vector4(n, 0f);
        force = prevForce * physicsStep;
        var tunables = Tunables;
        var r = -direction * tunables.springForce * dt * (1f - tunables.damping * dt);
        direction += r * dt;
    }

    protected override void Update()
    {
        // The dent is only ever drawn; a run that draws nothing leaves it be.
        if (!gameObject.Engine.Presents) return;
        var time = gameObject.Engine.Time;
        Deform(time.deltaTime, time.fixedDeltaTime);
        if (render == null || mpb is null) return;
        mpb.SetVector(ForcePointId, forcePoint);
        mpb.SetFloat(ForceId, force);
        render.SetPropertyBlock(mpb);
    }
}
