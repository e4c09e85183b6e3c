/*
 * Turns hand-placed markers into layout text: GetJson reads the two single markers directly,
 * Collect walks the weapon and shield lists, and both take each position through PositionOf before
 * the filled LayoutData is serialised.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>Authoring aid: turns marker objects placed by hand into a layout text.</summary>
public class LayoutTool : Behaviour
{
    public Template[] wheels = [];
    public Template[] drivers = [];
    public Template[] shortSharpWeapons = [];
    public Template[] longSharpWeapons = [];
    public Template[] shootingWeapons = [];
    public Template[] shieldWeapons = [];

    public LayoutToolItem wheel = new();
    public LayoutToolItem driver = new();
    public LayoutToolItem driverWeapon = new();
    public List<LayoutToolItem> longSharpWeapon = new();
    public List<LayoutToolItem> shortSharpWeapon = new();
    public List<LayoutToolItem> shootingWeapon = new();
    public List<LayoutToolItem> shields = new();
    public int driverWeaponState;

    /// <summary>
    /// Reads the markers afresh on each call, so a moved marker shows in the next text.
    /// </summary>
    public string GetJson()
    {
        var data = new LayoutData
        {
            wheel = PositionOf(wheel),
            driver = PositionOf(driver),
            driverWeapon = driverWeaponState,
        };
        Collect(longSharpWeapon, data.longSharpWeapons);
        Collect(shortSharpWeapon, data.shortSharpWeapons);
        Collect(shootingWeapon, data.shootingWeapons);
        Collect(shields, data.shields);
        return data.ToJson();
    }

    /// <summary>
    /// A marker without a target gives (0, 0, 0) instead of failing.
    /// </summary>
    static Vector3 PositionOf(LayoutToolItem item) => item.target is null ? Vector3.Zero : item.target.position;

    /// <summary>
    /// Keeps list order and count: an unset marker still adds an entry, at the origin.
    /// </summary>
    static void Collect(List<LayoutToolItem> items, List<Vector3> into)
    {
        foreach (var item in items) into.Add(PositionOf(item));
    }
}
