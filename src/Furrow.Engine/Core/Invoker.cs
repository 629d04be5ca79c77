/*
 * Holds delayed and repeating calls in one Pending list, each tied to the behaviour it is made on.
 * Schedule adds an entry, Run makes the calls that are due, and Cancel only marks entries dead, so
 * a callback may cancel while Run is still walking the list. DropDead takes the marked entries out
 * at the end of Run and puts them on the Free stack for Schedule to reuse.
 */
namespace Furrow.Engine;

/// <summary>Delayed calls by method name, run after Update in scaled game time.</summary>
internal static class Invoker
{
    sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action<Behaviour> Call = null!;
        public double Due;
        /// <summary>
        /// Seconds between calls; zero, negative or NaN means the call is made once.
        /// </summary>
        public float Repeat;
        /// <summary>
        /// Frame of scheduling or of the last repeat; Run skips the entry while this is still the
        /// current frame.
        /// </summary>
        public int ScheduledFrame;
        public bool Dead;
    }

    // Entries are recycled: scheduling in play takes one from the free stack instead of allocating.
    static readonly List<Entry> Pending = new(64);
    static readonly Stack<Entry> Free = new(64);
    static bool anyDead;

    public static void Schedule(Behaviour owner, string methodName, float delay, float repeat)
    {
        if (owner.Stage == LifecycleStage.Destroyed)
        {
            Debug.LogError($"Invoke '{methodName}' ignored: {owner} is destroyed");
            return;
        }
        var call = string.IsNullOrEmpty(methodName) ? null : owner.hooks.Call(methodName);
        if (call == null)
        {
            Debug.LogError($"Invoke couldn't call '{methodName}' on {owner}: {owner.GetType().Name} has no parameterless void method of that name");
            return;
        }
        // Math.Max would pass NaN through, and a NaN Due never compares as later than the game
        // time, so a repeating call would fire every frame.
        if (float.IsNaN(delay)) delay = 0f;
        var e = Free.Count > 0 ? Free.Pop() : new Entry();
        e.Owner = owner;
        e.Name = methodName;
        e.Call = call;
        e.Due = Runtime.GameTime + Math.Max(0f, delay);
        e.Repeat = repeat;
        e.ScheduledFrame = Time.frameCount;
        e.Dead = false;
        Pending.Add(e);
    }

    public static void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var e in Pending)
            if (e.Owner == owner && (methodName == null || e.Name == methodName)) { e.Dead = true; anyDead = true; }
    }

    public static bool IsInvoking(Behaviour owner, string? methodName)
    {
        foreach (var e in Pending)
            if (!e.Dead && e.Owner == owner && (methodName == null || e.Name == methodName)) return true;
        return false;
    }

    /// <summary>Runs the calls that are due; a call scheduled this frame waits for a later one.</summary>
    public static void Run()
    {
        // Calls scheduled by a callback land past n and wait for a later run.
        int n = Pending.Count;
        for (int i = 0; i < n; i++)
        {
            var e = Pending[i];
            if (e.Dead || e.Due > Runtime.GameTime || e.ScheduledFrame == Time.frameCount) continue;
            if (e.Owner.Stage == LifecycleStage.Destroyed) { e.Dead = true; anyDead = true; continue; }
            // State changes before the call, so a callback that cancels itself is not overruled
            // afterwards. Due moves by one interval from its old value: due at 2.0 with repeat
            // 0.5, run at 3.2, it becomes 2.5 and fires again next frame until it has caught up.
            if (e.Repeat > 0) { e.Due += e.Repeat; e.ScheduledFrame = Time.frameCount; }
            else { e.Dead = true; anyDead = true; }
            try { e.Call(e.Owner); }
            catch (Exception ex) { Guard.Report(e.Owner, "Invoke " + e.Name, ex); }
        }
        if (anyDead) DropDead();
    }

    static void DropDead()
    {
        int kept = 0;
        for (int i = 0; i < Pending.Count; i++)
        {
            var e = Pending[i];
            if (!e.Dead) { Pending[kept++] = e; continue; }
            // A pooled entry must not keep its old behaviour reachable.
            e.Owner = null!;
            e.Call = null!;
            Free.Push(e);
        }
        Pending.RemoveRange(kept, Pending.Count - kept);
        anyDead = false;
    }

    public static void Reset()
    {
        Pending.Clear();
        anyDead = false;
    }
}
