using Inkbrawl.Platform;

namespace Inkbrawl.Testing;

/// <summary>Starts the engine a test runs: headless, current for the test, its background work tracked.</summary>
public static class TestEngine
{
    /// <summary>
    /// A headless engine on a fresh data folder (removed on dispose) unless one is given, made current for the
    /// calling context. Call it from the test itself (not from an async helper) so the tracking reaches the test.
    /// </summary>
    public static HeadlessHost Start(int seed = 1, string? dataDir = null, float frameTime = 1f / 60f,
        IReadOnlyList<string>? resourceRoots = null, IWallClock? clock = null)
    {
        BackgroundWork.Track();
        var host = HeadlessHost.Start(seed: seed, dataDir: dataDir, frameTime: frameTime, resourceRoots: resourceRoots, clock: clock);
        host.Engine.MakeCurrent();
        return host;
    }
}
