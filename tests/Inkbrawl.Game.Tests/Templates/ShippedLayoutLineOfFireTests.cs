using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Templates;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Templates;

/// <summary>
/// A shot kills any driver it reaches, its own included, so no gun slot of a shipped layout may fire through its
/// own driver. The enemy's long-weapon slots may carry a gun too, so they are checked on its layouts as well.
/// Mirroring the enemy mirrors the driver and the guns alike, so the layout's own frame is enough.
/// </summary>
public class ShippedLayoutLineOfFireTests
{
    [Theory]
    [MemberData(nameof(ShippedLayoutAssemblyTests.Layouts), MemberType = typeof(ShippedLayoutAssemblyTests))]
    public void No_gun_slot_fires_through_its_own_driver(string folder, string name)
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        Assert.True(LayoutData.TryParse(host.Engine.Resources.LoadText(folder + "/" + name)!, out var layout, out var error), error);

        var driver = DriverTemplate.Driver.Instantiate(layout.driver, Quaternion.Identity);
        var head = driver.GetComponent<CircleCollider2D>()!;
        var centre = Flat(driver.transform.TransformPoint(new Vector3(head.offset, 0)));

        var slots = new List<Vector3>(layout.shootingWeapons);
        if (folder != EquipmentManager.LayoutFolder) slots.AddRange(layout.longSharpWeapons);
        foreach (var slot in slots)
            foreach (var template in EquipmentContent.ShootingWeapons)
            {
                var gun = template.Instantiate(slot, Quaternion.Identity).GetComponent<ShootingWeapon>()!;
                var shot = gun.bullet!.Instantiate();
                var reach = head.radius + shot.GetComponent<CircleCollider2D>()!.radius;
                EngineObject.Destroy(shot);

                var muzzle = gun.muzzle!;
                var from = Flat(muzzle.position);
                var aim = Vector2.Normalize(Flat(muzzle.TransformVector(Vector3.UnitZ)));
                var miss = DistanceFromRay(centre, from, aim);
                Assert.True(miss > reach,
                    $"{name}: a {template.Name} at {Flat(slot)} fires {miss:0.00} from its driver at {centre} (needs more than {reach:0.00})");
                EngineObject.Destroy(gun.gameObject);
            }
        EngineObject.Destroy(driver);
    }

    [Fact]
    public void A_gun_behind_its_driver_at_its_height_is_caught()
    {
        var driver = new Vector2(4.6f, 2.6f);
        Assert.True(DistanceFromRay(driver, new Vector2(3.65f, 2.48f), Vector2.UnitX) < 0.6f);
        Assert.True(DistanceFromRay(driver, new Vector2(7.45f, 1.78f), Vector2.UnitX) > 0.7f);
    }

    /// <summary>Closest approach of a ray to a point (the start itself when the point lies behind it).</summary>
    static float DistanceFromRay(Vector2 point, Vector2 from, Vector2 aim)
    {
        var along = MathF.Max(0f, Vector2.Dot(point - from, aim));
        return Vector2.Distance(point, from + aim * along);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
