namespace Inkbrawl.Services;

/// <summary>How a house ad is drawn.</summary>
public interface ICorvelAdsView
{
    void Show();
    void Hide();

    /// <summary>Called every frame while the provider lives (countdown texts).</summary>
    void Refresh();
}

/// <summary>Creates the views of the house ads; absent when nothing draws them.</summary>
public static class CorvelAdsViews
{
    public static Func<CorvelAdsProvider, ICorvelAdsView?>? Create { get; set; }
}
