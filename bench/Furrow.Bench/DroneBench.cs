using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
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
        var sampler = new FrameSampler();
        string line;
        using (new GameHarness())
        {
            PaintDraw? paint = null;
            var result = DroneAutopilotRunner.Play(Level, 0, MaxSeconds,
                beforeFrame: sampler.Begin,
                afterFrame: f =>
                {
                    // The opening seconds (fades, panels, first starts) are not the steady game; spraying is.
                    sampler.End(keep: f >= 180, steady: f >= 180 && paint != null && paint.isDrawing);
                    if (f >= 180) paint ??= EngineObject.FindObjectOfType<PaintDraw>();
                });
            line = result.Line;
        }
        Console.Error.WriteLine("drone: " + line);

        yield return new Figure("drone.frame_ms_p50", sampler.FramePercentile(50), "ms");
        yield return new Figure("drone.frame_ms_p99", sampler.FramePercentile(99), "ms");
        foreach (var f in sampler.AllocationFigures("drone", "field work")) yield return f;
        yield return new Figure("drone.frames", sampler.FrameMs.Count, "count");
        yield return new Figure("drone.scene_load_ms", loadWarm, "ms");
        yield return new Figure("drone.scene_load_first_ms", loadFirst, "ms");
    }
}
