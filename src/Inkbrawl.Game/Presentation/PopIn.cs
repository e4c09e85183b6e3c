using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Presentation;

/// <summary>Makes a panel pop in when it is shown: a quick grow from a little smaller with a soft overshoot.</summary>
public sealed class PopIn : Behaviour
{
    public float duration = 0.22f;
    public float startScale = 0.82f;

    float t = float.MaxValue;

    protected override void OnEnable()
    {
        t = 0;
        Apply(startScale);
    }

    protected override void Update()
    {
        if (t >= duration) return;
        t += Time.unscaledDeltaTime;
        float x = Math.Clamp(t / duration, 0, 1);
        // Ease out with a small overshoot (back-out curve).
        const float c = 1.7f;
        float e = 1 + (c + 1) * MathF.Pow(x - 1, 3) + c * MathF.Pow(x - 1, 2);
        Apply(startScale + (1 - startScale) * e);
    }

    void Apply(float s) => transform.localScale = new Vector3(s, s, 1);
}
