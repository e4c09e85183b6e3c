namespace Inkbrawl.Platform;

/// <summary>The vibration motor.</summary>
public interface IHaptics
{
    void Setup();

    void Release();

    /// <summary>A short, light pulse.</summary>
    void LightImpact();

    /// <summary>Pulses asked for since start-up (a desktop has no motor, but the count shows the request).</summary>
    int PulseCount { get; }
}

/// <summary>Haptics with no motor: pulses are counted only.</summary>
public sealed class CountingHaptics : IHaptics
{
    public bool IsSetUp { get; private set; }

    public int PulseCount { get; private set; }

    public void Setup() => IsSetUp = true;

    public void Release() => IsSetUp = false;

    public void LightImpact() => PulseCount++;
}
