using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Packages.Ads;

namespace Furrow.Game.Ads;

/// <summary>
/// What the five ad loaders share: the current ad, the unit identifiers tried in order (the waterfall), the
/// index being tried, the consent copy and the loading flag. Network events arrive on the network's thread;
/// loaders hand them to the main thread before acting, so their state only changes there.
/// </summary>
public abstract class AdLoader<TAd> : Behaviour where TAd : class
{
    /// <summary>The current (loading, loaded or shown) ad.</summary>
    public TAd? AdView;
    /// <summary>Unit identifiers, tried in list order.</summary>
    public List<string> AdUnitID = new();
    /// <summary>Index in <see cref="AdUnitID"/> of the unit being tried.</summary>
    public int AdCount;
    /// <summary>The player's stored consent as read when the current load began, so a later change waits for the next load.</summary>
    public bool Consent = true;
    /// <summary>A load is running (or, for a loaded ad, done: an availability check then starts no other).</summary>
    public bool AdLoading;

    protected static AdsManagerWrapper? wrapper => AdsManagerWrapper.Instance;

    protected static void Line(string text) => AdsManagerWrapper.Line(text);

    /// <summary>Runs <paramref name="action"/> at the start of the next frame on the main thread.</summary>
    protected static void OnMain(Action action) => Runtime.RunOnMainThread(action);

    /// <summary>
    /// The unit to try; null when there is none to try, after logging <paramref name="failedLine"/> and going idle.
    /// </summary>
    protected string? CurrentUnit(string failedLine)
    {
        if (AdUnitID == null || AdUnitID.Count == 0)
        {
            Debug.LogWarning($"{GetType().Name} on '{name}' has no ad unit identifiers; nothing to load");
            GiveUp(failedLine);
            return null;
        }
        if ((uint)AdCount >= (uint)AdUnitID.Count) AdCount = 0;
        return AdUnitID[AdCount];
    }

    /// <summary>After a failed load: true to try the next unit now, false (idle, line logged) after the last.</summary>
    protected bool NextUnit(string failedLine)
    {
        if (AdUnitID != null && AdCount < AdUnitID.Count - 1)
        {
            AdCount++;
            return true;
        }
        GiveUp(failedLine);
        return false;
    }

    void GiveUp(string failedLine)
    {
        Line(failedLine);
        AdCount = 0;
        AdLoading = false;
    }

    /// <summary>Reads the stored consent into <see cref="Consent"/> and builds a request asking for non-personalised ads without it.</summary>
    protected AdRequest ConsentRequest()
    {
        Consent = StoredKeys.userConsent.Get() != 0;
        return new AdRequest().AddExtra("npa", Consent ? "0" : "1");
    }
}
