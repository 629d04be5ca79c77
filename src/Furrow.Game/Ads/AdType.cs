namespace Furrow.Game.Ads;

/// <summary>What an <see cref="Ads_Handler"/> panel shows while it is visible.</summary>
public enum AdType
{
    Banner = 0,
    Interstitial = 1,
}
