using System.Diagnostics;
using Furrow.Engine;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Bench;

/// <summary>
/// The harvester's wagon chain, headless at 1/60 s frames: frame time with 30 wagons behind a driving combine,
/// the heap allocated per steady frame, and the frame cost at 0, 10, 20 and 30 wagons so its growth shows.
/// </summary>
public sealed class HarvesterBench : IBenchSuite
{
    public string Prefix => "harvester";

    public IEnumerable<Figure> Run()
    {
        foreach (int wagons in new[] { 0, 10, 20 })
        {
            var (frames, _) = Chain(wagons, 300);
            yield return new Figure($"harvester.frame_ms_p50_{wagons}_wagons", P(frames, 50), "ms");
        }
        var (full, allocs) = Chain(30, 900);
        yield return new Figure("harvester.frame_ms_p50_30_wagons", P(full, 50), "ms");
        yield return new Figure("harvester.frame_ms_p50", P(full, 50), "ms");
        yield return new Figure("harvester.frame_ms_p99", P(full, 99), "ms");
        allocs.Sort();
        yield return new Figure("harvester.alloc_bytes_per_frame", allocs.Count == 0 ? double.NaN : allocs[allocs.Count / 2], "bytes");
    }

    /// <summary>Frame times and allocations of <paramref name="frames"/> frames driving with <paramref name="wagons"/> hitched.</summary>
    static (List<double> ms, List<long> bytes) Chain(int wagons, int frames)
    {
        var ms = new List<double>(frames);
        var bytes = new List<long>(frames);
        using var game = new GameHarness();
        var rig = HarvesterChainRig.Load();
        game.Step(5);
        rig.Hitch(wagons);
        HarvesterChainRig.Drive(0.1f, 0.8f);
        game.Step(120);
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Runtime.Frame(HeadlessRunner.FrameTime);
            ms.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
        }
        HarvesterChainRig.Drive(0f, 0f);
        return (ms, bytes);
    }

    static double P(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return Measure.Percentile(sorted, p);
    }
}
