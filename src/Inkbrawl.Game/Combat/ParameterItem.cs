/*
 * Describes one tunable by class and field name, held as plain strings and stored with its bounds
 * and step exactly as given, unchecked.
 */
namespace Inkbrawl.Game.Combat;

/// <summary>One row of the tuning panel: which static parameter it edits and within which bounds.</summary>
public sealed class ParameterItem
{
    public ParameterType type;
    public string describe;
    public string className;
    public string fieldName;
    public float max;
    public float min;
    public float stepValue;

    /// <summary>
    /// The upper bound comes before the lower; swapped arguments still compile, since both are
    /// floats.
    /// </summary>
    public ParameterItem(ParameterType type, string describe, string className, string fieldName, float max, float min, float stepValue)
    {
        this.type = type;
        this.describe = describe;
        this.className = className;
        this.fieldName = fieldName;
        this.max = max;
        this.min = min;
        this.stepValue = stepValue;
    }

    /// <summary>
    /// Leaves max, min and step all at 0.
    /// </summary>
    public ParameterItem(ParameterType type, string describe, string className, string fieldName)
        : this(type, describe, className, fieldName, 0, 0, 0)
    {
    }
}
