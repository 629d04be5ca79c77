using System.Diagnostics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Bench;

/// <summary>
/// The open world played by its autopilot, headless at 1/60 s frames: the frame time while a field is being
/// worked, the heap allocated per steady frame, and how long the scene takes to build.
/// </summary>
public sealed class OpenWorldBench : IBenchSuite
{
    public string Prefix => "openworld";

    const float MaxSeconds = 1500f;

    public IEnumerable<Figure> Run()
    {
        var (loadFirst, loadWarm) = SceneLoad();
        var working = new List<double>();
        var allocs = new List<long>();
        string line;
        using (new GameHarness())
        {
            long frameStart = 0, allocStart = 0;
            OpenWorldAutopilot? pilot = null;
            var result = OpenWorldAutopilotRunner.Play(0, MaxSeconds,
                beforeFrame: () =>
                {
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                    frameStart = Stopwatch.GetTimestamp();
                },
                afterFrame: f =>
                {
                    long end = Stopwatch.GetTimestamp();
                    long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
                    // The opening fade and the first starts are not the steady game.
                    if (f < 180) return;
                    pilot ??= EngineObject.FindObjectOfType<OpenWorldAutopilot>();
                    allocs.Add(allocated);
                    if (pilot != null && pilot.phase.StartsWith("working", StringComparison.Ordinal)) working.Add(Ms(end - frameStart));
                });
            line = result.line;
        }
        Console.Error.WriteLine(line);
        var sortedAlloc = allocs.OrderBy(a => a).ToArray();
        yield return new Figure("openworld.frame_ms_p50", P(working, 50), "ms");
        yield return new Figure("openworld.frame_ms_p99", P(working, 99), "ms");
        yield return new Figure("openworld.alloc_bytes_per_frame", sortedAlloc.Length == 0 ? double.NaN : sortedAlloc[sortedAlloc.Length / 2], "bytes");
        yield return new Figure("openworld.alloc_bytes_per_frame_mean", allocs.Count == 0 ? double.NaN : allocs.Average(), "bytes");
        yield return new Figure("openworld.working_frames", working.Count, "count");
        yield return new Figure("openworld.scene_load_ms", loadWarm, "ms");
        yield return new Figure("openworld.scene_load_first_ms", loadFirst, "ms");
    }

    /// <summary>Building the scene the first time in the process (meshes made, navigation baked), then the median of later loads.</summary>
    static (double first, double warm) SceneLoad()
    {
        var times = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            using var game = new GameHarness();
            long t0 = Stopwatch.GetTimestamp();
            game.Start(SceneNames.OpenWorld);
            times.Add(Ms(Stopwatch.GetTimestamp() - t0));
        }
        var warm = times.Skip(1).OrderBy(t => t).ToList();
        return (times[0], warm[warm.Count / 2]);
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static double P(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return Measure.Percentile(sorted, p);
    }
}
