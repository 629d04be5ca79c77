using System.Runtime;

namespace Furrow.TestSupport;

/// <summary>What a steady stretch of work allocates on the calling thread, free of the runtime's one-off costs.</summary>
internal static class SteadyAllocations
{
    const int MeasuredRounds = 8;

    /// <summary>
    /// Bytes that one round of <paramref name="round"/> allocates on this thread once it is warm. The first round is
    /// the warm-up; a later round counts only if this thread compiled no code while it ran.
    /// </summary>
    /// <exception cref="InvalidOperationException">Every measured round compiled code, so none was steady.</exception>
    public static long OfRound(Action round)
    {
        // The warm-up runs exactly the code measured afterwards, so first calls, type loads and static set-up are
        // paid for here and not in the figure.
        round();
        for (int i = 0; i < MeasuredRounds; i++)
        {
            long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Tier-up and on-stack replacement can compile on the thread running the loop, and what the runtime
            // allocates for that is booked to this thread: such a round says nothing about the code under test.
            if (JitInfo.GetCompiledMethodCount(currentThread: true) == compiled) return bytes;
        }
        throw new InvalidOperationException($"Each of {MeasuredRounds} rounds compiled code on this thread; none ran steady");
    }
}
