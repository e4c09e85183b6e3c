using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>A pooled one-shot sound player; it goes back to its pool the frame after its clip ends.</summary>
public sealed class AudioSourcePoolObject : Behaviour, IPoolObject<AudioSourcePoolObject>
{
    AudioSource? _source;

    public Pool<AudioSourcePoolObject>? pool { get; set; }

    public AudioSource source => _source ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();

    public void OnOut()
    {
        source.pitch = 1f;
        source.spatialBlend = 0f;
        gameObject.SetActive(true);
    }

    public void OnPut()
    {
        if (_source is not null && !_source.IsDestroyed) _source.Stop();
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        // Played this frame? The source reports playing at once, so a fresh player is never returned early.
        if (!source.isPlaying) pool?.Put(this);
    }
}
