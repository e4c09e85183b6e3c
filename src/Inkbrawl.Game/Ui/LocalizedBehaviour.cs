using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>
/// A component that shows something per language: it refreshes when it wakes and after every language change,
/// and lets go of the language event when destroyed.
/// </summary>
public abstract class LocalizedBehaviour : Behaviour
{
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

    /// <summary>Shows what the current language asks for.</summary>
    public abstract void Refresh();
}
