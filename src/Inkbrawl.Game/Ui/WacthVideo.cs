/*
 * Runs a confirm panel: Show stores the caller's callback and opens it, and OK hands that callback
 * to the ads manager, or answers false at once when there is none, then hides the panel.
 */
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Ui;

/// <summary>Asks the player to confirm a rewarded video before a free upgrade.</summary>
public class WacthVideo : Behaviour
{
    public Button? ok;
    public Button? cancle;
    public Button? closeBtn;
    public Action<bool>? callback;

    /// <summary>
    /// Runs once, on first activation, so reopening the panel does not subscribe the handlers
    /// again; OnDestroy removes the same three.
    /// </summary>
    protected override void Awake()
    {
        ok?.onClick.AddListener(OkBtnOnClick);
        cancle?.onClick.AddListener(CancleBtnOnClick);
        closeBtn?.onClick.AddListener(CancleBtnOnClick);
    }

    protected override void OnDestroy()
    {
        ok?.onClick.RemoveListener(OkBtnOnClick);
        cancle?.onClick.RemoveListener(CancleBtnOnClick);
        closeBtn?.onClick.RemoveListener(CancleBtnOnClick);
    }

    public void Show(Action<bool> cb)
    {
        callback = cb;
        gameObject.SetActive(true);
    }

    public void OkBtnOnClick()
    {
        Singleton<SDKBinding>.Instance.Analystic_EventCount("Button_Video", new Dictionary<string, object> { ["Button_Type"] = "Video" });
        // With no callback set, an empty one takes its place, so both branches below get a
        // non-null delegate.
        var cb = callback ?? (_ => { });
        var ads = AdsManager.instance;
        if (ads is not null) ads.PlayVideo(cb, true);
        else cb(false);
        gameObject.SetActive(false);
    }

    /// <summary>Declining calls nobody back: the offer stays where it was.</summary>
    public void CancleBtnOnClick() => gameObject.SetActive(false);
}
