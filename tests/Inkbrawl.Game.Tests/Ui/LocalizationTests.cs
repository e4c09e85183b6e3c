/*
 * Checks how Localization picks, saves and changes the language and how it loads its text tables.
 * Start prepares the system language and the save, and the first read of Localization then makes
 * the choice, so both must be in place before it. Other tests swap in small tables through the
 * engine's resources and call Refresh, or compare the real tables with each other and with the
 * texts of the ads.
 */
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Ui;

public class LocalizationTests
{
    /// <summary>
    /// The save is emptied before the optional language is written; in the other order the reset
    /// would wipe it. A null savedLanguage stands for a first start.
    /// </summary>
    static HeadlessHost Start(SystemLanguage system, string? savedLanguage = null)
    {
        var host = TestEngine.Start(seed: 3);
        host.Engine.MakeCurrent();
        host.Engine.Device.systemLanguage = system;
        GameSave.Reset();
        if (savedLanguage is not null) GameSave.SetString("Language", savedLanguage);
        return host;
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseTraditional, Language.Chinese)]
    [InlineData(SystemLanguage.ChineseSimplified, Language.Chinese)]
    [InlineData(SystemLanguage.Chinese, Language.Chinese)]
    [InlineData(SystemLanguage.Korean, Language.Korean)]
    [InlineData(SystemLanguage.Japanese, Language.Japanese)]
    [InlineData(SystemLanguage.French, Language.English)]
    [InlineData(SystemLanguage.Unknown, Language.English)]
    public void First_start_follows_the_system_language_and_saves_it(SystemLanguage system, Language expected)
    {
        using var host = Start(system);
        Assert.Equal(expected, Localization.language);
        // Nothing was saved beforehand, so this name was written when the language was read on the
        // line above.
        Assert.Equal(expected.ToString(), GameSave.GetString("Language", null));
    }

    [Fact]
    public void A_saved_language_wins_over_the_system_language()
    {
        using var host = Start(SystemLanguage.ChineseSimplified, savedLanguage: "Korean");
        Assert.Equal(Language.Korean, Localization.language);
        Assert.Equal("보스", Localization.GetText("level_boss"));
    }

    /// <summary>
    /// Only the exact name of a language counts. The lower-case name and the number are listed
    /// because a lenient enum parse would accept them.
    /// </summary>
    [Theory]
    [InlineData("korean")]
    [InlineData("2")]
    [InlineData("Klingon")]
    public void A_saved_text_that_is_no_language_name_falls_back_to_the_system(string saved)
    {
        using var host = Start(SystemLanguage.Japanese, savedLanguage: saved);
        Assert.Equal(Language.Japanese, Localization.language);
        Assert.Equal("Japanese", GameSave.GetString("Language", null));
    }

    [Fact]
    public void Setting_the_current_language_raises_nothing_and_a_new_one_relabels()
    {
        using var host = Start(SystemLanguage.English);
        int raised = 0;
        // Kept in a variable so that the removal at the end takes off the very handler that was
        // added.
        Action count = () => raised++;
        Localization.onLanguageChanged += count;
        Localization.SetLanguage(Language.English);
        Assert.Equal(0, raised);
        Localization.SetLanguage(Language.Chinese);
        Assert.Equal(1, raised);
        Assert.Equal("Chinese", GameSave.GetString("Language", null));
        Assert.Equal("设置", Localization.GetText("settings_title"));
        Localization.onLanguageChanged -= count;
    }

    [Fact]
    public void Unknown_and_empty_keys()
    {
        using var host = Start(SystemLanguage.English);
        Assert.Equal("", Localization.GetText(null));
        Assert.Equal("", Localization.GetText(""));
        // An unknown key comes back as its own text and is logged, so a gap shows on screen
        // instead of a blank label.
        Assert.Equal("no_such_key", Localization.GetText("no_such_key"));
        Assert.True(host.Engine.Log.Contains("无效的key : no_such_key"));
    }

    [Fact]
    public void Short_rows_are_skipped_and_repeated_keys_keep_their_first_text()
    {
        using var host = Start(SystemLanguage.English);
        // "lonely" has a single cell and is left out with a log entry. The second "hello" is
        // logged and ignored, so "Hi" stays. An empty quoted text is still a second cell, so
        // "empty" is a valid row.
        host.Engine.Resources.SetText("Texts/Localization/English", "lonely\nhello \"Hi\"\nhello \"Again\"\nempty \"\"");
        Localization.Refresh();
        Assert.Equal("Hi", Localization.GetText("hello"));
        Assert.Equal("", Localization.GetText("empty"));
        Assert.False(Localization.uiText.ContainsKey("lonely"));
        Assert.True(host.Engine.Log.Contains("lonely"));
        Assert.True(host.Engine.Log.Contains("\"hello\" repeats"));
    }

    [Fact]
    public void A_missing_table_keeps_the_previous_one()
    {
        // The only resource root is an empty folder, so no table can be loaded and the first
        // lookup falls back to the key.
        using var empty = new TempFolder("no-tables");
        using var host = TestEngine.Start(seed: 3, resourceRoots: [empty]);
        host.Engine.MakeCurrent();
        GameSave.Reset();
        Assert.Equal("menu_start", Localization.GetText("menu_start"));
        Assert.True(host.Engine.Log.Contains("English翻译为空"));

        host.Engine.Resources.SetText("Texts/Localization/English", "menu_start \"Go\"");
        Localization.Refresh();
        Localization.SetLanguage(Language.Korean);
        // The language does switch to Korean although its table is missing; only the texts stay,
        // so the lookup still gives the English "Go".
        Assert.Equal(Language.Korean, Localization.language);
        Assert.True(host.Engine.Log.Contains("Korean翻译为空"));
        Assert.Equal("Go", Localization.GetText("menu_start"));
    }

    [Fact]
    public void Every_table_has_every_key_of_the_english_table()
    {
        using var host = Start(SystemLanguage.English);
        var english = Localization.uiText.Keys.ToHashSet();
        Assert.Contains("menu_start", english);
        foreach (var lang in Enum.GetValues<Language>())
        {
            var text = host.Engine.Resources.LoadText("Texts/Localization/" + lang);
            Assert.NotNull(text);
            var keys = ConciseTextReader.Parse(text).Select(r => r[0]).ToList();
            // Counted on the parsed rows, because the loaded dictionary keeps one entry per key
            // and would hide a repeat.
            Assert.Equal(keys.Count, keys.Distinct().Count());
            // Compared in both directions: the first check finds keys a table lacks, the second
            // finds keys that English lacks.
            Assert.Empty(english.Except(keys));
            Assert.Empty(keys.Except(english));
            Assert.All(ConciseTextReader.Parse(text), r => Assert.True(r.Count >= 2, lang + ": " + r[0]));
        }
    }

    [Fact]
    public void The_house_ads_take_their_texts_from_the_current_table()
    {
        // Every text of the ads is in every table.
        using (var host = Start(SystemLanguage.English))
            Assert.Empty(Inkbrawl.Services.CorvelAdsTexts.English.Keys.Except(Localization.uiText.Keys));

        // The host above is disposed at the end of its statement, before this scene starts its
        // own.
        using var m = new MenuScene(language: SystemLanguage.Japanese);
        Assert.Equal("プレイ", Inkbrawl.Services.CorvelAdsTexts.Get("ad_play"));
        Localization.SetLanguage(Language.Korean);
        Assert.Equal("플레이", Inkbrawl.Services.CorvelAdsTexts.Get("ad_play"));
        Localization.SetLanguage(Language.English);
        Assert.Equal(Inkbrawl.Services.CorvelAdsTexts.English["ad_reward_in"], Inkbrawl.Services.CorvelAdsTexts.Get("ad_reward_in"));
    }
}
