using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>
/// The player's drive controller: horizontal swipes (or the drive keys and a pad, held) pick a direction, the
/// drive speed accelerates towards it up to a top speed, and a flip of direction brakes first. Every frame of a
/// battle the speed goes to each wheel.
/// </summary>
public class Controller : Behaviour
{
    /// <summary>The class-wide tunables of one game.</summary>
    internal sealed class Tuning
    {
        public float velocity = 27.5f;
        public float maxVelocity = 50f;
        public float brakeRate = 0.85f;
    }

    static readonly EngineLocal<Tuning> tuning = new(static () => new Tuning());

    public static float velocity { get => tuning.Value.velocity; set => tuning.Value.velocity = value; }
    public static float maxVelocity { get => tuning.Value.maxVelocity; set => tuning.Value.maxVelocity = value; }
    public static float brakeRate { get => tuning.Value.brakeRate; set => tuning.Value.brakeRate = value; }

    /// <summary>Swipe movements of this size or less (hundredths of an inch) keep the last direction.</summary>
    public const float SwipeThreshold = 0.25f;

    /// <summary>Share of the speed kept per frame while idle.</summary>
    public const float IdleDecay = 0.15f;

    /// <summary>Share of the left stick's travel below which it counts as centred.</summary>
    public const float StickDeadZone = 0.35f;

    public bool isPress;
    public float v;
    public MotionState state;

    /// <summary>True while a drive key or the pad holds a direction.</summary>
    public bool isHeld { get; private set; }

    /// <summary>While a recorded battle plays again, the direction it recorded for this frame, in place of the pointer.</summary>
    public MotionState? replayState;

    /// <summary>Outside a battle the drive rests, so each battle starts still.</summary>
    public void Rest()
    {
        v = 0f;
        state = MotionState.Idle;
        isHeld = false;
    }

    /// <summary>The direction held on the keys (←/→, A/D) or the first pad (stick, d-pad): −1, 0 or 1.</summary>
    public static int HeldDirection(InputState input)
    {
        var pad = input.Gamepad;
        bool left = input.GetKey(Key.Left) || input.GetKey(Key.A) || pad.dpadLeft || pad.leftStickX < -StickDeadZone;
        bool right = input.GetKey(Key.Right) || input.GetKey(Key.D) || pad.dpadRight || pad.leftStickX > StickDeadZone;
        return left == right ? 0 : left ? -1 : 1;
    }

    /// <summary>
    /// A held key or pad direction steers as a held swipe does: it picks the direction (braking on a flip), and
    /// letting go goes idle unless a finger still steers. True on the first frame held, so the caller hides the hint.
    /// </summary>
    public bool SteerHeld(int direction)
    {
        if (direction != 0)
        {
            var to = direction > 0 ? MotionState.Right : MotionState.Left;
            if (state != to) Flip(to);
            bool first = !isHeld;
            isHeld = true;
            return first;
        }
        if (isHeld)
        {
            isHeld = false;
            if (!isPress) state = MotionState.Idle;
        }
        return false;
    }

    /// <summary>
    /// Reads one frame of pointer input: a press outside the interface arms steering (and returns true, so the
    /// caller hides the hint); while armed, a horizontal movement picks the direction and a release goes idle.
    /// </summary>
    public bool Steer(bool pressedOutsideUi, bool touching, bool released, float deltaX)
    {
        if (pressedOutsideUi)
        {
            isPress = true;
            return true;
        }
        if (!isPress) return false;
        if (touching)
        {
            if (MathF.Abs(deltaX) > SwipeThreshold)
            {
                if (deltaX > 0 && state != MotionState.Right) Flip(MotionState.Right);
                else if (deltaX < 0 && state != MotionState.Left) Flip(MotionState.Left);
            }
        }
        else if (released)
        {
            isPress = false;
            state = MotionState.Idle;
        }
        return false;
    }

    void Flip(MotionState to)
    {
        state = to;
        v *= 1f - brakeRate;
    }

    /// <summary>Changes the speed by the direction for one frame and clamps it to the top speed.</summary>
    public void Accelerate(float dt)
    {
        v = state switch
        {
            MotionState.Left => v - velocity * dt,
            MotionState.Right => v + velocity * dt,
            _ => v + (0f - v) * IdleDecay,
        };
        v = Math.Clamp(v, -maxVelocity, maxVelocity);
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.isGaming)
        {
            Rest();
            return;
        }
        if (replayState is { } replayed) FollowReplay(replayed);
        else Steer(gm);
        Accelerate(gameObject.Engine.Time.deltaTime);
        var creater = gm.geometryCreater;
        if (creater == null) return;
        var wheels = creater.wheels;
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i] != null) wheels[i].SetVelocity(v);
    }

    // The same state changes a swipe makes: a new direction brakes first, a release just goes idle.
    void FollowReplay(MotionState to)
    {
        if (to == state) return;
        if (to == MotionState.Idle) state = MotionState.Idle;
        else Flip(to);
    }

    void Steer(GameManager gm)
    {
        bool pressed = InputUnified.GetMouseDown && !InputUnified.IsOverUI;
        var menu = gm.mainMenu;
        bool began = Steer(pressed, InputUnified.IsTouching, InputUnified.GetMouseUp, InputUnified.MouseDeltaReal.X);
        began |= SteerHeld(HeldDirection(gameObject.Engine.Input));
        if (began && menu != null && menu.isActiveAndEnabled) menu.HideTutorial();
    }
}
