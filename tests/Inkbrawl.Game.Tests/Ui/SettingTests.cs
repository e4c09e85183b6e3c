/*
 * Checks that the settings panel applies each choice at once, shows the current state when opened
 * and keeps choices across restarts. Open presses the menu's settings button, runs a frame and
 * returns the panel; the tests then click toggles or set sliders and compare the panel with
 * GameSave, Localization and AudioManager. A restart is played out by disposing one MenuScene and
 * making another on the same data folder. Tests that check stored values read them with a default
 * that differs from the expected value, so a missing entry cannot pass.
 */
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Ui;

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
        // The default passed is true, so false can only come from a stored value.
        Assert.False(GameSave.GetBool("Vibrate", true));
        // The two toggles exclude each other: switching one on must switch its partner off.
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
        // The key is pressed while the panel is open, and has to change both the stored value and
        // the toggle on display.
        m.host.PressKey(Key.A);
        Assert.False(GameSave.GetBool("Vibrate", true));
        Assert.True(s.vibrateOffTgl!.isOn);
    }

    [Fact]
    public void Every_shipped_language_is_offered_and_the_current_one_shows_as_chosen()
    {
        using var m = new MenuScene(language: SystemLanguage.Korean);
        Assert.Equal(Language.Korean, Localization.language);
        var s = Open(m);
        var toggles = s.LanguageToggles().ToList();
        // Both sides are sorted by name because the order on the panel is not under test. The
        // comparison still fails if a language is missing or offered twice.
        Assert.Equal(Enum.GetValues<Language>().OrderBy(l => l.ToString()), toggles.Select(t => t.language).OrderBy(l => l.ToString()));
        Assert.Equal(new[] { Language.Korean }, toggles.Where(t => t.toggle.isOn).Select(t => t.language));
        Assert.All(toggles, t => Assert.True(t.toggle.gameObject.activeInHierarchy));

        // Choosing the one already chosen changes nothing.
        m.Click(s.koreanTgl!);
        Assert.Equal(Language.Korean, Localization.language);
        m.Click(s.chineseTgl!);
        Assert.Equal(Language.Chinese, Localization.language);
        // Read without running a frame, so the title must change during the click. The Chinese and
        // Japanese titles differ, which tells the two switches apart.
        Assert.Equal("设置", s.transform.Find("Panel/Header/Title")!.gameObject.GetComponent<Text>()!.text);
        m.Click(s.japaneseTgl!);
        Assert.Equal(Language.Japanese, Localization.language);
        Assert.Equal("設定", s.transform.Find("Panel/Header/Title")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(new[] { Language.Japanese }, s.LanguageToggles().Where(t => t.toggle.isOn).Select(t => t.language));
        m.Click(s.englishTgl!);
        Assert.Equal(Language.English, Localization.language);
        Assert.Equal("Settings", s.transform.Find("Panel/Header/Title")!.gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void One_choice_switches_the_language_once_and_saves_only_the_chosen_one()
    {
        using var m = new MenuScene(language: SystemLanguage.English);
        var s = Open(m);
        int changes = 0;
        Localization.onLanguageChanged += () => changes++;
        m.Click(s.japaneseTgl!);
        // One click turns the old language's toggle off and the new one's on. A count of 1 shows
        // that the pair of toggle changes leads to a single language switch.
        Assert.Equal(1, changes);
        Assert.Equal("Japanese", GameSave.GetString("Language", null));
        m.Click(s.koreanTgl!);
        Assert.Equal(2, changes);
        Assert.Equal("Korean", GameSave.GetString("Language", null));
    }

    // The stored values: the two older ones read as before, the two new ones are the languages' names too.
    [Theory]
    [InlineData("Chinese", Language.Chinese)]
    [InlineData("English", Language.English)]
    [InlineData("Japanese", Language.Japanese)]
    [InlineData("Korean", Language.Korean)]
    public void Stored_language_values_round_trip_across_a_restart(string stored, Language language)
    {
        // French is none of the four cases, so the device language cannot itself supply the
        // expected value.
        using var dir = new TempFolder("lang");
        // A save written before the panel offered four languages.
        using (var m = new MenuScene(dataDir: dir, language: SystemLanguage.French))
        {
            // Written straight to the save, not through the panel, to stand for a file that
            // already exists at start-up.
            GameSave.SetString("Language", stored);
            GameSave.Save();
        }
        using (var m = new MenuScene(dataDir: dir, language: SystemLanguage.French))
        {
            Assert.Equal(language, Localization.language);
            var s = Open(m);
            Assert.Equal(new[] { language }, s.LanguageToggles().Where(t => t.toggle.isOn).Select(t => t.language));
            // Choosing another and back writes the same value again.
            var other = s.LanguageToggles().First(t => t.language != language).toggle;
            // Going to another language first makes the second click a real change, so the value
            // checked below has been written anew and is not left over from the file.
            m.Click(other);
            m.Click(s.LanguageToggles().Single(t => t.language == language).toggle);
            m.host.Step();
            Assert.Equal(stored, GameSave.GetString("Language", null));
        }
        // The third scene makes sure that the language passed through on the way is not the one
        // left in the folder.
        using (var m = new MenuScene(dataDir: dir, language: SystemLanguage.French))
            Assert.Equal(language, Localization.language);
    }

    [Fact]
    public void Sliders_set_the_volumes_and_an_unchanged_value_writes_nothing()
    {
        using var m = new MenuScene();
        var s = Open(m);
        var audio = AudioManager.instance!;
        Assert.Equal(audio.bgmVolume, s.musicSld!.value);
        // The pending work and the explicit save leave the changed flag clear, so if it is set
        // after the next call, that call caused it.
        m.host.Step();
        GameSave.Save();
        // Calls the handler directly with the current volume, so the check covers the handler's
        // own comparison and does not depend on the slider raising an event.
        s.MusicSldOnChanged(audio.bgmVolume);
        Assert.False(GameSave.changed);
        s.musicSld.value = 0.25f;
        s.soundSld!.value = 0.5f;
        // Assigning the slider's value reaches the audio manager at once. Both numbers are exact
        // in binary, so they can be compared without a tolerance.
        Assert.Equal(0.25f, audio.bgmVolume);
        Assert.Equal(0.5f, audio.soundVolume);
    }

    [Fact]
    public void The_switches_persist_across_a_restart()
    {
        using var dir = new TempFolder("settings");
        using (var m = new MenuScene(dataDir: dir))
        {
            var s = Open(m);
            m.Click(s.tutorialOffTgl!);
            m.Click(s.vibrateOffTgl!);
            m.Click(s.chineseTgl!);
            s.musicSld!.value = 0.3f;
            // No test code saves explicitly here; the choices must reach the folder through this
            // frame or the shutdown that follows.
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
            // Compared to three decimals, because 0.3 has no exact binary form and the value has
            // been stored and read back.
            Assert.Equal(0.3f, s.musicSld!.value, 3);
        }
    }
}
