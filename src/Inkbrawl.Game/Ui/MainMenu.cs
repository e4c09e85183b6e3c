using System.Collections;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Ui;

/// <summary>
/// The menu layer of the drawing phase: start, clear, restart and settings buttons, the arsenal, the upgrade
/// panel and ink gauge, the offline reward, the unlock prompt and the tutorial overlay.
/// </summary>
public class MainMenu : Behaviour
{
    public const float TutorialHideDelay = 2.5f;

    public Button? startBtn;
    public Button? settingBtn;
    public Button? clearBtn;
    public Button? arsenalBtn;
    public Button? restartBtn;
    public Button? closeArsenalBtn;
    public LengthBar? lenghtBar;
    public OfflineReward? offlineReward;
    public UnlockPrompt? unlockPrompt;
    public GameObject? tutorial;

    /// <summary>Asks to touch the wheels or the driver, shown when FIGHT found the drawing touching no fixed piece.</summary>
    public GameObject? connectHint;
    public UpgradeItem[] upgradeItems = [];
    public GameObject? hideOnPlay;
    public GameObject? arsenal;
    public GameObject? buttons;

    protected override void Awake()
    {
        startBtn?.onClick.AddListener(StartBtnOnClick);
        settingBtn?.onClick.AddListener(SettingBtnOnClick);
        clearBtn?.onClick.AddListener(ClearBtnOnClick);
        arsenalBtn?.onClick.AddListener(ArsenalBtnOnClick);
        restartBtn?.onClick.AddListener(RestartBtnOnClick);
        closeArsenalBtn?.onClick.AddListener(ArsenalBtnOnClick);
    }

    protected override void Start()
    {
        var catalogue = EquipmentManager.instance;
        if (catalogue is null) return;
        // The catalogue unlocks the arsenal in list order through this menu.
        catalogue.unlockArsenalItem ??= UnlockArsenalItem;
        catalogue.RefreshState();
    }

    public void StartBtnOnClick()
    {
        // A drawing that holds on to nothing is warned about once; the next press starts anyway.
        var creater = GameManager.instance?.geometryCreater;
        var feedback = creater != null ? creater.GetComponent<ConnectFeedback>() : null;
        if (feedback != null && feedback.WarnBeforeStart()) return;
        GameManager.instance?.StartGame();
        startBtn?.gameObject.SetActive(false);
        unlockPrompt?.Hide();
        if (GameSave.GetBool("Tutorial", true)) tutorial?.SetActive(true);
        Analytics("Button_Start", "Start");
    }

    public void RestartBtnOnClick()
    {
        GameManager.instance?.NewGame();
        Analytics("Button_Restart", "Restart");
    }

    public void SettingBtnOnClick()
    {
        var gm = GameManager.instance;
        var setting = gm is not null ? gm.setting : null;
        setting?.gameObject.SetActive(true);
    }

    public void ClearBtnOnClick()
    {
        var gm = GameManager.instance;
        var creater = gm is not null ? gm.geometryCreater : null;
        if (creater is not null) creater.Recover();
        if (gm is not null) gm.drawLine?.StartPaint();
        lenghtBar?.SetLengthBar(1);
        startBtn?.gameObject.SetActive(false);
        gm?.onClear?.Invoke();
        // A body still being built stops growing.
        if (creater is not null) creater.StopAllCoroutines();
    }

    public void ArsenalBtnOnClick()
    {
        if (arsenal is null) return;
        arsenal.SetActive(!arsenal.activeSelf);
        buttons?.SetActive(!arsenal.activeSelf);
    }

    public void HideTutorial() => StartCoroutine(HideTutorialLater());

    IEnumerator HideTutorialLater()
    {
        yield return new WaitForSeconds(TutorialHideDelay);
        tutorial?.SetActive(false);
    }

    /// <summary>The arsenal entries, in display order.</summary>
    public Transform? ArsenalContent => arsenal is null ? null : FindContent(arsenal.transform);

    // The list may sit anywhere inside the panel: the first descendant holding "Viewport/Content".
    static Transform? FindContent(Transform t)
    {
        var found = t.Find(ArsenalContentPath);
        if (found is not null) return found;
        for (int i = 0; i < t.childCount; i++)
        {
            found = FindContent(t.GetChild(i));
            if (found is not null) return found;
        }
        return null;
    }

    public const string ArsenalContentPath = "Viewport/Content";

    public void UnlockArsenalItem(int index)
    {
        var item = ArsenalItem(index);
        if (item is not null)
        {
            item.SetUnlock();
            return;
        }
        // No entry on screen: the catalogue's own list still decides what the vehicles may use.
        var catalogue = EquipmentManager.instance;
        if (catalogue is not null && index >= 0 && index < catalogue.arsenal.Length)
            catalogue.UnlockEquipment(catalogue.arsenal[index].type, catalogue.arsenal[index].name);
    }

    /// <summary>The icon of the arsenal entry at the index, or none past the end of the list.</summary>
    public Sprite? GetArsenalItemSperte(int index)
    {
        var content = ArsenalContent;
        if (content is null || index < 0 || index >= content.childCount) return null;
        var icon = content.GetChild(index).Find("Icon");
        var image = icon?.gameObject.GetComponent<Image>();
        return image?.sprite;
    }

    EquipmentItem? ArsenalItem(int index)
    {
        var content = ArsenalContent;
        if (content is null || index < 0 || index >= content.childCount)
        {
            return null;
        }
        return content.GetChild(index).gameObject.GetComponent<EquipmentItem>();
    }

    static void Analytics(string eventId, string buttonType) =>
        Singleton<SDKBinding>.Instance.Analystic_EventCount(eventId, new Dictionary<string, object> { ["Button_Type"] = buttonType });
}
