using Furrow.Packages.Ads;

namespace Furrow.Game.Ads;

/// <summary>Keeps one interstitial ready; shows it on request and loads the next when it closes.</summary>
public sealed class Interstitial : AdLoader<InterstitialAd>
{
    public const string LoadingLine = "Inter Loading with ID Number";
    public const string LoadedLine = "Inter Loaded with ID Number";
    public const string FailedLine = "Inter Failed to Load";
    public const string ShowLine = "Inter Show Called";

    Action? loaded, closed;
    Action<AdError>? failed;

    /// <summary>True when an ad is ready; otherwise starts a load (unless one runs) and answers false.</summary>
    public bool isAdAvailable()
    {
        if (AdView != null && AdView.IsLoaded()) return true;
        if (!AdLoading) LoadAd();
        return false;
    }

    public void ShowAd()
    {
        Line(ShowLine);
        if (!isAdAvailable()) return;
        var w = wrapper;
        if (w != null) w.AdShown = true;
        AdView!.Show();
    }

    public void LoadAd()
    {
        var request = ConsentRequest();
        AdLoading = true;
        Drop();
        string? unit = CurrentUnit(FailedLine);
        if (unit == null) return;
        Line(LoadingLine + AdCount);
        var ad = new InterstitialAd(unit);
        AdView = ad;
        loaded = () => OnMain(() => { if (ad == AdView) Line(LoadedLine + AdCount); });
        failed = _ => OnMain(() => OnFailed(ad));
        closed = () => OnMain(() => OnClosed(ad));
        ad.Loaded += loaded;
        ad.FailedToLoad += failed;
        ad.Closed += closed;
        ad.LoadAd(request);
    }

    void OnFailed(InterstitialAd ad)
    {
        if (ad != AdView) return;
        if (NextUnit(FailedLine)) LoadAd();
    }

    void OnClosed(InterstitialAd ad)
    {
        if (ad != AdView) return;
        AdLoading = false;
        Drop();
        AdCount = 0;
        LoadAd();
    }

    void Drop()
    {
        var old = AdView;
        if (old == null) return;
        if (loaded != null) old.Loaded -= loaded;
        if (failed != null) old.FailedToLoad -= failed;
        if (closed != null) old.Closed -= closed;
        old.Destroy();
        AdView = null;
    }

    protected internal override void OnDestroy() => Drop();
}
