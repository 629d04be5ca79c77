using Furrow.Engine;

namespace Furrow.Packages.Ads;

/// <summary>Where an ad is in its life.</summary>
public enum AdState { New, Loading, Loaded, Failed, Showing, Shown, Destroyed }

/// <summary>
/// Base of the ads that cover the screen. Each ad object loads once and shows once. Load answers and the
/// closed and reward events arrive on the scheduler's thread (see <see cref="AdNetwork"/>); <see cref="Show"/>
/// and <see cref="Destroy"/> are for the main thread.
/// </summary>
public abstract class FullScreenAd
{
    readonly object gate = new();
    AdState stateField = AdState.New;

    protected FullScreenAd(string adUnitId, AdFormat format)
    {
        this.adUnitId = adUnitId ?? "";
        this.format = format;
    }

    public string adUnitId { get; }
    public AdFormat format { get; }

    public AdState state
    {
        get { lock (gate) return stateField; }
    }

    /// <summary>Loaded and not shown or destroyed yet.</summary>
    public bool IsLoaded() => state == AdState.Loaded;

    /// <summary>Raised on the scheduler's thread when the player has closed the ad.</summary>
    public event Action? Closed;

    internal bool rewards => format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    /// <summary>Asks the network for an ad; <paramref name="answered"/> gets null (loaded) or the error, on the scheduler's thread.</summary>
    internal void BeginLoad(AdRequest request, Action<AdError?> answered)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (gate)
        {
            if (stateField == AdState.Destroyed) { Debug.LogWarning($"[ads] {Describe()} was destroyed; load ignored"); return; }
            if (stateField != AdState.New && stateField != AdState.Failed) { Debug.LogWarning($"[ads] {Describe()} is {stateField}; load ignored"); return; }
            stateField = AdState.Loading;
        }
        var error = AdNetwork.Decide(adUnitId);
        Debug.Log($"[ads] {Describe()} requested ({request})");
        AdNetwork.Scheduler.Schedule(AdNetwork.Latency, () =>
        {
            lock (gate)
            {
                if (stateField != AdState.Loading) return; // destroyed meanwhile: nobody wants the answer
                stateField = error == null ? AdState.Loaded : AdState.Failed;
            }
            Debug.Log(error == null ? $"[ads] {Describe()} loaded" : $"[ads] {Describe()} failed: {error}");
            answered(error);
        });
    }

    /// <summary>Puts the ad on screen over the game; a warning and nothing else when it is not loaded or another ad shows.</summary>
    protected void ShowCore(Action<AdReward>? rewardCallback)
    {
        if (!AdNetwork.OnMainThread)
        {
            AdNetwork.OnMain(() => ShowCore(rewardCallback));
            return;
        }
        lock (gate)
        {
            if (stateField != AdState.Loaded) { Debug.LogWarning($"[ads] {Describe()} is {stateField}, not loaded; show ignored"); return; }
            if (AdOverlay.Current != null || AdOverlay.Waiting) { Debug.LogWarning($"[ads] another ad is on screen; {Describe()} not shown"); return; }
            stateField = AdState.Showing;
        }
        Debug.Log($"[ads] {Describe()} shown");
        var s = AdNetwork.Settings;
        double seconds = rewards ? s.rewardedDurationSeconds : s.interstitialDurationSeconds;
        AdOverlay.OpenAfterPress(this, (float)seconds, completed => OnOverlayClosed(completed, rewardCallback));
    }

    void OnOverlayClosed(bool completed, Action<AdReward>? rewardCallback)
    {
        lock (gate)
        {
            if (stateField != AdState.Showing) return;
            stateField = AdState.Shown;
        }
        bool earned = rewards && completed;
        Debug.Log($"[ads] {Describe()} closed{(rewards ? earned ? " after the end: reward earned" : " early: no reward" : "")}");
        // Events come from the network's thread, as a real network's would; the reward comes before the close.
        AdNetwork.Scheduler.Schedule(0, () =>
        {
            if (earned)
            {
                var reward = new AdReward("Reward", 1);
                OnRewardEarned(reward);
                rewardCallback?.Invoke(reward);
            }
            Closed?.Invoke();
        });
    }

    /// <summary>Raises the reward event of a rewarded format.</summary>
    protected virtual void OnRewardEarned(AdReward reward) { }

    /// <summary>Frees the ad; one on screen is taken off without events. Later loads and shows are ignored.</summary>
    public void Destroy()
    {
        bool wasShowing;
        lock (gate)
        {
            if (stateField == AdState.Destroyed) return;
            wasShowing = stateField == AdState.Showing;
            stateField = AdState.Destroyed;
        }
        if (wasShowing) AdNetwork.OnMain(() => AdOverlay.CloseSilently(this));
    }

    /// <summary>"interstitial 'unit'", for the log.</summary>
    public string Describe() => $"{FormatName(format)} '{adUnitId}'";

    internal static string FormatName(AdFormat f) => f switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded ad",
        AdFormat.RewardedInterstitial => "rewarded interstitial",
        AdFormat.AppOpen => "app-open ad",
        _ => "banner",
    };

    public override string ToString() => Describe();
}
