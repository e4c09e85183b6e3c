namespace Inkbrawl.Testing;

/// <summary>A clock for code that takes a <see cref="TimeProvider"/> (the reference server); it moves only when a test moves it.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    long ticks;
    DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public override long GetTimestamp() => ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan by)
    {
        ticks += by.Ticks;
        now += by;
    }
}
