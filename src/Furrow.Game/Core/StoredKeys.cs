using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>
/// Every key of the persistent store, in one place: the game reads and writes progress only through these.
/// A key never written gives 0 or "" unless it declares its own default. Keys are
/// case-sensitive: <see cref="level"/> ("level") and <see cref="Level"/> ("Level") are different keys.
/// </summary>
public static class StoredKeys
{
    /// <summary>The player's money.</summary>
    public static readonly IntKey Cash = new("Cash");

    /// <summary>Highest unlocked tractor level, 1-based; 11 means the tenth level was won.</summary>
    public static readonly IntKey TruckLevelSelection = new("TruckLevelSelection");
    public static readonly IntKey DroneLevelSelection = new("DroneLevelSelection");
    public static readonly IntKey HarvesterLevelSelection = new("HarvesterLevelSelection");

    /// <summary>Index of the tractor in use.</summary>
    public static readonly IntKey TruckSelected = new("TruckSelected");
    /// <summary>Tractor last confirmed in the garage; the in-use choice is reset to it when a level or the garage opens.</summary>
    public static readonly IntKey LastTruckSelected = new("LastTruckSelected");
    public static readonly IntKey DroneSelected = new("DroneSelected");
    public static readonly IntKey LastDroneSelected = new("LastDroneSelected");

    /// <summary>Usage counts of tractors 0 to 2: +1 per finished career level, -1 per repair.</summary>
    public static readonly IntKey[] TractorUsed = { new("1stTractorUsed"), new("2ndTractorUsed"), new("3rdTractorUsed") };
    /// <summary>Usage counts of drones 0 to 3.</summary>
    public static readonly IntKey[] DroneUsed = { new("1stDroneUsed"), new("2ndDroneUsed"), new("3rdDroneUsed"), new("4thDroneUsed") };
    /// <summary>Ownership flags of tractors 0 to 2 ("Tractor1" to "Tractor3").</summary>
    public static readonly IntKey[] TractorOwned = { new("Tractor1"), new("Tractor2"), new("Tractor3") };
    /// <summary>Ownership flags of drones 0 to 3 ("Drone1" to "Drone4").</summary>
    public static readonly IntKey[] DroneOwned = { new("Drone1"), new("Drone2"), new("Drone3"), new("Drone4") };

    /// <summary>How far the tutorial got: any value over 0 means the joystick hint was seen; 2 once the accelerator hint was too.</summary>
    public static readonly IntKey TutorialPref = new("TutorialPref");
    public static readonly IntKey LeftButtonTutorial = new("LeftButtonTutorial");
    public static readonly IntKey RightButtonTutorial = new("RightButtonTutorial");
    public static readonly IntKey BrakeButtonTutorial = new("BrakeButtonTutorial");
    /// <summary>1 after the player answered the rating prompt, so it is not asked again.</summary>
    public static readonly IntKey RateUs = new("RateUs");
    /// <summary>Result screens since the last rate prompt; defaults to the in-memory counter.</summary>
    public static readonly IntKey gameCount = new("gameCount", static () => GameConstants.gamePlayCount);

    /// <summary>1 = personalised advertising accepted, 0 = refused.</summary>
    public static readonly IntKey userConsent = new("userConsent");
    /// <summary>1 once the consent question was answered.</summary>
    public static readonly IntKey TermsShown = new("TermsShown");

    /// <summary>When the daily reward was last claimed, written as a date-time string.</summary>
    public static readonly StringKey LastDateTime = new("LastDateTime");
    /// <summary>When the chest was last opened, as ticks written in decimal.</summary>
    public static readonly StringKey LastChestOpen = new("LastChestOpen");

    // ---- the older level set ----

    public static readonly IntKey UnlockedLevel = new("UnlockedLevel");
    /// <summary>Current level of the older level set (lower-case; not <see cref="Level"/>).</summary>
    public static readonly IntKey level = new("level");
    /// <summary>Seconds allowed for the older level being played.</summary>
    public static readonly IntKey Time = new("Time");
    /// <summary>How the previous older level ended: "TimeUp", "Crash" or "LevelComplete".</summary>
    public static readonly StringKey GameOver = new("GameOver");
    public static readonly IntKey TotalEarning = new("TotalEarning");
    public static readonly IntKey Earning = new("Earning");
    /// <summary>Level number of the checklist and map panels (capitalised; not <see cref="level"/>).</summary>
    public static readonly IntKey Level = new("Level");
    /// <summary>Vehicle number of the scripted drivers.</summary>
    public static readonly IntKey Truck = new("Truck");

    /// <summary>Every fixed key (the per-mode picked-level keys are made from the mode key).</summary>
    public static readonly IReadOnlyList<StoredKey> All = BuildAll();

    /// <summary>Where the chosen level of a mode is saved: that mode's key repeated twice.</summary>
    public static IntKey PickedLevel(string modeKey) => new(modeKey + modeKey);

    /// <summary>The unlocked-level key of a mode.</summary>
    public static IntKey UnlockedLevelsOf(RoleType role) => role switch
    {
        RoleType.Drone => DroneLevelSelection,
        RoleType.IOMode => HarvesterLevelSelection,
        _ => TruckLevelSelection,
    };

    /// <summary>The usage-count key of a tractor or drone, or null for an index (or mode) without one.</summary>
    public static IntKey? UsageOf(RoleType role, int index)
    {
        var keys = role switch { RoleType.Tractor => TractorUsed, RoleType.Drone => DroneUsed, _ => null };
        return keys != null && (uint)index < (uint)keys.Length ? keys[index] : null;
    }

    /// <summary>Asks the store to write through at once (the older level screens do; everything else relies on normal flushing).</summary>
    public static void Flush() => PlayerPrefs.Save();

    static StoredKey[] BuildAll()
    {
        var all = new List<StoredKey>
        {
            Cash, TruckLevelSelection, DroneLevelSelection, HarvesterLevelSelection,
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
            UnlockedLevel, level, Time, GameOver, TotalEarning, Earning, Level, Truck,
        });
        return all.ToArray();
    }
}
