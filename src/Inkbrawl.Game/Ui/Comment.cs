using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Ui;

/// <summary>The five-star rating prompt; four or five stars open the store's in-app review.</summary>
public class Comment : Behaviour
{
    public Button? closeBtn;
    public Button[] stars = [];

    readonly List<(Button button, Action handler)> starHandlers = new();

    protected override void Awake()
    {
        closeBtn?.onClick.AddListener(CloseBtnOnClick);
        for (int j = 0; j < stars.Length; j++)
        {
            int index = j;
            Action handler = () => SetStar(index);
            stars[j].onClick.AddListener(handler);
            starHandlers.Add((stars[j], handler));
        }
    }

    protected override void OnDestroy()
    {
        closeBtn?.onClick.RemoveListener(CloseBtnOnClick);
        foreach (var (button, handler) in starHandlers) button.onClick.RemoveListener(handler);
        starHandlers.Clear();
    }

    public void SetStar(int count)
    {
        for (int i = 0; i < stars.Length; i++)
        {
            var lit = stars[i].transform.Find("Star");
            lit?.gameObject.SetActive(i <= count);
        }
        if (count > 2) RateInApp();
        gameObject.SetActive(false);
    }

    public void CloseBtnOnClick() => gameObject.SetActive(false);

    /// <summary>How many times a high rating opened the in-app review (tests and the log read it).</summary>
    public int reviewRequests { get; private set; }

    void RateInApp()
    {
        reviewRequests++;
        Singleton<SDKRateUs>.Instance.RateInApp();
    }
}
