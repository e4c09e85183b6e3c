using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>The menu layer of the drawing phase.</summary>
public class MainMenu : Behaviour
{
    public GameObject? startBtn;
    public GameObject? restartBtn;
    public LengthBar? lenghtBar;
    public OfflineReward? offlineReward;
    public GameObject? tutorial;
    public GameObject? hideOnPlay;
}
