using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

public class ShootingWeaponTests
{
    static readonly Template Shot = new("Shot", go => go.AddComponent<Bullet>());

    static List<float> ShotTimes(int number, float seconds)
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var gun = new GameObject("Gun").AddComponent<ShootingWeapon>(g =>
        {
            g.bullet = Shot;
            g.coolDown = 1f;
            g.interval = 0.2f;
            g.shootingNumber = number;
        });
        var times = new List<float>();
        const float dt = 1f / 60f;
        for (int frame = 1; frame * dt <= seconds; frame++)
        {
            long before = BattleStats.bulletsFired;
            gun.Tick(dt);
            if (BattleStats.bulletsFired != before) times.Add(frame * dt);
        }
        return times;
    }

    [Fact]
    public void Bursts_of_three_come_at_1_2_1_4_1_6_then_2_8_3_0_3_2()
    {
        var times = ShotTimes(3, 3.4f);
        float[] expected = [1.2f, 1.4f, 1.6f, 2.8f, 3.0f, 3.2f];
        Assert.Equal(expected.Length, times.Count);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(times[i], expected[i] - 0.04f, expected[i] + 0.04f);
    }

    [Fact]
    public void A_burst_of_zero_never_cools_down_again()
    {
        var times = ShotTimes(0, 3f);
        Assert.InRange(times[0], 1.16f, 1.24f);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.18f, 0.24f);
    }

    [Fact]
    public void An_enemy_gun_puts_its_shots_on_the_enemy_impact_layer_and_a_removed_gun_takes_its_shots_along()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var gun = new GameObject("Gun") { layer = Definition.enemyWeaponLayer }.AddComponent<ShootingWeapon>(g => g.bullet = Shot);
        var shot = gun.Shooting()!;
        Assert.Equal(Definition.enemyImpactLayer, shot.layer);
        Assert.Equal("BulletContainer", shot.transform.parent!.name);
        var player = new GameObject("Gun2") { layer = Definition.weaponLayer }.AddComponent<ShootingWeapon>(g => g.bullet = Shot);
        Assert.Equal(0, player.Shooting()!.layer);
        EngineObject.Destroy(gun.gameObject);
        host.Step();
        Assert.True(shot == null);
    }
}

public class ShootingWeaponAimTests
{
    static readonly Template Shot = new("Shot", go => go.AddComponent<Bullet>());

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void Shots_leave_along_the_muzzle_forward_axis_mirrored_with_the_vehicle(float parentScale, float expectedX)
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var vehicle = new GameObject("Vehicle");
        vehicle.transform.localScale = new System.Numerics.Vector3(parentScale, 1, 1);
        var gunObject = new GameObject("Gun");
        gunObject.transform.SetParent(vehicle.transform, false);
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(gunObject.transform, false);
        muzzle.transform.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI / 2);
        var gun = gunObject.AddComponent<ShootingWeapon>(g => { g.bullet = Shot; g.muzzle = muzzle.transform; });
        var shot = gun.Shooting()!;
        Assert.Equal(expectedX, shot.transform.right.X, 3);
    }
}
