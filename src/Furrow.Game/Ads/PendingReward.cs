namespace Furrow.Game.Ads;

/// <summary>
/// A reward the ad network reports on a thread of its own, paid on the main thread at the next frame step and
/// only once. The network side only raises <see cref="Earned"/>; <see cref="PayIfEarned"/> does the rest.
/// </summary>
public sealed class PendingReward
{
    volatile bool earned;

    /// <summary>Set when the player earned the reward; cleared when it is paid.</summary>
    public bool Earned
    {
        get => earned;
        set => earned = value;
    }

    /// <summary>What the current show pays; called once, then forgotten.</summary>
    public Action? Handle { get; set; }

    /// <summary>Pays the reward when one was earned since the last call.</summary>
    public void PayIfEarned()
    {
        if (!earned) return;
        earned = false;
        var reward = Handle;
        Handle = null;
        reward?.Invoke();
    }
}
