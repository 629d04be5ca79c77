using Furrow.Packages.Ads;

namespace Furrow.Game.Ads;

/// <summary>
/// One banner slot: shows a banner of a size at a position until hidden. While a banner loads or is on
/// screen, further shows change nothing; a hide during the load destroys the banner as it arrives.
/// </summary>
public sealed class BannerAd : AdLoader<BannerView>
{
    public const string LoadingLine = "Banner Loading with ID Number";
    public const string LoadedLine = "Banner Loaded with ID Number";
    public const string FailedLine = "Banner Failed to Load";

    public AdSize BannerSize = AdSize.SmartBanner;
    public AdPosition BannerPos = AdPosition.Top;
    /// <summary>A hide came after the last show.</summary>
    public bool AdHideCalled;

    Action? loaded;
    Action<AdError>? failed;

    /// <summary>Shows a banner unless one is loading or on screen (then the current one stays, whatever the arguments).</summary>
    public void ShowAd(AdPosition adPosition, AdSize _adSize)
    {
        if (AdLoading) return;
        BannerSize = _adSize;
        BannerPos = adPosition;
        AdHideCalled = false;
        AdCount = 0;
        LoadAd();
    }

    public void HideAd()
    {
        AdLoading = false;
        AdHideCalled = true;
        AdView?.Destroy();
    }

    public void LoadAd()
    {
        var request = ConsentRequest();
        AdLoading = true;
        Drop();
        string? unit = CurrentUnit(FailedLine);
        if (unit == null) return;
        Line(LoadingLine + AdCount);
        var view = new BannerView(unit, BannerSize, BannerPos);
        AdView = view;
        // The loaded line is made with the request, so its arrival costs that frame nothing.
        string loadedText = LoadedLine + AdCount;
        Action onLoaded = () => OnLoaded(view, loadedText);
        loaded = () => OnMain(onLoaded);
        failed = _ => OnMain(() => OnFailed(view));
        view.Loaded += loaded;
        view.FailedToLoad += failed;
        view.LoadAd(request);
    }

    void OnLoaded(BannerView view, string loadedText)
    {
        if (view != AdView) return;
        Line(loadedText);
        if (!AdHideCalled) return;
        AdLoading = false;
        view.Destroy();
    }

    void OnFailed(BannerView view)
    {
        if (view != AdView) return;
        if (NextUnit(FailedLine)) LoadAd();
    }

    void Drop()
    {
        var old = AdView;
        if (old == null) return;
        if (loaded != null) old.Loaded -= loaded;
        if (failed != null) old.FailedToLoad -= failed;
        old.Destroy();
        AdView = null;
    }

    protected override void OnDestroy() => Drop();
}
