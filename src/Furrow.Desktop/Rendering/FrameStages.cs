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
/// Main-thread milliseconds spent in each <see cref="FrameStage"/>, summed while <see cref="Enabled"/> (the render
/// bench turns it on), so the game frame's cost over a bare replay of it can be placed.
/// </summary>
internal sealed class FrameStages
{
    public const int Count = (int)FrameStage.AfterPresent + 1;

    readonly long[] ticks = new long[Count];
    long mark;

    public bool Enabled;

    /// <summary>Ends the stage running since the last mark and starts the next one.</summary>
    public void Mark(FrameStage ended)
    {
        if (!Enabled) return;
        long now = Stopwatch.GetTimestamp();
        if (mark != 0) ticks[(int)ended] += now - mark;
        mark = now;
    }

    /// <summary>Pauses timing (the time until the next <see cref="Resume"/> belongs to no stage).</summary>
    public void Pause() => mark = 0;

    /// <summary>Starts the clock again at now, counting into whatever stage ends next.</summary>
    public void Resume() => mark = Stopwatch.GetTimestamp();

    public void Reset()
    {
        Array.Clear(ticks);
        mark = 0;
    }

    public double Milliseconds(FrameStage stage) => ticks[(int)stage] * 1000.0 / Stopwatch.Frequency;
}
