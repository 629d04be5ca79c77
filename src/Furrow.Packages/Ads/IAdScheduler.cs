namespace Furrow.Packages.Ads;

/// <summary>
/// Runs the ad network's delayed work (load answers, events). The game uses <see cref="ThreadedAdScheduler"/>,
/// whose work runs on a background thread as a real network's callbacks would; tests use
/// <see cref="ManualAdScheduler"/> and decide when the work runs.
/// </summary>
public interface IAdScheduler
{
    /// <summary>Runs <paramref name="work"/> once, <paramref name="delaySeconds"/> from now, never inside the call itself.</summary>
    void Schedule(double delaySeconds, Action work);

    /// <summary>Drops every piece of work not run yet.</summary>
    void Clear();
}
