using Inkbrawl.Platform;

namespace Inkbrawl.Game.Presentation;

/// <summary>Shows the lit look of a switch while it is on and the plain look while it is off.</summary>
public sealed class ToggleLook : Behaviour
{
    public Toggle? toggle;
    public GameObject? onLook;
    public GameObject? offLook;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (toggle is null) return;
        bool on = toggle.isOn;
        if (onLook is not null && onLook.activeSelf != on) onLook.SetActive(on);
        if (offLook is not null && offLook.activeSelf == on) offLook.SetActive(!on);
    }
}
