using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Scenes;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests;

/// <summary>A fixture with the real game scene loaded and a fresh save store, run a few frames in.</summary>
public abstract class GameSceneTest : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly GameScene scene;

    protected GameSceneTest(int seed, int warmUpFrames = 2)
    {
        GameSave.Reset();
        host = TestEngine.Start(seed: seed);
        GameBoot.Configure(host.Engine);
        host.Engine.Scenes.LoadSceneNow(GameBoot.GameScene);
        scene = GameScene.Last!;
        host.RunFrames(warmUpFrames);
    }

    public void Dispose()
    {
        host.Dispose();
        GameSave.Reset();
        GC.SuppressFinalize(this);
    }
}
