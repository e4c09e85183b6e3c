using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>Everything the catalogue holds, and the arsenal's order of unlocking.</summary>
public static class EquipmentContent
{
    public static readonly Template[] SharpWeapons =
    [
        Templates.SharpWeapons.Lance, Templates.SharpWeapons.Spear, Templates.SharpWeapons.Halberd,
        Templates.SharpWeapons.Sword, Templates.SharpWeapons.Saw, Templates.SharpWeapons.MeteorHammer,
    ];

    public static readonly Template[] ShootingWeapons =
        [Templates.ShootingWeapons.Pistol, Templates.ShootingWeapons.Blaster, Templates.ShootingWeapons.Cannon];

    public static readonly Template[] Shields = [Templates.Shields.RoundShield, Templates.Shields.TowerShield];

    public static readonly Template[] Wheels = [Templates.Wheels.WheelClassic, Templates.Wheels.WheelOffroad, Templates.Wheels.WheelSport];

    public static readonly Template[] WheelGroups = [Templates.Wheels.TwoWheels, Templates.Wheels.ThreeWheels, Templates.Wheels.FourWheels];

    /// <summary>
    /// The arsenal in display order. Its first four items give one of each kind a layout draws (long sharp, short
    /// sharp, gun, wheel), so a fresh player can always build a whole vehicle.
    /// </summary>
    public static readonly (EquipmentType type, string name)[] Arsenal =
    [
        (EquipmentType.LongSharpWeapon, "Lance"),
        (EquipmentType.ShortSharpWeapon, "Sword"),
        (EquipmentType.ShootingWeapon, "Pistol"),
        (EquipmentType.Wheel, "WheelClassic"),
        (EquipmentType.ShortSharpWeapon, "Saw"),
        (EquipmentType.LongSharpWeapon, "Spear"),
        (EquipmentType.ShootingWeapon, "Cannon"),
        (EquipmentType.Wheel, "WheelOffroad"),
        (EquipmentType.ShortSharpWeapon, "MeteorHammer"),
        (EquipmentType.LongSharpWeapon, "Halberd"),
        (EquipmentType.ShootingWeapon, "Blaster"),
        (EquipmentType.Wheel, "WheelSport"),
    ];

    /// <summary>Fills a catalogue with the shipped equipment.</summary>
    public static void Configure(EquipmentManager manager)
    {
        manager.driver = DriverTemplate.Driver;
        manager.sharpWeapons = SharpWeapons;
        manager.shootingWeapons = ShootingWeapons;
        manager.shields = Shields;
        manager.wheels = Wheels;
        manager.wheelGrounps = WheelGroups;
        manager.arsenal = Arsenal;
    }
}
