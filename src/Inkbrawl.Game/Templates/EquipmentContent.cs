using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Content.Equipment;

/// <summary>Everything the catalogue holds, and the arsenal's order of unlocking.</summary>
public static class EquipmentContent
{
    public static readonly Template[] SharpWeapons =
    [
        Equipment.SharpWeapons.Lance, Equipment.SharpWeapons.Spear, Equipment.SharpWeapons.Halberd,
        Equipment.SharpWeapons.Sword, Equipment.SharpWeapons.Saw, Equipment.SharpWeapons.MeteorHammer,
    ];

    public static readonly Template[] ShootingWeapons =
        [Equipment.ShootingWeapons.Pistol, Equipment.ShootingWeapons.Blaster, Equipment.ShootingWeapons.Cannon];

    public static readonly Template[] Shields = [Equipment.Shields.RoundShield, Equipment.Shields.TowerShield];

    public static readonly Template[] Wheels = [Equipment.Wheels.WheelClassic, Equipment.Wheels.WheelOffroad, Equipment.Wheels.WheelSport];

    public static readonly Template[] WheelGroups = [Equipment.Wheels.TwoWheels, Equipment.Wheels.ThreeWheels, Equipment.Wheels.FourWheels];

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
