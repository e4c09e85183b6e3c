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

    /// <summary>
    /// How close the battle view is. <see cref="Classic"/> is the phone framing (sizes 20 to 30, margins 7.5, y
    /// moving only with the size); <see cref="Close"/> is the desktop one: a tighter size range, smaller margins,
    /// and y following the drivers so the floor stays in the lower part of the picture.
    /// </summary>
    /// <param name="defaultSize">Size after a battle and the lower bound while framing both drivers.</param>
    /// <param name="maximumSize">Upper bound while framing both drivers.</param>
    /// <param name="margin">Room kept around the drivers, in total across the width.</param>
    /// <param name="followY">False: y moves only by a quarter of every size change, as on the phone.</param>
    /// <param name="yBias">With <paramref name="followY"/>: the drivers sit this share of the half height below the middle.</param>
    public readonly record struct Framing(float defaultSize, float maximumSize, float margin, bool followY, float yBias)
    {
        public static readonly Framing Classic = new(DefaultSize, MaximumSize, FramingMargin, false, 0f);

        // Almost twice as close as the phone framing at the start of a battle (2.4 times at the closest); far
        // enough out at the top end to hold both drivers anywhere in the arena.
        public static readonly Framing Close = new(8f, 30f, 14f, true, 0.3f);
    }

    /// <summary>Room kept above and below the drivers when the close framing frames them vertically.</summary>
    public const float VerticalRoom = 2.5f;

    /// <summary>Approach speed of y in the close framing while both drivers are framed.</summary>
    public const float BothTrackYSpeed = 5f;

    /// <summary>Approach speed of a punch-in towards <see cref="focus"/>.</summary>
    public const float FocusSpeed = 10f;

    public Framing framing = Framing.Classic;

    /// <summary>When set, the camera closes in on this target at <see cref="focusSize"/> whatever its state (the knock-out).</summary>
    public Transform? focus;
    public float focusSize = 6f;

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
        float dt = gameObject.Engine.Time.fixedDeltaTime;
        if (focus != null)
        {
            var f = focus.position;
            var at = trans.position;
            trans.position = new Vector3(SmoothApproach(at.X, f.X, f.X, FocusSpeed, dt), SmoothApproach(at.Y, f.Y, f.Y, FocusSpeed, dt), at.Z);
            mainCamera.orthographicSize = SmoothApproach(mainCamera.orthographicSize, focusSize, focusSize, FocusSpeed, dt);
            return;
        }
        // A target that burst or was destroyed leaves the camera where it is rather than reading a dead pose.
        if (firstTarget == null) return;
        var second = secondTarget != null ? secondTarget.position : firstTarget.position;
        if (state == State.BothTrack && secondTarget == null) return;
        var p = trans.position;
        var (x, y, size) = Step(state, p.X, p.Y, mainCamera.orthographicSize, firstTarget.position, second,
            mainCamera.aspect, dt, framing);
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
        => BothTrackTargetX(firstX, secondX, size, aspect, FramingMargin);

    public static float BothTrackTargetX(float firstX, float secondX, float size, float aspect, float margin)
    {
        float mid = (firstX + secondX) * 0.5f;
        float half = size * aspect;
        float edge = margin * 0.5f;
        float shiftLeft = MathF.Max(0f, (mid - half) - (firstX - edge));
        float shiftRight = MathF.Max(0f, (firstX + edge) - (mid + half));
        return mid - shiftLeft + shiftRight;
    }

    /// <summary>One step of a camera at (x, y) with a size: the new pose and size for the state.</summary>
    public static (float x, float y, float size) Step(State state, float x, float y, float size, Vector3 first, Vector3 second, float aspect, float dt)
        => Step(state, x, y, size, first, second, aspect, dt, Framing.Classic);

    /// <summary>
    /// The close framing's target size: wide enough for the drivers' horizontal distance plus the margin, tall
    /// enough for their vertical distance with room above and below, and within the framing's bounds.
    /// </summary>
    public static float CloseTargetSize(Vector3 first, Vector3 second, float aspect, in Framing framing)
    {
        float wide = (MathF.Abs(first.X - second.X) + framing.margin) / aspect * 0.5f;
        float tall = (MathF.Abs(first.Y - second.Y) * 0.5f + VerticalRoom) / (1f - framing.yBias);
        return Math.Clamp(MathF.Max(wide, tall), framing.defaultSize, framing.maximumSize);
    }

    /// <summary>One step with a framing; the classic one is exactly the phone camera.</summary>
    public static (float x, float y, float size) Step(State state, float x, float y, float size, Vector3 first, Vector3 second, float aspect, float dt, in Framing framing)
    {
        if (framing.followY && dt != 0f && state != State.Idle) return CloseStep(state, x, y, size, first, second, aspect, dt, framing);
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

    static (float x, float y, float size) CloseStep(State state, float x, float y, float size, Vector3 first, Vector3 second, float aspect, float dt, in Framing framing)
    {
        if (state == State.Track)
        {
            float newSize = SmoothApproach(size, framing.defaultSize, framing.defaultSize, TrackSpeed, dt);
            float ty = first.Y + framing.yBias * newSize;
            return (SmoothApproach(x, first.X, first.X, TrackSpeed, dt), SmoothApproach(y, ty, ty, TrackSpeed, dt), newSize);
        }
        float targetSize = CloseTargetSize(first, second, aspect, framing);
        float size2 = SmoothApproach(size, targetSize, targetSize, BothTrackSizeSpeed, dt);
        float targetX = BothTrackTargetX(first.X, second.X, size2, aspect, framing.margin);
        float targetY = (first.Y + second.Y) * 0.5f + framing.yBias * size2;
        return (SmoothApproach(x, targetX, targetX, BothTrackXSpeed, dt), SmoothApproach(y, targetY, targetY, BothTrackYSpeed, dt), size2);
    }
}
