namespace Furrow.Game.Ads;

/// <summary>
/// The ad unit identifiers each loader tries, in order, and the test devices. The defaults work with the
/// simulated network (every unit fills); the settings file may replace them.
/// </summary>
public sealed class AdUnitSettings
{
    public List<string> interstitial { get; set; } = new() { "furrow-interstitial-high", "furrow-interstitial-all" };
    public List<string> rewarded { get; set; } = new() { "furrow-rewarded-high", "furrow-rewarded-all" };
    public List<string> banner { get; set; } = new() { "furrow-banner-high", "furrow-banner-all" };
    public List<string> rectBanner { get; set; } = new() { "furrow-rectangle-high", "furrow-rectangle-all" };
    public List<string> rewardedInterstitial { get; set; } = new() { "furrow-rewarded-inter-high", "furrow-rewarded-inter-all" };
    public List<string> appOpen { get; set; } = new() { "furrow-app-open-high", "furrow-app-open-all" };
    public List<string> testDeviceIds { get; set; } = new();

    /// <summary>The identifiers the ads prefab uses.</summary>
    public static AdUnitSettings Current { get; set; } = new();

    /// <summary>A copy of a list without blank entries; an empty or missing list gives <paramref name="fallback"/>.</summary>
    internal static List<string> Clean(List<string>? list, List<string> fallback)
    {
        var result = new List<string>();
        if (list != null)
            foreach (var id in list)
                if (!string.IsNullOrWhiteSpace(id)) result.Add(id.Trim());
        return result.Count > 0 ? result : new List<string>(fallback);
    }
}
