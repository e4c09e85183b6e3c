using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>A blade, lance or saw: its damage area dents and wears down the pieces it strikes.</summary>
public class SharpWeapon : Weapon
{
    /// <summary>Friction damage factor of a lasting contact.</summary>
    public static float contactInjury = 2f;

    public SharpWeaponType type;

    /// <summary>Scales both push and damage of a strike.</summary>
    public float sharp = 10f;

    /// <summary>The damage area: a child object with a solid collider.</summary>
    public WeaponDeadlyArea? deadlyArea;

    /// <summary>Where a struck driver is skewered; none means no skewering.</summary>
    public Transform? impalePoint;
}
