/*
 * Runs coroutines as stacks of iterators, all held in one Running list. Start takes the first step
 * at once; Step advances the top iterator until it yields something to wait for, and records that
 * as a wait kind with a resume time or an awaited object. RunFrame, RunEndOfFrame and
 * RunAfterFixedStep each pick the routines of their own wait kinds and step those that are ready.
 * Stopping only sets isDone, so callbacks may stop routines during a walk; Sweep removes the
 * finished ones after the pass.
 */
using System.Collections;

namespace Furrow.Engine;

/// <summary>Steps every running routine at its point in the frame.</summary>
internal static class Routines
{
    static readonly List<Coroutine> Running = new();
    static bool anyFinished;

    public static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        Running.Add(c);
        // Listed and counted before the first step, because that step may already end the routine,
        // and Stop counts down, or may call StopAll, which needs both to find it.
        owner.routineCount++;
        Step(c);
        return c;
    }

    public static void Stop(Coroutine c)
    {
        // A second stop must not lower routineCount again. Routines waiting on this one are not
        // stepped here; a RunFrame pass lets them go on once Ready sees isDone.
        if (c.isDone) return;
        c.isDone = true;
        c.waitingOn = null;
        c.owner.routineCount--;
        anyFinished = true;
    }

    /// <summary>A routine ran to its end: routines waiting on it go on at once, in the same frame.</summary>
    static void Finish(Coroutine c)
    {
        Stop(c);
        var waiters = c.waiters;
        if (waiters == null) return;
        c.waiters = null;
        for (int i = 0; i < waiters.Count; i++)
        {
            var w = waiters[i];
            // An earlier waiter's step may have stopped this one or moved it on to another wait.
            if (!w.isDone && w.wait == WaitKind.Routine && w.waitingOn == c) Step(w);
        }
    }

    public static void Stop(Behaviour owner, IEnumerator routine)
    {
        // Compares references, so a fresh iterator made from the same method matches nothing.
        foreach (var c in Running)
            if (c.owner == owner && !c.isDone && c.root == routine) Stop(c);
    }

    public static void StopByName(Behaviour owner, string methodName)
    {
        foreach (var c in Running)
            if (c.owner == owner && !c.isDone && RoutineName(c.root) == methodName) Stop(c);
    }

    public static void StopAll(Behaviour owner)
    {
        if (owner.routineCount == 0) return; // most behaviours run none: skip the walk on every deactivation
        for (int i = 0; i < Running.Count; i++)
            if (Running[i].owner == owner) Stop(Running[i]);
    }

    /// <summary>Resumes routines waiting on frames, time, conditions, other routines or loads.</summary>
    public static void RunFrame() => RunWhere(WaitKind.EndOfFrame, invert: true);
    public static void RunEndOfFrame() => RunWhere(WaitKind.EndOfFrame, invert: false);
    public static void RunAfterFixedStep() => RunWhere(WaitKind.FixedUpdate, invert: false);

    public static int Count => Running.Count;

    /// <summary>
    /// With invert false only routines of the given kind are stepped; with invert true, all kinds
    /// but that one and FixedUpdate, which leaves frames, times, conditions, routines and loads to
    /// RunFrame.
    /// </summary>
    static void RunWhere(WaitKind kind, bool invert)
    {
        // Routines started during the pass land past n; Start has already given them their first
        // step.
        int n = Running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = Running[i];
            if (c.isDone) continue;
            if (invert ? c.wait == kind || c.wait == WaitKind.FixedUpdate : c.wait != kind) continue;
            if (IsReady(c)) Step(c);
        }
        if (anyFinished) Sweep();
    }

    static bool IsReady(Coroutine c)
    {
        try { return Ready(c); }
        catch (Exception e)
        {
            // A throwing wait condition ends its own routine, like an exception in the routine's body.
            Guard.Report(c.owner, "routine " + RoutineName(c.root) + " (wait condition)", e);
            Stop(c);
            return false;
        }
    }

    /// <summary>
    /// The frame check keeps a routine that was stepped earlier in this frame from getting a second
    /// step in it. EndOfFrame and FixedUpdate fall through to true, as RunWhere has already chosen
    /// the right moment for them.
    /// </summary>
    static bool Ready(Coroutine c) => c.wait switch
    {
        WaitKind.NextFrame => c.lastStepFrame != Time.frameCount,
        WaitKind.GameTime => Runtime.GameTime >= c.resumeAt,
        WaitKind.RealTime => Time.realtime >= c.resumeAt,
        WaitKind.Custom => !((CustomYieldInstruction)c.waitingOn!).keepWaiting,
        WaitKind.Routine => ((Coroutine)c.waitingOn!).isDone,
        WaitKind.Async => ((AsyncOperation)c.waitingOn!).isDone,
        _ => true,
    };

    static void Step(Coroutine c)
    {
        c.lastStepFrame = Time.frameCount;
        while (true)
        {
            var top = c.stack[^1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Guard.Report(c.owner, "routine " + RoutineName(top), e);
                Stop(c);
                return;
            }
            // The value just yielded must not set up a wait for a stopped routine.
            if (c.isDone) return; // stopped from inside its own step
            if (!more)
            {
                // A nested iterator that ends hands over to its parent in the same step: with A
                // and B stacked, B's end leads straight to A's next MoveNext, with no frame
                // between.
                c.stack.RemoveAt(c.stack.Count - 1);
                if (c.stack.Count == 0) { Finish(c); return; }
                continue;
            }
            switch (top.Current)
            {
                case null: c.wait = WaitKind.NextFrame; return;
                // Zero, negative or NaN waits resume next frame rather than never.
                case WaitForSeconds w:
                    c.wait = w.seconds > 0 ? WaitKind.GameTime : WaitKind.NextFrame;
                    // Counted from the current game time: yielded at 10.0, a wait of 1.5 resumes
                    // in the first frame pass at 11.5 or later.
                    c.resumeAt = Runtime.GameTime + w.seconds;
                    return;
                case WaitForSecondsRealtime r:
                    c.wait = r.seconds > 0 ? WaitKind.RealTime : WaitKind.NextFrame;
                    c.resumeAt = Time.realtime + r.seconds;
                    return;
                case WaitForEndOfFrame: c.wait = WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate: c.wait = WaitKind.FixedUpdate; return;
                case CustomYieldInstruction y:
                    // Both fields are set first because IsReady reads them; a condition that is
                    // already met lets the routine go on in this same step.
                    c.wait = WaitKind.Custom; c.waitingOn = y;
                    if (!IsReady(c)) return; // waiting, or the condition threw and ended the routine
                    continue;
                case Coroutine other:
                    if (other.isDone) continue;
                    // Joining the waiters lets Finish step this routine in the frame the other one
                    // ends.
                    c.wait = WaitKind.Routine; c.waitingOn = other;
                    (other.waiters ??= new List<Coroutine>(1)).Add(c);
                    return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    c.wait = WaitKind.Async; c.waitingOn = op; return;
                case IEnumerator nested: c.stack.Add(nested); continue;
                default: c.wait = WaitKind.NextFrame; return;
            }
        }
    }

    /// <summary>"Harvest" for the iterator of a method or local function named Harvest; else the type name.</summary>
    internal static string RoutineName(System.Collections.IEnumerator routine)
    {
        string n = routine.GetType().Name;
        int local = n.IndexOf("g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            // Tested first, since such a name may also begin with an angle bracket and the check
            // below would cut out the wrong part. In a name holding g__Harvest|2_0, the text
            // between g__ and the bar is taken.
            int end = n.IndexOf('|', local);
            if (end > local) return n[(local + 3)..end];
        }
        if (n.Length > 2 && n[0] == '<')
        {
            int end = n.IndexOf('>');
            if (end > 1) return n[1..end];
        }
        return n;
    }

    static void Sweep()
    {
        Running.RemoveAll(static c => c.isDone);
        anyFinished = false;
    }

    public static void Reset()
    {
        foreach (var c in Running)
        {
            c.isDone = true;
            // Stop is bypassed here, so the count is zeroed by hand; handles held elsewhere read
            // as done.
            c.owner.routineCount = 0;
        }
        Running.Clear();
        anyFinished = false;
    }
}
