namespace Furrow.Packages.Ads;

/// <summary>
/// A full-screen video that pays a reward when watched to the end: <see cref="UserEarnedReward"/> is raised
/// (before <see cref="FullScreenAd.Closed"/>) only when the player closes it after its countdown ran out.
/// </summary>
public sealed class RewardedAd : FullScreenAd, IEventLoadedAd
{
    public RewardedAd(string adUnitId) : base(adUnitId, AdFormat.Rewarded) { }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    /// <summary>Raised on the scheduler's thread when the player earned the reward.</summary>
    public event Action<AdReward>? UserEarnedReward;

    public void LoadAd(AdRequest request) => BeginLoad(request, error =>
    {
        if (error == null) Loaded?.Invoke();
        else FailedToLoad?.Invoke(error);
    });

    public void Show() => ShowCore(null);

    protected override void OnRewardEarned(AdReward reward) => UserEarnedReward?.Invoke(reward);
}
