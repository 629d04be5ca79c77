using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Where the frame budget goes: frame time, CPU time over every thread (the software rasteriser's too), draw
/// calls and heap allocation, for the F3 overlay and the --stats line. Process CPU time is read only while the
/// figures are wanted, and the overlay's text is rebuilt twice a second, so an unwatched frame costs nothing.
/// </summary>
internal sealed class FrameStats
{
    const int Window = 30;

    readonly Process process = Process.GetCurrentProcess();
    long lastFrame, windowStart, allocStart;
    TimeSpan cpuStart;
    int windowFrames;
    string text = "";

    /// <summary>Shows the overlay (F3).</summary>
    public bool Visible;
    /// <summary>Collects the figures even with the overlay hidden (--stats).</summary>
    public bool Collecting;

    /// <summary>Milliseconds from the process start to the end of the first shown frame, or -1 before it.</summary>
    public double FirstFrameMs { get; private set; } = -1;
    public long Frames { get; private set; }
    public double FrameMs { get; private set; }
    public double CpuMsPerFrame { get; private set; }
    public double AllocBytesPerFrame { get; private set; }
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    // Totals since the first frame, for the --stats line.
    long totalTicks, totalAlloc;
    TimeSpan totalCpu;
    long totalFrames;

    /// <summary>Called once a frame has been shown.</summary>
    public void FramePresented(int drawCalls, int triangles)
    {
        long now = Stopwatch.GetTimestamp();
        Frames++;
        if (FirstFrameMs < 0) FirstFrameMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
        DrawCalls = drawCalls;
        Triangles = triangles;
        if (!Visible && !Collecting) { lastFrame = 0; return; }
        if (lastFrame == 0 || windowFrames == Window)
        {
            long alloc = GC.GetTotalAllocatedBytes(false);
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            if (lastFrame != 0)
            {
                long ticks = now - windowStart;
                FrameMs = ticks * 1000.0 / Stopwatch.Frequency / windowFrames;
                CpuMsPerFrame = (cpu - cpuStart).TotalMilliseconds / windowFrames;
                AllocBytesPerFrame = (alloc - allocStart) / (double)windowFrames;
                totalTicks += ticks;
                totalCpu += cpu - cpuStart;
                totalAlloc += alloc - allocStart;
                totalFrames += windowFrames;
                if (Visible) text = Describe();
            }
            windowStart = now;
            cpuStart = cpu;
            allocStart = alloc;
            windowFrames = 0;
        }
        windowFrames++;
        lastFrame = now;
    }

    string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{1000.0 / Math.Max(FrameMs, 1e-3):0} fps  {FrameMs:0.0} ms\nCPU {CpuMsPerFrame:0.0} ms/frame\n{DrawCalls} draws  {Triangles / 1000.0:0.#}k tris\n{AllocBytesPerFrame:0.#} B/frame allocated\n{RenderQuality.RendererName ?? "unknown GL"}");

    /// <summary>Draws the overlay in the top-left corner, over everything.</summary>
    public void Draw()
    {
        if (!Visible || text.Length == 0) return;
        DrawRectangleRounded(new Rectangle(8, 8, 330, 118), 0.12f, 6, new Color(0, 0, 0, 170));
        DrawText(text, 18, 16, 18, Color.RayWhite);
    }

    /// <summary>The --stats line: first frame, and the means since it.</summary>
    public string Line()
    {
        double n = Math.Max(1, totalFrames);
        double frameMs = totalTicks * 1000.0 / Stopwatch.Frequency / n;
        return string.Create(CultureInfo.InvariantCulture,
            $"stats: first_frame_ms {FirstFrameMs:0} frames {Frames} fps {(totalFrames == 0 ? 0 : 1000.0 / frameMs):0.#} frame_ms {frameMs:0.##} " +
            $"cpu_ms_per_frame {totalCpu.TotalMilliseconds / n:0.##} draw_calls {DrawCalls} triangles {Triangles} alloc_bytes_per_frame {totalAlloc / n:0.##}");
    }
}
