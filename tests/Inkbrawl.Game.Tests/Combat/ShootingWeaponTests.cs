/*
 * Checks when ShootingWeapon fires, which layer its shots fly on, how it uses spent shots again
 * and where it aims. Tests call Tick, which runs the timers and fires when they are due, or
 * Shooting, which fires one shot at once; a change in BattleStats.bulletsFired around a Tick shows
 * that a shot went out. Range runs one scene with a reuse option on or off, and the tests compare
 * its physics hashes frame by frame, so that any effect of reuse on the world shows up.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Templates;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

public class ShootingWeaponTests
{
    static readonly Template Shot = new("Shot", go => go.AddComponent<Bullet>());

    /// <summary>
    /// Ticks the gun without stepping the host, so only the gun's timers matter. Each entry is the
    /// time at the end of the tick that fired.
    /// </summary>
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
        // The first shot waits for the cooldown and one interval, 1 + 0.2 = 1.2 s, and the next
        // two follow 0.2 s apart. After the third at 1.6 s the same wait of 1.2 s leads to 2.8 s.
        float[] expected = [1.2f, 1.4f, 1.6f, 2.8f, 3.0f, 3.2f];
        Assert.Equal(expected.Length, times.Count);
        // The margin of 0.04 s is a little over two frames, since a shot can only fall on a tick.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(times[i], expected[i] - 0.04f, expected[i] + 0.04f);
    }

    [Fact]
    public void A_burst_of_zero_never_cools_down_again()
    {
        var times = ShotTimes(0, 3f);
        Assert.InRange(times[0], 1.16f, 1.24f);
        // After the first shot the gaps stay near the 0.2 s interval, and the one-second cooldown
        // does not come back.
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
        // A player's shot stays on layer 0, where the template made it; only the enemy gun's shot
        // is moved.
        Assert.Equal(0, player.Shooting()!.layer);
        EngineObject.Destroy(gun.gameObject);
        host.Step();
        // The shot hangs under the container, yet it goes when the gun is destroyed.
        Assert.True(shot == null);
    }
    /// <summary>
    /// Notes the layer at each waking, which is earlier than a test could read it from outside.
    /// Waking the same object again adds a second entry.
    /// </summary>
    sealed class LayerAtAwake : Behaviour
    {
        public readonly List<int> Layers = new();
        protected override void Awake() => Layers.Add(gameObject.layer);
    }

    [Fact]
    public void A_kept_shot_wakes_on_its_template_s_layer_and_an_enemy_gun_moves_it_to_the_enemy_impact_layer_again()
    {
        using var host = HeadlessHost.Start();
        CollisionLayers.Apply();
        var probeShot = new Template("Probe", go =>
        {
            go.AddComponent<Rigidbody2D>().gravityScale = 0f;
            go.AddComponent<Bullet>();
            go.AddComponent<LayerAtAwake>();
        });
        var gun = new GameObject("Gun") { layer = Definition.enemyWeaponLayer }.AddComponent<ShootingWeapon>(g => g.bullet = probeShot);
        // Past the flight limit, so the shot is spent at once.
        gun.transform.position = new Vector3(Bullet.FlightLimit + 1, 0, 0);
        var first = gun.Shooting()!;
        // Gives the shot time to notice that it is past the limit and to be kept by the gun.
        host.RunFrames(3);
        Assert.Equal(1, gun.SpentShotCount);

        var again = gun.Shooting()!;

        Assert.Same(first, again);
        // Two entries mean the same shot woke twice. Both are 0, so it was back on the template's
        // layer before the second waking and was moved to the enemy impact layer only afterwards.
        Assert.Equal([0, 0], again.GetComponent<LayerAtAwake>()!.Layers);
        Assert.Equal(Definition.enemyImpactLayer, again.layer);
    }

    /// <summary>
    /// A gun firing pistol bursts into a loose stack of boxes in front of a wall, for four seconds: the physics
    /// state after every frame, how many shots it made and how many it kept.
    /// </summary>
    static (List<ulong> Hashes, int Made, int MaxKept) Range(bool keep, bool reuseSolverObjects = true)
    {
        // Each call has the same seed and builds the same scene, so two runs differ only in the
        // options passed in.
        using var host = HeadlessHost.Start(seed: 3);
        PhysicsWorld.Of(host.Engine).ReusesSolverObjects = reuseSolverObjects;
        CollisionLayers.Apply();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -1, 0);
        Kit.Box(floor, new Vector2(40, 1), Vector2.Zero);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(12, 2, 0);
        Kit.Box(wall, new Vector2(1, 8), Vector2.Zero);
        for (int i = 0; i < 6; i++)
        {
            var box = new GameObject("Box") { layer = Definition.bodyLayer };
            // Every second box is shifted by 0.3, and each sits 0.42 above the last, a little more
            // than its height of 0.4, so the stack starts with small gaps and has to settle.
            box.transform.position = new Vector3(6 + (i % 2) * 0.3f, -0.2f + i * 0.42f, 0);
            box.AddComponent<Rigidbody2D>().mass = 0.3f;
            Kit.Box(box, new Vector2(0.4f, 0.4f), Vector2.Zero);
        }
        var gun = new GameObject("Gun") { layer = Definition.enemyWeaponLayer }.AddComponent<ShootingWeapon>(g =>
        {
            g.bullet = ShootingWeapons.PistolBullet;
            g.coolDown = 0.3f;
            g.interval = 0.1f;
            g.shootingNumber = 4;
            g.keepSpentShots = keep;
        });
        gun.transform.position = new Vector3(0, 0.6f, 0);
        var hashes = new List<ulong>();
        var made = new HashSet<GameObject>();
        int maxKept = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            long before = BattleStats.bulletsFired;
            gun.Tick(host.FrameTime);
            // The shot just fired is the last child of the container, whether new or used again.
            // The set holds each object once, so its count is the number of objects made, not of
            // shots fired.
            if (BattleStats.bulletsFired != before) made.Add(gun.bulletContainer!.GetChild(gun.bulletContainer.childCount - 1).gameObject);
            host.Step();
            // Taken after each step, so a mismatch also tells the first frame in which two runs
            // part.
            hashes.Add(PhysicsWorld.Of(host.Engine).StateHash());
            maxKept = Math.Max(maxKept, gun.SpentShotCount);
        }
        return (hashes, made.Count, maxKept);
    }

    [Fact]
    public void A_gun_that_fires_its_spent_shots_again_moves_the_world_exactly_as_one_that_makes_every_shot_anew()
    {
        var fresh = Range(keep: false);
        var kept = Range(keep: true);

        // These checks show that the option really took effect; without them, equal hashes could
        // come from two runs that both made new shots.
        Assert.Equal(0, fresh.MaxKept);
        Assert.True(kept.MaxKept > 0);
        Assert.True(kept.Made < fresh.Made, $"{kept.Made} shots made with keeping, {fresh.Made} without");
        Assert.Equal(fresh.Hashes, kept.Hashes);
    }

    [Fact]
    public void A_gun_makes_the_shots_it_can_have_out_with_its_first_and_then_fires_without_allocating()
    {
        using var host = HeadlessHost.Start(seed: 3);
        CollisionLayers.Apply();
        // Into open air: every shot flies to the flight limit, the most a gun ever has out.
        var gun = new GameObject("Gun") { layer = Definition.weaponLayer }.AddComponent<ShootingWeapon>(g =>
        {
            g.bullet = ShootingWeapons.PistolBullet;
            g.coolDown = 3f;
            g.interval = 0.15f;
            g.shootingNumber = 5;
        });
        var fired = new HashSet<GameObject>();
        // Ticks before stepping and looks up the fired shot in between, while it is still the
        // container's last child.
        void Frame()
        {
            long before = BattleStats.bulletsFired;
            gun.Tick(host.FrameTime);
            if (BattleStats.bulletsFired != before) fired.Add(gun.bulletContainer!.GetChild(gun.bulletContainer.childCount - 1).gameObject);
            host.Step();
        }
        // Stops as soon as the first shot has made the gun prepare the others; the limit of 600
        // frames ends the loop if that never happens.
        for (int i = 0; i < 600 && gun.ShotsAheadCount == 0; i++) Frame();
        int ahead = gun.ShotsAheadCount;
        // Past the first shot's whole flight, so the engine's lists have grown to the most shots out.
        for (int frame = 0; frame < 600; frame++) Frame();

        // Counts this thread only, and Frame is counted too, so it must not allocate: it is called
        // directly, not through a delegate, and adding a known shot leaves the set as it is. The
        // 900 frames are 15 s, or four bursts of 3 + 5 * 0.15 = 3.75 s.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 900; frame++) Frame();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        int most = gun.ShotsOutAtOnce(52f);
        // The most shots out at once includes the one being fired, so one fewer is made ahead.
        Assert.Equal(most - 1, ahead);
        // At least half of the prepared shots must have had a turn, and no shot beyond that number
        // may have been made.
        Assert.InRange(fired.Count, most / 2, most);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Kept_shots_fired_on_their_old_solver_bodies_move_the_world_exactly_as_on_new_ones()
    {
        // Both runs keep their spent shots, so any difference could only come from reusing the
        // solver objects.
        var fresh = Range(keep: true, reuseSolverObjects: false);
        var reused = Range(keep: true);

        Assert.Equal(fresh.Made, reused.Made);
        Assert.Equal(fresh.Hashes, reused.Hashes);
    }
}

/// <summary>
/// Checks that a shot's right axis follows the muzzle's forward axis and flips when the vehicle
/// above it is mirrored by a negative x scale.
/// </summary>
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
        // A quarter turn about y takes the forward axis from z to positive x, so an unmirrored gun
        // fires to the right.
        muzzle.transform.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI / 2);
        var gun = gunObject.AddComponent<ShootingWeapon>(g => { g.bullet = Shot; g.muzzle = muzzle.transform; });
        var shot = gun.Shooting()!;
        Assert.Equal(expectedX, shot.transform.right.X, 3);
    }
}
