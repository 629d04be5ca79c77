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
        var frame = new List<double>();
        var logic = new List<double>();
        var physics = new List<double>();
        var route = new List<double>();
        var painter = new List<double>();
        var allocs = new List<long>();
        // The steady window: the first thousand frames of field work, counted over every thread.
        const int Window = 1000;
        long windowStart = 0, windowBytes = 0;
        int windowFrames = 0;
        string line;
        double[] navPath;
        using (new GameHarness())
        {
            var probe = new FixedPhaseProbe();
            Runtime.AddSystem(probe);
            Action? routeWork = null, paintWork = null;
            long frameStart = 0, allocStart = 0;
            var result = AutopilotRunner.Play(Level, 0, MaxSeconds,
                beforeFrame: () =>
                {
                    probe.ticks = 0;
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                    windowStart = GC.GetTotalAllocatedBytes(true);
                    frameStart = Stopwatch.GetTimestamp();
                },
                afterFrame: f =>
                {
                    long end = Stopwatch.GetTimestamp();
                    long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
                    long allThreads = GC.GetTotalAllocatedBytes(true) - windowStart;
                    // The first seconds are the level's opening (fades, panels, first starts): not the steady game.
                    if (f < 180) return;
                    double total = Ms(end - frameStart), fixedPhase = Ms(probe.ticks);
                    frame.Add(total);
                    physics.Add(fixedPhase);
                    logic.Add(total - fixedPhase);
                    allocs.Add(allocated);
                    routeWork ??= Work(EngineObject.FindObjectOfType<mapPathCreator>(), "Update");
                    var paint = EngineObject.FindObjectOfType<PaintDraw>();
                    if (paint != null && paint.isDrawing) paintWork ??= Work(paint, "LateUpdate");
                    if (paint != null && paint.isDrawing && windowFrames < Window)
                    {
                        windowBytes += allThreads;
                        windowFrames++;
                    }
                    route.Add(Time(routeWork));
                    if (paint != null && paint.isDrawing) painter.Add(Time(paintWork));
                });
            line = result.Line;
            Runtime.RemoveSystem(probe);
            navPath = ScenePaths();
        }
        Console.Error.WriteLine("env2: " + line);
        var sortedAlloc = allocs.OrderBy(a => a).ToArray();

        yield return new Figure("env2.frame_ms_p50", P(frame, 50), "ms");
        yield return new Figure("env2.frame_ms_p99", P(frame, 99), "ms");
        yield return new Figure("env2.logic_ms_p50", P(logic, 50), "ms");
        yield return new Figure("env2.physics_ms_p50", P(physics, 50), "ms");
        yield return new Figure("env2.route_ms_p50", P(route, 50), "ms");
        yield return new Figure("env2.painter_ms_p50", P(painter, 50), "ms");
        yield return new Figure("env2.alloc_bytes_per_frame", windowFrames == 0 ? double.NaN : windowBytes / (double)windowFrames, $"B, mean of {windowFrames} frames of field work (goal 0)");
        yield return new Figure("env2.alloc_bytes_per_frame_median", sortedAlloc.Length == 0 ? double.NaN : sortedAlloc[sortedAlloc.Length / 2], "B");
        yield return new Figure("env2.alloc_bytes_per_frame_level", allocs.Count == 0 ? double.NaN : allocs.Average(), "B, mean over the level after its opening");
        yield return new Figure("env2.nav_path_ms_p50", Measure.Percentile(navPath, 50), "ms, paths between the level's objects (compare nav.random_query_ms_p50)");
        yield return new Figure("env2.frames", frame.Count, "count");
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

    internal static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    internal static double P(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return Measure.Percentile(sorted, p);
    }
}
