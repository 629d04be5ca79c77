using Furrow.Engine;

namespace Furrow.Packages.Ads;

/// <summary>
/// A banner of a unit, size and screen position. It appears on screen as soon as an ad has loaded and stays
/// until destroyed. Load answers arrive on the scheduler's thread; the strip itself is drawn on the main thread.
/// </summary>
public sealed class BannerView
{
    readonly object gate = new();
    AdState stateField = AdState.New;
    GameObject? strip;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        this.adUnitId = adUnitId ?? "";
        this.size = size;
        this.position = position;
    }

    /// <summary>How far down from the screen's top, in pixels, the banners along the top edge reach (0 when none shows).</summary>
    public static float TopEdgeReach => AdVisuals.TopBannerPixels();

    public string adUnitId { get; }
    public AdSize size { get; }
    public AdPosition position { get; }

    public AdState state
    {
        get { lock (gate) return stateField; }
    }

    /// <summary>
    /// Raised on the main thread with the banner's object each time a banner appears, so whoever sizes canvases can
    /// size the banner's the moment it exists rather than at the next scene load.
    /// </summary>
    public static event Action<GameObject>? Appeared;

    /// <summary>Raised on the scheduler's thread when an ad arrived (it is then on screen).</summary>
    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;

    /// <summary>The banner's object on screen (main thread), or null.</summary>
    public GameObject? stripObject => strip.IsAlive() ? strip : null;

    /// <summary>True while the banner shows (main thread).</summary>
    public bool isOnScreen => stripObject is { activeInHierarchy: true };

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (gate)
        {
            if (stateField == AdState.Destroyed) { Debug.LogWarning($"[ads] {Describe()} was destroyed; load ignored"); return; }
            if (stateField == AdState.Loading) { Debug.LogWarning($"[ads] {Describe()} is already loading; load ignored"); return; }
            stateField = AdState.Loading;
        }
        var error = AdNetwork.Decide(adUnitId);
        Debug.Log($"[ads] {Describe()} requested ({request})");
        AdNetwork.Scheduler.Schedule(AdNetwork.Latency, () =>
        {
            lock (gate)
            {
                if (stateField != AdState.Loading) return;
                stateField = error == null ? AdState.Loaded : AdState.Failed;
            }
            if (error != null)
            {
                Debug.Log($"[ads] {Describe()} failed: {error}");
                FailedToLoad?.Invoke(error);
                return;
            }
            Debug.Log($"[ads] {Describe()} loaded");
            AdNetwork.OnMain(PutOnScreen);
            Loaded?.Invoke();
        });
    }

    /// <summary>Takes the banner off the screen for good.</summary>
    public void Destroy()
    {
        lock (gate)
        {
            if (stateField == AdState.Destroyed) return;
            stateField = AdState.Destroyed;
        }
        AdNetwork.OnMain(TakeOffScreen);
    }

    void PutOnScreen()
    {
        if (state == AdState.Destroyed || strip.IsAlive()) return;
        strip = AdVisuals.CreateBanner(size, position, adUnitId);
        Appeared?.Invoke(strip);
    }

    void TakeOffScreen()
    {
        if (strip.IsAlive()) EngineObject.Destroy(strip!);
        if (strip.IsAlive()) strip!.SetActive(false); // gone from view now, destroyed at the end of the frame
        strip = null;
    }

    public string Describe() => $"banner {size} '{adUnitId}'";

    public override string ToString() => Describe();
}
