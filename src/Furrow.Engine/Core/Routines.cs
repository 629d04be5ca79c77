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
        Step(c);
        return c;
    }

    public static void Stop(Coroutine c)
    {
        if (c.isDone) return;
        c.isDone = true;
        anyFinished = true;
    }

    public static void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var c in Running)
            if (c.owner == owner && !c.isDone && c.root == routine) Stop(c);
    }

    public static void StopByName(Behaviour owner, string methodName)
    {
        // Compiler-made iterators are named "<Method>d__N".
        string prefix = "<" + methodName + ">";
        foreach (var c in Running)
            if (c.owner == owner && !c.isDone && c.root.GetType().Name.StartsWith(prefix, StringComparison.Ordinal)) Stop(c);
    }

    public static void StopAll(Behaviour owner)
    {
        for (int i = 0; i < Running.Count; i++)
            if (Running[i].owner == owner) Stop(Running[i]);
    }

    /// <summary>Resumes routines waiting on frames, time, conditions, other routines or loads.</summary>
    public static void RunFrame() => RunWhere(WaitKind.EndOfFrame, invert: true);
    public static void RunEndOfFrame() => RunWhere(WaitKind.EndOfFrame, invert: false);
    public static void RunAfterFixedStep() => RunWhere(WaitKind.FixedUpdate, invert: false);

    public static int Count => Running.Count;

    static void RunWhere(WaitKind kind, bool invert)
    {
        int n = Running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = Running[i];
            if (c.isDone) continue;
            if (invert ? c.wait == kind || c.wait == WaitKind.FixedUpdate : c.wait != kind) continue;
            if (Ready(c)) Step(c);
        }
        if (anyFinished) Sweep();
    }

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
                Guard.Report(c.owner, "routine " + top.GetType().Name, e);
                Stop(c);
                return;
            }
            if (c.isDone) return; // stopped from inside its own step
            if (!more)
            {
                c.stack.RemoveAt(c.stack.Count - 1);
                if (c.stack.Count == 0) { Stop(c); return; }
                continue;
            }
            switch (top.Current)
            {
                case null: c.wait = WaitKind.NextFrame; return;
                case WaitForSeconds w:
                    c.wait = WaitKind.GameTime; c.resumeAt = Runtime.GameTime + w.seconds;
                    if (w.seconds <= 0) c.wait = WaitKind.NextFrame;
                    return;
                case WaitForSecondsRealtime r: c.wait = WaitKind.RealTime; c.resumeAt = Time.realtime + r.seconds; return;
                case WaitForEndOfFrame: c.wait = WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate: c.wait = WaitKind.FixedUpdate; return;
                case CustomYieldInstruction y:
                    if (!y.keepWaiting) continue;
                    c.wait = WaitKind.Custom; c.waitingOn = y; return;
                case Coroutine other:
                    if (other.isDone) continue;
                    c.wait = WaitKind.Routine; c.waitingOn = other; return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    c.wait = WaitKind.Async; c.waitingOn = op; return;
                case IEnumerator nested: c.stack.Add(nested); continue;
                default: c.wait = WaitKind.NextFrame; return;
            }
        }
    }

    static void Sweep()
    {
        Running.RemoveAll(static c => c.isDone);
        anyFinished = false;
    }

    public static void Reset()
    {
        foreach (var c in Running) c.isDone = true;
        Running.Clear();
        anyFinished = false;
    }
}
