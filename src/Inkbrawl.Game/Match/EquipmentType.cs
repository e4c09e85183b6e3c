namespace Inkbrawl.Game.Match;

/// <summary>Kinds of equipment. The numbers are stored in arsenal data, so they never change.</summary>
public enum EquipmentType
{
    LongSharpWeapon = 0,
    ShortSharpWeapon = 4,
    ShootingWeapon = 1,
    Shield = 2,
    Wheel = 3,
}
