using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>
/// One pointer with mouse-like questions over the touch screen. Only touch 0 is looked at; every answer is
/// computed from this frame's touch list, so two reads in one frame agree.
/// </summary>
public static class InputUnified
{
    // Density assumed when the device reports none, so a swipe still steers.
    public const float FallbackDpi = 160f;

    public static bool GetMouseDown => Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began;

    public static bool GetMouseUp => Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Ended;

    /// <summary>Any phase but Ended counts, a cancelled touch included.</summary>
    public static bool IsTouching => Input.touchCount > 0 && Input.GetTouch(0).phase != TouchPhase.Ended;

    public static Vector3 MousePosition
    {
        get
        {
            if (Input.touchCount == 0) return Vector3.Zero;
            var p = Input.GetTouch(0).position;
            return new Vector3(p.X, p.Y, 0);
        }
    }

    /// <summary>False when the scene has no UI event system.</summary>
    public static bool IsOverUI =>
        Input.touchCount > 0 && EventSystem.current is { } events && events.IsPointerOverGameObject(Input.GetTouch(0).fingerId);

    /// <summary>Movement of touch 0 since the previous frame, in pixels.</summary>
    public static Vector2 MouseDelta => Input.touchCount > 0 ? Input.GetTouch(0).deltaPosition : Vector2.Zero;

    /// <summary>Movement in hundredths of an inch, the same on every screen density.</summary>
    public static Vector2 MouseDeltaReal
    {
        get
        {
            float dpi = Screen.dpi;
            if (!(dpi > 0) || float.IsInfinity(dpi)) dpi = FallbackDpi;
            return MouseDelta / (dpi / 100f);
        }
    }
}
