using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// Turns a pointer (button held or not, and a position) into touch 0 with phases: press Began, moving Moved,
/// held still Stationary, release Ended. Both the mouse and scripted input go through it.
/// </summary>
public sealed class PointerTouchSource
{
    bool wasDown;
    Vector2 last;

    /// <summary>The touch for this frame, or null when the pointer is up and was up.</summary>
    public Touch? Sample(bool isDown, Vector2 position)
    {
        Touch? t = null;
        if (isDown && !wasDown) t = new Touch(0, TouchPhase.Began, position, Vector2.Zero);
        else if (isDown) t = new Touch(0, position == last ? TouchPhase.Stationary : TouchPhase.Moved, position, position - last);
        else if (wasDown) t = new Touch(0, TouchPhase.Ended, position, position - last);
        wasDown = isDown;
        last = position;
        return t;
    }
}
