using Furrow.Packages.Ads;

namespace Furrow.Game.Ads;

/// <summary>
/// Keeps one rewarded video ready. The network reports an earned reward on its own thread; that only sets
/// <see cref="isRewarded"/>, and the next frame step pays <see cref="RewardHandle"/> on the main thread, once (see <see cref="PendingReward"/>).
/// </summary>
public sealed class Rewarded : FullScreenAdLoader<RewardedAd>
{
    public const string LoadingLine = "Rewarded Loading with ID Number";
    public const string LoadedLine = "Rewarded Loaded with ID Number";
    public const string FailedLine = "Rewarded Failed to Load";
    public const string ShowLine = "Rewarded Show Called";

    readonly PendingReward pending = new();

    /// <summary>Set by the network when the player earned the reward; read and cleared every frame step.</summary>
    public bool isRewarded { get => pending.Earned; set => pending.Earned = value; }
    /// <summary>What the current show pays; called once, then forgotten.</summary>
    public Action? RewardHandle { get => pending.Handle; set => pending.Handle = value; }

    Action<AdReward>? earned;

    public Rewarded() : base(LoadingLine, LoadedLine, FailedLine, ShowLine) { }

    /// <summary>Shows the video if one is ready; <paramref name="_Reward"/> runs only if it is watched to the end.</summary>
    public void ShowAd(Action? _Reward)
    {
        isRewarded = false;
        if (!BeginShow()) return;
        RewardHandle = _Reward;
        var ad = AdView!;
        if (earned != null) ad.UserEarnedReward -= earned;
        earned = _ => isRewarded = true;
        ad.UserEarnedReward += earned;
        ad.Show();
    }

    protected override void Update() => pending.PayIfEarned();

    protected override RewardedAd NewAd(string unit) => new(unit);

    protected override void Release(RewardedAd old)
    {
        if (earned != null) old.UserEarnedReward -= earned;
        earned = null;
    }
}
