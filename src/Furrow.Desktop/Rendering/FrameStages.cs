using System.Diagnostics;

namespace Furrow.Desktop.Rendering;

/// <summary>The parts of a windowed frame the main thread is timed in, in the order they run.</summary>
internal enum FrameStage
{
    /// <summary>From the end of the last frame to the start of drawing: input, physics, scripts.</summary>
    Logic,
    /// <summary>Cameras drawing into render textures (the minimap's view from above).</summary>
    TextureCameras,
    /// <summary>Cameras drawing the 3D view: culling, grouping, instance matrices and the draw calls.</summary>
    ViewCameras,
    /// <summary>Stretching a reduced 3D view onto the window.</summary>
    Upscale,
    /// <summary>The minimap frames over the view.</summary>
    Minimap,
    /// <summary>The UI painter.</summary>
    Ui,
    /// <summary>Handing the frame to the driver; on a CPU rasteriser this waits for the picture to be finished.</summary>
    Present,
    /// <summary>Sound sync and buffer sweeps after the picture is shown.</summary>
    AfterPresent,
}

/// <summary>
/// Main-thread milliseconds and bytes allocated in each <see cref="FrameStage"/>, summed while <see cref="Enabled"/>
/// (the render bench turns it on), so the game frame's cost over a bare replay of it, and any garbage, can be placed.
/// </summary>
internal sealed class FrameStages
{
    public const int Count = (int)FrameStage.AfterPresent + 1;

    readonly long[] ticks = new long[Count];
    readonly long[] bytes = new long[Count];
    readonly long[] bytesAtResume = new long[Count];
    long mark, markBytes;

    public bool Enabled;

    /// <summary>Ends the stage running since the last mark and starts the next one.</summary>
    public void Mark(FrameStage ended)
    {
        if (!Enabled) return;
        long now = Stopwatch.GetTimestamp(), allocated = GC.GetAllocatedBytesForCurrentThread();
        if (mark != 0)
        {
            ticks[(int)ended] += now - mark;
            bytes[(int)ended] += allocated - markBytes;
        }
        mark = now;
        markBytes = allocated;
    }

    /// <summary>Pauses timing (the time until the next <see cref="Resume"/> belongs to no stage).</summary>
    public void Pause() => mark = 0;

    /// <summary>Starts the clock again at now, counting into whatever stage ends next.</summary>
    public void Resume()
    {
        Array.Copy(bytes, bytesAtResume, Count);
        mark = Stopwatch.GetTimestamp();
        markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Takes back the bytes counted since the last <see cref="Resume"/> (a stretch in which code was compiled).</summary>
    public void ForgetBytesSinceResume() => Array.Copy(bytesAtResume, bytes, Count);

    public void Reset()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        mark = 0;
    }

    public double Milliseconds(FrameStage stage) => ticks[(int)stage] * 1000.0 / Stopwatch.Frequency;

    public long Bytes(FrameStage stage) => bytes[(int)stage];
}
