using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>The yield for a wait in game time or real time.</summary>
internal static class Waits
{
    public static object For(float seconds, bool realTime) =>
        realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
}
