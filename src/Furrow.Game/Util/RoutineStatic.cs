/*
 * Passes each call unchanged to the RoutineHandler overload that takes a behaviour, so the
 * coroutine starts on Obj and not on the shared runner.
 */
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>The delayed calls that run on a chosen behaviour, forwarded to <see cref="RoutineHandler"/>.</summary>
public static class RoutineStatic
{
    public static Coroutine? AfterWait(Behaviour Obj, Action action, float seconds, bool realTime = false) =>
        RoutineHandler.AfterWait(Obj, action, seconds, realTime);

    public static Coroutine? AfterWait(Behaviour Obj, RoutineSequence[] sequences) => RoutineHandler.AfterWait(Obj, sequences);

    public static Coroutine? AfterWait(Behaviour Obj, Action action, Func<bool> condition) =>
        RoutineHandler.AfterWait(Obj, action, condition);

    /// <summary>
    /// The condition is tested before the first wait, so if it already holds the action is never
    /// called.
    /// </summary>
    public static Coroutine? WaitLoop(Behaviour Obj, Action action, Func<bool> condition, float seconds, bool realTime = false) =>
        RoutineHandler.WaitLoop(Obj, action, condition, seconds, realTime);
}
