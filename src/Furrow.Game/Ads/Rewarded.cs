using Furrow.Packages.Ads;

namespace Furrow.Game.Ads;

/// <summary>
/// Keeps one rewarded video ready. The network reports an earned reward on its own thread; that only sets
/// <see cref="isRewarded"/>, and the next frame step calls <see cref="RewardHandle"/> on the main thread, once.
/// </summary>
public sealed class Rewarded : AdLoader<RewardedAd>
{
    public const string LoadingLine = "Rewarded Loading with ID Number";
    public const string LoadedLine = "Rewarded Loaded with ID Number";
    public const string FailedLine = "Rewarded Failed to Load";
    public const string ShowLine = "Rewarded Show Called";

    /// <summary>Set by the network when the player earned the reward; read and cleared every frame step.</summary>
    public volatile bool isRewarded;
    /// <summary>What the current show pays; called once, then forgotten.</summary>
    public Action? RewardHandle;

    Action? loaded, closed;
    Action<AdError>? failed;
    Action<AdReward>? earned;

    public bool isAdAvailable()
    {
        if (AdView != null && AdView.IsLoaded()) return true;
        if (!AdLoading) LoadAd();
        return false;
    }

    /// <summary>Shows the video if one is ready; <paramref name="_Reward"/> runs only if it is watched to the end.</summary>
    public void ShowAd(Action? _Reward)
    {
        isRewarded = false;
        Line(ShowLine);
        if (!isAdAvailable()) return;
        var w = wrapper;
        if (w != null) w.AdShown = true;
        RewardHandle = _Reward;
        var ad = AdView!;
        if (earned != null) ad.UserEarnedReward -= earned;
        earned = _ => isRewarded = true;
        ad.UserEarnedReward += earned;
        ad.Show();
    }

    protected internal override void Update()
    {
        if (!isRewarded) return;
        isRewarded = false;
        var reward = RewardHandle;
        RewardHandle = null;
        reward?.Invoke();
    }

    public void LoadAd()
    {
        var request = ConsentRequest();
        AdLoading = true;
        Drop();
        string? unit = CurrentUnit(FailedLine);
        if (unit == null) return;
        Line(LoadingLine + AdCount);
        var ad = new RewardedAd(unit);
        AdView = ad;
        loaded = () => OnMain(() => { if (ad == AdView) Line(LoadedLine + AdCount); });
        failed = _ => OnMain(() => OnFailed(ad));
        closed = () => OnMain(() => OnClosed(ad));
        ad.Loaded += loaded;
        ad.FailedToLoad += failed;
        ad.Closed += closed;
        ad.LoadAd(request);
    }

    void OnFailed(RewardedAd ad)
    {
        if (ad != AdView) return;
        if (NextUnit(FailedLine)) LoadAd();
    }

    void OnClosed(RewardedAd ad)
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
        if (earned != null) old.UserEarnedReward -= earned;
        earned = null;
        old.Destroy();
        AdView = null;
    }

    protected internal override void OnDestroy() => Drop();
}
