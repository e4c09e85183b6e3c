using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>House banner: a strip along the bottom edge of the window, shown only when the game asks.</summary>
public sealed class CorvelAdsBannerSDKManager : CorvelAdsProvider, IBannerAdsManager, IBannerArea
{
    /// <summary>Height of the strip on a 1280×720 layout, scaled to the window like every layer of the house ads.</summary>
    public const float StripHeight = 96f;

    public float PixelHeight(ScreenInfo screen) => StripHeight * MathF.Min(screen.width / 1280f, screen.height / 720f);

    public event Action<BannerEventType, bool>? onBannerEvent;
    Action<BannerEventType, bool>? listeners;
    bool showing;

    /// <summary>Where the provider was told to put the banner (1: the bottom edge).</summary>
    public int position { get; private set; } = 1;

    /// <summary>The view drawing the strip, when the game draws one.</summary>
    public ICorvelAdsView? view;

    public void Initial(SDKUnitInfo info, int position)
    {
        this.position = position;
        InitialCommon(info);
    }

    public void ShowBanner()
    {
        if (!loaded || showing) return;
        showing = true;
        view ??= CorvelAdsViews.Create?.Invoke(this);
        view?.Show();
        Raise(BannerEventType.OnBannerShow, true);
    }

    public void HideBanner()
    {
        if (!showing) return;
        showing = false;
        view?.Hide();
        Raise(BannerEventType.OnBannerHide, true);
    }

    public bool BannerIsShowing() => showing;

    public bool BannerIsAvaliable() => loaded;

    public void AddListener(Action<BannerEventType, bool> callback) => listeners += callback;

    public void RemoveListener(Action<BannerEventType, bool> callback) => listeners -= callback;

    protected override void OnLoaded() => Raise(BannerEventType.OnBannerLoaded, true);

    protected override void Tick() => view?.Refresh();

    void Raise(BannerEventType type, bool state)
    {
        onBannerEvent?.Invoke(type, state);
        listeners?.Invoke(type, state);
    }
}
