using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Ui;

[Collection("Serial")]
public sealed class SettingTests
{
    static Setting Open(MenuScene m)
    {
        m.Click(m.Menu.settingBtn!);
        m.host.Step();
        return m.Setting;
    }

    [Fact]
    public void Choosing_vibration_off_saves_it_and_the_panel_shows_it_next_time()
    {
        using var m = new MenuScene();
        var s = Open(m);
        Assert.True(s.vibrateOnTgl!.isOn);
        m.Click(s.vibrateOffTgl!);
        Assert.False(GameSave.GetBool("Vibrate", true));
        Assert.False(s.vibrateOnTgl.isOn);
        m.Click(s.closeBtn!);
        Open(m);
        Assert.True(s.vibrateOffTgl!.isOn);
        Assert.False(s.vibrateOnTgl.isOn);
    }

    [Fact]
    public void The_key_a_switches_vibration_off()
    {
        using var m = new MenuScene();
        var s = Open(m);
        m.host.PressKey(Key.A);
        Assert.False(GameSave.GetBool("Vibrate", true));
        Assert.True(s.vibrateOffTgl!.isOn);
    }

    [Fact]
    public void Korean_shows_as_english_and_the_language_switch_works_both_ways()
    {
        using var m = new MenuScene(language: SystemLanguage.Korean);
        Assert.Equal(Language.Korean, Localization.language);
        var s = Open(m);
        Assert.True(s.englishTgl!.isOn);
        Assert.False(s.chineseTgl!.isOn);
        m.Click(s.englishTgl);
        Assert.Equal(Language.Korean, Localization.language);
        m.Click(s.chineseTgl);
        Assert.Equal(Language.Chinese, Localization.language);
        Assert.Equal("设置", s.transform.Find("Panel/Header/Title")!.gameObject.GetComponent<Text>()!.text);
        m.Click(s.englishTgl);
        Assert.Equal(Language.English, Localization.language);
        Assert.Equal("English", GameSave.GetString("Language", null));
        Assert.Equal("Settings", s.transform.Find("Panel/Header/Title")!.gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Sliders_set_the_volumes_and_an_unchanged_value_writes_nothing()
    {
        using var m = new MenuScene();
        var s = Open(m);
        var audio = AudioManager.instance!;
        Assert.Equal(audio.bgmVolume, s.musicSld!.value);
        m.host.Step();
        GameSave.Save();
        s.MusicSldOnChanged(audio.bgmVolume);
        Assert.False(GameSave.changed);
        s.musicSld.value = 0.25f;
        s.soundSld!.value = 0.5f;
        Assert.Equal(0.25f, audio.bgmVolume);
        Assert.Equal(0.5f, audio.soundVolume);
    }

    [Fact]
    public void The_switches_persist_across_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "inkbrawl-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var m = new MenuScene(dataDir: dir))
            {
                var s = Open(m);
                m.Click(s.tutorialOffTgl!);
                m.Click(s.vibrateOffTgl!);
                m.Click(s.chineseTgl!);
                s.musicSld!.value = 0.3f;
                m.host.Step();
            }
            using (var m = new MenuScene(dataDir: dir))
            {
                Assert.False(GameSave.GetBool("Tutorial", true));
                Assert.False(GameSave.GetBool("Vibrate", true));
                Assert.Equal(Language.Chinese, Localization.language);
                var s = Open(m);
                Assert.True(s.tutorialOffTgl!.isOn);
                Assert.True(s.vibrateOffTgl!.isOn);
                Assert.True(s.chineseTgl!.isOn);
                Assert.Equal(0.3f, s.musicSld!.value, 3);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
