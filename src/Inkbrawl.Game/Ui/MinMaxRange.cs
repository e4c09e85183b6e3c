using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>A closed range of floats; each play draws a value from it.</summary>
public sealed class MinMaxRange
{
    public float min;
    public float max;

    public MinMaxRange() : this(1f, 1f) { }

    public MinMaxRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>A uniform value from <see cref="min"/> to <see cref="max"/>, both included.</summary>
    public float GetRandomValue() => min == max ? min : Engine.Current.EffectsRandom.Range(min, max);
}

/// <summary>Slider limits a designer tool offers for a <see cref="MinMaxRange"/>; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxRangeAttribute(float minLimit, float maxLimit) : Attribute
{
    public float minLimit { get; } = minLimit;

    public float maxLimit { get; } = maxLimit;
}

/// <summary>Plain slider hint for a designer tool; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute(float min, float max) : Attribute
{
    public float min { get; } = min;

    public float max { get; } = max;
}
