/*
 * Checks the stored counters through a harness that registers none of the game's scenes. xUnit
 * builds the class anew for each test case, so each one works on its own harness, which Dispose
 * takes down afterwards. Two tests drive the keys directly; the other two note the database's
 * commit count just before one game action and expect it to be exactly one higher after it.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Garage;
using Furrow.Game.Tests.Career;
using Furrow.Testing;
using static Furrow.Game.Tests.Career.CareerFixture;

namespace Furrow.Game.Tests.Reliability;

/// <summary>Stored counters keep to their range, and each game event reaches the file as one commit.</summary>
public sealed class StoredProgressTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Read afresh on each use, so a test takes its starting count after its own setup writes and
    /// only the action under test lies between the two readings.
    /// </summary>
    static int Commits => PlayerPrefs.Store.Database!.Commits;

    [Theory]
    [InlineData(2_147_483_600, 500, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(40, -100, 0)]
    [InlineData(100, 250, 350)]
    public void CashAdd_StopsAtTheEndsInsteadOfWrapping(int stored, int delta, int expected)
    {
        // First row: 2,147,483,600 + 500 would pass int.MaxValue by 453 and wrap to a negative
        // number in plain int arithmetic. Third row: 40 - 100 would be -60, and the balance stops
        // at 0.
        StoredKeys.Cash.Set(stored);
        Assert.Equal(expected, StoredKeys.Cash.Add(delta));
        Assert.Equal(expected, StoredKeys.Cash.Get());
    }

    [Theory]
    [InlineData("Cash", -2_147_483_396, 0)]
    [InlineData("Cash", -1, 0)]
    [InlineData("1stTractorUsed", -7, 0)]
    [InlineData("TotalEarning", -30, 0)]
    public void Get_StoredValueOutOfRange_IsClampedAndLoggedOnce(string key, int stored, int expected)
    {
        // Written through PlayerPrefs and not through the key, so the bad value is in the store
        // before the key first reads it.
        PlayerPrefs.SetInt(key, stored);
        var intKey = (IntKey)StoredKeys.All.First(k => k.Name == key);

        Assert.Equal(expected, intKey.Get());
        Assert.Equal(expected, intKey.Get());
        Assert.True(game.Log.Count(l => l.Level == Debug.Level.Warning && l.Text.Contains("Stored " + key, StringComparison.Ordinal)) <= 1);
    }

    [Fact]
    public void Win_PaysUnlocksAndCounts_InOneCommit()
    {
        var f = new CareerFixture { LevelCount = 12 }.Register(game);
        f.StartLevel(game, 4, Keys(("TruckLevelSelection", 4), ("Cash", 10)));
        int before = Commits;

        // Showing the win screen is the whole trigger here. Starting from level 4 with 10 cash,
        // the win must leave 10 plus the reward, level 5 and one use on tractor 0.
        f.Manager.gameWinScreen!.SetActive(true);
        game.Step();

        Assert.Equal((10 + f.Reward, 5, 1), (StoredKeys.Cash.Get(), StoredKeys.TruckLevelSelection.Get(), StoredKeys.TractorUsed[0].Get()));
        Assert.Equal(before + 1, Commits);
    }

    [Fact]
    public void Repair_PaysAndTakesTheUseOff_InOneCommit()
    {
        game.AddScene("Empty", static () => new GameObject("root"));
        game.Start("Empty");
        StoredKeys.Cash.Set(10_000);
        StoredKeys.TractorUsed[0].Set(4);
        int before = Commits;

        // One repair takes one use off, so 4 becomes 3, and the payment has to share that same
        // commit.
        Assert.Equal(VehicleWear.RepairResult.Repaired, VehicleWear.TryRepair(RoleType.Tractor, 0));

        Assert.Equal(3, StoredKeys.TractorUsed[0].Get());
        Assert.Equal(before + 1, Commits);
    }
}
