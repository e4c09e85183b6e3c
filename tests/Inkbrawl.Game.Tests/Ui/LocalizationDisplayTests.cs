/*
 * Checks that labels, pictures and object pairs follow Localization when the language changes, and
 * that the texts fit their boxes in every language. The constructor starts each test in English on
 * a fresh host; the tests then call SetLanguage and read the visible result. The fitting test
 * builds the menus and the logo screen and uses AllOf and Path to visit and name their labels.
 */
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Scenes;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Ui;

public sealed class LocalizationDisplayTests : IDisposable
{
    readonly HeadlessHost host;

    /// <summary>
    /// The saved language is written before any test touches Localization, so the starting language
    /// does not depend on the system. Dispose resets the save again so that nothing leaks into the
    /// next test.
    /// </summary>
    public LocalizationDisplayTests()
    {
        GameSave.Reset();
        host = TestEngine.Start(seed: 4);
        host.Engine.MakeCurrent();
        GameSave.SetString("Language", "English");
    }

    public void Dispose()
    {
        host.Dispose();
        GameSave.Reset();
    }

    [Fact]
    public void A_text_label_follows_the_language_and_a_raw_text_lasts_until_the_next_change()
    {
        var go = new GameObject("label");
        var text = go.AddComponent<Text>();
        // The key is set in the callback, and the label already shows its text when AddComponent
        // returns, without a frame in between.
        var loc = go.AddComponent<LocalizationText>(l => l.textKey = "menu_start");
        Assert.Equal("FIGHT!", text.text);
        Localization.SetLanguage(Language.Japanese);
        Assert.Equal("バトル！", loc.text);
        // SetText replaces only the shown words. The key is still menu_start, so the change to
        // Korean brings the translated text back.
        loc.SetText("12 345");
        Assert.Equal("12 345", text.text);
        Localization.SetLanguage(Language.Korean);
        Assert.Equal("전투!", text.text);
        // Assigning text stores a key, while reading it gives the displayed words, as the Japanese
        // check above shows.
        loc.text = "menu_clear";
        Assert.Equal("menu_clear", loc.textKey);
        Assert.Equal("지우기", text.text);
        EngineObject.Destroy(go);
        host.Step();
        // Nothing is asserted here: a language change after the component is gone just has to pass
        // without throwing.
        Localization.SetLanguage(Language.English);
    }

    [Fact]
    public void A_destroyed_component_no_longer_follows_the_language()
    {
        // The label sits on an object of its own so that it outlives the destroyed component and
        // can still be read. If the component kept listening, the label would turn Japanese.
        var label = new GameObject("label").AddComponent<Text>();
        var go = new GameObject("key");
        go.AddComponent<LocalizationText>(l => { l.textKey = "menu_start"; l.label = label; });
        Assert.Equal("FIGHT!", label.text);
        EngineObject.Destroy(go);
        host.Step();
        Localization.SetLanguage(Language.Japanese);
        Assert.Equal("FIGHT!", label.text);
    }

    [Fact]
    public void A_language_without_its_own_picture_shows_the_english_one()
    {
        var en = Sprite.FromDrawing("en", new(1, 1), new SpriteDrawing());
        var zh = Sprite.FromDrawing("zh", new(1, 1), new SpriteDrawing());
        var go = new GameObject("image");
        var image = go.AddComponent<Image>();
        go.AddComponent<LocalizationImage>(l => { l.englishSprite = en; l.chineseSprite = zh; });
        Assert.Same(en, image.sprite);
        Localization.SetLanguage(Language.Korean);
        Assert.Same(en, image.sprite);
        Localization.SetLanguage(Language.Chinese);
        Assert.Same(zh, image.sprite);
    }

    [Fact]
    public void An_object_pair_shows_the_chinese_one_only_for_chinese()
    {
        var zh = new GameObject("zh");
        var other = new GameObject("other");
        new GameObject("pair").AddComponent<LocalizationObject>(l => { l.chineseObject = zh; l.englishObject = other; });
        Assert.False(zh.activeSelf);
        Assert.True(other.activeSelf);
        Localization.SetLanguage(Language.Chinese);
        Assert.True(zh.activeSelf);
        Assert.False(other.activeSelf);
        Localization.SetLanguage(Language.Japanese);
        Assert.False(zh.activeSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_label_of_every_screen_fits_in_every_language(int width, int height)
    {
        host.Engine.Screen.width = width;
        host.Engine.Screen.height = height;
        var menus = MenuSetup.Build();
        var logo = LogoScreen.Build(host.Engine);
        host.Step();
        // Without this floor, a walk that found no labels would leave the problem list empty and
        // the test would pass for nothing.
        Assert.True(AllOf<Text>(menus.canvas.gameObject).Count > 60);
        var problems = new List<string>();
        foreach (var language in Enum.GetValues<Language>())
        {
            Localization.SetLanguage(language);
            // Each text is refreshed directly, so the measurements do not rely on hidden screens
            // having followed the change.
            foreach (var root in new[] { menus.canvas.gameObject, logo.gameObject })
                foreach (var loc in AllOf<LocalizationText>(root)) loc.Refresh();
            foreach (var root in new[] { menus.canvas.gameObject, logo.gameObject })
                foreach (var label in AllOf<Text>(root))
                {
                    if (label.text.Length == 0) continue;
                    var lines = label.GetLines(out float size);
                    var r = label.rectTransform.rect;
                    var m = host.Engine.Ui.TextMeasurer;
                    // Both directions have half a unit of tolerance: two lines at size 20 with
                    // spacing 1 need 40, so a box 39.5 high still passes.
                    bool fits = lines.Count * size * label.lineSpacing <= r.height + 0.5f
                                && lines.All(l => m.Measure(l, size) <= r.width + 0.5f);
                    if (!fits) problems.Add($"{language} {Path(label.transform)}: \"{label.text}\" at {size:0} in {r.width:0}x{r.height:0}");
                    // Checked apart from the fit, since a text can fit its box merely by having
                    // shrunk too far.
                    if (size < label.minFontSize - 0.01f) problems.Add($"{language} {Path(label.transform)} shrank below its minimum");
                }
        }
        Assert.Empty(problems);
    }

    /// <summary>
    /// Goes through children whether or not they are active, so closed panels are included. A
    /// parent's matches come before those of its children, and types derived from T count too.
    /// </summary>
    static List<T> AllOf<T>(GameObject root) where T : Component
    {
        var list = new List<T>();
        void Walk(Transform t)
        {
            foreach (var c in t.gameObject.Components) if (c is T x) list.Add(x);
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        }
        Walk(root.transform);
        return list;
    }

    static string Path(Transform t) => t.parent is null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
