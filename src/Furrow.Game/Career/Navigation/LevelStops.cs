using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career.Navigation;

/// <summary>The stops of a level on the map and the checklist.</summary>
[Flags]
public enum LevelStop
{
    None = 0,
    Start = 1,
    End = 2,
    GasStation = 4,
    SleepingPoint = 8,
    RepairShop = 16,
    All = Start | End | GasStation | SleepingPoint | RepairShop,
}

/// <summary>Which stops each value of the stored "Level" shows, for <see cref="MapScript"/> and <see cref="CheckListScript"/>.</summary>
public static class LevelStops
{
    /// <summary>Highest "Level" with a row; higher and negative values change nothing.</summary>
    public const int LastRow = 20;

    const LevelStop S = LevelStop.Start, E = LevelStop.End, G = LevelStop.GasStation, P = LevelStop.SleepingPoint, R = LevelStop.RepairShop;

    // Indexed by the stored value itself, so row 0 is the "nothing yet" entry.
    static readonly LevelStop[] Rows =
    {
        LevelStop.None,
        S | E,
        S | G,
        S | R,
        S | P,
        S | E | G,      // 5
        S | E | R,
        S | E | P,
        S | G | P,
        S | G | R,
        S | P | R,      // 10
        S | E | G | P,
        S | E | G | R,
        S | G | P | R,
        S | E | P | R,
        S | P | R,      // 15
        S | G | P | R,
        S | E | P,
        S | G | R,
        LevelStop.All,
        S | E | G | P,  // 20: the repair shop keeps its state
    };

    /// <summary>The stops shown for <paramref name="level"/>; false for values without a row.</summary>
    public static bool TryGet(int level, out LevelStop shown)
    {
        bool known = (uint)level <= LastRow;
        shown = known ? Rows[level] : LevelStop.None;
        return known;
    }

    /// <summary>The stored "Level" (0 when missing).</summary>
    public static int StoredLevel => StoredKeys.Level.Get();

    /// <summary>The marker object of a stop, by the field names the map and checklist share.</summary>
    internal static GameObject? Pick(LevelStop stop, GameObject? start, GameObject? end, GameObject? gas, GameObject? sleep, GameObject? repair) => stop switch
    {
        LevelStop.Start => start,
        LevelStop.End => end,
        LevelStop.GasStation => gas,
        LevelStop.SleepingPoint => sleep,
        LevelStop.RepairShop => repair,
        _ => null,
    };

    internal static readonly LevelStop[] Each = { S, E, G, P, R };
}
