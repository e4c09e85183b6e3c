using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>
/// The game's 2D camera: still at the menu framing while drawing, framing both drivers in a battle (zooming out
/// as they part, never losing the player's), then following the player's driver alone. Every motion is an
/// exponential approach evaluated once per physics step, so it does not depend on the frame rate.
/// </summary>
public class GameCamera : Behaviour
{
    public enum State
    {
        Idle = 0,
        Track = 1,
        BothTrack = 2,
    }

    public static readonly Vector3 MenuPosition = new(0, 0, -10);
    public const float DefaultSize = 20f;
    public const float MaximumSize = 30f;
    public const float FramingMargin = 15f;
    public const float TrackSpeed = 1f;
    public const float BothTrackSizeSpeed = 5f;
    public const float BothTrackXSpeed = 10f;
    public const float VerticalFollowFactor = -0.25f;

    public Camera? mainCamera { get; private set; }
    public Transform? trans { get; private set; }
    public Transform? firstTarget;
    public Transform? secondTarget;
    public State state = State.Idle;

    protected override void Awake()
    {
        trans = transform;
        mainCamera = GetComponent<Camera>();
    }

    protected override void FixedUpdate()
    {
        if (state == State.Idle || mainCamera == null || trans is null) return;
        // A target that burst or was destroyed leaves the camera where it is rather than reading a dead pose.
        if (firstTarget == null) return;
        var second = secondTarget != null ? secondTarget.position : firstTarget.position;
        if (state == State.BothTrack && secondTarget == null) return;
        var p = trans.position;
        var (x, y, size) = Step(state, p.X, p.Y, mainCamera.orthographicSize, firstTarget.position, second,
            mainCamera.aspect, gameObject.Engine.Time.fixedDeltaTime);
        trans.position = new Vector3(x, y, p.Z);
        mainCamera.orthographicSize = size;
    }

    public void SetTarget(Transform? first, Transform? second)
    {
        firstTarget = first;
        secondTarget = second;
    }

    public void SetState(State value) => state = value;

    public void ToMenuPosition()
    {
        transform.position = MenuPosition;
        var cam = mainCamera ?? GetComponent<Camera>();
        if (cam != null) cam.orthographicSize = DefaultSize;
    }

    /// <summary>
    /// Moves <paramref name="pastPosition"/> towards a target that itself moved from <paramref name="pastTargetPosition"/>
    /// to <paramref name="targetPosition"/>; with a still target the distance shrinks by e^(−speed × deltaTime).
    /// </summary>
    public static float SmoothApproach(float pastPosition, float pastTargetPosition, float targetPosition, float speed, float deltaTime)
    {
        if (deltaTime == 0f) return pastPosition;
        float t = speed * deltaTime;
        float v = (targetPosition - pastTargetPosition) / t;
        float f = pastPosition - pastTargetPosition + v;
        return targetPosition - v + f * MathF.Exp(-t);
    }

    /// <summary>Half height at which the visible width is the drivers' horizontal distance plus the margin, clamped.</summary>
    public static float BothTrackTargetSize(float firstX, float secondX, float aspect)
        => Math.Clamp((MathF.Abs(firstX - secondX) + FramingMargin) / aspect * 0.5f, DefaultSize, MaximumSize);

    /// <summary>
    /// The x to aim for: the drivers' midpoint, moved just enough that the first target stays at least half the
    /// margin inside the left and right edges of a view of the given size.
    /// </summary>
    public static float BothTrackTargetX(float firstX, float secondX, float size, float aspect)
    {
        float mid = (firstX + secondX) * 0.5f;
        float half = size * aspect;
        float edge = FramingMargin * 0.5f;
        float shiftLeft = MathF.Max(0f, (mid - half) - (firstX - edge));
        float shiftRight = MathF.Max(0f, (firstX + edge) - (mid + half));
        return mid - shiftLeft + shiftRight;
    }

    /// <summary>One step of a camera at (x, y) with a size: the new pose and size for the state.</summary>
    public static (float x, float y, float size) Step(State state, float x, float y, float size, Vector3 first, Vector3 second, float aspect, float dt)
    {
        switch (state)
        {
            case State.Track:
                return (SmoothApproach(x, first.X, first.X, TrackSpeed, dt),
                        SmoothApproach(y, first.Y, first.Y, TrackSpeed, dt),
                        SmoothApproach(size, DefaultSize, DefaultSize, TrackSpeed, dt));
            case State.BothTrack:
                float targetSize = BothTrackTargetSize(first.X, second.X, aspect);
                float newSize = SmoothApproach(size, targetSize, targetSize, BothTrackSizeSpeed, dt);
                float targetX = BothTrackTargetX(first.X, second.X, newSize, aspect);
                return (SmoothApproach(x, targetX, targetX, BothTrackXSpeed, dt),
                        y + (size - newSize) * VerticalFollowFactor,
                        newSize);
            default:
                return (x, y, size);
        }
    }
}
