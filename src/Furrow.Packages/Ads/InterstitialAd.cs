namespace Furrow.Packages.Ads;

/// <summary>A full-screen ad between screens: load, ask whether it is loaded, show, destroy.</summary>
public sealed class InterstitialAd : FullScreenAd, IEventLoadedAd
{
    public InterstitialAd(string adUnitId) : base(adUnitId, AdFormat.Interstitial) { }

    /// <summary>Raised on the scheduler's thread when an ad arrived.</summary>
    public event Action? Loaded;
    /// <summary>Raised on the scheduler's thread when no ad came.</summary>
    public event Action<AdError>? FailedToLoad;

    public void LoadAd(AdRequest request) => BeginLoad(request, error =>
    {
        if (error == null) Loaded?.Invoke();
        else FailedToLoad?.Invoke(error);
    });

    public void Show() => ShowCore(null);
}
