namespace Inkbrawl.Platform;

/// <summary>
/// A sound player on a scene object. Playback time advances in real time (times the pitch) so "is playing"
/// answers the same headless and in the window; the backend mirrors it with real sound where there is a device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    float volumeValue = 1f;
    float pitchValue = 1f;
    bool muteValue;
    public bool loop;
    public bool playOnAwake;

    /// <summary>0 = flat (2D), 1 = fully positional; kept for the backend.</summary>
    public float spatialBlend;

    public float volume { get => volumeValue; set { volumeValue = Math.Clamp(value, 0f, 1f); Changed(); } }

    public float pitch { get => pitchValue; set { pitchValue = value; Changed(); } }

    public bool mute { get => muteValue; set { muteValue = value; Changed(); } }

    public bool isPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; private set; }

    /// <summary>Backend data (a voice), owned by the audio backend.</summary>
    public object? BackendHandle { get; set; }

    IAudioBackend Backend => gameObject.Engine.Audio;

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (clip is null) return;
        time = 0f;
        isPlaying = true;
        var b = Backend;
        if (b.IsReady) b.Play(this);
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        time = 0f;
        var b = Backend;
        if (b.IsReady) b.Stop(this);
    }

    /// <summary>Plays a clip once over whatever this player does, without changing its clip.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        var b = Backend;
        if (b.IsReady) b.PlayOneShot(this, oneShot, volumeScale);
    }

    void Changed()
    {
        if (!awoken || IsDestroyed) return;
        var b = Backend;
        if (isPlaying && b.IsReady) b.Apply(this);
    }

    protected internal override void Update()
    {
        if (!isPlaying || clip is null) return;
        time += gameObject.Engine.Time.unscaledDeltaTime * MathF.Abs(pitchValue);
        if (time < clip.length) return;
        if (loop) time %= MathF.Max(clip.length, 1e-3f);
        else
        {
            isPlaying = false;
            time = 0f;
        }
    }

    protected override void OnDisable() => Stop();
}
