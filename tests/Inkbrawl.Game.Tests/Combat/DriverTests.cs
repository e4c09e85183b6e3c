/*
 * Checks how a battle ends when a driver dies, and how a driver takes a weapon or grabs a body
 * piece, inside the game scene that the base class runs from a fixed seed. The battle tests call
 * StartGame and step one frame before they touch a driver, then kill it directly or drop it onto
 * the floor. The outcome is read from the manager's isGaming flag and from whether the victory
 * object is active.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Scenes;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

/// <summary>Kills and their outcomes, in the real game scene.</summary>
public sealed class DriverTests : GameSceneTest
{
    public DriverTests() : base(seed: 5, warmUpFrames: 3)
    {
    }

    GameManager Manager => scene.GameManager;

    /// <summary>
    /// Read from the manager on each use instead of being cached, and it throws if the scene has
    /// not built its driver yet.
    /// </summary>
    Driver Player => Manager.geometryCreater!.driver!;

    Driver Enemy => Manager.enemyCreater!.driver!;

    /// <summary>
    /// False only means that victory is not showing, so it is also false while the battle is still
    /// on.
    /// </summary>
    bool Won => scene.GameEnd.victory!.activeSelf;

    // Its own weapon could hold it off the floor, so the weapon goes first.
    void Drop(Driver d)
    {
        if (d.weaponEntity != null)
        {
            // Destruction takes effect with a frame step, so one frame is run before the driver is
            // let go.
            EngineObject.Destroy(d.weaponEntity);
            host.Step();
        }
        d.rigid!.bodyType = RigidbodyType2D.Dynamic;
        d.Unconnect();
        // Keeps x and starts 1.5 above the floor top; at 10 units a second that distance takes
        // about 0.15 s, well inside the 120 frames a caller waits.
        d.transform.position = new Vector3(d.transform.position.X, GameScene.FloorTop + 1.5f, 0);
        d.rigid.velocity = new Vector2(0, -10);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_driver_on_the_floor_in_battle_loses_for_its_side(bool player)
    {
        Manager.StartGame();
        host.Step();
        Drop(player ? Player : Enemy);
        Assert.True(host.RunUntil(() => !Manager.isGaming, 120));
        Assert.Equal(!player, Won);
        Assert.True((player ? Player : Enemy).isDead);
    }

    [Fact]
    public void Two_kills_in_one_step_decide_by_the_first()
    {
        Manager.StartGame();
        host.Step();
        // The enemy's death ends the battle first, so the player's death in the same step can no
        // longer overturn the victory.
        Enemy.Kill();
        Player.Kill();
        Assert.False(Manager.isGaming);
        Assert.True(Won);
    }

    [Fact]
    public void After_the_battle_the_floor_spares_a_driver_but_the_chasm_does_not()
    {
        Manager.StartGame();
        host.Step();
        Enemy.Kill();
        Assert.False(Manager.isGaming);
        Drop(Player);
        host.RunSeconds(1f);
        Assert.False(Player.isDead);
        // Far below the floor top even a finished battle does not spare the driver, yet its death
        // leaves the earlier victory standing.
        Player.transform.position = new Vector3(10, GameScene.FloorTop - 35, 0);
        host.RunSeconds(1.5f);
        Assert.True(Player.isDead);
        Assert.True(Won);
    }

    /// <summary>
    /// Wraps the angle into 0 to 360, so that -15 reads as 345.
    /// </summary>
    static float Angle(GameObject weapon) => (QuaternionMath.ZAngle(weapon.transform.localRotation) + 360f) % 360f;

    [Fact]
    public void Without_a_random_angle_a_weapon_keeps_its_template_angle_and_an_enemy_long_one_is_always_turned()
    {
        var template = Game.Templates.SharpWeapons.Lance;
        float templateAngle = Angle(EngineObject.Instantiate(template));
        Player.CreateWeapon(template, false);
        Assert.Equal(templateAngle, Angle(Player.weaponEntity!), 2);
        Assert.Equal("Lance", Player.weaponEntity!.name);
        var seen = new HashSet<int>();
        for (int i = 0; i < 30; i++)
        {
            Enemy.CreateWeapon(template, true);
            var w = Enemy.weaponEntity!;
            // Wrapped once more so that a turn past zero still compares: a template at 350 and a
            // weapon at 5 give 15.
            seen.Add((int)MathF.Round((Angle(w) - templateAngle + 360f) % 360f));
            Assert.Equal(Definition.enemyWeaponLayer, w.layer);
            Assert.Equal(Definition.enemyImpactLayer, w.GetComponent<SharpWeapon>()!.deadlyArea!.gameObject.layer);
        }
        // Both turns, 15 and 25 degrees, must turn up within the thirty tries, and no other may.
        Assert.Subset(new HashSet<int> { 15, 25 }, seen);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_driver_with_no_joints_left_grabs_the_next_piece_of_its_own_side()
    {
        Manager.StartGame();
        host.Step();
        var driver = Enemy;
        driver.Unconnect();
        Assert.False(driver.IsConnecting());
        var piece = Manager.enemyCreater!.units.OfType<BodyUnit>().FirstOrDefault(u => u.gameObject.activeSelf);
        Assert.NotNull(piece);
        // Placed 1.2 above an active piece and falling towards it, so that contact can make the
        // new joint.
        driver.transform.position = piece!.transform.position + new Vector3(0, 1.2f, 0);
        driver.rigid!.velocity = new Vector2(0, -8);
        Assert.True(host.RunUntil(() => driver.IsConnecting(), 60));
        Assert.Contains(driver.fixedJoints, j => j.enabled && j.connectedBody != null && j.connectedBody.gameObject.CompareTag(Definition.EnemyBodyTag));
    }
}
