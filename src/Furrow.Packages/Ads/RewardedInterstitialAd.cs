namespace Furrow.Packages.Ads;

/// <summary>A rewarded ad shown between screens, loaded in one shot with a completion callback.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    RewardedInterstitialAd(string adUnitId) : base(adUnitId, AdFormat.RewardedInterstitial) { }

    /// <summary>
    /// Loads an ad of <paramref name="adUnitId"/>; <paramref name="completed"/> gets the ad or the error, on the
    /// scheduler's thread.
    /// </summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var ad = new RewardedInterstitialAd(adUnitId);
        ad.BeginLoad(request, error => completed(error == null ? ad : null, error));
    }

    /// <summary>Shows the ad; <paramref name="onReward"/> runs on the scheduler's thread if the player watched it to the end.</summary>
    public void Show(Action<AdReward>? onReward) => ShowCore(onReward);
}
