using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>A pair of scene objects: one shown for Chinese, the other for every other language.</summary>
public class LocalizationObject : LocalizedBehaviour
{
    public GameObject? chineseObject;
    public GameObject? englishObject;

    public override void Refresh()
    {
        bool chinese = Localization.language == Language.Chinese;
        chineseObject?.SetActive(chinese);
        englishObject?.SetActive(!chinese);
    }
}
