/*
 * Plays effects and music for one engine and keeps their volumes and mute state. Awake claims the
 * engine's slot and builds the pool, then Start loads the saved volumes and may start the music.
 * An effect takes a player from the pool, is set up from its SoundItem and played;
 * AudioSourcePoolObject hands the player back once it stops. Music stays on bgmSource, and sources
 * owned elsewhere can register to follow the effect volume and mute.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>
/// The game's one sound component: one-shot effects through 20 pooled players, music on its own player, the
/// saved music and effect volumes, and a global mute that is not saved.
/// </summary>
public sealed class AudioManager : Behaviour
{
    static readonly EngineLocal<AudioManager?> live = new(static () => null);

    /// <summary>The current game's audio manager, or null.</summary>
    public static AudioManager? instance
    {
        get => live.ValueOrInitial;
        set => live.Value = value;
    }

    public AudioSource? bgmSource;
    public Template? audioSourcePrefab;

    public SoundItem button = new();
    public SoundItem hitDriver = new();
    public SoundItem hitWeapon_1 = new();
    public SoundItem hitWeapon_2 = new();
    public SoundItem explosion = new();
    public SoundItem coin = new();
    public SoundItem victory = new();

    /// <summary>
    /// Null before any music and while a bare clip plays; the music volume setter then applies no
    /// per-item factor.
    /// </summary>
    public SoundItem? currentBGM;

    /// <summary>Music started when the manager starts, at the saved music volume; none plays nothing.</summary>
    public SoundItem? bgm;
    public Pool<AudioSourcePoolObject>? pool;
    /// <summary>
    /// Sources played by other code. They get the plain effect volume, without a SoundItem factor.
    /// </summary>
    public readonly List<AudioSource> sourceDelegate = new();

    public event Action<float>? onBgmVolumeChanged;
    public event Action<float>? onSoundVolumeChanged;
    public event Action<bool>? onMuteStateChanged;

    float _bgmVolume = 1f;
    float _soundVolume = 1f;
    bool _mute;

    public const int PoolSize = 20;

    protected override void Awake()
    {
        // The slot is looked up through this object's own engine, so managers of different engines
        // don't displace each other.
        var present = live[gameObject.Engine];
        if (present != null && !ReferenceEquals(present, this))
        {
            Destroy(gameObject);
            // A duplicate leaves before building a pool, so its effect calls return without
            // playing.
            return;
        }
        live[gameObject.Engine] = this;
        pool = new Pool<AudioSourcePoolObject>(audioSourcePrefab ?? PlayerTemplate, PoolSize, transform, true);
    }

    protected override void Start()
    {
        // Written to the fields, not the properties, so loading raises no change event and saves
        // nothing back.
        _bgmVolume = GameSave.GetFloat("BgmVolume", 1f);
        _soundVolume = GameSave.GetFloat("SoundVolume", 1f);
        // The saved music volume applies from the first note, not only after the slider moves.
        if (bgm is not null) PlayBGM(bgm);
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not clear the slot held by the live manager.
        if (ReferenceEquals(live[gameObject.Engine], this)) live[gameObject.Engine] = null;
    }

    /// <summary>The pooled player used when the designer gave none: a bare sound player.</summary>
    public static readonly Template PlayerTemplate = new("AudioSourcePoolObject", go =>
    {
        go.AddComponent<AudioSource>();
        go.AddComponent<AudioSourcePoolObject>();
    });

    public float bgmVolume
    {
        get => _bgmVolume;
        set
        {
            // An unchanged value stops here, so a listener that writes the same value back causes
            // no endless loop.
            if (value == _bgmVolume) return;
            _bgmVolume = value;
            // The item's own volume scales the setting: an item at 0.5 with the setting at 0.4
            // plays at 0.2.
            if (bgmSource != null) bgmSource.volume = currentBGM is not null ? currentBGM.volume * value : value;
            onBgmVolumeChanged?.Invoke(value);
            GameSave.SetFloat("BgmVolume", value);
        }
    }

    public float soundVolume
    {
        get => _soundVolume;
        set
        {
            if (value == _soundVolume) return;
            _soundVolume = value;
            // Pooled players aren't in this loop by default; they take the new volume the next
            // time a sound is played.
            foreach (var s in sourceDelegate)
                if (s != null) s.volume = value;
            onSoundVolumeChanged?.Invoke(value);
            GameSave.SetFloat("SoundVolume", value);
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            if (value == _mute) return;
            _mute = value;
            // Music is muted on its player rather than stopped, so PlayBGM needs no mute check.
            if (bgmSource != null) bgmSource.mute = value;
            foreach (var s in sourceDelegate)
                if (s != null) s.mute = value;
            onMuteStateChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// A type without a case gives null, which the play methods accept and ignore.
    /// </summary>
    public SoundItem? GetSoundByType(SoundType type) => type switch
    {
        SoundType.Button => button,
        SoundType.Coin => coin,
        SoundType.Explosion => explosion,
        SoundType.HitDriver => hitDriver,
        SoundType.HitWeapon_1 => hitWeapon_1,
        SoundType.HitWeapon_2 => hitWeapon_2,
        SoundType.Victory => victory,
        _ => null,
    };

    public void PlaySound(SoundType type) => PlaySound(GetSoundByType(type));

    public void PlaySound(SoundItem? item)
    {
        if (_mute || item is null || pool is null) return;
        var player = pool.Get();
        var source = player.source;
        source.clip = item.clip;
        source.volume = item.volume * _soundVolume;
        source.pitch = item.pitch.GetRandomValue();
        source.Play();
    }

    public void PlaySound(AudioClip? clip)
    {
        if (_mute || clip is null || pool is null) return;
        var source = pool.Get().source;
        source.clip = clip;
        // A bare clip has no item volume or pitch; AudioSourcePoolObject.OnOut sets the pitch to
        // 1.
        source.volume = _soundVolume;
        source.Play();
    }

    public void PlaySoundAtPosition(SoundType type, Vector3 position)
    {
        if (_mute) return;
        PlaySoundAtPosition(GetSoundByType(type), position);
    }

    public void PlaySoundAtPosition(SoundItem? item, Vector3 position)
    {
        if (_mute || item is null || pool is null) return;
        var player = pool.Get();
        var source = player.source;
        source.clip = item.clip;
        source.volume = item.volume * _soundVolume;
        source.pitch = item.pitch.GetRandomValue();
        // Makes the sound positional; OnOut sets the blend back to 0 for flat effects.
        source.spatialBlend = 1f;
        player.transform.position = position;
        source.Play();
    }

    public void PlayBGM(SoundItem item)
    {
        if (bgmSource == null) return;
        currentBGM = item;
        bgmSource.clip = item.clip;
        bgmSource.volume = item.volume * _bgmVolume;
        bgmSource.Play();
    }

    public void PlayBGM(AudioClip clip)
    {
        if (bgmSource == null) return;
        // Cleared so that a later volume change isn't scaled by the previous item's volume.
        currentBGM = null;
        bgmSource.clip = clip;
        bgmSource.volume = _bgmVolume;
        bgmSource.Play();
    }

    public void AddSourceDelegate(AudioSource source)
    {
        // Brings the source in line at once, since the setters only act on changes. Pair each call
        // with RemoveSourceDelegate: a source added twice is listed twice, and one removal drops
        // one entry.
        source.mute = _mute;
        source.volume = _soundVolume;
        sourceDelegate.Add(source);
    }

    public void RemoveSourceDelegate(AudioSource source) => sourceDelegate.Remove(source);
}
