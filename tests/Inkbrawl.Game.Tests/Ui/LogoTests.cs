using Inkbrawl.Game.Scenes;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Ui;

public sealed class LogoTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.3f)]
    public void The_start_up_scene_loads_the_game_one_second_after_it_starts(float frameTime)
    {
        using var host = TestEngine.Start(frameTime: frameTime);
        float? loadedAt = null;
        host.Engine.Scenes.Register(GameBoot.FirstScene, e => LogoScreen.Build(e));
        host.Engine.Scenes.Register(GameBoot.GameScene, e => loadedAt ??= e.Time.time);
        host.Engine.Scenes.LoadSceneNow(GameBoot.FirstScene);
        float startedAt = host.Engine.Time.time;
        Assert.True(host.RunUntil(() => loadedAt is not null, maxFrames: 600), "the game scene was loaded");
        // The first frame at or past one second of game time hands over (the load itself may take one more frame).
        Assert.InRange(loadedAt!.Value - startedAt, 1f - 1e-4f, 1f + 2 * frameTime + 1e-4f);
    }
}
