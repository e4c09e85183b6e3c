/*
 * Turns the engine's AudioSource and AudioClip objects into Raylib sounds. Play asks VoiceFor for
 * the source's own alias, kept in the source's BackendHandle; VoiceFor in turn asks SoundFor,
 * which loads the clip's samples on first use. PlayOneShot skips the per-source voice and borrows
 * one from the clip. LateUpdate polls the playing list, because looping and clean-up are decided
 * there and not by callbacks. The ready flag, set in the constructor and cleared by Dispose,
 * guards the calls into Raylib.
 */
using Inkbrawl.Platform;
using Raylib_cs;

namespace Inkbrawl.Desktop.Audio;

/// <summary>
/// Sound through Raylib. Each clip is loaded once; each player gets its own voice (an alias of the clip's
/// sound) so several players can sound the same clip at once, and one-shots rotate through a few voices per
/// clip. Looping players are restarted when their voice ends. Without a sound device the backend reports not
/// ready (one log line) and every source plays silently; no call reaches Raylib then.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IFrameSystem
{
    const int OneShotVoices = 6;

    sealed class ClipSound
    {
        public Sound Sound;
        public readonly Sound[] OneShots = new Sound[OneShotVoices];
        public int NextOneShot;
    }

    readonly Dictionary<AudioClip, ClipSound> sounds = new();
    readonly List<AudioSource> playing = new();
    /// <summary>
    /// Remembers who owns each alias, so that the sweep in LateUpdate and Dispose can unload it
    /// even when the source is no longer in the playing list.
    /// </summary>
    readonly List<(AudioSource owner, Voice voice)> voices = new();
    int sweep;
    readonly Logger log;
    float master = 1f;
    bool ready;

    public RaylibAudioBackend(Logger log, bool tryDevice = true)
    {
        this.log = log;
        if (tryDevice)
        {
            // A machine without a sound device makes the sound library print a screen of failed attempts: they
            // go to the log file, and the console gets the one line below.
            var printed = NativeOutput.Capture(() => Raylib.InitAudioDevice());
            foreach (var line in printed) log.Write(LogLevel.Debug, "Sound library: " + line);
            ready = Raylib.IsAudioDeviceReady();
        }
        if (!ready) log.Info("No sound device found; the game runs without sound.");
        else log.Info("Sound device ready.");
    }

    public bool IsReady => ready;

    public float MasterVolume
    {
        get => master;
        set
        {
            // The clamped value is kept even without a device, so the getter still returns what
            // was set: 1.5 reads back as 1.
            master = Math.Clamp(value, 0f, 1f);
            if (ready) Raylib.SetMasterVolume(master);
        }
    }

    public int Order => 100;

    ClipSound? SoundFor(AudioClip clip)
    {
        if (!ready) return null;
        if (sounds.TryGetValue(clip, out var cs)) return cs;
        // An empty clip is not cached, so its length is checked again on the next request.
        if (clip.Samples.Length == 0) return null;
        cs = new ClipSound();
        // The samples are pinned only for the load call; Raylib converts them into its own buffer,
        // so the array may move afterwards.
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)Math.Max(1, clip.SampleRate),
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            cs.Sound = Raylib.LoadSoundFromWave(wave);
        }
        for (int i = 0; i < OneShotVoices; i++) cs.OneShots[i] = Raylib.LoadSoundAlias(cs.Sound);
        sounds[clip] = cs;
        return cs;
    }

    sealed class Voice
    {
        public Sound Sound;
        public AudioClip? Clip;
    }

    Voice? VoiceFor(AudioSource source)
    {
        if (source.clip is null) return null;
        var cs = SoundFor(source.clip);
        if (cs is null) return null;
        // A voice is reused only for the clip it was made from. After a clip change the old alias
        // is unloaded and dropped from the list before a new one takes its place.
        if (source.BackendHandle is Voice v && ReferenceEquals(v.Clip, source.clip)) return v;
        if (source.BackendHandle is Voice old)
        {
            Raylib.UnloadSoundAlias(old.Sound);
            voices.RemoveAll(e => ReferenceEquals(e.voice, old));
        }
        v = new Voice { Sound = Raylib.LoadSoundAlias(cs.Sound), Clip = source.clip };
        source.BackendHandle = v;
        voices.Add((source, v));
        return v;
    }

    public void Play(AudioSource source)
    {
        if (!ready) return;
        var v = VoiceFor(source);
        if (v is null) return;
        ApplyTo(v.Sound, source, 1f);
        Raylib.PlaySound(v.Sound);
        // Playing again restarts the same voice, so the source must not be listed twice.
        if (!playing.Contains(source)) playing.Add(source);
    }

    public void Stop(AudioSource source)
    {
        if (!ready) return;
        if (source.BackendHandle is Voice v) Raylib.StopSound(v.Sound);
        playing.Remove(source);
    }

    public void Apply(AudioSource source)
    {
        if (!ready) return;
        if (source.BackendHandle is Voice v) ApplyTo(v.Sound, source, 1f);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!ready) return;
        var cs = SoundFor(clip);
        if (cs is null) return;
        var s = cs.OneShots[cs.NextOneShot];
        // Slots run 0 to 5 and wrap, so a seventh one-shot of a clip takes slot 0 again and cuts
        // off the first if it is still sounding.
        cs.NextOneShot = (cs.NextOneShot + 1) % OneShotVoices;
        ApplyTo(s, source, volumeScale);
        Raylib.PlaySound(s);
    }

    static void ApplyTo(Sound s, AudioSource source, float scale)
    {
        Raylib.SetSoundVolume(s, source.mute ? 0f : Math.Clamp(source.volume * scale, 0f, 1f));
        // The sign of the pitch is dropped, so -1 sounds like 1, and 0 becomes 0.01.
        Raylib.SetSoundPitch(s, MathF.Max(0.01f, MathF.Abs(source.pitch)));
    }

    /// <summary>Restarts looping voices that ran out and forgets finished ones.</summary>
    public void LateUpdate(Engine engine)
    {
        if (!ready) return;
        if (++sweep % 120 == 0)
        {
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                if (!voices[i].owner.IsDestroyed) continue;
                Raylib.StopSound(voices[i].voice.Sound);
                Raylib.UnloadSoundAlias(voices[i].voice.Sound);
                voices.RemoveAt(i);
            }
        }
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.IsDestroyed || !s.isPlaying || s.BackendHandle is not Voice v)
            {
                // A destroyed owner's voice is left alone here, since the sweep above may already
                // have unloaded it.
                if (s.BackendHandle is Voice dead && !s.IsDestroyed) Raylib.StopSound(dead.Sound);
                playing.RemoveAt(i);
                continue;
            }
            if (!Raylib.IsSoundPlaying(v.Sound))
            {
                // The loop flag is read only when the voice has run out, so clearing it mid-play
                // lets the current pass finish.
                if (s.loop) Raylib.PlaySound(v.Sound);
                else playing.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var s in playing)
            if (s.BackendHandle is Voice v) Raylib.StopSound(v.Sound);
        playing.Clear();
        foreach (var (_, v) in voices) Raylib.UnloadSoundAlias(v.Sound);
        voices.Clear();
        foreach (var cs in sounds.Values)
        {
            // Aliases share the sample data of the clip's sound, so they go before it.
            foreach (var a in cs.OneShots) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.Sound);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
        ready = false;
    }
}
