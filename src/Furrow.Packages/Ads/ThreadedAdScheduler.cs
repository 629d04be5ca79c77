/*
 * Callers add work to a queue sorted by due tick, and a loop on the scheduler's own thread takes
 * the front entry once its time has come. One lock guards the queue, the order counter and the
 * stop flag, and a pulse on it makes the waiting loop look again. Work runs outside that lock, so
 * other threads can schedule or clear meanwhile.
 */
using System.Diagnostics;
using Debug = Furrow.Engine.Debug;

namespace Furrow.Packages.Ads;

/// <summary>
/// Runs the ad network's work on one background thread after real-time delays, soonest first (work due at
/// the same moment runs in the order it was scheduled). The thread never keeps the process alive and stops
/// on <see cref="Dispose"/>.
/// </summary>
public sealed class ThreadedAdScheduler : IAdScheduler, IDisposable
{
    readonly object gate = new();
    /// <summary>
    /// The order number keeps keys unique; two equal due ticks alone would make Add throw.
    /// </summary>
    readonly SortedDictionary<(long due, long order), Action> queue = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Thread thread;
    long order;
    bool stopping;

    public ThreadedAdScheduler()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "Ad network" };
        thread.Start();
    }

    public void Schedule(double delaySeconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        // The negated test also turns NaN into 0.
        if (!(delaySeconds >= 0)) delaySeconds = 0;
        // The one-hour cap keeps an infinite delay from overflowing the cast.
        long due = clock.ElapsedTicks + (long)(Math.Min(delaySeconds, 3600) * Stopwatch.Frequency);
        lock (gate)
        {
            if (stopping) return;
            queue.Add((due, order++), work);
            Monitor.Pulse(gate);
        }
    }

    public void Clear()
    {
        lock (gate) queue.Clear();
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            queue.Clear();
            Monitor.Pulse(gate);
        }
        // Work that calls Dispose runs on this very thread, which cannot join itself.
        if (Thread.CurrentThread != thread) thread.Join(TimeSpan.FromSeconds(2));
    }

    void Loop()
    {
        while (true)
        {
            Action work;
            lock (gate)
            {
                while (true)
                {
                    if (stopping) return;
                    if (queue.Count == 0) { Monitor.Wait(gate); continue; }
                    var first = queue.Keys.First();
                    long wait = first.due - clock.ElapsedTicks;
                    if (wait > 0)
                    {
                        // Below 1 ms the timeout would truncate to zero and the loop would spin.
                        Monitor.Wait(gate, TimeSpan.FromMilliseconds(Math.Max(1.0, wait * 1000.0 / Stopwatch.Frequency)));
                        continue;
                    }
                    work = queue[first];
                    queue.Remove(first);
                    break;
                }
            }
            try { work(); }
            catch (Exception e) { Debug.LogException(e, "Ad network callback"); }
        }
    }
}
