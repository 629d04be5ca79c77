/*
 * Builds a farm scene on the navigation suite's map, fills it with herds, traffic and a circling
 * tractor, and measures it while the game steps. Run registers Build as a scene and lets it settle
 * for the warmup. It then takes path and allocation counters on both sides of a loop that times
 * each frame alone. The harness is disposed before the first figure is yielded, so what the
 * figures need is held in locals. Fixed random seeds keep the layout the same from run to run.
 */
using System.Diagnostics;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Prefabs.Animals;
using Furrow.Game.Prefabs.Traffic;
using Furrow.Testing;

namespace Furrow.Bench;

/// <summary>
/// Fifty animals and ten road vehicles on the career-sized farm of the navigation suite, with a tractor
/// driving loops through the pastures so herds keep fleeing and chasing: frame time, the paths actually
/// computed per second, and the heap allocated per steady frame.
/// </summary>
public sealed class AiBench : IBenchSuite
{
    public string Prefix => "ai";

    const string Scene = "AI Bench";
    /// <summary>
    /// Both are frame counts: at 1/60 s a frame, 5 s to settle and 30 s measured.
    /// </summary>
    const int Warmup = 300, Frames = 1800;

    /// <summary>The player's tractor, driven round a wide circle through the pastures.</summary>
    sealed class Circler : Behaviour
    {
        public Vector3 centre;
        public float radius = 120f, speed = 9f;
        float angle;

        protected override void Update()
        {
            // Arc length over radius gives the angle: 9 / 120 is 0.075 rad/s, so a lap takes about
            // 84 s and the measured 30 s cover a little over a third of it.
            angle += speed / radius * Time.deltaTime;
            transform.position = centre + new Vector3(MathF.Cos(angle) * radius, 0.5f, MathF.Sin(angle) * radius);
        }
    }

    static readonly AnimalKind[] Mix = { AnimalKind.Cow, AnimalKind.Sheep, AnimalKind.Chicken, AnimalKind.Pig, AnimalKind.Bull };

    static void Build()
    {
        var b = new NavMeshBuilder();
        // The mesh is added before the herds and traffic are created, so it is there when they
        // start.
        NavigationBench.BuildFarm(b);
        NavMesh.AddNavMeshData(b.Build());
        var rng = new Random(5);
        int hit = LayerMask.NameToLayer("HitAble");
        for (int i = 0; i < 60; i++)
        {
            // Posts are colliders only and are not given to the mesh builder, so computed paths
            // ignore them. A height of 0.6 is half the box's 1.2, which rests it on the ground.
            var post = new GameObject("Fence Post") { layer = hit };
            post.transform.position = new Vector3(rng.NextSingle() * 400, 0.6f, rng.NextSingle() * 400);
            post.AddComponent<BoxCollider>().size = new Vector3(4, 1.2f, 0.3f);
        }

        var pastures = new List<FarmLife.Pasture>();
        // Ten herds of five on the ring the tractor drives.
        for (int i = 0; i < 10; i++)
        {
            // Herds stand 36 degrees apart, 115 m from the map's centre; the tractor circles the
            // same centre at 120 m, passing 5 m from each pasture's middle.
            float a = i * MathF.Tau / 10;
            var herd = new AnimalKind[5];
            // Rotating the start by herd gives each herd one animal of each kind in a different
            // order: herd 1 is sheep, chicken, pig, bull, cow.
            for (int k = 0; k < 5; k++) herd[k] = Mix[(i + k) % Mix.Length];
            pastures.Add(new(new Vector2(200 + MathF.Cos(a) * 115, 200 + MathF.Sin(a) * 115), 8, herd));
        }
        var routes = new List<FarmLife.Route>();
        var kinds = new[] { TrafficKind.Car, TrafficKind.Truck, TrafficKind.Tractor };
        foreach (float c in new[] { 100f, 300f })
            for (int k = 0; k < 5; k++)
            {
                // Five 60 m stretches with 16 m between them: 10 to 70, 86 to 146, up to 314 to
                // 374. Even k runs along x and odd k along z, on the road lines at 100 and 300
                // that BuildFarm lays.
                float lo = 10 + k * 76, hi = lo + 60;
                routes.Add(new(kinds[(k + (int)c) % 3], k % 2 == 0 ? new Vector2[] { new(lo, c), new(hi, c) } : new Vector2[] { new(c, lo), new(c, hi) }, 9f));
            }

        var tractor = new GameObject("Tractor") { tag = "Tractor" };
        var circle = tractor.AddComponent<Circler>();
        circle.centre = new Vector3(200, 0, 200);
        var life = FarmLife.Populate(new FarmLife.Plan(pastures, routes, Array.Empty<FarmLife.Run>()), new List<Vector2[]>(), new[] { tractor });
        // Inactive animals are included, so one switched on later also has the tractor as its
        // player.
        foreach (var ai in life.animals!.GetComponentsInChildren<Animal_AI>(includeInactive: true)) ai.player = tractor;
    }

    public IEnumerable<Figure> Run()
    {
        var frame = new double[Frames];
        long allocated;
        int animals, vehicles;
        long pathsBefore, pathsAfter;
        using (var game = new GameHarness(registerGameScenes: false))
        {
            game.AddScene(Scene, Build);
            game.Start(Scene);
            game.Step(Warmup);
            var herd = Runtime.FindObjectsOfType<Animal_AI>(includeInactive: false);
            var agents = Runtime.FindObjectsOfType<NavMeshAgent>(includeInactive: false);
            animals = herd.Length;
            vehicles = Runtime.FindObjectsOfType<WayPointDriver>(includeInactive: false).Length;
            // Sums running counters over the objects found after the warmup, so only the
            // difference of two calls means anything.
            long Paths()
            {
                long n = 0;
                foreach (var a in herd) if (a.IsAlive()) n += a.pickPathQueries;
                foreach (var a in agents) if (a.IsAlive()) n += a.pathComputations;
                return n;
            }
            pathsBefore = Paths();
            // Read after the first path count, and read again before the second, so the counting
            // stays out of the total. Only this thread's bytes are included.
            long allocStart = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                game.Step(1);
                frame[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            pathsAfter = Paths();
        }
        Array.Sort(frame);
        // Game time, not wall time, so the path rate does not depend on how fast the machine runs
        // the frames.
        float seconds = Frames * HeadlessRunner.FrameTime;

        yield return new Figure("ai.animals", animals, "count");
        yield return new Figure("ai.traffic_vehicles", vehicles, "count");
        yield return new Figure("ai.frame_ms_p50", Measure.Percentile(frame, 50), "ms");
        yield return new Figure("ai.frame_ms_p99", Measure.Percentile(frame, 99), "ms");
        yield return new Figure("ai.path_queries_per_s", (pathsAfter - pathsBefore) / seconds, "per s");
        yield return new Figure("ai.alloc_bytes_per_frame", allocated / (double)Frames, "bytes");
    }
}
