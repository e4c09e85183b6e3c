using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>An image with one picture per language; a language without its own picture shows the English one.</summary>
public class LocalizationImage : Behaviour
{
    public Sprite? chineseSprite;
    public Sprite? englishSprite;
    public Sprite? japaneseSprite;
    public Sprite? koreanSprite;

    /// <summary>The image drawn; the one on the same object unless the designer set another.</summary>
    public Image? image;

    bool subscribed;

    protected override void Awake()
    {
        Refresh();
        Localization.onLanguageChanged += Refresh;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) Localization.onLanguageChanged -= Refresh;
        subscribed = false;
    }

    public void Refresh()
    {
        var target = image ??= GetComponent<Image>();
        if (target is null) return;
        var sprite = Localization.language switch
        {
            Language.Chinese => chineseSprite,
            Language.Korean => koreanSprite,
            Language.Japanese => japaneseSprite,
            _ => englishSprite,
        };
        target.sprite = sprite ?? englishSprite;
    }
}
