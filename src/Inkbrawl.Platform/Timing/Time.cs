/*
 * Forwards every property to the EngineTime of Engine.Current, looked up again on each access, so
 * the values follow whichever engine is current. Writes to fixedDeltaTime and timeScale go through
 * to that same object.
 */
namespace Inkbrawl.Platform;

/// <summary>The current engine's clocks, for code that reads like the design texts (<c>Time.deltaTime</c>).</summary>
public static class Time
{
    static EngineTime T => Engine.Current.Time;

    public static float time => T.time;
    public static float deltaTime => T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = value; }
    public static float fixedTime => T.fixedTime;
    /// <summary>
    /// The cast to float loses fine steps as the value grows.
    /// </summary>
    public static float unscaledTime => (float)T.unscaledTime;
    public static float realtimeSinceStartup => (float)T.realtimeSinceStartup;
    public static long frameCount => T.frameCount;
    public static float timeScale { get => T.timeScale; set => T.timeScale = value; }
}
