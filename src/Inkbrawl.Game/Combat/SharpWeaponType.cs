namespace Inkbrawl.Game.Combat;

/// <summary>Long or short sharp weapon (there is no value 1).</summary>
public enum SharpWeaponType
{
    Long = 0,
    Short = 2,
}
