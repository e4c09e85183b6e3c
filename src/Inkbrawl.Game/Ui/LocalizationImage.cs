using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>An image with one picture per language; a language without its own picture shows the English one.</summary>
public class LocalizationImage : LocalizedBehaviour
{
    public Sprite? chineseSprite;
    public Sprite? englishSprite;
    public Sprite? japaneseSprite;
    public Sprite? koreanSprite;

    /// <summary>The image drawn; the one on the same object unless the designer set another.</summary>
    public Image? image;

    public override void Refresh()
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
