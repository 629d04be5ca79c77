namespace Furrow.Packages.Ads;

/// <summary>The kinds of ads the network serves.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner's size in screen units (density-independent, 720 units high on a 720-pixel screen).</summary>
public readonly record struct AdSize(int width, int height, bool fullWidth = false)
{
    /// <summary>The standard 320x50 banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
    /// <summary>The 468x60 IAB full banner.</summary>
    public static readonly AdSize IabBanner = new(468, 60);
    /// <summary>The 300x250 medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);
    /// <summary>The full-width banner whose height follows the screen height (32, 50 or 90).</summary>
    public static readonly AdSize SmartBanner = new(0, 0, true);

    /// <summary>The height of a full-width banner on a screen <paramref name="screenHeight"/> units high.</summary>
    public static int SmartHeight(float screenHeight) => screenHeight <= 400 ? 32 : screenHeight <= 720 ? 50 : 90;

    public override string ToString() => fullWidth ? "smart" : $"{width}x{height}";
}

/// <summary>Why a load failed.</summary>
public sealed record AdError(int code, string message)
{
    public const int InternalError = 0;
    public const int NotInitialized = 1;
    public const int InvalidRequest = 2;
    public const int NoFill = 3;

    public override string ToString() => $"{message} (code {code})";
}

/// <summary>What a rewarded ad pays: a type and an amount, as the network reports them.</summary>
public sealed record AdReward(string type, double amount);

/// <summary>The network's answer to initialisation.</summary>
public sealed record AdInitStatus(bool ready, IReadOnlyList<string> testDeviceIds);

/// <summary>What an ad request carries: string extras such as "npa" (non-personalised ads).</summary>
public sealed class AdRequest
{
    readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Extras => extras;

    /// <summary>Adds or replaces an extra; returns the request so calls chain.</summary>
    public AdRequest AddExtra(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        extras[key] = value;
        return this;
    }

    public string? GetExtra(string key) => extras.TryGetValue(key, out var v) ? v : null;

    public override string ToString()
    {
        if (extras.Count == 0) return "no extras";
        var parts = new List<string>(extras.Count);
        foreach (var (k, v) in extras) parts.Add(k + "=" + v);
        return string.Join(", ", parts);
    }
}

/// <summary>An ad that is loaded by <see cref="LoadAd"/> and answers through events (scheduler's thread).</summary>
public interface IEventLoadedAd
{
    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    void LoadAd(AdRequest request);
}
