using Inkbrawl.Platform;

namespace Inkbrawl.Testing;

/// <summary>
/// Runs an engine while it waits on work of other threads (requests to loopback servers, file tasks). Time moves
/// only on the engine's clock, a frame at a time; before each frame the pump waits until the work the test
/// started elsewhere has finished, so every frame sees all that ended before it and no test sleeps.
/// </summary>
public static class EnginePump
{
    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="seconds"/> of engine time.</summary>
    public static bool Until(HeadlessHost host, Func<bool> condition, float seconds = 60f)
    {
        var work = BackgroundWork.Current
                   ?? throw new InvalidOperationException("No background work is tracked here: start the engine with TestEngine.Start.");
        int frames = (int)MathF.Ceiling(seconds / host.FrameTime);
        for (int frame = 0; ; frame++)
        {
            work.WaitIdle();
            if (condition()) return true;
            if (frame >= frames || host.Engine.QuitRequested) return false;
            host.Step();
        }
    }

    /// <summary>Runs <paramref name="seconds"/> of engine time, waiting out the test's other threads before every frame.</summary>
    public static void For(HeadlessHost host, float seconds) => Until(host, static () => false, seconds);
}
