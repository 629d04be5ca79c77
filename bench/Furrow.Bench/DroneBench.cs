using System.Diagnostics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Bench;

/// <summary>
/// A whole drone level ("DroneEnv3" level 10, the finale) flown by the autopilot, headless at 1/60 s frames: the
/// frame time, the heap allocated per steady frame, and how long the scene takes to build.
/// </summary>
public sealed class DroneBench : IBenchSuite
{
    public string Prefix => "drone";

    const int Level = 10;
    const float MaxSeconds = 300f;

    public IEnumerable<Figure> Run()
    {
        var (loadFirst, loadWarm) = Env2Bench.SceneLoad(SceneNames.DroneCareer, RoleType.Drone);
        var frame = new List<double>();
        var allocs = new List<long>();
        string line;
        using (new GameHarness())
        {
            long frameStart = 0, allocStart = 0;
            var result = DroneAutopilotRunner.Play(Level, 0, MaxSeconds,
                beforeFrame: () =>
                {
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                    frameStart = Stopwatch.GetTimestamp();
                },
                afterFrame: f =>
                {
                    long end = Stopwatch.GetTimestamp();
                    long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
                    // The opening seconds (fades, panels, first starts) are not the steady game.
                    if (f < 180) return;
                    frame.Add(Env2Bench.Ms(end - frameStart));
                    allocs.Add(allocated);
                });
            line = result.Line;
        }
        Console.Error.WriteLine("drone: " + line);
        var sortedAlloc = allocs.OrderBy(a => a).ToArray();

        yield return new Figure("drone.frame_ms_p50", Env2Bench.P(frame, 50), "ms");
        yield return new Figure("drone.frame_ms_p99", Env2Bench.P(frame, 99), "ms");
        yield return new Figure("drone.alloc_bytes_per_frame", sortedAlloc.Length == 0 ? double.NaN : sortedAlloc[sortedAlloc.Length / 2], "bytes");
        yield return new Figure("drone.alloc_bytes_per_frame_mean", allocs.Count == 0 ? double.NaN : allocs.Average(), "bytes");
        yield return new Figure("drone.frames", frame.Count, "count");
        yield return new Figure("drone.scene_load_ms", loadWarm, "ms");
        yield return new Figure("drone.scene_load_first_ms", loadFirst, "ms");
    }
}
