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
            yield return new Figure($"harvester.frame_ms_p50_{wagons}_wagons", Chain(wagons, 300).FramePercentile(50), "ms");
        // Long enough for a full steady window after the chain has settled.
        var full = Chain(30, FrameSampler.SteadyWindow + 1);
        yield return new Figure("harvester.frame_ms_p50_30_wagons", full.FramePercentile(50), "ms");
        yield return new Figure("harvester.frame_ms_p50", full.FramePercentile(50), "ms");
        yield return new Figure("harvester.frame_ms_p99", full.FramePercentile(99), "ms");
        foreach (var f in full.AllocationFigures("harvester", "driving with the chain", "the frames driving with the chain")) yield return f;
    }

    /// <summary>The frames of <paramref name="frames"/> frames driving with <paramref name="wagons"/> hitched, after two seconds to settle.</summary>
    static FrameSampler Chain(int wagons, int frames)
    {
        var sampler = new FrameSampler();
        using var game = new GameHarness();
        var rig = HarvesterChainRig.Load();
        game.Step(5);
        rig.Hitch(wagons);
        HarvesterChainRig.Drive(0.1f, 0.8f);
        game.Step(120);
        for (int i = 0; i < frames; i++)
        {
            sampler.Begin();
            Runtime.Frame(HeadlessRunner.FrameTime);
            sampler.End(keep: true, steady: true);
        }
        HarvesterChainRig.Drive(0f, 0f);
        return sampler;
    }
}
