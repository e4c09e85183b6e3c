/*
 * Checks the balloon colours that a new game gives each side, on ordinary and boss levels. The
 * level is saved before NewGame, which builds the enemy from it, and the player's body is then
 * drawn to get units to compare.
 */
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Templates;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Templates;

/// <summary>The look the game scene hands its assemblers (its connect targets are checked with the connect feedback).</summary>
public class VehicleLookTests
{
    static Color[] Balloons(GeometryCreater g) => g.units.Select(u => u.GetComponent<ShapeRenderer>()!.color).ToArray();

    /// <summary>
    /// The number counts levels already passed, so 4 and 9 put the fifth and tenth levels in play,
    /// the boss ones here. 3 and 8 cover the levels just before them.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void A_boss_level_dresses_the_enemy_balloons_and_only_those(int levelsPassed, bool boss)
    {
        using var v = new VehicleScene(seed: 1);
        GameSave.SetInt("Level", levelsPassed);
        v.Match.NewGame();
        Assert.NotEmpty(v.Enemy.units);
        Assert.All(Balloons(v.Enemy), c => Assert.Equal(boss ? Palette.BossBody : Palette.EnemyBody, c));
        v.DrawPlayerBody();
        Assert.All(Balloons(v.Player), c => Assert.Equal(Palette.PlayerBody, c));
    }
}
