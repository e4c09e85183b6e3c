/*
 * Loads the English battle shot of the menu showcase and runs it for 100 frames with a fixed seed.
 * By then a body must have been drawn and the battle begun, yet not decided. The save store is
 * reset before and after, as it outlives the host.
 */
using Inkbrawl.Game.Dev;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Scenes;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Dev;

public sealed class MenuShowcaseTests
{
    [Fact]
    public void The_battle_look_check_draws_a_body_and_is_still_fighting_at_frame_100()
    {
        GameSave.Reset();
        using var host = TestEngine.Start(seed: 1);
        host.Engine.MakeCurrent();
        GameBoot.Configure(host.Engine);
        MenuShowcase.Register(host.Engine);
        host.Engine.Scenes.LoadSceneNow(MenuShowcase.SceneName(MenuShowcase.Shot.Battle, Language.English));
        host.RunFrames(100);
        var scene = GameScene.Last!;
        Assert.True(scene.GameManager.isGaming, "the battle is still on");
        Assert.NotEmpty(scene.GameManager.geometryCreater!.units);
        Assert.False(scene.GameEnd.gameObject.activeSelf, "no result screen");
        GameSave.Reset();
    }
}
