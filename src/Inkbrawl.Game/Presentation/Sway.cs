/*
 * Swings the element sideways around the position it had in Awake, by a sine of unscaled time that
 * restarts at each enable, so a changed time scale does not affect it.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Presentation;

/// <summary>Moves a UI element gently from side to side (the tutorial's swiping hand).</summary>
public sealed class Sway : Behaviour
{
    public float amplitude = 80f;
    public float period = 1.6f;

    Vector2 home;
    float phase;
    RectTransform? rt;

    protected override void Awake()
    {
        rt = GetComponent<RectTransform>();
        if (rt is not null) home = rt.anchoredPosition;
    }

    protected override void OnEnable() => phase = 0;

    protected override void Update()
    {
        if (rt is null) return;
        phase += Time.unscaledDeltaTime;
        // A quarter of the default period, 0.4 s, gives sin = 1 and puts the element 80 units
        // right of home.
        rt.anchoredPosition = home + new Vector2(amplitude * MathF.Sin(phase * MathF.Tau / period), 0);
    }
}
