using System.Diagnostics;
using System.Globalization;
using System.Numerics;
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
    /// <summary>Of <see cref="DrawCalls"/>, the instanced ones, and the surfaces they drew between them.</summary>
    public int InstancedCalls { get; private set; }
    public int InstancedSurfaces { get; private set; }

    // Totals since the first frame, for the --stats line.
    long totalTicks, totalAlloc;
    TimeSpan totalCpu;
    long totalFrames;

    /// <summary>Called once a frame has been shown.</summary>
    public void FramePresented(int drawCalls, int triangles, int instancedCalls, int instancedSurfaces)
    {
        long now = Stopwatch.GetTimestamp();
        Frames++;
        if (FirstFrameMs < 0) FirstFrameMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
        DrawCalls = drawCalls;
        Triangles = triangles;
        InstancedCalls = instancedCalls;
        InstancedSurfaces = instancedSurfaces;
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
        $"{1000.0 / Math.Max(FrameMs, 1e-3):0} fps   {FrameMs:0.0} ms/frame\nCPU {CpuMsPerFrame:0.0} ms/frame (all threads)\n{DrawCalls} draws ({InstancedCalls} instanced)   {Triangles / 1000.0:0.#}k triangles\n{AllocBytesPerFrame:0.#} B/frame allocated\n{RenderQuality.RendererName ?? "unknown GL"}");

    const float FontSize = 17f, LineGap = 5f, Pad = 10f;
    string[] lines = Array.Empty<string>();
    string measured = "";
    Vector2 panel;

    /// <summary>
    /// Draws the figures in a dark panel at the left edge, below the corner where the HUDs put their level and status
    /// panels, in the UI font so they stay legible over a bright field.
    /// </summary>
    public void Draw()
    {
        if (!Visible || text.Length == 0) return;
        var font = Ui.UiPainter.RegularFont;
        if (!ReferenceEquals(measured, text))
        {
            // Rebuilt only when the text changes (twice a second).
            lines = text.Split('\n');
            float w = 0;
            foreach (var l in lines) w = MathF.Max(w, MeasureTextEx(font, l, FontSize, 0.5f).X);
            panel = new Vector2(w + Pad * 2, lines.Length * (FontSize + LineGap) - LineGap + Pad * 2);
            measured = text;
        }
        float x = 8, y = MathF.Round(GetScreenHeight() * 0.42f);
        DrawRectangleRounded(new Rectangle(x, y, panel.X, panel.Y), 0.1f, 6, new Color(12, 16, 20, 215));
        for (int i = 0; i < lines.Length; i++)
            DrawTextEx(font, lines[i], new Vector2(x + Pad, y + Pad + i * (FontSize + LineGap)), FontSize, 0.5f, i == 0 ? new Color(170, 240, 150, 255) : Color.RayWhite);
    }

    /// <summary>The --stats line: first frame, and the means since it.</summary>
    public string Line()
    {
        double n = Math.Max(1, totalFrames);
        double frameMs = totalTicks * 1000.0 / Stopwatch.Frequency / n;
        return string.Create(CultureInfo.InvariantCulture,
            $"stats: first_frame_ms {FirstFrameMs:0} frames {Frames} fps {(totalFrames == 0 ? 0 : 1000.0 / frameMs):0.#} frame_ms {frameMs:0.##} " +
            $"cpu_ms_per_frame {totalCpu.TotalMilliseconds / n:0.##} draw_calls {DrawCalls} triangles {Triangles} instanced_calls {InstancedCalls} instanced_surfaces {InstancedSurfaces} alloc_bytes_per_frame {totalAlloc / n:0.##}");
    }
}
