using Furrow.Packages.Ads;

namespace Furrow.Game.Ads;

/// <summary>
/// The loading side of the interstitial and rewarded loaders: one ad object per load, answered through its
/// events, the next unit tried on a failure and a fresh load started when the shown ad closes.
/// </summary>
public abstract class FullScreenAdLoader<TAd> : AdLoader<TAd> where TAd : FullScreenAd, IEventLoadedAd
{
    readonly string loadingLine, loadedLine, failedLine, showLine;
    Action? loaded, closed;
    Action<AdError>? failed;

    protected FullScreenAdLoader(string loadingLine, string loadedLine, string failedLine, string showLine)
    {
        this.loadingLine = loadingLine;
        this.loadedLine = loadedLine;
        this.failedLine = failedLine;
        this.showLine = showLine;
    }

    /// <summary>A new, unloaded ad for <paramref name="unit"/>.</summary>
    protected abstract TAd NewAd(string unit);

    /// <summary>Lets go of what a subclass hooked onto <paramref name="old"/>; runs just before it is destroyed.</summary>
    protected virtual void Release(TAd old) { }

    /// <summary>True when an ad is ready; otherwise starts a load (unless one runs) and answers false.</summary>
    public bool isAdAvailable()
    {
        if (AdView != null && AdView.IsLoaded()) return true;
        if (!AdLoading) LoadAd();
        return false;
    }

    /// <summary>Logs the show; true when an ad is ready, which then counts as a full-screen ad shown.</summary>
    protected bool BeginShow()
    {
        Line(showLine);
        if (!isAdAvailable()) return false;
        var w = wrapper;
        if (w != null) w.AdShown = true;
        return true;
    }

    public void LoadAd()
    {
        var request = ConsentRequest();
        AdLoading = true;
        Drop();
        string? unit = CurrentUnit(failedLine);
        if (unit == null) return;
        Line(loadingLine + AdCount);
        var ad = NewAd(unit);
        AdView = ad;
        // Made here, so the load finishing costs the frame it lands in nothing.
        string loadedText = loadedLine + AdCount;
        Action onLoaded = () => { if (ad == AdView) Line(loadedText); };
        loaded = () => OnMain(onLoaded);
        failed = _ => OnMain(() => OnFailed(ad));
        closed = () => OnMain(() => OnClosed(ad));
        ad.Loaded += loaded;
        ad.FailedToLoad += failed;
        ad.Closed += closed;
        ad.LoadAd(request);
    }

    void OnFailed(TAd ad)
    {
        if (ad != AdView) return;
        if (NextUnit(failedLine)) LoadAd();
    }

    void OnClosed(TAd ad)
    {
        if (ad != AdView) return;
        AdLoading = false;
        AdCount = 0;
        LoadAd();
    }

    // The old ad is let go completely, so a late event from it can't reach the next one's state.
    void Drop()
    {
        var old = AdView;
        if (old == null) return;
        if (loaded != null) old.Loaded -= loaded;
        if (failed != null) old.FailedToLoad -= failed;
        if (closed != null) old.Closed -= closed;
        Release(old);
        old.Destroy();
        AdView = null;
    }

    protected override void OnDestroy() => Drop();
}
