namespace Inkbrawl.Platform;

/// <summary>The clocks of one engine. Game time is scaled and stops at a time scale of 0; real time is not.</summary>
public sealed class EngineTime
{
    /// <summary>Longest frame the engine accepts; a stall (a restored window, a debugger) counts as this.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float timeScale { get; set; } = 1f;

    /// <summary>Seconds of game time since start-up (in a fixed step: the fixed-step clock).</summary>
    public double timeAsDouble => inFixedStep ? fixedTimeValue : timeValue;

    public float time => (float)timeAsDouble;

    /// <summary>Game seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : deltaValue;

    public float unscaledDeltaTime { get; private set; }

    public float fixedDeltaTime { get; set; } = 0.02f;

    public float fixedTime => (float)fixedTimeValue;

    public double unscaledTime { get; private set; }

    /// <summary>Real seconds since start-up; the headless host advances it by its fixed frame time.</summary>
    public double realtimeSinceStartup { get; private set; }

    /// <summary>Frames begun since start-up; the first frame is frame 1.</summary>
    public long frameCount { get; private set; }

    public int targetFrameRate { get; set; } = -1;

    public bool inFixedStep { get; private set; }

    /// <summary>True from the start of a frame to its end (false between frames).</summary>
    public bool inFrame { get; private set; }

    /// <summary>The time scale this frame's game time was scaled by (read when the frame began).</summary>
    public float frameTimeScale { get; private set; } = 1f;

    internal float accumulator;
    double timeValue;
    double fixedTimeValue;
    float deltaValue;

    internal void BeginFrame(float rawSeconds)
    {
        frameCount++;
        if (float.IsNaN(rawSeconds) || rawSeconds < 0) rawSeconds = 0;
        float dt = MathF.Min(rawSeconds, MaximumDeltaTime);
        unscaledDeltaTime = dt;
        unscaledTime += dt;
        realtimeSinceStartup += rawSeconds;
        frameTimeScale = MathF.Max(0f, timeScale);
        deltaValue = dt * frameTimeScale;
        timeValue += deltaValue;
        inFrame = true;
    }

    internal void BeginFixedStep() => inFixedStep = true;

    internal void EndFixedStep()
    {
        fixedTimeValue += fixedDeltaTime;
        inFixedStep = false;
    }

    internal void EndFrame() => inFrame = false;

    /// <summary>The game clocks as they stand, to put a later run at exactly the same time (a replayed battle).</summary>
    public ClockState Capture() => new(timeValue, fixedTimeValue, accumulator, deltaValue, unscaledDeltaTime, frameTimeScale, timeScale);

    /// <summary>Puts the game clocks back to a captured state; real time and the frame count go on.</summary>
    public void Restore(ClockState state)
    {
        timeValue = state.Time;
        fixedTimeValue = state.FixedTime;
        accumulator = state.Accumulator;
        deltaValue = state.DeltaTime;
        unscaledDeltaTime = state.UnscaledDeltaTime;
        frameTimeScale = state.FrameTimeScale;
        timeScale = state.TimeScale;
    }
}

/// <summary>A snapshot of the game clocks of an <see cref="EngineTime"/>.</summary>
public readonly record struct ClockState(double Time, double FixedTime, float Accumulator, float DeltaTime,
    float UnscaledDeltaTime, float FrameTimeScale, float TimeScale);
