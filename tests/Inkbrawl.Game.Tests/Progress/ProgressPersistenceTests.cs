/*
 * Wins a level with one host on a temporary data folder, then starts a second host on the same
 * folder and compares coins and level. GameSave is static and outlives a host, so Start resets it
 * first; otherwise the second run could pass on values left in memory.
 */
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Scenes;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Progress;

/// <summary>Progress made in the game scene is on disk at the end of the frame and back after a restart.</summary>
public sealed class ProgressPersistenceTests : IDisposable
{
    readonly TempFolder folder = new("progress");

    string dataDir => folder.Path;

    public void Dispose()
    {
        // The static save would otherwise carry this test's values into the next one.
        GameSave.Reset();
        folder.Dispose();
    }

    GameScene Start(HeadlessHost host)
    {
        GameSave.Reset();
        GameBoot.Configure(host.Engine);
        host.Engine.Scenes.LoadSceneNow(GameBoot.GameScene);
        var scene = GameScene.Last!;
        host.RunFrames(3);
        return scene;
    }

    [Fact]
    public void A_won_level_and_its_coins_survive_a_restart_of_the_game()
    {
        int coins;
        using (var host = TestEngine.Start(seed: 4, dataDir: dataDir))
        {
            var scene = Start(host);
            scene.GameManager.StartGame();
            host.Step();
            scene.GameManager.GameVictory();
            // There is no explicit save here: finishing this frame is what puts the win on disk.
            host.Step();
            coins = GameDataManager.instance!.coin;
            Assert.True(coins > 0);
            Assert.Equal(1, GameDataManager.GetCurrentLevel());
        }

        using (var host = TestEngine.Start(seed: 4, dataDir: dataDir))
        {
            Start(host);
            Assert.Equal(coins, GameDataManager.instance!.coin);
            Assert.Equal(1, GameDataManager.GetCurrentLevel());
        }
    }
}
