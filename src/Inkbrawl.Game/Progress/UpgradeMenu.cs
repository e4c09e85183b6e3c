using Inkbrawl.Platform;

namespace Inkbrawl.Game.Progress;

/// <summary>Groups the upgrade panel's button references for the scene set-up; it has no behaviour.</summary>
public class UpgradeMenu : Behaviour
{
    public Button? arsenalBtn;
    public Button? lenghtBtn;
    public Button? armBtn;
    public Button? healthBtn;
    public Button? offlineBtn;
}
