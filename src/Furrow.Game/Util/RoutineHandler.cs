using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>
/// The persistent runner of the delayed-action library: created on first use (or taken from the scene), it runs
/// delayed calls, step sequences, condition waits, loops and repeating groups.
/// </summary>
public sealed class RoutineHandler : SingletonPersistent<RoutineHandler>
{
    /// <summary>The repeating-call groups of the kept runner.</summary>
    public static UMUpdate? updator;

    protected override void Awake()
    {
        // Only the kept runner owns the groups: a duplicate is about to remove itself.
        if (SingletonRecords.ClaimPersistent(ref instance, this)) updator = new UMUpdate(this);
    }

    static UMUpdate Updator
    {
        get
        {
            var runner = Instance;
            if (updator == null || updator.Runner != runner) updator = new UMUpdate(runner);
            return updator;
        }
    }

    // ---- routines on the runner ----

    public static Coroutine? StartStaticRoutine(IEnumerator routine) => Instance.StartCoroutine(routine);

    public static void StopStaticRoutine(Coroutine? routine)
    {
        if (instance.IsAlive()) instance!.StopCoroutine(routine);
    }

    /// <summary>Runs a routine on this runner.</summary>
    public Coroutine? Start_Routine(IEnumerator routine) => StartCoroutine(routine);

    /// <summary>Stops every routine of the runner, the repeating groups included.</summary>
    public static void StopAll()
    {
        if (!instance.IsAlive()) return;
        updator?.Clear();
        instance!.StopAllCoroutines();
    }

    // ---- repeating calls ----

    public static void DoUpdate(Action action, float delay) => Updator.DoUpdate(action, delay);
    public static void RemoveUpdate(Action action, float delay) => Updator.RemoveUpdate(action, delay);
    public static void StopUpdate(float delay) => Updator.StopUpdate(delay);

    // ---- delayed calls on the runner ----

    public static Coroutine? AfterWait(Action action, float seconds, bool realTime = false) => AfterWait(Instance, action, seconds, realTime);
    public static Coroutine? AfterWait(RoutineSequence[] sequences) => AfterWait(Instance, sequences);
    public static Coroutine? AfterWait(Action action, Func<bool> condition) => AfterWait(Instance, action, condition);
    public static Coroutine? WaitLoop(Action action, Func<bool> condition, float seconds, bool realTime = false) => WaitLoop(Instance, action, condition, seconds, realTime);

    // ---- the same on a chosen behaviour ----

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>, running on <paramref name="Obj"/>.</summary>
    public static Coroutine? AfterWait(Behaviour Obj, Action action, float seconds, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Obj.StartCoroutine(new RoutineDelay(action, seconds, realTime).Behaviour());
    }

    /// <summary>Runs each step once the previous one is done, first to last, on <paramref name="Obj"/>.</summary>
    public static Coroutine? AfterWait(Behaviour Obj, RoutineSequence[] sequences)
    {
        ArgumentNullException.ThrowIfNull(sequences);
        return Obj.StartCoroutine(RunSequences(sequences));
    }

    /// <summary>Calls <paramref name="action"/> once <paramref name="condition"/> holds, on <paramref name="Obj"/>.</summary>
    public static Coroutine? AfterWait(Behaviour Obj, Action action, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Obj.StartCoroutine(new RoutineCondition(action, condition).Behaviour());
    }

    /// <summary>
    /// Until <paramref name="condition"/> holds (tested before each pass): waits <paramref name="seconds"/>, or one
    /// frame at 0, then calls <paramref name="action"/>.
    /// </summary>
    public static Coroutine? WaitLoop(Behaviour Obj, Action action, Func<bool> condition, float seconds, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(condition);
        return Obj.StartCoroutine(Loop(action, condition, seconds, realTime));
    }

    static IEnumerator RunSequences(RoutineSequence[] sequences)
    {
        for (int i = 0; i < sequences.Length; i++)
            if (sequences[i] != null) yield return sequences[i].Behaviour();
    }

    static IEnumerator Loop(Action action, Func<bool> condition, float seconds, bool realTime)
    {
        object? wait = seconds > 0 ? Waits.For(seconds, realTime) : null;
        while (!condition())
        {
            yield return wait;
            action();
        }
    }

    internal static void ResetStatics()
    {
        updator = null;
        instance = null;
    }
}
