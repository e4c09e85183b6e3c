using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>The menu layer of the drawing phase.</summary>
public class MainMenu : Behaviour
{
    public Button? startBtn;
    public Button? restartBtn;
    public LengthBar? lenghtBar;
    public OfflineReward? offlineReward;
    public GameObject? tutorial;
    public GameObject? hideOnPlay;

    protected override void Awake()
    {
        startBtn?.onClick.AddListener(StartBtnOnClick);
        restartBtn?.onClick.AddListener(RestartBtnOnClick);
    }

    public void StartBtnOnClick()
    {
        GameManager.instance?.StartGame();
        startBtn?.gameObject.SetActive(false);
        if (GameSave.GetBool("Tutorial", true)) tutorial?.SetActive(true);
    }

    public void RestartBtnOnClick() => GameManager.instance?.NewGame();
}
