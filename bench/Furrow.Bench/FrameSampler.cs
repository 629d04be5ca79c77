using System.Diagnostics;

namespace Furrow.Bench;

/// <summary>
/// Wall time and heap allocation of each frame an autopilot plays: the main thread's bytes of every kept frame,
/// and a steady window of frames counted over every thread.
/// </summary>
/// <remarks>
/// A frame joins the steady window only when the frame before it was steady too: the frame in which the steady
/// part begins also runs the starts of what switched on for it, which are not the steady game.
/// </remarks>
public sealed class FrameSampler
{
    /// <summary>Frames in the steady window, the length the allocation goal is stated over.</summary>
    public const int SteadyWindow = 1000;

    long started, threadBytes, allBytes;
    bool lastSteady;
    readonly List<double> ms = new(32_768);
    readonly List<long> bytes = new(32_768);
    long steadyBytes;

    /// <summary>Frames counted into the steady window so far (at most <see cref="SteadyWindow"/>).</summary>
    public int SteadyFrames { get; private set; }

    /// <summary>Milliseconds of each kept frame, in play order.</summary>
    public IReadOnlyList<double> FrameMs => ms;

    /// <summary>Reads the clocks and counters before a frame.</summary>
    public void Begin()
    {
        threadBytes = GC.GetAllocatedBytesForCurrentThread();
        allBytes = GC.GetTotalAllocatedBytes(true);
        started = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Reads them after the frame: <paramref name="keep"/> adds its time and main-thread bytes to the run's figures,
    /// <paramref name="steady"/> says the game was in its steady part. Returns the frame's milliseconds.
    /// </summary>
    public double End(bool keep, bool steady)
    {
        long end = Stopwatch.GetTimestamp();
        long thread = GC.GetAllocatedBytesForCurrentThread() - threadBytes;
        long all = GC.GetTotalAllocatedBytes(true) - allBytes;
        double frameMs = Ms(end - started);
        if (keep)
        {
            ms.Add(frameMs);
            bytes.Add(thread);
        }
        if (steady && lastSteady && SteadyFrames < SteadyWindow)
        {
            steadyBytes += all;
            SteadyFrames++;
        }
        lastSteady = steady;
        return frameMs;
    }

    /// <summary>The <paramref name="p"/>th percentile of the kept frames' milliseconds.</summary>
    public double FramePercentile(double p) => Percentile(ms, p);

    /// <summary>The standard allocation figures of a suite: the steady window's mean over every thread, the median and the mean of the kept frames.</summary>
    public IEnumerable<Figure> AllocationFigures(string prefix, string steadyPart, string keptPart = "the run after its opening")
    {
        yield return new Figure(prefix + ".alloc_bytes_per_frame", SteadyFrames == 0 ? double.NaN : steadyBytes / (double)SteadyFrames,
            $"B, every thread, mean of {SteadyFrames} frames of {steadyPart} (goal 0)");
        var sorted = bytes.ToArray();
        Array.Sort(sorted);
        yield return new Figure(prefix + ".alloc_bytes_per_frame_median", sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2], "B, main thread");
        yield return new Figure(prefix + ".alloc_bytes_per_frame_level", sorted.Length == 0 ? double.NaN : bytes.Average(), "B, main thread, mean over " + keptPart);
    }

    internal static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The <paramref name="p"/>th percentile of unsorted <paramref name="values"/>, or NaN when there are none.</summary>
    internal static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return Measure.Percentile(sorted, p);
    }
}
