using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>Game-wide values of the older level set; the component exists only for its statics.</summary>
public sealed class GameConstants : Behaviour
{
    /// <summary>In-memory copy of the stored rate-prompt counter.</summary>
    public static int gamePlayCount;
    /// <summary>Set once enough sand pieces were flattened.</summary>
    public static bool isAreaPlained;
    /// <summary>Set when an older scripted level's work is done.</summary>
    public static bool activity_complete;
    /// <summary>Only ever read (by the older scripted levels); kept false.</summary>
    public static bool planer_complete;
    /// <summary>Tool number of the current older level.</summary>
    public static int toolno;
    /// <summary>Running count of removed sand pieces.</summary>
    public static int SandCount;
    /// <summary>Cleared by the older level components; nothing reads it.</summary>
    public static int planecount;

    /// <summary>Back to the values of a fresh start.</summary>
    internal static void ResetStatics()
    {
        gamePlayCount = 0;
        isAreaPlained = false;
        activity_complete = false;
        planer_complete = false;
        toolno = 0;
        SandCount = 0;
        planecount = 0;
    }
}
