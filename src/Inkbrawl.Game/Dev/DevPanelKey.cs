using Inkbrawl.Platform;

namespace Inkbrawl.Game.Dev;

/// <summary>Shows and hides a developer panel with a key.</summary>
public sealed class DevPanelKey : Behaviour
{
    public Key key = Key.F2;
    public GameObject? target;

    protected override void Update()
    {
        if (target is not null && Input.GetKeyDown(key)) target.SetActive(!target.activeSelf);
    }
}
