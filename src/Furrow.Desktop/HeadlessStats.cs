/*
 * Takes a snapshot of wall clock, process CPU time and allocated bytes in Start; Line reads the
 * same three again, subtracts the snapshot and divides by the frame count.
 */
namespace Furrow.Desktop;

/// <summary>The headless --stats line: wall and CPU time and heap allocated per frame over the run.</summary>
internal readonly record struct HeadlessStats(long Ticks, TimeSpan Cpu, long Bytes)
{
    public static HeadlessStats Start() => new(System.Diagnostics.Stopwatch.GetTimestamp(), System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime, GC.GetTotalAllocatedBytes(true));

    public string Line(int frames)
    {
        // A run of 0 frames divides by 1, so the line shows totals, not infinity or NaN.
        double n = Math.Max(1, frames);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(Ticks).TotalMilliseconds;
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - Cpu;
        long bytes = GC.GetTotalAllocatedBytes(true) - Bytes;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"stats: frames {frames} frame_ms {ms / n:0.###} cpu_ms_per_frame {cpu.TotalMilliseconds / n:0.###} alloc_bytes_per_frame {bytes / n:0.##}");
    }
}
