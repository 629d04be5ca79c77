using Furrow.Packages.Ads;

namespace Furrow.Game.Ads;

/// <summary>
/// Keeps one rewarded interstitial ready, loaded in one shot; showing one starts loading its successor
/// straight away. Rewards go through <see cref="isRewarded"/> to the next frame step, as with <see cref="Rewarded"/>.
/// </summary>
public sealed class RewardedInterstitial : OneShotAdLoader<RewardedInterstitialAd>
{
    public const string LoadingLine = "RewardInterStitial Loading ID Number";
    public const string FailedLine = "RewardInterStitial Failed to Load";
    public const string ShowLine = "RewardInterStitial Showed";

    readonly PendingReward pending = new();

    /// <summary>Set by the network when the player earned the reward; read and cleared every frame step.</summary>
    public bool isRewarded { get => pending.Earned; set => pending.Earned = value; }
    /// <summary>What the current show pays; called once, then forgotten.</summary>
    public Action? RewardHandle { get => pending.Handle; set => pending.Handle = value; }

    public RewardedInterstitial() : base(LoadingLine, loadedLine: null, FailedLine) { }

    /// <summary>True when an ad is held; otherwise starts a load (unless one runs) and answers false.</summary>
    public bool IsAdAvailable()
    {
        if (AdView != null) return true;
        if (!AdLoading) LoadAd();
        return false;
    }

    public void ShowAd(Action? _Reward)
    {
        var ad = AdView;
        if (ad != null)
        {
            var w = wrapper;
            if (w != null) w.AdShown = true;
            RewardHandle = _Reward;
            Line(ShowLine);
            AdLoading = false;
            ad.Show(_ => isRewarded = true);
        }
        else
        {
            if (AdLoading) return;
            LoadAd();
        }
        if (!AdLoading)
        {
            AdCount = 0;
            LoadAd();
        }
    }

    protected override void Update() => pending.PayIfEarned();

    protected override void Request(string unit, Action<RewardedInterstitialAd?, AdError?> answered) =>
        RewardedInterstitialAd.Load(unit, new AdRequest(), answered);
}
