/*
 * Checks the table of saved player values: which keys it holds, what each reads before anything is
 * stored, and how a write comes back. Most tests go through the typed keys in StoredKeys, and some
 * compare with PlayerPrefs directly, so the exact stored names are covered as well. The last tests
 * check the lookups that turn a role, and for usage counts a vehicle index, into the key for it.
 * The tests read and write through a GameHarness that is made per test and disposed afterwards.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Testing;

namespace Furrow.Game.Tests.Core;

public sealed class StoredKeysTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    public void Dispose() => game.Dispose();

    [Fact]
    public void FreshStore_EveryKeyReadsItsDefault()
    {
        Assert.All(StoredKeys.All, key =>
        {
            Assert.False(key.Exists, key.Name);
            // The default follows from the kind alone: integer keys start at 0 and text keys at
            // the empty string.
            object expected = key.Kind == StoredKind.Int ? 0 : "";
            Assert.Equal(expected, key.DefaultValue);
        });
        Assert.Equal(0, StoredKeys.Cash.Get());
        Assert.Equal(0, StoredKeys.TruckSelected.Get());
        Assert.Equal(0, StoredKeys.DroneSelected.Get());
        Assert.All(StoredKeys.TractorUsed, k => Assert.Equal(0, k.Get()));
        Assert.All(StoredKeys.DroneUsed, k => Assert.Equal(0, k.Get()));
        Assert.Equal(0, StoredKeys.TruckLevelSelection.Get());
        Assert.Equal("", StoredKeys.LastDateTime.Get());
    }

    [Fact]
    public void Table_HasEachKeyOnceAndOnlyTheThreeTextKeysAreStrings()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in StoredKeys.All) Assert.True(names.Add(key.Name), $"\"{key.Name}\" is listed twice");
        // Adding or removing a key changes this count, so the number has to be updated together
        // with the table.
        Assert.Equal(43, names.Count);

        var strings = new List<string>();
        foreach (var key in StoredKeys.All)
            if (key.Kind == StoredKind.String) strings.Add(key.Name);
        // The comparison is ordered, so the text keys must also stand in the table in this
        // sequence.
        Assert.Equal(new[] { "LastDateTime", "LastChestOpen", "GameOver" }, strings);
    }

    [Theory]
    [InlineData("Cash")]
    [InlineData("1stTractorUsed")]
    [InlineData("4thDroneUsed")]
    [InlineData("Tractor3")]
    [InlineData("Drone1")]
    [InlineData("TermsShown")]
    [InlineData("level")]
    [InlineData("Level")]
    [InlineData("Time")]
    public void IntKey_WrittenValue_ReadsBackUnderItsExactName(string name)
    {
        // Single fails on a missing name as well as on a duplicate, and the match is
        // case-sensitive, so "level" and "Level" find different keys.
        var key = Assert.Single(StoredKeys.All, k => k.Name == name);
        var intKey = Assert.IsType<IntKey>(key);
        intKey.Set(3);
        Assert.Equal(3, PlayerPrefs.GetInt(name));
        // Add returns the new total, here the stored 3 plus 2.
        Assert.Equal(5, intKey.Add(2));
        Assert.True(intKey.Exists);
    }

    [Fact]
    public void LowerCaseLevel_WrittenAlone_LeavesCapitalisedLevelUnchanged()
    {
        StoredKeys.level.Set(4);
        Assert.Equal(4, StoredKeys.level.Get());
        Assert.Equal(0, StoredKeys.Level.Get());
        Assert.False(StoredKeys.Level.Exists);
    }

    [Fact]
    public void GameCount_Missing_ReadsTheInMemoryCounterAtReadTime()
    {
        // With nothing stored, the key falls back to GameConstants.gamePlayCount, read afresh on
        // each Get: 0 first, then 2 after the assignment. Once 7 is stored, the counter no longer
        // matters.
        Assert.Equal(0, StoredKeys.gameCount.Get());
        GameConstants.gamePlayCount = 2;
        Assert.Equal(2, StoredKeys.gameCount.Get());
        StoredKeys.gameCount.Set(7);
        Assert.Equal(7, StoredKeys.gameCount.Get());
    }

    [Fact]
    public void Keys_StoredUnderAnotherType_ReadAsTheirDefault()
    {
        // Text under an integer key and a number under a text key are both treated as absent
        // values, not as errors.
        PlayerPrefs.SetString("Cash", "lots");
        PlayerPrefs.SetInt("GameOver", 1);
        Assert.Equal(0, StoredKeys.Cash.Get());
        Assert.Equal("", StoredKeys.GameOver.Get());
    }

    [Theory]
    [InlineData(RoleType.Tractor, 0, "1stTractorUsed")]
    [InlineData(RoleType.Tractor, 2, "3rdTractorUsed")]
    [InlineData(RoleType.Tractor, 3, null)]
    [InlineData(RoleType.Drone, 3, "4thDroneUsed")]
    [InlineData(RoleType.Drone, -1, null)]
    [InlineData(RoleType.IOMode, 0, null)]
    public void UsageOf_VehicleIndex_GivesItsCountKeyOrNoneOutOfRange(RoleType role, int index, string? expected)
    {
        // Indexes count from 0 while the names count from 1, so index 2 gives "3rdTractorUsed". An
        // index outside the range, or a role without usage counts, gives null.
        Assert.Equal(expected, StoredKeys.UsageOf(role, index)?.Name);
    }

    [Theory]
    [InlineData(RoleType.Tractor, "TruckLevelSelection")]
    [InlineData(RoleType.Drone, "DroneLevelSelection")]
    [InlineData(RoleType.IOMode, "HarvesterLevelSelection")]
    public void ModeKeys_NameTheModesProgressAndPickedLevel(RoleType role, string progressKey)
    {
        var unlocked = StoredKeys.UnlockedLevelsOf(role);
        Assert.Equal(progressKey, unlocked.Name);
        // The picked level's key is the progress key written twice, for example
        // "DroneLevelSelectionDroneLevelSelection".
        Assert.Equal(progressKey + progressKey, StoredKeys.PickedLevelOf(role).Name);
        Assert.Same(unlocked, StoredKeys.UnlockedLevelsNamed(progressKey));
    }
}
