using System.Globalization;
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Progress;

/// <summary>The panel that offers the coins earned while the game was closed; closing it pays them.</summary>
public class OfflineReward : Behaviour
{
    public Text? numberText;
    public Button? okBtn;
    public Button? closeBtn;

    /// <summary>The amount on offer; it is paid when the panel is closed.</summary>
    public int reward { get; private set; }

    protected override void Awake()
    {
        okBtn?.onClick.AddListener(Close);
        closeBtn?.onClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        okBtn?.onClick.RemoveListener(Close);
        closeBtn?.onClick.RemoveListener(Close);
    }

    public void Show(int amount)
    {
        Singleton<SDKBinding>.Instance.Analystic_EventCount("OfflineReward", new Dictionary<string, object> { ["OfflineReward"] = "Show" });
        reward = amount;
        gameObject.SetActive(true);
        if (numberText is not null) numberText.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void Close()
    {
        // The amount lives in the label; a second press of a button in the same frame pays nothing more.
        if (!gameObject.activeSelf) return;
        int amount = reward;
        if (numberText is not null && int.TryParse(numberText.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown)) amount = shown;
        var data = GameDataManager.instance;
        if (data is not null) data.coin += amount;
        else GameSave.AddInt("Coin", amount);
        reward = 0;
        gameObject.SetActive(false);
    }
}
