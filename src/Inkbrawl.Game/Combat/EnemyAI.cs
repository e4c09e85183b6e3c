using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>
/// Drives the enemy's wheels during a battle: it answers the player's direction with the opposite one, decides
/// at random while the player is idle, keeps its wheels inside a band of x and slows down when the drivers close.
/// </summary>
public class EnemyAI : Behaviour
{
    /// <summary>The class-wide tunables of one game.</summary>
    internal sealed class Tuning
    {
        public float velocity = 25f;
        public float maxVelocity = 30f;
    }

    static readonly EngineLocal<Tuning> tuning = new(static () => new Tuning());

    public static float velocity { get => tuning.Value.velocity; set => tuning.Value.velocity = value; }
    public static float maxVelocity { get => tuning.Value.maxVelocity; set => tuning.Value.maxVelocity = value; }

    /// <summary>Distance between the drivers below which the enemy's wheels slow down in proportion.</summary>
    public const float SlowDistance = 10f;

    public float xMin = -40f;
    public float xMax = 60f;
    public float v;
    public MotionState state;
    public Transform? trans;
    public float timer;

    GameManager? subscribedTo;

    protected override void Awake()
    {
        trans = transform;
        state = MotionState.Idle;
        subscribedTo = GameManager.instance;
        if (subscribedTo != null) subscribedTo.onStart += ResetState;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo != null) subscribedTo.onStart -= ResetState;
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.isGaming) return;
        float dt = gameObject.Engine.Time.deltaTime;
        CheckBehavior(gm.controller != null ? gm.controller.state : MotionState.Idle, dt);
        var enemy = gm.enemyCreater;
        if (enemy == null) return;
        var wheels = enemy.wheels;
        float minX = 999f, maxX = -999f;
        int count = 0;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w == null) continue;
            float x = w.transform.position.X;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            count++;
        }
        StepSpeed(minX, maxX, dt);
        if (count == 0) return;
        var a = gm.geometryCreater != null ? gm.geometryCreater.driver : null;
        var b = enemy.driver;
        float distance = a != null && b != null
            ? Vector2.Distance(new Vector2(a.transform.position.X, a.transform.position.Y), new Vector2(b.transform.position.X, b.transform.position.Y))
            : SlowDistance;
        float speed = WheelSpeed(distance, count);
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i] != null) wheels[i].SetVelocity(speed);
    }

    public void ResetState()
    {
        v = 0f;
        state = MotionState.Idle;
        timer = 0f;
    }

    void GoLeft()
    {
        if (state == MotionState.Left) return;
        v = 0f;
        state = MotionState.Left;
    }

    void GoRight()
    {
        if (state == MotionState.Right) return;
        v = 0f;
        state = MotionState.Right;
    }

    /// <summary>The decision step of one frame, given the player's current direction.</summary>
    public void CheckBehavior(MotionState player, float dt)
    {
        timer -= dt;
        if (timer <= 0f)
        {
            switch (player)
            {
                case MotionState.Right:
                    GoLeft();
                    break;
                case MotionState.Idle:
                    if (GameRandom.value > 0.5f) GoRight();
                    else if (GameRandom.value > 0.35f) state = MotionState.Idle;
                    else GoLeft();
                    break;
            }
            timer = GameRandom.Range(0.25f, 0.75f);
        }
        if (player == MotionState.Left && state != MotionState.Right) GoRight();
    }

    /// <summary>
    /// Turns at the band edges (braking, not stopping), else accelerates by direction; clamps to the limits,
    /// which are asymmetric: full speed towards negative x, half towards positive x.
    /// </summary>
    public void StepSpeed(float minX, float maxX, float dt)
    {
        if (maxX > xMax && state == MotionState.Right)
        {
            state = MotionState.Left;
            v -= velocity * dt;
        }
        else if (minX < xMin && state == MotionState.Left)
        {
            state = MotionState.Right;
            v += velocity * dt;
        }
        else
        {
            v = state switch
            {
                MotionState.Left => v - velocity * dt,
                MotionState.Right => v + velocity * dt,
                _ => v + (0f - v) * Controller.IdleDecay,
            };
        }
        v = Math.Clamp(v, -maxVelocity, maxVelocity * 0.5f);
    }

    /// <summary>The speed each of <paramref name="wheelCount"/> wheels gets for drivers this far apart.</summary>
    public float WheelSpeed(float driverDistance, int wheelCount)
    {
        if (wheelCount <= 0) return 0f;
        float f = MathF.Min(1f, driverDistance / SlowDistance);
        return f * v * 2f / wheelCount;
    }
}
