/*
 * Maps a position to a colour by finding the keys around it and mixing them with
 * Color.LerpUnclamped.
 */
namespace Inkbrawl.Platform;

/// <summary>Colour keys along 0..1, evaluated linearly between neighbours.</summary>
public sealed class Gradient
{
    readonly float[] times;
    readonly Color[] colors;

    public Gradient(Color start, Color end) : this([0f, 1f], [start, end]) { }

    /// <summary>Keys in ascending time, at least one.</summary>
    public Gradient(float[] times, Color[] colors)
    {
        if (times.Length == 0 || times.Length != colors.Length) throw new ArgumentException("A gradient needs matching times and colours.");
        // Copies both arrays, so later changes by the caller don't reach the gradient. Evaluate
        // relies on the ascending order, which is the caller's to keep.
        this.times = (float[])times.Clone();
        this.colors = (Color[])colors.Clone();
    }

    public static Gradient Constant(Color c) => new([0f], [c]);

    public int KeyCount => times.Length;

    public float TimeAt(int i) => times[i];

    public Color ColorAt(int i) => colors[i];

    public Color Evaluate(float t)
    {
        if (t <= times[0]) return colors[0];
        for (int i = 1; i < times.Length; i++)
        {
            // The first key at or past t ends the segment: with keys at 0, 0.5 and 1, t = 0.75
            // stops at i = 2 and mixes halfway.
            if (t <= times[i])
            {
                float span = times[i] - times[i - 1];
                return Color.LerpUnclamped(colors[i - 1], colors[i], span <= 0 ? 1 : (t - times[i - 1]) / span);
            }
        }
        // Past the last key its colour holds.
        return colors[^1];
    }
}
