using Inkbrawl.Platform;

namespace Inkbrawl.Game.Progress;

/// <summary>The ink gauge beside the drawing area.</summary>
public class LengthBar : Behaviour
{
    /// <summary>The fraction of ink left that the gauge shows, 0 to 1.</summary>
    public float fraction { get; private set; } = 1f;

    public void SetLengthBar(float f) => fraction = Math.Clamp(f, 0f, 1f);
}
