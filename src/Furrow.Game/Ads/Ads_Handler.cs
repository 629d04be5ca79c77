using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.UI;

namespace Furrow.Game.Ads;

/// <summary>
/// On a panel: while it is visible it shows the medium rectangle in its slot (<see cref="AdType.Banner"/>),
/// or on opening offers a rewarded interstitial worth <see cref="InterstitialReward"/> cash.
/// </summary>
public sealed class Ads_Handler : Behaviour
{
    public const int InterstitialReward = 100;

    public AdType adType;

    protected override void OnEnable()
    {
        var ads = AdsManagerWrapper.Instance;
        if (ads == null) return;
        if (adType == AdType.Banner) ads.ShowRectBanner(BannerSlots.RectanglePosition, BannerSlots.RectangleSize);
        else ads.ShowRewardedInterStitialHandler(static () => StoredKeys.Cash.Add(InterstitialReward));
    }

    protected override void OnDisable()
    {
        if (adType == AdType.Banner) AdsManagerWrapper.Instance?.HideRectBanner();
    }
}
