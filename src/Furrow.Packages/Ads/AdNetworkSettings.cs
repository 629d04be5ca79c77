namespace Furrow.Packages.Ads;

/// <summary>
/// How the simulated ad network behaves: how often it has an ad, how long loads and shown ads take. A plain
/// settings object the game's settings file can fill; <see cref="AdNetwork.Configure"/> checks it.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Share of loads that find an ad (0..1); units whose name contains "fail" never do.</summary>
    public double fillRate { get; set; } = 1.0;
    /// <summary>Seconds from a load request to its answer.</summary>
    public double latencySeconds { get; set; } = 1.5;
    /// <summary>Seconds from starting the network to its completion callback.</summary>
    public double initializationSeconds { get; set; } = 0.5;
    /// <summary>Length of a rewarded (or rewarded interstitial) ad; the reward needs all of it.</summary>
    public double rewardedDurationSeconds { get; set; } = 5;
    /// <summary>Length of an interstitial or app-open ad.</summary>
    public double interstitialDurationSeconds { get; set; } = 3;
    /// <summary>Closes a shown ad by itself when it has run to the end (unattended runs); otherwise the player closes it.</summary>
    public bool autoClose { get; set; }
    /// <summary>Seed of the fill decisions, so a run with a fill rate below 1 is repeatable.</summary>
    public int seed { get; set; } = 1;

    public AdNetworkSettings Clone() => (AdNetworkSettings)MemberwiseClone();

    /// <summary>
    /// A copy with every out-of-range value replaced by its default, and a line per replaced value in
    /// <paramref name="problems"/>.
    /// </summary>
    public AdNetworkSettings Checked(List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        var d = new AdNetworkSettings();
        var c = Clone();
        if (!(fillRate >= 0 && fillRate <= 1)) { problems.Add($"fillRate {fillRate} is not between 0 and 1; using {d.fillRate}"); c.fillRate = d.fillRate; }
        c.latencySeconds = Seconds(nameof(latencySeconds), latencySeconds, d.latencySeconds, problems);
        c.initializationSeconds = Seconds(nameof(initializationSeconds), initializationSeconds, d.initializationSeconds, problems);
        c.rewardedDurationSeconds = Seconds(nameof(rewardedDurationSeconds), rewardedDurationSeconds, d.rewardedDurationSeconds, problems);
        c.interstitialDurationSeconds = Seconds(nameof(interstitialDurationSeconds), interstitialDurationSeconds, d.interstitialDurationSeconds, problems);
        return c;
    }

    const double MaxSeconds = 600;

    static double Seconds(string name, double value, double fallback, List<string> problems)
    {
        if (value >= 0 && value <= MaxSeconds) return value;
        problems.Add($"{name} {value} is not between 0 and {MaxSeconds} seconds; using {fallback}");
        return fallback;
    }
}
