using Furrow.Engine;

namespace Furrow.Packages.Ads;

/// <summary>
/// The simulated advertising network: initialisation, test devices, settings and the scheduler that answers
/// loads. Nothing goes to the network. A load is decided when it is requested (a unit whose identifier
/// contains "fail" always fails, others fill at <see cref="AdNetworkSettings.fillRate"/> from a seeded
/// random) and answered <see cref="AdNetworkSettings.latencySeconds"/> later on the scheduler's thread, where
/// every ad event is raised: handlers must not touch engine objects there. Shown ads are drawn by the network
/// itself on the main thread (<see cref="AdOverlay"/>, banner strips).
/// </summary>
public static class AdNetwork
{
    static readonly object Gate = new();
    static AdNetworkSettings settings = new();
    static IAdScheduler? scheduler;
    static Random random = new(1);
    static bool initialized;
    static string[] testDevices = Array.Empty<string>();
    static int mainThreadId = Environment.CurrentManagedThreadId;

    // A runtime reset stands for a fresh process.
    static AdNetwork() => RunReset.Register(nameof(AdNetwork), Reset);

    /// <summary>The settings in use (a checked copy; change them through <see cref="Configure"/>).</summary>
    public static AdNetworkSettings Settings
    {
        get { lock (Gate) return settings; }
    }

    /// <summary>
    /// Where delayed work runs; a <see cref="ThreadedAdScheduler"/> unless set. Setting one drops the work of the
    /// previous scheduler (and stops a threaded one).
    /// </summary>
    public static IAdScheduler Scheduler
    {
        get
        {
            lock (Gate) return scheduler ??= new ThreadedAdScheduler();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            IAdScheduler? old;
            lock (Gate)
            {
                old = scheduler;
                scheduler = value;
            }
            if (old != null && !ReferenceEquals(old, value)) Retire(old);
        }
    }

    /// <summary>True once initialisation has completed.</summary>
    public static bool IsInitialized
    {
        get { lock (Gate) return initialized; }
    }

    public static IReadOnlyList<string> TestDeviceIds
    {
        get { lock (Gate) return testDevices; }
    }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public static FullScreenAd? ShownAd => AdOverlay.Current?.ad;

    /// <summary>Takes <paramref name="value"/> (checked: bad values fall back to defaults with a warning each) and reseeds the fill decisions.</summary>
    public static void Configure(AdNetworkSettings value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var problems = new List<string>();
        var checkedSettings = value.Checked(problems);
        foreach (var p in problems) Debug.LogWarning("Ad network settings: " + p);
        lock (Gate)
        {
            settings = checkedSettings;
            random = new Random(checkedSettings.seed);
        }
    }

    /// <summary>
    /// Starts the network; <paramref name="onComplete"/> runs on the scheduler's thread once it is ready (at
    /// once, on that thread, when it already is).
    /// </summary>
    public static void Initialize(Action<AdInitStatus>? onComplete)
    {
        double delay;
        bool already;
        lock (Gate)
        {
            already = initialized;
            delay = already ? 0 : settings.initializationSeconds;
        }
        Debug.Log(already ? "[ads] network already initialised" : "[ads] initialising the network");
        Scheduler.Schedule(delay, () =>
        {
            IReadOnlyList<string> devices;
            lock (Gate)
            {
                initialized = true;
                devices = testDevices;
            }
            if (!already) Debug.Log("[ads] network ready");
            onComplete?.Invoke(new AdInitStatus(true, devices));
        });
    }

    /// <summary>Registers the devices whose requests are served test ads; replaces any earlier list.</summary>
    public static void SetTestDeviceIds(IEnumerable<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var list = new List<string>();
        foreach (var id in ids)
            if (!string.IsNullOrWhiteSpace(id)) list.Add(id);
        lock (Gate) testDevices = list.ToArray();
        Debug.Log($"[ads] {list.Count} test device(s) registered");
    }

    /// <summary>Closes the full-screen ad on screen as the player's close button would; false when none shows.</summary>
    public static bool CloseShownAd()
    {
        var overlay = AdOverlay.Current;
        if (overlay == null) return false;
        overlay.Close();
        return true;
    }

    /// <summary>Back to a fresh start: not initialised, default settings, no test devices, no pending work, no ad on screen.</summary>
    public static void Reset()
    {
        IAdScheduler? old;
        lock (Gate)
        {
            old = scheduler;
            scheduler = null;
            settings = new AdNetworkSettings();
            random = new Random(settings.seed);
            initialized = false;
            testDevices = Array.Empty<string>();
            mainThreadId = Environment.CurrentManagedThreadId;
        }
        if (old != null) Retire(old);
        AdOverlay.ForgetAll();
        AdVisuals.ForgetCanvases();
    }

    // ---- for the ad classes ----

    internal static bool OnMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Runs <paramref name="action"/> now on the main thread, or at the start of the next frame from elsewhere.</summary>
    internal static void OnMain(Action action)
    {
        if (OnMainThread) action();
        else Runtime.RunOnMainThread(action);
    }

    /// <summary>The answer a load will get: null for an ad, or the error.</summary>
    internal static AdError? Decide(string? unit)
    {
        lock (Gate)
        {
            if (!initialized) return new AdError(AdError.NotInitialized, "The ad network is not initialised");
            if (string.IsNullOrWhiteSpace(unit)) return new AdError(AdError.InvalidRequest, "The ad unit identifier is empty");
            if (unit.Contains("fail", StringComparison.OrdinalIgnoreCase)) return new AdError(AdError.NoFill, "No fill for this unit");
            return random.NextDouble() < settings.fillRate ? null : new AdError(AdError.NoFill, "No ad to show");
        }
    }

    internal static double Latency
    {
        get { lock (Gate) return settings.latencySeconds; }
    }

    static void Retire(IAdScheduler s)
    {
        s.Clear();
        if (s is IDisposable d) d.Dispose();
    }
}
