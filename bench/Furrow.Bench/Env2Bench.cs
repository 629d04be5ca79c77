using System.Diagnostics;
using System.Reflection;
using Furrow.Engine;
using Furrow.Game.Career.Navigation;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Bench;

/// <summary>
/// A whole tractor level ("Env2" level 10, the largest) played by the autopilot, headless at 1/60 s frames: the
/// frame time and its parts, the heap allocated per frame, and how long the scene takes to build.
/// </summary>
/// <remarks>
/// "physics" is the fixed-step phase (the vehicles' wheel forces and the physics world); "logic" is the rest of
/// the frame (updates, routines, UI, route line, painter). The route line's and the painter's own costs are
/// timed by running their per-frame work a second time right after each frame, on the same state.
/// </remarks>
public sealed class Env2Bench : IBenchSuite
{
    public string Prefix => "env2";

    const int Level = 10;
    const float MaxSeconds = 400f;

    /// <summary>Marks where a frame's fixed steps start and end.</summary>
    sealed class FixedPhaseProbe : IFrameSystem
    {
        public long started, ticks;
        public void BeforeFixedSteps() => started = Stopwatch.GetTimestamp();
        public void AfterFixedSteps(float alpha)
        {
            if (started != 0) ticks += Stopwatch.GetTimestamp() - started;
            started = 0;
        }
        public void FixedStep(float dt) { }
        public void SceneUnloaded() { }
    }

    public IEnumerable<Figure> Run()
    {
        var (loadFirst, loadWarm) = SceneLoad(SceneNames.TractorCareer, RoleType.Tractor);
        var sampler = new FrameSampler();
        var logic = new List<double>();
        var physics = new List<double>();
        var route = new List<double>();
        var painter = new List<double>();
        string line;
        double[] navPath;
        using (new GameHarness())
        {
            var probe = new FixedPhaseProbe();
            Runtime.AddSystem(probe);
            Action? routeWork = null, paintWork = null;
            PaintDraw? paint = null;
            var result = AutopilotRunner.Play(Level, 0, MaxSeconds,
                beforeFrame: () =>
                {
                    probe.ticks = 0;
                    sampler.Begin();
                },
                afterFrame: f =>
                {
                    // The first seconds are the level's opening (fades, panels, first starts): not the steady game.
                    bool drawing = paint != null && paint.isDrawing;
                    double total = sampler.End(keep: f >= 180, steady: f >= 180 && drawing);
                    if (f < 180) return;
                    double fixedPhase = Ms(probe.ticks);
                    physics.Add(fixedPhase);
                    logic.Add(total - fixedPhase);
                    routeWork ??= Work(EngineObject.FindObjectOfType<mapPathCreator>(), "Update");
                    paint ??= EngineObject.FindObjectOfType<PaintDraw>();
                    if (paint != null && paint.isDrawing) paintWork ??= Work(paint, "LateUpdate");
                    route.Add(Time(routeWork));
                    if (paint != null && paint.isDrawing) painter.Add(Time(paintWork));
                });
            line = result.Line;
            Runtime.RemoveSystem(probe);
            navPath = ScenePaths();
        }
        Console.Error.WriteLine("env2: " + line);

        yield return new Figure("env2.frame_ms_p50", sampler.FramePercentile(50), "ms");
        yield return new Figure("env2.frame_ms_p99", sampler.FramePercentile(99), "ms");
        yield return new Figure("env2.logic_ms_p50", P(logic, 50), "ms");
        yield return new Figure("env2.physics_ms_p50", P(physics, 50), "ms");
        yield return new Figure("env2.route_ms_p50", P(route, 50), "ms");
        yield return new Figure("env2.painter_ms_p50", P(painter, 50), "ms");
        foreach (var f in sampler.AllocationFigures("env2", "field work")) yield return f;
        yield return new Figure("env2.nav_path_ms_p50", Measure.Percentile(navPath, 50), "ms, paths between the level's objects (compare nav.random_query_ms_p50)");
        yield return new Figure("env2.frames", sampler.FrameMs.Count, "count");
        yield return new Figure("env2.scene_load_ms", loadWarm, "ms");
        yield return new Figure("env2.scene_load_first_ms", loadFirst, "ms");
    }

    /// <summary>Path queries on the level's own navigation mesh, between the places its objects stand.</summary>
    static double[] ScenePaths()
    {
        var places = new List<System.Numerics.Vector3>();
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
            if (places.Count < 64 && NavMesh.SamplePosition(r.transform.position, out var hit, 4f, NavMesh.AllAreas)) places.Add(hit.position);
        if (places.Count < 2) return Array.Empty<double>();
        var path = new NavMeshPath();
        int next = 0;
        return Measure.Samples(256, 2048, () =>
        {
            int i = next++;
            NavMesh.CalculatePath(places[i % places.Count], places[(i * 7 + 3) % places.Count], NavMesh.AllAreas, path);
        });
    }

    /// <summary>Building a career scene the first time in the process (meshes made, code compiled), then the median of later loads.</summary>
    internal static (double first, double warm) SceneLoad(string scene, RoleType role)
    {
        var times = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            using var game = new GameHarness();
            Game_Controller.Instance.Role = role;
            Game_Controller.Instance.levelNum = 1 + i % 10;
            long t0 = Stopwatch.GetTimestamp();
            game.Start(scene);
            times.Add(Ms(Stopwatch.GetTimestamp() - t0));
        }
        double first = times[0];
        var warm = times.Skip(1).OrderBy(t => t).ToList();
        return (first, warm[warm.Count / 2]);
    }

    /// <summary>A component's frame method as a call that allocates nothing when made.</summary>
    static Action? Work(Behaviour? component, string method)
    {
        if (component == null) return null;
        var m = component.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m == null ? null : (Action)Delegate.CreateDelegate(typeof(Action), component, m);
    }

    static double Time(Action? work)
    {
        if (work == null) return 0;
        long t0 = Stopwatch.GetTimestamp();
        work();
        return Ms(Stopwatch.GetTimestamp() - t0);
    }

    static double Ms(long ticks) => FrameSampler.Ms(ticks);

    static double P(List<double> values, double p) => FrameSampler.Percentile(values, p);
}
