namespace Inkbrawl.Platform;

/// <summary>Where sound goes. Every call is made only while <see cref="IsReady"/> is true.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no sound device; sources then play silently.</summary>
    bool IsReady { get; }

    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Volume, pitch or mute of a playing source changed.</summary>
    void Apply(AudioSource source);

    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>A volume over every sound, 0..1 (ads silence the game through it).</summary>
    float MasterVolume { get; set; }
}

/// <summary>No device: every source plays silently.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsReady => false;
    public float MasterVolume { get; set; } = 1f;
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Apply(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }
    public void Dispose() { }
}
