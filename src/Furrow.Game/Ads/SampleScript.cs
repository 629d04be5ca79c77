/*
 * Forwards button actions to the live wrapper, looked up again on each call, so a press does
 * nothing while no wrapper exists. Initialisation has to finish before the wrapper acts on most of
 * them.
 */
using Furrow.Engine;
using Furrow.Packages.Ads;

namespace Furrow.Game.Ads;

/// <summary>The advertising test panel: one button action per wrapper operation.</summary>
public sealed class SampleScript : Behaviour
{
    static AdsManagerWrapper? Ads => AdsManagerWrapper.Instance;

    public void initialize(bool agree) => Ads?.initialize(agree);
    public void ShowInterstitial() => Ads?.ShowInterstitial();
    public void ShowRewardedVideo() => Ads?.ShowRewardedVideo();
    /// <summary>
    /// Goes through the countdown panel when an ad is ready, with no reward attached.
    /// </summary>
    public void ShowRewardedInter() => Ads?.ShowRewardedInterStitialHandler();
    public void ShowSmartBanner() => Ads?.ShowBanner(AdPosition.Top, AdSize.SmartBanner);
    public void ShowRectBanner() => Ads?.ShowRectBanner(AdPosition.BottomRight, AdSize.MediumRectangle);
    public void HideRectBanner() => Ads?.HideRectBanner();
    public void HideBanner() => Ads?.HideBanner();
    public void ShowAppOpen() => Ads?.ShowAppOpen();
}
