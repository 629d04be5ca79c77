using Furrow.Engine;

namespace Furrow.Packages.Ads;

/// <summary>A full-screen ad shown when the game opens or comes back to the foreground, loaded in one shot.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    AppOpenAd(string adUnitId, ScreenOrientation orientation) : base(adUnitId, AdFormat.AppOpen) => this.orientation = orientation;

    public ScreenOrientation orientation { get; }

    /// <summary>
    /// Loads an ad of <paramref name="adUnitId"/> for <paramref name="orientation"/>; <paramref name="completed"/>
    /// gets the ad or the error, on the scheduler's thread.
    /// </summary>
    public static void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var ad = new AppOpenAd(adUnitId, orientation);
        ad.BeginLoad(request, error => completed(error == null ? ad : null, error));
    }

    public void Show() => ShowCore(null);
}
