using Furrow.Engine;

namespace Furrow.Packages.Ads;

/// <summary>
/// A scheduler for tests: work waits until the test runs it, on the test's thread (or any thread the test
/// calls from), between frames. Time here is virtual: <see cref="Advance"/> moves it, and
/// <see cref="RunPending"/> jumps it to each queued piece of work in turn.
/// </summary>
public sealed class ManualAdScheduler : IAdScheduler
{
    readonly struct Item
    {
        public Item(double due, long order, Action work) { this.due = due; this.order = order; this.work = work; }
        public readonly double due;
        public readonly long order;
        public readonly Action work;
    }

    readonly object gate = new();
    readonly List<Item> queue = new();
    long order;
    double now;

    /// <summary>Virtual seconds since the scheduler was made.</summary>
    public double Now
    {
        get { lock (gate) return now; }
    }

    /// <summary>Work queued and not run yet.</summary>
    public int Pending
    {
        get { lock (gate) return queue.Count; }
    }

    public void Schedule(double delaySeconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (!(delaySeconds >= 0)) delaySeconds = 0;
        lock (gate) queue.Add(new Item(now + delaySeconds, order++, work));
    }

    public void Clear()
    {
        lock (gate) queue.Clear();
    }

    /// <summary>
    /// Runs everything queued before this call, soonest first, whatever its delay; work that this queues waits
    /// for the next call. Returns how many ran.
    /// </summary>
    public int RunPending()
    {
        List<Item> batch;
        lock (gate)
        {
            batch = new List<Item>(queue);
            queue.Clear();
        }
        batch.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
        foreach (var item in batch)
        {
            lock (gate) if (item.due > now) now = item.due;
            Run(item.work);
        }
        return batch.Count;
    }

    /// <summary>Moves virtual time on by <paramref name="seconds"/>, running what falls due in order; returns how many ran.</summary>
    public int Advance(double seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), "time only moves forward");
        double end;
        lock (gate) end = now + seconds;
        int ran = 0;
        while (true)
        {
            Item next;
            lock (gate)
            {
                int best = -1;
                for (int i = 0; i < queue.Count; i++)
                {
                    var q = queue[i];
                    if (q.due > end) continue;
                    if (best < 0 || q.due < queue[best].due || (q.due == queue[best].due && q.order < queue[best].order)) best = i;
                }
                if (best < 0)
                {
                    now = end;
                    return ran;
                }
                next = queue[best];
                queue.RemoveAt(best);
                if (next.due > now) now = next.due;
            }
            Run(next.work);
            ran++;
        }
    }

    /// <summary>Runs queued work, and what it queues, until nothing is left; stops with an error after <paramref name="maxRounds"/> rounds.</summary>
    public int RunUntilIdle(int maxRounds = 100)
    {
        int total = 0;
        for (int round = 0; round < maxRounds; round++)
        {
            int ran = RunPending();
            if (ran == 0) return total;
            total += ran;
        }
        throw new InvalidOperationException($"The ad scheduler still had work after {maxRounds} rounds; something keeps queueing");
    }

    static void Run(Action work)
    {
        try { work(); }
        catch (Exception e) { Debug.LogException(e, "Ad network callback"); }
    }
}
