namespace Inkbrawl.Game.Combat;

/// <summary>Kind of a tuning-panel row.</summary>
public enum ParameterType
{
    Parameter_Int = 0,
    Parameter_Float = 1,
    Parameter_Bool = 2,
}
