using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>
/// The collision layers and object tags the combat code compares. The numbers are the project's layer table's
/// (<see cref="CollisionLayers.Table"/>), which every game puts into its engine at start-up.
/// </summary>
public static class Definition
{
    public static readonly int defaultLayer = NameToLayer("Default");
    public static readonly int driverLayer = NameToLayer("Driver");
    public static readonly int wheelLayer = NameToLayer("Wheel");
    public static readonly int bodyLayer = NameToLayer("Body");
    public static readonly int weaponLayer = NameToLayer("Weapon");
    public static readonly int impactLayer = NameToLayer("Impact");
    public static readonly int shieldLayer = NameToLayer("Shield");
    public static readonly int specialImpactLayer = NameToLayer("SpecialImpact");
    public static readonly int enemyBodyLayer = NameToLayer("EnemyBody");
    public static readonly int enemyWeaponLayer = NameToLayer("EnemyWeapon");
    public static readonly int enemyImpactLayer = NameToLayer("EnemyImpact");
    public static readonly int enemyShieldLayer = NameToLayer("EnemyShield");
    public static readonly int enemySpecialImpactLayer = NameToLayer("EnemySpecialImpact");

    public const string BodyTag = "Body";
    public const string EnemyBodyTag = "EnemyBody";
    public const string DriverTag = "Driver";
    public const string GroundTag = "Ground";

    static int NameToLayer(string name) => CollisionLayers.NumberOf(name);
}
