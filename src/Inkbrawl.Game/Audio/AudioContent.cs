using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Audio;

/// <summary>Sets up the scene's sound manager with the synthesised sounds and the looping background music.</summary>
public static class AudioContent
{
    /// <summary>Adds the sound manager (and its music player) to a scene object, with every designer value set.</summary>
    public static AudioManager AddAudioManager(GameObject go, bool playMusic = true)
    {
        var music = new GameObject("BgmSource");
        music.transform.SetParent(go.transform, false);
        var bgm = music.AddComponent<AudioSource>(s => s.loop = true);
        return go.AddComponent<AudioManager>(m =>
        {
            m.bgmSource = bgm;
            if (playMusic) m.bgm = Item("Bgm", SoundSynth.Music, 0.6f, 1f, 1f);
            m.button = Item("Button", SoundSynth.Button, 0.8f, 1f, 1f);
            m.coin = Item("Coin", SoundSynth.Coin, 0.8f, 0.98f, 1.04f);
            m.explosion = Item("Explosion", SoundSynth.Explosion, 0.9f, 0.85f, 1.15f);
            m.hitDriver = Item("HitDriver", SoundSynth.HitDriver, 1f, 0.95f, 1.05f);
            m.hitWeapon_1 = Item("HitWeapon_1", SoundSynth.HitWeapon1, 0.7f, 0.9f, 1.1f);
            m.hitWeapon_2 = Item("HitWeapon_2", SoundSynth.HitWeapon2, 0.7f, 0.9f, 1.1f);
            m.victory = Item("Victory", SoundSynth.Victory, 0.9f, 1f, 1f);
        });
    }

    /// <summary>The sudden-death sounds: the countdown tick and the klaxon as the walls start.</summary>
    public static (SoundItem tick, SoundItem klaxon) SuddenDeathSounds() =>
        (Item("CountdownTick", SoundSynth.CountdownTick, 0.7f, 1f, 1f), Item("Klaxon", SoundSynth.Klaxon, 0.9f, 1f, 1f));

    static AudioClip Clip(string name, float[] samples) => new(name, samples, SoundSynth.SampleRate);

    static SoundItem Item(string name, float[] samples, float volume, float pitchMin, float pitchMax) => new()
    {
        clip = Clip(name, samples),
        volume = volume,
        pitch = new MinMaxRange(pitchMin, pitchMax),
    };
}
