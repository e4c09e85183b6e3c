/*
 * Records how a match ended and leads on to the next one. ShowVictory or ShowDefeat sets up the
 * screen, then a button either continues or asks for a video whose callback skips the level.
 * Progress goes straight into GameSave under "Level", "Coin" and "PlayGame", while prevGameFailed
 * carries a defeat over to the next result. Both ways out hide this object and call NewGame.
 */
using System.Globalization;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Progress;

/// <summary>
/// The result screen. A victory raises the level count and pays coins (double on boss levels); after two
/// defeats in a row a rewarded video can skip the level; continuing starts the next drawing.
/// </summary>
public class GameEnd : Behaviour
{
    /// <summary>Continues since the daily reset that never ask for an interstitial.</summary>
    public const int FreeContinues = 3;

    public GameObject? victory;
    public GameObject? defeat;
    public Button? continueBtn1;
    public Button? continueBtn2;
    public Button? watchAdBtn;
    public Text? coinText;
    /// <summary>
    /// Lives only in this component, not in the save. A victory or a skipped level clears it;
    /// continuing does not, so a further defeat offers the video again.
    /// </summary>
    public bool prevGameFailed;

    /// <summary>The coins paid by the last victory (the result screen animates towards it).</summary>
    public int lastReward { get; private set; }

    protected override void Awake()
    {
        continueBtn1?.onClick.AddListener(ContinueBtnOnClick);
        continueBtn2?.onClick.AddListener(ContinueBtnOnClick);
        watchAdBtn?.onClick.AddListener(WatchAdBtnOnClick);
    }

    protected override void OnDestroy()
    {
        continueBtn1?.onClick.RemoveListener(ContinueBtnOnClick);
        continueBtn2?.onClick.RemoveListener(ContinueBtnOnClick);
        watchAdBtn?.onClick.RemoveListener(WatchAdBtnOnClick);
    }

    /// <summary>Coins for winning level <paramref name="levelWon"/> (counted from 1) with that many levels passed.</summary>
    public static int CoinsFor(int levelWon, int levelsPassed)
    {
        // Integer division makes the base rise by 50 every ten levels: 9 passed gives 50, 10
        // passed gives 100, which level 10 doubles to 200.
        int coins = levelsPassed / 10 * 50 + 50;
        return levelWon % 5 == 0 ? coins * 2 : coins;
    }

    public void ShowVictory()
    {
        victory?.SetActive(true);
        defeat?.SetActive(false);
        // The level is raised before the coins are worked out, so GetCurrentLevel already counts
        // this win.
        int level = GameSave.AddInt("Level", 1);
        RaiseNextPass();
        int coins = CoinsFor(level, GameDataManager.GetCurrentLevel());
        lastReward = coins;
        if (coinText is not null) coinText.text = "+" + coins.ToString(CultureInfo.InvariantCulture);
        var data = GameDataManager.instance;
        // Setting the balance through the manager raises onCoinChange, which the coin counter
        // follows; the fallback only writes the save.
        if (data is not null) data.coin += coins;
        else GameSave.AddInt("Coin", coins);
        prevGameFailed = false;
        Event("Game_Success", "Game_Success", "Success");
        SendMilestone(level);
    }

    public void ShowDefeat()
    {
        victory?.SetActive(false);
        defeat?.SetActive(true);
        if (prevGameFailed)
        {
            watchAdBtn?.gameObject.SetActive(true);
        }
        else
        {
            prevGameFailed = true;
            watchAdBtn?.gameObject.SetActive(false);
        }
        Event("Game_Fail", "Game_Fail", "Fail");
    }

    public void ContinueBtnOnClick()
    {
        gameObject.SetActive(false);
        GameManager.instance?.NewGame();
        // Read before the increment below: counts 0, 1 and 2 pass without an interstitial, and the
        // fourth continue finds 3 and asks. GameDataManager sets the count back to 0 in its daily
        // reset.
        if (GameSave.GetInt("PlayGame", 0) >= FreeContinues) AdsManager.instance?.PlayInter();
        GameSave.AddInt("PlayGame", 1);
        Event("Button_NextLevel", "Button_Type", "NextLevel");
    }

    public void WatchAdBtnOnClick()
    {
        var ads = AdsManager.instance;
        // Without an ads manager the callback gets false and returns at once, leaving the result
        // screen open.
        if (ads is not null) ads.PlayVideo(WatchAdCallBack, true);
        else WatchAdCallBack(false);
    }

    public void WatchAdCallBack(bool isSucc)
    {
        if (!isSucc) return;
        Log.Info("*************激励视频回调************");
        // A skip counts as a passed level, with its event and milestone, but pays no coins and
        // leaves lastReward alone.
        int level = GameSave.AddInt("Level", 1);
        RaiseNextPass();
        SendMilestone(level);
        prevGameFailed = false;
        gameObject.SetActive(false);
        GameManager.instance?.NewGame();
    }

    static void RaiseNextPass() => GameManager.instance?.onNextPass?.Invoke();

    static void SendMilestone(int level)
    {
        switch (level)
        {
            case 30: Event("Pass_Level_Thirty", "Pass_Level", "30"); break;
            case 10: Event("Pass_Level_Ten", "Pass_Level", "10"); break;
            case 1: Event("Pass_Level_One", "Pass_Level", "1"); break;
        }
    }

    static void Event(string eventId, string key, string value) =>
        Singleton<SDKBinding>.Instance.Analystic_EventCount(eventId, new Dictionary<string, object> { [key] = value });
}
