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
        var sampler = new FrameSampler();
        string line;
        using (new GameHarness())
        {
            OpenWorldAutopilot? pilot = null;
            var result = OpenWorldAutopilotRunner.Play(0, MaxSeconds,
                beforeFrame: sampler.Begin,
                afterFrame: f =>
                {
                    // The opening fade and the first starts are not the steady game; the frames that count are
                    // those spent working a field.
                    bool working = f >= 180 && pilot != null && pilot.phase.StartsWith("working", StringComparison.Ordinal);
                    sampler.End(keep: working, steady: working);
                    if (f >= 180) pilot ??= EngineObject.FindObjectOfType<OpenWorldAutopilot>();
                });
            line = result.line;
        }
        Console.Error.WriteLine(line);
        yield return new Figure("openworld.frame_ms_p50", sampler.FramePercentile(50), "ms");
        yield return new Figure("openworld.frame_ms_p99", sampler.FramePercentile(99), "ms");
        foreach (var f in sampler.AllocationFigures("openworld", "field work", "the frames of field work")) yield return f;
        yield return new Figure("openworld.working_frames", sampler.FrameMs.Count, "count");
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

    static double Ms(long ticks) => FrameSampler.Ms(ticks);
}
