using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>A pair of scene objects: one shown for Chinese, the other for every other language.</summary>
public class LocalizationObject : Behaviour
{
    public GameObject? chineseObject;
    public GameObject? englishObject;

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
        bool chinese = Localization.language == Language.Chinese;
        chineseObject?.SetActive(chinese);
        englishObject?.SetActive(!chinese);
    }
}
