using Furrow.Engine;
using Furrow.Game.Settings;

namespace Furrow.Game.Menus;

/// <summary>One line of a vehicle's data card: what it measures, its unit, and the value that fills the bar.</summary>
public sealed record VehicleStat(string label, string unit, float max);

/// <summary>A vehicle as the garage sells it.</summary>
public sealed record VehicleOffer(string name, string tagline, int price, float[] stats);

/// <summary>The garage's vehicles, card lines and messages, read from Content/Menus/garage.json.</summary>
public sealed class GarageContent
{
    public const int TractorCount = 3, DroneCount = 4;

    public VehicleStat[] tractorStats = Array.Empty<VehicleStat>();
    public VehicleStat[] droneStats = Array.Empty<VehicleStat>();
    public VehicleOffer[] tractors = Array.Empty<VehicleOffer>();
    public VehicleOffer[] drones = Array.Empty<VehicleOffer>();
    public string lowCashMessage = "Not enough cash.";
    public string maintenanceMessage = "This vehicle needs a repair.";

    /// <summary>
    /// A garage that still works when the file is unusable: the first vehicle of each kind, every other one
    /// shown but not for sale.
    /// </summary>
    public static GarageContent Fallback()
    {
        var g = new GarageContent();
        g.tractors = Placeholders("Tractor", TractorCount, 3);
        g.drones = Placeholders("Drone", DroneCount, 3);
        g.tractorStats = g.droneStats = new[] { new VehicleStat("Power", "", 1f), new VehicleStat("Speed", "", 1f), new VehicleStat("Range", "", 1f) };
        return g;
    }

    static VehicleOffer[] Placeholders(string kind, int count, int stats)
    {
        var list = new VehicleOffer[count];
        for (int i = 0; i < count; i++)
            list[i] = new VehicleOffer(kind + " " + (i + 1), "", i == 0 ? 0 : int.MaxValue, new float[stats]);
        return list;
    }

    public VehicleOffer[] Of(bool drones) => drones ? this.drones : tractors;
    public VehicleStat[] StatsOf(bool drones) => drones ? droneStats : tractorStats;

    /// <summary>Reads the file's text; every problem is added to <paramref name="problems"/>, and then the result must not be used.</summary>
    public static GarageContent Read(string fileName, string text, List<string> problems)
    {
        var g = new GarageContent();
        if (CheckedJson.Parse(fileName, text, problems) is not { } root) return g;
        root.OnlyFields("tractorStats", "droneStats", "tractors", "drones", "lowCashMessage", "maintenanceMessage");
        g.tractorStats = Stats(root.Get("tractorStats", required: true));
        g.droneStats = Stats(root.Get("droneStats", required: true));
        g.tractors = Vehicles(root.Get("tractors", required: true), TractorCount, g.tractorStats.Length);
        g.drones = Vehicles(root.Get("drones", required: true), DroneCount, g.droneStats.Length);
        g.lowCashMessage = root.Get("lowCashMessage", required: true).Text(120, g.lowCashMessage);
        g.maintenanceMessage = root.Get("maintenanceMessage", required: true).Text(120, g.maintenanceMessage);
        return g;
    }

    static VehicleStat[] Stats(CheckedJson list)
    {
        var stats = new List<VehicleStat>();
        foreach (var s in list.Items())
        {
            if (!s.IsObject()) continue;
            s.OnlyFields("label", "unit", "max");
            stats.Add(new VehicleStat(s.Get("label", true).Text(16, "?"), s.Get("unit", true).Text(8, "", allowEmpty: true), s.Get("max", true).Number(0.001f, 100_000f, 1f)));
        }
        return stats.ToArray();
    }

    static VehicleOffer[] Vehicles(CheckedJson list, int count, int statCount)
    {
        var items = list.Items();
        if (list.Exists && items.Count != count) list.Report($"must list {count} vehicles, not {items.Count}");
        var vehicles = new VehicleOffer[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            var v = items[i];
            v.OnlyFields("name", "tagline", "price", "stats");
            var stats = new List<float>();
            var statList = v.Get("stats", true);
            var statItems = statList.Items();
            if (statList.Exists && statItems.Count != statCount) statList.Report($"must have {statCount} values, one per card line, not {statItems.Count}");
            foreach (var s in statItems) stats.Add(s.Number(0f, 100_000f, 0f));
            vehicles[i] = new VehicleOffer(v.Get("name", true).Text(20, "?"), v.Get("tagline", true).Text(70, ""), v.Get("price", true).Int(0, 1_000_000, 0), stats.ToArray());
        }
        return vehicles;
    }
}

/// <summary>Payouts of the daily reward and the chest, from Content/Menus/rewards.json.</summary>
public sealed class RewardContent
{
    /// <summary>The daily reward opens on at most this many days (its counter stops above 8).</summary>
    public const int WelcomeDays = 9;

    /// <summary>Cash for the first, second, ... day the panel opens.</summary>
    public int[] days = new int[WelcomeDays];
    public int chestCash;
    /// <summary>Seconds between two chest openings.</summary>
    public float chestWaitSeconds = 3600f;

    /// <summary>Cash of day <paramref name="day"/> (1-based, kept within the calendar).</summary>
    public int CashOfDay(int day) => days[Math.Clamp(day, 1, WelcomeDays) - 1];

    public static RewardContent Read(string fileName, string text, List<string> problems)
    {
        var r = new RewardContent();
        if (CheckedJson.Parse(fileName, text, problems) is not { } root) return r;
        root.OnlyFields("days", "chestCash", "chestWaitSeconds");
        var dayList = root.Get("days", required: true);
        var days = dayList.Items();
        if (dayList.Exists && days.Count != WelcomeDays) dayList.Report($"must have {WelcomeDays} entries, not {days.Count}");
        for (int i = 0; i < days.Count && i < WelcomeDays; i++) r.days[i] = days[i].Int(0, 100_000, 0);
        r.chestCash = root.Get("chestCash", required: true).Int(0, 100_000, 0);
        r.chestWaitSeconds = root.Get("chestWaitSeconds", required: true).Number(1f, 7 * 24 * 3600f, r.chestWaitSeconds);
        return r;
    }
}

/// <summary>
/// The menus' content files, read once per run from the content folder. A missing or unusable file is logged
/// as an error naming the file and field, and the menus go on with safe stand-ins (nothing free, nothing paid).
/// </summary>
public static class MenuContent
{
    public const string Folder = "Menus";
    public const string GarageFile = "garage.json", RewardsFile = "rewards.json";

    static GarageContent? garage;
    static RewardContent? rewards;
    static string? notice;

    /// <summary>A message for the player when a menu file could not be used, until <see cref="MarkNoticeShown"/>; reading it loads the files.</summary>
    public static string? Notice
    {
        get
        {
            _ = Garage;
            _ = Rewards;
            return notice;
        }
    }

    public static void MarkNoticeShown() => notice = null;

    public static GarageContent Garage => garage ??= Load(GarageFile, GarageContent.Read, GarageContent.Fallback);
    public static RewardContent Rewards => rewards ??= Load(RewardsFile, RewardContent.Read, static () => new RewardContent());

    static T Load<T>(string file, Func<string, string, List<string>, T> read, Func<T> fallback)
    {
        string relative = Path.Combine(Folder, file);
        string? text;
        try { text = Resources.LoadText(relative); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unusable(file, $"Menu content {relative} cannot be read: {e.Message}", fallback);
        }
        if (text == null) return Unusable(file, $"Menu content {relative} is missing from {Resources.ContentRoot}", fallback);
        var problems = new List<string>();
        var result = read(file, text, problems);
        if (problems.Count == 0) return result;
        for (int i = 1; i < problems.Count; i++) Debug.LogError("Menu content " + problems[i]);
        return Unusable(file, "Menu content " + problems[0], fallback);
    }

    /// <summary>Logs why <paramref name="file"/> can't be used and tells the player, once, that its part of the menus is held back.</summary>
    static T Unusable<T>(string file, string why, Func<T> fallback)
    {
        Debug.LogError(why);
        string line = $"The menu file {file} is damaged, so its part of the menus is held back this time. See furrow.log for what is wrong.";
        notice = notice == null ? line : notice + "\n" + line;
        return fallback();
    }

    internal static void ResetStatics()
    {
        garage = null;
        rewards = null;
        notice = null;
    }
}
