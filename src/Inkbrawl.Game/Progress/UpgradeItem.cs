using System.Globalization;
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Progress;

/// <summary>One upgrade track of the upgrade panel: buy with coins, or a free level for a rewarded video.</summary>
public class UpgradeItem : Behaviour
{
    /// <summary>Seconds of game time after a video request before the free offer shows again.</summary>
    public const float VideoOfferGap = 60f;

    public const string MaxKey = "upgrade_max";

    public int maxLevel = 1;
    public UpgradeType type;
    public Template? fx;
    public Button? upgradeBtn;
    public Button? videoBtn;
    public Text? lvTxt;
    public Text? priceTxt;
    public GameObject? upgradeFail;

    /// <summary>The coin icon beside the price; hidden at the highest level. Optional.</summary>
    public GameObject? priceIcon;

    /// <summary>The buy button's face: its own colours while the coins cover the price, muted ones while not.</summary>
    public Image? upgradeFace;
    public Color affordableColor = Color.white;
    public Color? affordableTop;
    public Color mutedColor = Color.FromHex("#A9A3B3");
    public Color? mutedTop = Color.FromHex("#CFCAD6");

    /// <summary>Price colour while the coins cover it, and while they fall short.</summary>
    public Color priceColor = Color.white;
    public Color shortPriceColor = Color.FromHex("#FF5C5C");

    /// <summary>False while the balance is below the next level's price (the card looks muted before the tap).</summary>
    public bool affordable { get; private set; } = true;

    bool lookApplied;
    int lookedAtCoin = int.MinValue;

    /// <summary>Confetti on this card at a successful upgrade; without one the world effect shows behind the card.</summary>
    public CardBurst? burst;

    Routine? hideFail;

    int level => GameDataManager.GetUpgradeLevel(type);

    protected override void Awake()
    {
        RefreshText();
        upgradeBtn?.onClick.AddListener(UpgradeBtnOnClick);
        videoBtn?.onClick.AddListener(VideoBtnOnClick);
    }

    protected override void Start() => Localization.onLanguageChanged += RefreshText;

    protected override void OnDestroy()
    {
        upgradeBtn?.onClick.RemoveListener(UpgradeBtnOnClick);
        videoBtn?.onClick.RemoveListener(VideoBtnOnClick);
        Localization.onLanguageChanged -= RefreshText;
    }

    // The balance changes from many places (results, offline reward, other cards): the look follows it. Only a
    // changed balance is looked at again (the level changes through RefreshText).
    protected override void Update()
    {
        var data = GameDataManager.instance;
        if (data is not null && data.coin != lookedAtCoin) RefreshAffordability();
    }

    protected override void OnEnable()
    {
        upgradeFail?.SetActive(false);
        videoBtn?.gameObject.SetActive(false);
        var data = GameDataManager.instance;
        if (data is null) return;
        RefreshText();
        if (level >= maxLevel) return;
        var ads = AdsManager.instance;
        float lastVideo = ads is not null ? ads.lastVideoTime : 0f;
        if (Time.time - lastVideo > VideoOfferGap && data.coin < GameDataManager.GetUpgradeCost(type))
            videoBtn?.gameObject.SetActive(true);
    }

    public void RefreshText()
    {
        int l = level;
        if (lvTxt is not null) lvTxt.text = (l + 1).ToString(CultureInfo.InvariantCulture);
        bool max = l >= maxLevel;
        // The coin icon beside the number is the currency sign.
        if (priceTxt is not null)
            priceTxt.text = max ? Localization.GetText(MaxKey) : GameDataManager.GetUpgradeCost(type).ToString(CultureInfo.InvariantCulture);
        priceIcon?.SetActive(!max);
        RefreshAffordability();
    }

    /// <summary>Mutes the buy button and colours the price when the coins do not cover the next level.</summary>
    public void RefreshAffordability()
    {
        var data = GameDataManager.instance;
        if (data is not null) lookedAtCoin = data.coin;
        bool can = data is null || level >= maxLevel || data.coin >= GameDataManager.GetUpgradeCost(type);
        if (can == affordable && lookApplied) return;
        affordable = can;
        lookApplied = true;
        if (upgradeFace is not null)
        {
            upgradeFace.color = can ? affordableColor : mutedColor;
            upgradeFace.gradientTopColor = can ? affordableTop : mutedTop;
        }
        if (priceTxt is not null) priceTxt.color = can ? priceColor : shortPriceColor;
    }

    public void UpgradeBtnOnClick()
    {
        if (level >= maxLevel) return;
        var data = GameDataManager.instance;
        if (data is null || !data.Upgrade(type, false))
        {
            if (upgradeFail is null) return;
            upgradeFail.SetActive(true);
            if (hideFail is not null) StopCoroutine(hideFail);
            hideFail = Invoke(() => upgradeFail.SetActive(false), 1f);
            return;
        }
        ShowFx();
        RefreshText();
        OnUpgrade();
        var name = type.ToString();
        Singleton<SDKBinding>.Instance.Analystic_EventCount("Upgrade_" + name, new Dictionary<string, object> { ["Upgrade"] = name });
    }

    public void OnUpgrade()
    {
        var gm = GameManager.instance;
        var menu = gm is not null ? gm.mainMenu : null;
        switch (type)
        {
            case UpgradeType.Equipemnt:
                EquipmentManager.instance?.RefreshState();
                if (menu is not null)
                {
                    int n = (int)GameDataManager.GetUpgradeValue(UpgradeType.Equipemnt);
                    menu.unlockPrompt?.Show(menu.GetArsenalItemSperte(n - 1));
                }
                break;
            case UpgradeType.Lenght:
                if (menu is null) break;
                var drawLine = gm!.drawLine;
                if (drawLine is not null && drawLine.residue != 1f) menu.ClearBtnOnClick();
                menu.lenghtBar?.Upgrade();
                break;
        }
    }

    public void VideoBtnOnClick()
    {
        var gm = GameManager.instance;
        var offer = gm is not null ? gm.wacthVideo : null;
        offer?.Show(VideoCallback);
    }

    public void VideoCallback(bool isSucc)
    {
        if (isSucc)
        {
            if (level >= maxLevel) return;
            ShowFx();
            GameDataManager.instance?.Upgrade(type, true);
            RefreshText();
            OnUpgrade();
        }
        var gm = GameManager.instance;
        var menu = gm is not null ? gm.mainMenu : null;
        if (menu is null)
        {
            videoBtn?.gameObject.SetActive(false);
            return;
        }
        foreach (var item in menu.upgradeItems)
            if (item != null) item.videoBtn?.gameObject.SetActive(false);
    }

    void ShowFx()
    {
        if (burst is not null)
        {
            burst.Play();
            return;
        }
        var fxManager = FxManager.instance;
        if (fxManager is null || fx is null) return;
        // The world point under the card, so the reward lands where the player tapped.
        var cam = Camera.main;
        var rt = gameObject.GetComponent<RectTransform>();
        Vector3 at = transform.position;
        if (cam is not null && rt is not null)
        {
            var centre = rt.GetScreenRect().center;
            var w = cam.ScreenToWorldPoint(new Vector3(centre, 0));
            at = new Vector3(w.X, w.Y, 0);
        }
        fxManager.ShowFx(fx, at, Quaternion.Identity);
    }
}
