/*
 * Plays battles in the full game scene to check that SuddenDeath closes the arena walls, arms them
 * and ends a fight that would otherwise go on. StartHarmlessBattle sets short timings and disarms
 * both vehicles before the game starts, so nothing but the walls should decide it. The tests then
 * run the clock to chosen moments and look at wall positions, tags, spikes and the banner; one
 * battle without walls serves as the control.
 */
using System.Globalization;
using Inkbrawl.Game.Arenas;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Tests.Templates;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Match;

/// <summary>A battle that nobody wins on their own: the walls close in, spiked, and a driver dies on them.</summary>
public sealed class SuddenDeathTests : GameSceneTest
{
    public SuddenDeathTests() : base(seed: 3, warmUpFrames: 3)
    {
    }

    GameManager Manager => scene.GameManager;
    SuddenDeath Walls => scene.SuddenDeath;

    /// <summary>
    /// Two vehicles that cannot hurt each other and do not move: no weapons on either side, the enemy's driving
    /// off, the player's body drawn through its pieces. The walls start after a second and meet five later.
    /// </summary>
    void StartHarmlessBattle(float startAfter = 1f)
    {
        Walls.startAfter = startAfter;
        Walls.warnSeconds = 1f;
        Walls.closeSeconds = 5f;
        foreach (var side in new[] { Manager.geometryCreater!, Manager.enemyCreater! })
        {
            foreach (var w in side.weapons) EngineObject.Destroy(w.gameObject);
            // The list and the driver's reference are cleared along with the objects, so the
            // battle does not go on using destroyed weapons.
            side.weapons.Clear();
            if (side.driver!.weaponEntity != null) EngineObject.Destroy(side.driver.weaponEntity);
            side.driver.weaponEntity = null;
        }
        // Gives the destroyed weapons a frame to go before the body is built.
        host.RunFrames(1);
        var building = Manager.geometryCreater!.StartCreate(VehicleScene.StrokeThroughPieces(Manager.geometryCreater));
        // The stroke is built over several frames, and the game must not start on half a body.
        host.RunUntil(() => !building.IsRunning);
        scene.SuddenDeath.enemyAI!.enabled = false;
        Manager.StartGame();
    }

    /// <summary>
    /// Each arena is a child of the battle scene with walls of its own, so the lookup goes through
    /// the arena in play.
    /// </summary>
    Transform Wall(string name) => scene.BattleScene.transform.GetChild(Manager.arenaIndex).Find(name)!;

    [Fact]
    public void A_battle_nobody_decides_ends_on_the_closing_walls()
    {
        StartHarmlessBattle();
        // The count runs on across battles, so only its growth from here means anything.
        long burst = Inkbrawl.Game.Combat.BattleStats.piecesBurst;
        float leftHome = Wall(ArenaContent.LeftWallName).position.X, rightHome = Wall(ArenaContent.RightWallName).position.X;
        host.RunSeconds(0.9f);
        Assert.Equal(leftHome, Wall(ArenaContent.LeftWallName).position.X, 3);
        Assert.Equal("Untagged", Wall(ArenaContent.LeftWallName).gameObject.tag);

        // Now 2.4 s into the battle: the walls set off at 1 s and have had 1.4 of their 5 s,
        // enough for each to come in by more than 5 units without meeting.
        host.RunSeconds(1.5f);
        Assert.True(Manager.isGaming);
        Assert.True(Walls.closing);
        foreach (var name in new[] { ArenaContent.LeftWallName, ArenaContent.RightWallName })
        {
            Assert.Equal("Ground", Wall(name).gameObject.tag);
            Assert.True(Wall(name).Find(ArenaContent.SpikesName)!.gameObject.activeSelf);
        }
        Assert.True(Wall(ArenaContent.LeftWallName).position.X > leftHome + 5);
        Assert.True(Wall(ArenaContent.RightWallName).position.X < rightHome - 5);
        // The enemy's band narrows with the walls.
        Assert.True(Walls.enemyAI!.xMax < ArenaContent.EnemyXMax - 5);

        Assert.True(host.RunUntil(() => !Manager.isGaming, 60 * 6), "the battle still runs after the walls met");
        // The walls meet at 1 + 5 = 6 s, which leaves half a second for the deciding hit.
        Assert.True(Walls.battleTime < 6.5f, $"decided at {Walls.battleTime:0.0} s");
        // The spikes burst the balloons pushed against them.
        Assert.True(Inkbrawl.Game.Combat.BattleStats.piecesBurst > burst, "no balloon burst on the spikes");
    }

    [Fact]
    public void Without_the_walls_the_same_battle_runs_on()
    {
        StartHarmlessBattle(startAfter: 1000f);
        long burst = Inkbrawl.Game.Combat.BattleStats.piecesBurst;
        // Longer than the 6 s the walls need in the test above, so it is they that end that
        // battle.
        host.RunSeconds(8f);
        Assert.True(Manager.isGaming);
        Assert.False(Walls.closing);
        Assert.Equal(burst, Inkbrawl.Game.Combat.BattleStats.piecesBurst);
    }

    [Fact]
    public void The_banner_counts_down_then_calls_sudden_death_and_a_new_game_puts_everything_back()
    {
        // With a warning of 1 s the banner is due from 1 s and sudden death at 2 s. The checks
        // fall at 0.5, 1.2 and 2.2 s; at 1.2 s the remaining 0.8 s is shown rounded up, as 1.
        StartHarmlessBattle(startAfter: 2f);
        var banner = Walls.banner!;
        var text = Walls.bannerText!;
        host.RunSeconds(0.5f);
        Assert.False(banner.activeSelf);
        host.RunSeconds(0.7f);
        Assert.True(banner.activeSelf);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Localization.GetText(Walls.countdownKey), 1), text.text);
        host.RunSeconds(1f);
        Assert.Equal(Localization.GetText(Walls.suddenDeathKey), text.text);
        // Fails if the bare key is shown in place of a translated text.
        Assert.NotEqual(Walls.suddenDeathKey, text.text);

        // Fetched before NewGame, so the checks below follow this same wall even if the arena
        // changes.
        var left = Wall(ArenaContent.LeftWallName);
        Manager.NewGame();
        host.RunFrames(2);
        Assert.False(banner.activeSelf);
        // The wall's position is its centre, half a thickness outside the inner face at LeftWall.
        Assert.Equal(ArenaContent.LeftWall - ArenaContent.WallThickness / 2, left.position.X, 3);
        Assert.Equal("Untagged", left.gameObject.tag);
        Assert.False(left.Find(ArenaContent.SpikesName)!.gameObject.activeSelf);
        Assert.Equal(ArenaContent.EnemyXMax, Walls.enemyAI!.xMax);
        Assert.Equal(0f, Walls.battleTime);
    }
}
