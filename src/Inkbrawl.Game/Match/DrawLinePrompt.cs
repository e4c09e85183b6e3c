using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>The hint icon of a connect target: shown while a stroke passes over it, gone for good once the battle starts.</summary>
public sealed class DrawLinePrompt : Behaviour
{
    public GameObject? icon;

    GameManager? subscribedTo;

    protected override void Start()
    {
        icon?.SetActive(false);
        var manager = GameManager.instance;
        if (manager is null) return;
        manager.onClear += Hide;
        manager.onStart += Close;
        subscribedTo = manager;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is null) return;
        subscribedTo.onClear -= Hide;
        subscribedTo.onStart -= Close;
        subscribedTo = null;
    }

    public void Show() => icon?.SetActive(true);

    public void Hide() => icon?.SetActive(false);

    /// <summary>Deactivates the prompt's object, icon included; nothing reopens it.</summary>
    public void Close() => gameObject.SetActive(false);
}
