/*
 * Checks the wear rules in VehicleWear against the stored use counts, the cash and the hub's
 * copies of the counts. The harness runs a bare scene of one object; a test sets its starting
 * values, calls a rule and reads the stored values back. Where the hub matters, both of its counts
 * are first set to -7, which no expected result uses, so a copied count can be told from one left
 * alone. A null expectation stands for a kind, index or count that has no answer.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Garage;
using Furrow.Testing;
using RepairResult = Furrow.Game.Garage.VehicleWear.RepairResult;

namespace Furrow.Game.Tests.Garage;

/// <summary>The wear rules every screen and mode shares: counting uses, the limit, repairs and the health shown.</summary>
public sealed class VehicleWearTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    /// <summary>
    /// xUnit builds the class anew for each test and each data row, so every case gets its own
    /// harness, and Dispose ends it before the next.
    /// </summary>
    public VehicleWearTests()
    {
        game.AddScene("Empty", static () => new GameObject("root"));
        game.Start("Empty");
    }

    public void Dispose() => game.Dispose();

    int HubCopy(RoleType kind) => kind == RoleType.Drone ? game.Hub.CurrentDroneUsed : game.Hub.CurrentTractorUsed;

    /// <summary>
    /// Sums over both kinds, so a use added to another vehicle as well as the right one shows up as
    /// a total that is too high.
    /// </summary>
    static int TotalStored()
    {
        int total = 0;
        foreach (var k in StoredKeys.TractorUsed) total += k.Get();
        foreach (var k in StoredKeys.DroneUsed) total += k.Get();
        return total;
    }

    /// <summary>
    /// Drone 3 at 2 uses must return 3, store 3 and leave 3 in the hub. The null rows, an index
    /// outside the list or a kind without counts, must leave the total at 0 and both hub copies at
    /// -7.
    /// </summary>
    [Theory]
    [InlineData(RoleType.Tractor, 0, 0, 1)]
    [InlineData(RoleType.Tractor, 2, 3, 4)]
    [InlineData(RoleType.Drone, 3, 2, 3)]
    [InlineData(RoleType.Tractor, 3, 0, null)]
    [InlineData(RoleType.Drone, -1, 0, null)]
    [InlineData(RoleType.IOMode, 0, 0, null)]
    public void CountUse_AddsOneToThatVehicleOnly_AndCopiesItToTheHub(RoleType kind, int index, int before, int? after)
    {
        // Rows without a stored count skip this write. They use 0 for before, so the total still
        // adds up.
        StoredKeys.UsageOf(kind, index)?.Set(before);
        game.Hub.CurrentTractorUsed = game.Hub.CurrentDroneUsed = -7;

        Assert.Equal(after, VehicleWear.CountUse(kind, index));

        Assert.Equal(before + (after == null ? 0 : 1), TotalStored());
        if (after is { } count) Assert.Equal(count, HubCopy(kind));
        else Assert.Equal((-7, -7), (game.Hub.CurrentTractorUsed, game.Hub.CurrentDroneUsed));
    }

    /// <summary>
    /// Without an index, the vehicle comes from the kind's selection key, counted from zero:
    /// selection 2 lands on the third tractor's count. Raw key names are used, so renaming a stored
    /// key breaks this test.
    /// </summary>
    [Theory]
    [InlineData(RoleType.Tractor, "TruckSelected", 2, "3rdTractorUsed")]
    [InlineData(RoleType.Drone, "DroneSelected", 1, "2ndDroneUsed")]
    public void CountUse_OfTheKindInUse_FollowsItsStoredSelection(RoleType kind, string selection, int index, string counted)
    {
        PlayerPrefs.SetInt(selection, index);
        VehicleWear.CountUse(kind);
        Assert.Equal(1, PlayerPrefs.GetInt(counted));
        Assert.Equal(1, TotalStored());
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(3, false, true)]
    [InlineData(4, true, false)]
    // Worn out is the exact limit; a count past it (no path makes one) is not worn out but still may not drive.
    [InlineData(5, false, false)]
    [InlineData(-1, false, true)]
    public void Limit_WornOutAtExactlyFour_DrivableBelowIt(int count, bool wornOut, bool drivable)
    {
        // The two checks are not opposites: at 5 both are false, so neither may be written as the
        // negation of the other.
        Assert.Equal(wornOut, VehicleWear.IsWornOut(count));
        Assert.Equal(drivable, VehicleWear.CanDrive(count));
    }

    /// <summary>
    /// The rows give 300 as the tractor's price and 400 as the drone's. A drone repaired with 450
    /// in hand keeps 50 and goes from 1 use to 0, while 399 is one short and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(RoleType.Tractor, 0, 4, 300, RepairResult.Repaired, 3, 0)]
    [InlineData(RoleType.Drone, 3, 1, 450, RepairResult.Repaired, 0, 50)]
    [InlineData(RoleType.Tractor, 1, 5, 300, RepairResult.Repaired, 4, 0)]
    [InlineData(RoleType.Tractor, 0, 4, 299, RepairResult.CashShort, 4, 299)]
    [InlineData(RoleType.Drone, 0, 2, 399, RepairResult.CashShort, 2, 399)]
    // Nothing to take off: no payment. Short cash is still answered first, so the player hears about the money.
    [InlineData(RoleType.Tractor, 0, 0, 1000, RepairResult.NothingToRepair, 0, 1000)]
    [InlineData(RoleType.Tractor, 0, 0, 10, RepairResult.CashShort, 0, 10)]
    [InlineData(RoleType.Tractor, 3, 0, 1000, RepairResult.NothingToRepair, 0, 1000)]
    [InlineData(RoleType.IOMode, 0, 0, 1000, RepairResult.NothingToRepair, 0, 1000)]
    public void TryRepair_PaysTheKindsPriceForOneStep_OrRefuses(RoleType kind, int index, int count, int cash,
        RepairResult expected, int countAfter, int cashAfter)
    {
        StoredKeys.UsageOf(kind, index)?.Set(count);
        StoredKeys.Cash.Set(cash);
        game.Hub.CurrentTractorUsed = game.Hub.CurrentDroneUsed = -7;

        Assert.Equal(expected, VehicleWear.TryRepair(kind, index));

        Assert.Equal(cashAfter, StoredKeys.Cash.Get());
        Assert.Equal(countAfter, StoredKeys.UsageOf(kind, index)?.Get() ?? 0);
        // Only a paid repair refreshes the hub's copy; each refusal must leave it at -7.
        Assert.Equal(expected == RepairResult.Repaired ? countAfter : -7, HubCopy(kind));
    }

    [Fact]
    public void RepairPrice_ComesFromTheHub_PerKind()
    {
        game.Hub.TractorRepairCost = 120;
        Assert.Equal((120, 400, (int?)null), (VehicleWear.RepairPrice(RoleType.Tractor), VehicleWear.RepairPrice(RoleType.Drone), VehicleWear.RepairPrice(RoleType.IOMode)));
        StoredKeys.TractorUsed[0].Set(2);
        StoredKeys.Cash.Set(120);
        // Cash of 120 covers the price just set in the hub exactly; a fixed price of 300 would
        // make this CashShort.
        Assert.Equal(RepairResult.Repaired, VehicleWear.TryRepair(RoleType.Tractor, 0));
        Assert.Equal(0, StoredKeys.Cash.Get());
    }

    /// <summary>
    /// The 75 passed in is a fallback, shown only for the kind that has no price of its own. The
    /// returned number and the label's text must agree.
    /// </summary>
    [Theory]
    [InlineData(RoleType.Tractor, "120")]
    [InlineData(RoleType.Drone, "400")]
    [InlineData(RoleType.IOMode, "75")]
    public void ShownRepairPrice_IsTheKindsPrice_OrTheConfiguredOneForAKindWithout(RoleType kind, string shown)
    {
        game.Hub.TractorRepairCost = 120;
        var label = new GameObject("Cost").AddComponent<Text>();
        Assert.Equal(int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), RepairPanel.ShowPrice(kind, 75, label));
        Assert.Equal(shown, label.text);
    }

    /// <summary>
    /// The steps are uneven, 20 points a use and then 30 from 40 to 10, so a straight-line formula
    /// would fail. A count of 1.5 gives null: it is neither rounded nor interpolated.
    /// </summary>
    [Theory]
    [InlineData(0f, 100)]
    [InlineData(1f, 80)]
    [InlineData(2f, 60)]
    [InlineData(3f, 40)]
    [InlineData(4f, 10)]
    [InlineData(5f, null)]
    [InlineData(-1f, null)]
    [InlineData(1.5f, null)]
    public void HealthPercent_HasARowForEachWholeCountUpToTheLimit(float count, int? percent)
    {
        Assert.Equal(percent, VehicleWear.HealthPercent(count));
    }
}
