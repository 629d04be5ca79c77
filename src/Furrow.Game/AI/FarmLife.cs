using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Prefabs.Animals;
using Furrow.Game.Prefabs.Traffic;

namespace Furrow.Game.AI;

/// <summary>
/// The animals and road traffic of a level scene, placed from a plan with one call. Anything that would come
/// near the way the level is played (given as polylines to keep clear) is left out, so neither a herd nor a
/// lorry stands in the player's road. The animals wake a moment after the scene has loaded, once distances to
/// the player mean something.
/// </summary>
public sealed class FarmLife : Behaviour
{
    /// <summary>Layer of the marker that makes a player's vehicle a hurdle the traffic brakes for.</summary>
    public const string HurdleLayer = "TrafficHurdle";
    /// <summary>Half the distance between the two lanes of a farm road.</summary>
    public const float LaneOffset = 2f;
    /// <summary>Side of a waypoint's "signal" trigger.</summary>
    public const float SignalSize = 2.5f;

    /// <summary>Animals grazing around a spot (x, z).</summary>
    public readonly record struct Pasture(Vector2 centre, float radius, AnimalKind[] herd);

    /// <summary>A road one vehicle drives up and down, its waypoints on the right-hand lane each way.</summary>
    public readonly record struct Route(TrafficKind vehicle, Vector2[] road, float speedLimit);

    /// <summary>A straight-line driver: it starts at <c>from</c>, swings east in the junction at <c>turnAt</c>, and starts again at <c>end</c>.</summary>
    public readonly record struct Run(TrafficKind vehicle, Vector2 from, float yaw, Vector2 turnAt, float turnSize, Vector2 end, float speed);

    public sealed record Plan(IReadOnlyList<Pasture> pastures, IReadOnlyList<Route> routes, IReadOnlyList<Run> runs);

    /// <summary>The sleeping herd, woken after the first second.</summary>
    public GameObject? animals;

    protected override void Update()
    {
        if (animals == null || Time.timeSinceLevelLoad <= Animal_AI.MeasureAfter) return;
        animals.SetActive(true);
        enabled = false;
    }

    /// <summary>
    /// Builds the plan's animals and vehicles under one "Farm Life" object, leaving out every pasture within
    /// <paramref name="clearance"/> (plus its radius) and every road that comes within <paramref name="clearance"/>
    /// of <paramref name="keepClear"/>. <paramref name="playerVehicles"/> get the marker that traffic brakes for.
    /// Animals stand on the loaded navigation mesh; one whose spot is off it is left out.
    /// </summary>
    public static FarmLife Populate(Plan plan, IReadOnlyList<Vector2[]> keepClear, IEnumerable<GameObject>? playerVehicles = null, float clearance = 16f, int seed = 1)
    {
        var root = new GameObject("Farm Life");
        var life = root.AddComponent<FarmLife>();
        var herd = new GameObject("Animals", root.transform);
        herd.SetActive(false);
        life.animals = herd;
        var rng = new Random(seed);

        int n = 0;
        foreach (var pasture in plan.pastures)
        {
            if (Near(pasture.centre, keepClear, clearance + pasture.radius)) continue;
            foreach (var kind in pasture.herd)
            {
                double a = rng.NextDouble() * Math.PI * 2, r = Math.Sqrt(rng.NextDouble()) * pasture.radius;
                var spot = pasture.centre + new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
                if (!NavMesh.SamplePosition(new Vector3(spot.X, 0, spot.Y), out var onMesh, 3f, NavMesh.AllAreas)) continue;
                var animal = AnimalPrefab.Build(kind, herd.transform, onMesh.position, (float)(rng.NextDouble() * 360), seed * 1000 + n++);
                animal.SetActive(true);
            }
        }

        var traffic = new GameObject("Traffic", root.transform);
        int paint = seed;
        foreach (var route in plan.routes)
        {
            if (route.road.Length < 2 || Near(route.road, keepClear, clearance)) continue;
            Shuttle(route, traffic.transform, paint++).gameObject.SetActive(true);
        }
        foreach (var run in plan.runs)
        {
            if (Near(new[] { run.from, run.turnAt, run.end }, keepClear, clearance)) continue;
            Straight(run, traffic.transform, paint++).gameObject.SetActive(true);
        }

        if (playerVehicles != null) foreach (var v in playerVehicles) MarkAsHurdle(v);
        return life;
    }

    /// <summary>
    /// Life for a scene without a plan of its own: <paramref name="pastureCount"/> herds scattered over the
    /// rectangle <paramref name="min"/>-<paramref name="max"/> away from the roads (every fourth herd has an animal
    /// that chases), and one vehicle up and down each road; then placed as <see cref="Populate"/> does.
    /// </summary>
    public static FarmLife PopulateArea(Vector2 min, Vector2 max, IReadOnlyList<Vector2[]> roads, IReadOnlyList<Vector2[]> keepClear,
        IEnumerable<GameObject>? playerVehicles = null, int pastureCount = 8, int seed = 1)
        => Populate(PlanFor(min, max, roads, pastureCount, seed), keepClear, playerVehicles, seed: seed);

    /// <summary>The plan <see cref="PopulateArea"/> places.</summary>
    public static Plan PlanFor(Vector2 min, Vector2 max, IReadOnlyList<Vector2[]> roads, int pastureCount, int seed)
    {
        var rng = new Random(seed);
        var calm = new[] { AnimalKind.Cow, AnimalKind.Sheep, AnimalKind.Pig, AnimalKind.Chicken };
        var chasers = new[] { AnimalKind.Bull, AnimalKind.Goose, AnimalKind.Dog };
        var pastures = new List<Pasture>();
        for (int tries = 0; pastures.Count < pastureCount && tries < pastureCount * 20; tries++)
        {
            var c = new Vector2(min.X + (max.X - min.X) * rng.NextSingle(), min.Y + (max.Y - min.Y) * rng.NextSingle());
            if (Near(c, roads, RoadKeepOff)) continue;
            int i = pastures.Count;
            var herd = new List<AnimalKind> { calm[i % calm.Length], calm[i % calm.Length], calm[(i + 1) % calm.Length] };
            if (i % 4 == 3) herd.Add(chasers[i / 4 % chasers.Length]);
            pastures.Add(new Pasture(c, 7f, herd.ToArray()));
        }
        var kinds = new[] { TrafficKind.Car, TrafficKind.Truck, TrafficKind.Tractor };
        var routes = new List<Route>();
        foreach (var road in roads)
            if (road.Length >= 2) routes.Add(new Route(kinds[routes.Count % kinds.Length], road, routes.Count % kinds.Length == 2 ? 5f : 8f));
        return new Plan(pastures, routes, Array.Empty<Run>());
    }

    /// <summary>How far a scattered pasture keeps from any road.</summary>
    public const float RoadKeepOff = 15f;

    static WayPointDriver Shuttle(Route route, Transform parent, int paint)
    {
        var group = new GameObject("Route " + route.vehicle, parent);
        var points = ShuttleLoop(route.road);
        var waypoints = new Transform[points.Count];
        for (int i = 0; i < points.Count; i++)
            waypoints[i] = TrafficPrefab.Signal(group.transform, "Waypoint " + i, new Vector3(points[i].X, 0, points[i].Y), SignalSize).transform;

        // Half way along the first stretch of the right-hand lane, heading for the second waypoint.
        var road = route.road;
        var dir = Vector2.Normalize(road[1] - road[0]);
        var start = (points[0] + points[1]) / 2;
        float yaw = MathF.Atan2(dir.X, dir.Y) * (180f / MathF.PI);
        var driver = TrafficPrefab.WaypointVehicle(route.vehicle, group.transform, new Vector3(start.X, 0, start.Y), yaw, waypoints, route.speedLimit, paint);
        driver.WPindexPointer = 1;
        return driver;
    }

    /// <summary>
    /// Waypoints up a road on its right-hand lane and back down the other, as one loop. Each end is rounded
    /// by two points just beyond it, so no waypoint asks for more than a square turn: a driver that had to turn
    /// right round inside a waypoint's trigger would never leave it.
    /// </summary>
    public static List<Vector2> ShuttleLoop(Vector2[] road)
    {
        int n = road.Length - 1;
        var first = Vector2.Normalize(road[1] - road[0]);
        var last = Vector2.Normalize(road[n] - road[n - 1]);
        var points = new List<Vector2>();
        for (int i = 0; i <= n; i++) points.Add(road[i] + RightOf(road, i) * LaneOffset);
        points.Add(road[n] + (Right(last) + last * 1.5f) * LaneOffset);
        points.Add(road[n] + (-Right(last) + last * 1.5f) * LaneOffset);
        for (int i = n; i >= 0; i--) points.Add(road[i] - RightOf(road, i) * LaneOffset);
        points.Add(road[0] + (-Right(first) - first * 1.5f) * LaneOffset);
        points.Add(road[0] + (Right(first) - first * 1.5f) * LaneOffset);
        return points;
    }

    static Taffic Straight(Run run, Transform parent, int paint)
    {
        var group = new GameObject("Run " + run.vehicle, parent);
        TrafficPrefab.Signal(group.transform, "Junction", new Vector3(run.turnAt.X, 0, run.turnAt.Y), run.turnSize);
        var driver = TrafficPrefab.StraightVehicle(run.vehicle, group.transform, new Vector3(run.from.X, 0, run.from.Y), run.yaw, run.speed, paint);
        driver.gameObject.AddComponent<TrafficLoop>().end = new Vector3(run.end.X, 0, run.end.Y);
        return driver;
    }

    /// <summary>The right-hand normal at point <paramref name="i"/> of a road travelled from its first point.</summary>
    static Vector2 RightOf(Vector2[] road, int i)
    {
        var a = road[Math.Max(0, i - 1)];
        var b = road[Math.Min(road.Length - 1, i + 1)];
        return Right(Vector2.Normalize(b - a));
    }

    // Facing +Z, +X is on the right: the right of (x, z) is (z, -x).
    static Vector2 Right(Vector2 d) => new(d.Y, -d.X);

    /// <summary>
    /// Gives a player's vehicle a hurdle marker for the traffic's probes: a trigger on a layer that touches nothing,
    /// so the vehicle's own triggers and the level's never notice it.
    /// </summary>
    public static void MarkAsHurdle(GameObject vehicle)
    {
        int layer = LayerMask.NameToLayer(HurdleLayer);
        if (layer < 0) return;
        for (int i = 0; i < 32; i++) Physics.IgnoreLayerCollision(layer, i);
        if (vehicle.transform.Find("Traffic Hurdle") != null) return;
        var body = vehicle.GetComponent<BoxCollider>();
        var go = new GameObject("Traffic Hurdle", vehicle.transform) { tag = WayPointDriver.HurdleTag, layer = layer };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Down to the ground, so the traffic's low probes meet it under a body that rides high.
        var size = body?.size ?? new Vector3(2.5f, 2.5f, 4.5f);
        var centre = body?.center ?? new Vector3(0, 1.25f, 0);
        float top = centre.Y + size.Y / 2;
        box.size = new Vector3(size.X, top, size.Z);
        box.center = new Vector3(centre.X, top / 2, centre.Z);
    }

    static bool Near(Vector2 p, IReadOnlyList<Vector2[]> lines, float distance)
    {
        foreach (var line in lines)
        {
            if (line.Length == 1 && Vector2.Distance(p, line[0]) < distance) return true;
            for (int i = 1; i < line.Length; i++)
                if (DistanceToSegment(p, line[i - 1], line[i]) < distance) return true;
        }
        return false;
    }

    /// <summary>Whether any point along <paramref name="path"/> (checked every two metres) is near the lines.</summary>
    public static bool Near(Vector2[] path, IReadOnlyList<Vector2[]> lines, float distance)
    {
        for (int i = 0; i < path.Length; i++)
        {
            if (Near(path[i], lines, distance)) return true;
            if (i == 0) continue;
            float len = Vector2.Distance(path[i - 1], path[i]);
            for (float s = 2f; s < len; s += 2f)
                if (Near(Vector2.Lerp(path[i - 1], path[i], s / len), lines, distance)) return true;
        }
        return false;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
