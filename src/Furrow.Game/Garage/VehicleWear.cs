using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Garage;

/// <summary>
/// How tractors and drones wear: a finished level costs the vehicle one use, it is worn out at the hub's limit,
/// and a paid repair gives one use back. Counts are stored per vehicle kind and index; the hub keeps a copy of
/// the latest one for the screens that show it. Every mode and screen asks here; a kind without wear (the
/// harvester) gets null or <see cref="RepairResult.NothingToRepair"/>.
/// </summary>
public static class VehicleWear
{
    /// <summary>What <see cref="TryRepair"/> did.</summary>
    public enum RepairResult { Repaired, CashShort, NothingToRepair }

    // Health shown at counts 0 to 4. Worn out keeps a sliver rather than reading as wrecked.
    static readonly int[] healthPercents = { 100, 80, 60, 40, 10 };

    static Game_Controller Hub => Game_Controller.Instance;

    /// <summary>Whether vehicles of <paramref name="kind"/> wear at all.</summary>
    public static bool Wears(RoleType kind) => kind is RoleType.Tractor or RoleType.Drone;

    /// <summary>The index of the <paramref name="kind"/> in use, or -1 for a kind without wear.</summary>
    public static int InUse(RoleType kind) => kind switch
    {
        RoleType.Tractor => StoredKeys.TruckSelected.Get(),
        RoleType.Drone => StoredKeys.DroneSelected.Get(),
        _ => -1,
    };

    /// <summary>The stored usage count, or null for a kind or index without one.</summary>
    public static int? Count(RoleType kind, int index) => StoredKeys.UsageOf(kind, index)?.Get();

    /// <summary>The hub's copy of the count last changed for <paramref name="kind"/>.</summary>
    public static int HubCount(RoleType kind) => kind == RoleType.Drone ? Hub.CurrentDroneUsed : Hub.CurrentTractorUsed;

    /// <summary>Counts one use of the <paramref name="kind"/> in use.</summary>
    public static int? CountUse(RoleType kind) => CountUse(kind, InUse(kind));

    /// <summary>Counts one use (a level played to its end, won or lost); null when the vehicle has no count.</summary>
    public static int? CountUse(RoleType kind, int index)
    {
        var key = StoredKeys.UsageOf(kind, index);
        if (key == null) return null;
        int count = key.Add(1);
        CopyToHub(kind, count);
        return count;
    }

    /// <summary>
    /// Exactly at the limit. The level screens use this and nothing pushes a count past it; a count that got
    /// past anyway is caught by <see cref="CanDrive"/> in the garage.
    /// </summary>
    public static bool IsWornOut(int count) => (float)count == Hub.VehicleDamageCount;

    /// <summary>Whether a vehicle with this count may be taken into a level.</summary>
    public static bool CanDrive(int count) => count < Hub.VehicleDamageCount;

    /// <summary>Cash for one repair step of <paramref name="kind"/>, or null for a kind without wear.</summary>
    public static int? RepairPrice(RoleType kind) => kind switch
    {
        RoleType.Tractor => Hub.TractorRepairCost,
        RoleType.Drone => Hub.DroneRepairCost,
        _ => null,
    };

    /// <summary>Repairs the <paramref name="kind"/> in use by one step.</summary>
    public static RepairResult TryRepair(RoleType kind) => TryRepair(kind, InUse(kind));

    /// <summary>
    /// Pays <see cref="RepairPrice"/> and takes one use off the count. Short cash is answered before the count is
    /// looked at, so the player hears about the money even for a vehicle that needs nothing.
    /// </summary>
    public static RepairResult TryRepair(RoleType kind, int index)
    {
        var key = StoredKeys.UsageOf(kind, index);
        if (key == null || RepairPrice(kind) is not { } price) return RepairResult.NothingToRepair;
        if (StoredKeys.Cash.Get() < price) return RepairResult.CashShort;
        if (key.Get() <= 0) return RepairResult.NothingToRepair;
        using (PlayerPrefs.Batch())
        {
            StoredKeys.Cash.Add(-price);
            RepairStep(kind, index);
        }
        return RepairResult.Repaired;
    }

    /// <summary>Takes one use off the count of the <paramref name="kind"/> in use, without paying.</summary>
    public static bool RepairStep(RoleType kind) => RepairStep(kind, InUse(kind));

    /// <summary>Takes one use off the count without paying; false when there is none to take.</summary>
    public static bool RepairStep(RoleType kind, int index)
    {
        var key = StoredKeys.UsageOf(kind, index);
        if (key == null || key.Get() <= 0) return false;
        CopyToHub(kind, key.Add(-1));
        return true;
    }

    /// <summary>The health percentage shown for a whole count of 0 to 4; null for any other value.</summary>
    public static int? HealthPercent(float count)
    {
        int row = (int)count;
        return row == count && (uint)row < (uint)healthPercents.Length ? healthPercents[row] : null;
    }

    /// <summary>The health shown for a worn-out vehicle.</summary>
    public static int WornOutPercent => healthPercents[^1];

    static void CopyToHub(RoleType kind, int count)
    {
        if (kind == RoleType.Tractor) Hub.CurrentTractorUsed = count;
        else Hub.CurrentDroneUsed = count;
    }
}
