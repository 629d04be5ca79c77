using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>
/// Every key of the persistent store, in one place: the game reads and writes progress only through these.
/// Reading a key never written gives its default (0 or "" unless the key says otherwise). Keys are
/// case-sensitive: <see cref="level"/> ("level") and <see cref="Level"/> ("Level") are different keys.
/// </summary>
public static class StoredKeys
{
    /// <summary>The player's money.</summary>
    public static readonly IntKey Cash = new("Cash") { Min = 0 };

    /// <summary>Highest unlocked tractor level, 1-based; 11 means the tenth level was won.</summary>
    public static readonly IntKey TruckLevelSelection = new("TruckLevelSelection");
    public static readonly IntKey DroneLevelSelection = new("DroneLevelSelection");
    public static readonly IntKey HarvesterLevelSelection = new("HarvesterLevelSelection");
    /// <summary>The level last picked in each mode's level selection, kept under the mode's key written twice.</summary>
    public static readonly IntKey TruckLevelPicked = Twice(TruckLevelSelection), DroneLevelPicked = Twice(DroneLevelSelection),
        HarvesterLevelPicked = Twice(HarvesterLevelSelection);

    /// <summary>Index of the tractor in use.</summary>
    public static readonly IntKey TruckSelected = new("TruckSelected");
    /// <summary>Tractor last confirmed in the garage; the in-use choice is reset to it when a level or the garage opens.</summary>
    public static readonly IntKey LastTruckSelected = new("LastTruckSelected");
    public static readonly IntKey DroneSelected = new("DroneSelected");
    public static readonly IntKey LastDroneSelected = new("LastDroneSelected");

    /// <summary>Usage counts of tractors 0 to 2: +1 per finished career level, -1 per repair.</summary>
    public static readonly IntKey[] TractorUsed = { new("1stTractorUsed") { Min = 0 }, new("2ndTractorUsed") { Min = 0 }, new("3rdTractorUsed") { Min = 0 } };
    /// <summary>Usage counts of drones 0 to 3.</summary>
    public static readonly IntKey[] DroneUsed = { new("1stDroneUsed") { Min = 0 }, new("2ndDroneUsed") { Min = 0 }, new("3rdDroneUsed") { Min = 0 }, new("4thDroneUsed") { Min = 0 } };
    /// <summary>Ownership flags of tractors 0 to 2 ("Tractor1" to "Tractor3").</summary>
    public static readonly IntKey[] TractorOwned = { new("Tractor1"), new("Tractor2"), new("Tractor3") };
    /// <summary>Ownership flags of drones 0 to 3 ("Drone1" to "Drone4").</summary>
    public static readonly IntKey[] DroneOwned = { new("Drone1"), new("Drone2"), new("Drone3"), new("Drone4") };

    /// <summary>How far the tutorial has got; any value above 0 means the joystick hint was seen.</summary>
    public static readonly IntKey TutorialPref = new("TutorialPref");
    public static readonly IntKey LeftButtonTutorial = new("LeftButtonTutorial");
    public static readonly IntKey RightButtonTutorial = new("RightButtonTutorial");
    public static readonly IntKey BrakeButtonTutorial = new("BrakeButtonTutorial");
    /// <summary>Set once the player has gone to rate the game, so the prompts stop.</summary>
    public static readonly IntKey RateUs = new("RateUs");
    /// <summary>Result screens since the last rate prompt; defaults to the in-memory counter.</summary>
    public static readonly IntKey gameCount = new("gameCount", static () => GameConstants.gamePlayCount);

    /// <summary>1 = personalised advertising accepted, 0 = refused.</summary>
    public static readonly IntKey userConsent = new("userConsent");
    /// <summary>1 once the consent question was answered.</summary>
    public static readonly IntKey TermsShown = new("TermsShown");

    /// <summary>When the daily reward was last given, kept as text.</summary>
    public static readonly StringKey LastDateTime = new("LastDateTime");
    /// <summary>When the chest was last opened, in ticks written out as digits.</summary>
    public static readonly StringKey LastChestOpen = new("LastChestOpen");

    // ---- the older level set ----

    public static readonly IntKey UnlockedLevel = new("UnlockedLevel");
    /// <summary>Current level of the older level set (lower-case; not <see cref="Level"/>).</summary>
    public static readonly IntKey level = new("level");
    /// <summary>Seconds allowed for the older level being played; stored as "Time", named so it is not the engine's Time.</summary>
    public static readonly IntKey TimeLimit = new("Time");
    /// <summary>How the older level last played ended ("TimeUp", "Crash" or "LevelComplete").</summary>
    public static readonly StringKey GameOver = new("GameOver");
    public static readonly IntKey TotalEarning = new("TotalEarning") { Min = 0 };
    public static readonly IntKey Earning = new("Earning") { Min = 0 };
    /// <summary>Level number of the checklist and map panels (capitalised; not <see cref="level"/>).</summary>
    public static readonly IntKey Level = new("Level");
    /// <summary>Vehicle number of the scripted drivers.</summary>
    public static readonly IntKey Truck = new("Truck");

    /// <summary>Every key the game stores.</summary>
    public static readonly IReadOnlyList<StoredKey> All = BuildAll();

    /// <summary>The unlocked-level key of a mode.</summary>
    public static IntKey UnlockedLevelsOf(RoleType role) => role switch
    {
        RoleType.Drone => DroneLevelSelection,
        RoleType.IOMode => HarvesterLevelSelection,
        _ => TruckLevelSelection,
    };

    /// <summary>The key under which a mode's level selection records the picked level.</summary>
    public static IntKey PickedLevelOf(RoleType role) => role switch
    {
        RoleType.Drone => DroneLevelPicked,
        RoleType.IOMode => HarvesterLevelPicked,
        _ => TruckLevelPicked,
    };

    /// <summary>The unlocked-level key called <paramref name="name"/>, or null when no mode has one by that name.</summary>
    public static IntKey? UnlockedLevelsNamed(string name) =>
        name == TruckLevelSelection.Name ? TruckLevelSelection
        : name == DroneLevelSelection.Name ? DroneLevelSelection
        : name == HarvesterLevelSelection.Name ? HarvesterLevelSelection
        : null;

    /// <summary>The usage-count key of a tractor or drone, or null for an index (or mode) without one.</summary>
    public static IntKey? UsageOf(RoleType role, int index)
    {
        var keys = role switch { RoleType.Tractor => TractorUsed, RoleType.Drone => DroneUsed, _ => null };
        return keys != null && (uint)index < (uint)keys.Length ? keys[index] : null;
    }

    /// <summary>Asks the store to write through at once (the older level screens do; everything else relies on normal flushing).</summary>
    public static void Flush() => PlayerPrefs.Save();

    static IntKey Twice(IntKey modeKey) => new(modeKey.Name + modeKey.Name);

    static StoredKey[] BuildAll()
    {
        var all = new List<StoredKey>
        {
            Cash, TruckLevelSelection, DroneLevelSelection, HarvesterLevelSelection,
            TruckLevelPicked, DroneLevelPicked, HarvesterLevelPicked,
            TruckSelected, LastTruckSelected, DroneSelected, LastDroneSelected,
        };
        all.AddRange(TractorUsed);
        all.AddRange(DroneUsed);
        all.AddRange(TractorOwned);
        all.AddRange(DroneOwned);
        all.AddRange(new StoredKey[]
        {
            TutorialPref, LeftButtonTutorial, RightButtonTutorial, BrakeButtonTutorial, RateUs, gameCount,
            userConsent, TermsShown, LastDateTime, LastChestOpen,
            UnlockedLevel, level, TimeLimit, GameOver, TotalEarning, Earning, Level, Truck,
        });
        return all.ToArray();
    }
}
