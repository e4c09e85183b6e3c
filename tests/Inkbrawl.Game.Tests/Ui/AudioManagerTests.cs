/*
 * Checks AudioManager on a headless engine: its pool of one-shot players, mute, the music and
 * effect volumes and the saved music volume, and also the pitch range and the generated sounds.
 * Most tests get their manager from Make, which starts it without music; the music test builds its
 * own because it needs playback. Idle reads the pool, so a sound that took a player shows up as
 * one fewer idle.
 */
using Inkbrawl.Game.Audio;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Ui;

public class AudioManagerTests
{
    /// <summary>
    /// One frame has run by the time this returns, so a saved value that the manager should pick up
    /// must be written before the call.
    /// </summary>
    static AudioManager Make(HeadlessHost host)
    {
        var m = AudioContent.AddAudioManager(new GameObject("Audio"), playMusic: false);
        host.Step();
        return m;
    }

    static int Idle(AudioManager m) => m.pool!.pool.Count;

    [Fact]
    public void Makes_twenty_players_and_returns_a_one_shot_after_its_clip_ends()
    {
        using var host = TestEngine.Start();
        var m = Make(host);
        Assert.Same(m, AudioManager.instance);
        Assert.Equal(20, Idle(m));
        m.PlaySound(SoundType.Button);
        Assert.Equal(19, Idle(m));
        // The extra 0.1 s carries the run past the end of the clip. CreatedCount staying at 20
        // shows that the player came back and was not replaced by a new one.
        host.RunSeconds(m.button.clip!.length + 0.1f);
        Assert.Equal(20, Idle(m));
        Assert.Equal(20, m.pool!.CreatedCount);
    }

    [Fact]
    public void Mute_plays_nothing_and_takes_no_player()
    {
        using var host = TestEngine.Start();
        var m = Make(host);
        int events = 0;
        m.onMuteStateChanged += _ => events++;
        m.mute = true;
        m.mute = true;
        // The second assignment repeats the current value, so two writes raise one event.
        Assert.Equal(1, events);
        Assert.True(m.bgmSource!.mute);
        m.PlaySound(SoundType.Explosion);
        m.PlaySoundAtPosition(SoundType.Coin, new(1, 2, 0));
        Assert.Equal(20, Idle(m));
        m.mute = false;
        m.PlaySound(SoundType.Explosion);
        Assert.Equal(19, Idle(m));
    }

    [Fact]
    public void Volume_set_to_its_own_value_raises_nothing_and_writes_nothing()
    {
        using var host = TestEngine.Start();
        var m = Make(host);
        int events = 0;
        m.onBgmVolumeChanged += _ => events++;
        m.bgmVolume = 1f;
        Assert.Equal(0, events);
        // The fallback of -1 lies outside the volume range, so getting it back proves that nothing
        // was stored.
        Assert.Equal(-1f, GameSave.GetFloat("BgmVolume", -1f));
        m.bgmVolume = 0.4f;
        Assert.Equal(1, events);
        Assert.Equal(0.4f, GameSave.GetFloat("BgmVolume", 1f));
        Assert.Equal(0.4f, m.bgmSource!.volume, 3);
    }

    [Fact]
    public void Effect_volume_changes_registered_players_but_not_playing_effects()
    {
        using var host = TestEngine.Start();
        var m = Make(host);
        var extra = new GameObject("Extra").AddComponent<AudioSource>();
        m.AddSourceDelegate(extra);
        m.PlaySound(m.victory);
        // Pooled players are children of the manager and the idle ones are inactive, so the first
        // active one is playing the victory sound.
        var playing = m.transform.Children.Select(c => c.gameObject.GetComponent<AudioSourcePoolObject>())
            .First(p => p != null && p.gameObject.activeSelf)!;
        float before = playing.source.volume;
        m.soundVolume = 0.25f;
        Assert.Equal(0.25f, extra.volume);
        Assert.Equal(before, playing.source.volume);
    }

    [Fact]
    public void Saved_volume_is_read_at_start_and_a_second_manager_removes_itself()
    {
        using var host = TestEngine.Start();
        GameSave.SetFloat("BgmVolume", 0.3f);
        var m = Make(host);
        Assert.Equal(0.3f, m.bgmVolume);
        var second = AudioContent.AddAudioManager(new GameObject("Audio2"), playMusic: false);
        host.Step();
        // The comparison uses == because a destroyed engine object counts as null there, even
        // though the variable still holds a reference.
        Assert.True(second == null);
        Assert.Same(m, AudioManager.instance);
    }

    [Fact]
    public void Music_starts_at_the_saved_music_volume()
    {
        using var host = TestEngine.Start();
        GameSave.SetFloat("BgmVolume", 0.5f);
        var m = AudioContent.AddAudioManager(new GameObject("Audio"), playMusic: true);
        host.Step();
        Assert.True(m.bgmSource!.isPlaying);
        Assert.True(m.bgmSource.loop);
        // The source plays at the music's own level times the setting: 0.6 * 0.5 = 0.3. Raising
        // the setting to 1 must give 0.6, so the product is taken from the base level and not from
        // the last volume.
        Assert.Equal(0.6f * 0.5f, m.bgmSource.volume, 4);
        m.bgmVolume = 1f;
        Assert.Equal(0.6f, m.bgmSource.volume, 4);
    }

    [Fact]
    public void Pitch_range_draws_within_bounds_and_a_flat_range_gives_one()
    {
        using var host = TestEngine.Start();
        var range = new MinMaxRange(0.9f, 1.1f);
        var values = Enumerable.Range(0, 50).Select(_ => range.GetRandomValue()).ToList();
        Assert.All(values, v => Assert.InRange(v, 0.9f, 1.1f));
        Assert.True(values.Distinct().Count() > 10);
        Assert.Equal(1f, new MinMaxRange().GetRandomValue());
    }

    [Fact]
    public void Synthesised_sounds_are_clean_and_the_music_loops_without_a_jump()
    {
        float[][] all = [SoundSynth.Button, SoundSynth.Coin, SoundSynth.Explosion, SoundSynth.HitDriver,
            SoundSynth.HitWeapon1, SoundSynth.HitWeapon2, SoundSynth.Victory, SoundSynth.Music];
        foreach (var s in all)
        {
            Assert.NotEmpty(s);
            Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        }
        var music = SoundSynth.Music;
        // The seam is the jump from the last sample back to the first. It is judged against the
        // average step between neighbouring samples: with a step of 0.005 the limit is 0.005 * 20
        // + 0.02 = 0.12.
        float seam = MathF.Abs(music[0] - music[^1]);
        float typicalStep = Enumerable.Range(1, 2000).Average(i => MathF.Abs(music[i] - music[i - 1]));
        Assert.True(seam < typicalStep * 20 + 0.02f, $"seam {seam} vs step {typicalStep}");
        Assert.Equal(16f, music.Length / (float)SoundSynth.SampleRate, 2);
    }
}
