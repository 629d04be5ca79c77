/*
 * Bakes a generated farm into a navigation mesh, then times one fixed route, random routes and
 * nearest-point lookups on it. Run adds the last baked mesh to the runtime, makes its queries and
 * resets the runtime before yielding figures. BuildFarm lays out ground, roads, fences and
 * scattered obstacles from a fixed seed, and AiBench uses it for its own scene.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Bench;

/// <summary>Navigation mesh bake and path queries on a career-sized farm: 400 x 400 m with roads, fenced fields and a few hundred obstacles.</summary>
public sealed class NavigationBench : IBenchSuite
{
    public string Prefix => "nav";

    const int RoadArea = 3;

    public IEnumerable<Figure> Run()
    {
        Runtime.Reset();
        NavMesh.SetAreaName(RoadArea, "Road");
        int obstacles = 0;
        // Each bake lays the farm out again, so the timing covers the layout as well as the build.
        // The obstacle count is overwritten, not summed, and the fixed seed makes it the same each
        // time.
        NavMeshData Bake()
        {
            var b = new NavMeshBuilder();
            obstacles = BuildFarm(b);
            return b.Build();
        }
        var bake = Measure.Samples(1, 5, () => Bake());
        var data = Bake();
        NavMesh.AddNavMeshData(data);

        // The route line's query: from the farmyard out along the roads and into a fenced field through its gate.
        var from = new Vector3(30, 0, 40);
        // Inside the field spanning x 220 to 280 and z 200 to 250, so the route has to find that
        // field's gate.
        var to = new Vector3(250, 0, 230);
        var path = new NavMeshPath();
        // One path object is reused by all queries, so the allocation figure holds the query's own
        // cost and not that of a new path.
        void Query() => NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        var route = Measure.Samples(3000, 3000, Query);
        double alloc = Measure.AllocatedPerRun(1000, Query);
        float length = 0;
        // Corners are read here because the random queries below overwrite the same path.
        int cornerCount = path.cornerCount;
        var corners = path.cornerSpan;
        for (int i = 1; i < corners.Length; i++) length += Vector3.Distance(corners[i - 1], corners[i]);

        // Animals and the route line elsewhere: random pairs across the whole map.
        var rng = new Random(7);
        // The size is a power of two so that "& 255" wraps the index: 256 goes back to 0.
        // Endpoints are not checked against obstacles, so some may fall inside one.
        var pairs = new (Vector3, Vector3)[256];
        for (int i = 0; i < pairs.Length; i++)
            pairs[i] = (new Vector3(rng.NextSingle() * 400, 0, rng.NextSingle() * 400), new Vector3(rng.NextSingle() * 400, 0, rng.NextSingle() * 400));
        int next = 0;
        var random = Measure.Samples(2048, 2048, () =>
        {
            var (a, b) = pairs[next++ & 255];
            NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
        });
        var sample = Measure.Samples(256, 2048, () =>
        {
            var (a, _) = pairs[next++ & 255];
            NavMesh.SamplePosition(a, out _, 10, 1);
        });
        Runtime.Reset();

        yield return new Figure("nav.bake_ms", Measure.Percentile(bake, 50), "ms");
        yield return new Figure("nav.polygons", data.polygonCount, "count");
        yield return new Figure("nav.obstacles", obstacles, "count");
        yield return new Figure("nav.route_length_m", length, "m");
        yield return new Figure("nav.route_corners", cornerCount, "count");
        yield return new Figure("nav.route_query_ms_p50", Measure.Percentile(route, 50), "ms");
        yield return new Figure("nav.route_query_ms_p99", Measure.Percentile(route, 99), "ms");
        yield return new Figure("nav.alloc_bytes_per_query", alloc, "bytes");
        yield return new Figure("nav.random_query_ms_p50", Measure.Percentile(random, 50), "ms");
        yield return new Figure("nav.random_query_ms_p99", Measure.Percentile(random, 99), "ms");
        yield return new Figure("nav.sample_ms_p99", Measure.Percentile(sample, 99), "ms");
    }

    /// <summary>Lays out the farm; returns the number of obstacles.</summary>
    internal static int BuildFarm(NavMeshBuilder b)
    {
        // All random choices come from this one sequence in order, so adding or removing a draw
        // moves everything placed after it and makes figures incomparable with earlier runs.
        var rng = new Random(1234);
        int count = 0;
        b.AddWalkableRect(Vector2.Zero, new Vector2(400, 400));
        // Two roads each way, 8 m wide, painted over the ground.
        foreach (float c in new[] { 100f, 300f })
        {
            b.AddWalkableRect(new Vector2(0, c - 4), new Vector2(400, c + 4), 0.05f, RoadArea);
            b.AddWalkableRect(new Vector2(c - 4, 0), new Vector2(c + 4, 400), 0.05f, RoadArea);
        }

        // Fenced fields between the roads, each with a 6 m gate in a side chosen per field.
        var fields = new List<(Vector2 min, Vector2 max)>();
        foreach (float fx in new[] { 20f, 120f, 220f, 320f })
            foreach (float fz in new[] { 130f, 200f, 330f })
            {
                // Fields are 60 x 50 m, and these corners keep them off the roads, which cover 96
                // to 104 and 296 to 304 on both axes.
                var min = new Vector2(fx, fz);
                var max = min + new Vector2(60, 50);
                fields.Add((min, max));
                int gate = rng.Next(4);
                // The four calls walk round the field corner to corner. One side has the gate and
                // counts as two pieces, so a field adds 5 obstacles and the twelve fields add 60.
                count += Fence(b, min, new Vector2(max.X, min.Y), gate == 0);
                count += Fence(b, new Vector2(max.X, min.Y), max, gate == 1);
                count += Fence(b, max, new Vector2(min.X, max.Y), gate == 2);
                count += Fence(b, new Vector2(min.X, max.Y), min, gate == 3);
            }

        // Tests a centre point against fields and roads grown by the margin. With margin 12, x =
        // 87 is refused, being 13 m from the road line at 100 where 16 is needed. Obstacles are
        // not tested against each other and may overlap.
        bool Free(Vector2 p, float margin)
        {
            foreach (var (min, max) in fields)
                if (p.X > min.X - margin && p.X < max.X + margin && p.Y > min.Y - margin && p.Y < max.Y + margin) return false;
            foreach (float c in new[] { 100f, 300f })
                if (MathF.Abs(p.X - c) < 4 + margin || MathF.Abs(p.Y - c) < 4 + margin) return false;
            return true;
        }

        // Barns and sheds, turned any way.
        for (int placed = 0; placed < 24;)
        {
            var c = new Vector2(10 + rng.NextSingle() * 380, 10 + rng.NextSingle() * 380);
            // A refused spot leaves the counter alone and draws again, so exactly 24 are placed.
            if (!Free(c, 12)) continue;
            b.AddObstacleBox(new Vector3(c.X, 0, c.Y), new Vector3(6 + rng.NextSingle() * 14, 5, 6 + rng.NextSingle() * 10), rng.NextSingle() * 180);
            placed++;
        }
        // Trees, hay bales and troughs.
        for (int placed = 0; placed < 260;)
        {
            var c = new Vector2(rng.NextSingle() * 400, rng.NextSingle() * 400);
            if (!Free(c, 2)) continue;
            // Every fourth one is a box, giving 65 boxes and 195 circles.
            if (placed % 4 == 0) b.AddObstacleBox(new Vector3(c.X, 0, c.Y), new Vector3(2.5f, 1, 1.2f), rng.NextSingle() * 180);
            else b.AddObstacleCircle(new Vector3(c.X, 0, c.Y), 0.4f + rng.NextSingle() * 1.4f);
            placed++;
        }
        // 60 fence pieces + 24 + 260 = 344; the two constants must match the loop limits above.
        return count + 24 + 260;
    }

    /// <summary>A fence along one field side (0.2 m thick), split around a centred gate when asked.</summary>
    static int Fence(NavMeshBuilder b, Vector2 from, Vector2 to, bool gate)
    {
        if (!gate)
        {
            Segment(b, from, to);
            return 1;
        }
        // The gate is 3 m to each side of the middle: a side from x = 20 to 80 becomes 20 to 47
        // and 53 to 80. The ends must differ, or the direction cannot be normalised.
        var mid = (from + to) / 2;
        var dir = Vector2.Normalize(to - from);
        Segment(b, from, mid - dir * 3);
        Segment(b, mid + dir * 3, to);
        return 2;
    }

    static void Segment(NavMeshBuilder b, Vector2 from, Vector2 to)
    {
        var c = (from + to) / 2;
        var d = to - from;
        // The box's length lies along z, so yaw is measured from z towards x: a side running along
        // x gets 90 degrees, and one running back gets -90, which is the same box.
        float yaw = MathF.Atan2(d.X, d.Y) * 180 / MathF.PI;
        b.AddObstacleBox(new Vector3(c.X, 0, c.Y), new Vector3(0.2f, 1, d.Length()), yaw);
    }
}
