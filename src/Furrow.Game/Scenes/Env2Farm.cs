using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Content;

namespace Furrow.Game.Scenes;

/// <summary>
/// The farm every tractor level is played on: its roads, farmyard buildings and scattered trees and rocks, laid
/// out once so the scene, the navigation mesh and the content linter all see the same ground. 2D points are (x, z).
/// </summary>
public static class Env2Farm
{
    /// <summary>Half the side of the flat, drivable square; a fence and tree line close it.</summary>
    public const float FlatHalf = 165f;
    /// <summary>Hills start this far from the middle, beyond the tree line.</summary>
    public const float HillRadius = 245f;
    public const float RoadWidth = 8f;
    /// <summary>Navigation areas: plain ground costs more than road, so routes keep to the roads.</summary>
    public const int GroundArea = 0, RoadArea = 3;
    public const float GroundCost = 2.5f;
    /// <summary>Clearance the route keeps from obstacles: about half a tractor's width.</summary>
    public const float AgentRadius = 1.6f;

    /// <summary>The dirt roads as polylines; they meet at shared points, so turns read as junctions.</summary>
    public static readonly Vector2[][] Roads =
    {
        new Vector2[] { new(2, -4), new(2, -58) },                                          // south lane
        new Vector2[] { new(-150, -58), new(150, -58) },                                    // ring road
        new Vector2[] { new(-36, 16), new(-84, 16), new(-84, 72), new(-62, 98), new(-10, 98) }, // west track
        new Vector2[] { new(2, 50), new(2, 98), new(72, 98), new(102, 72) },                // north lane
        new Vector2[] { new(36, 16), new(102, 16), new(102, 72) },                          // east track
        new Vector2[] { new(102, 16), new(102, -58) },                                      // east link
        new Vector2[] { new(-10, 98), new(2, 98) },
    };

    /// <summary>The farmyard: packed dirt, fenced, open where the roads leave it.</summary>
    public static readonly Vector2 YardMin = new(-36, -4), YardMax = new(36, 50);

    public enum BuildingKind { Barn, MachineShed, Farmhouse, ToolShed, Silo, Windmill }

    /// <summary>A building: where it stands, which way its front faces (yaw) and its footprint (width x depth).</summary>
    public readonly record struct Building(BuildingKind kind, Vector2 at, float yaw, Vector2 size);

    public static readonly Building[] Buildings =
    {
        new(BuildingKind.Barn, new(-18, 38), 0, new(8.6f, 11.6f)),
        new(BuildingKind.MachineShed, new(20, 41), 0, new(12.5f, 8.5f)),
        new(BuildingKind.Farmhouse, new(-24, 2), 90, new(9.5f, 7.5f)),
        new(BuildingKind.ToolShed, new(-30, 26), 90, new(5.5f, 6.5f)),
        new(BuildingKind.Silo, new(31, 30), 0, new(5.4f, 5.4f)),
        new(BuildingKind.Silo, new(31, 37.5f), 0, new(5.4f, 5.4f)),
        new(BuildingKind.Windmill, new(-50, 40), 0, new(3f, 3f)),
    };

    /// <summary>What grows or lies about the farm, placed from a fixed seed around the levels' working areas.</summary>
    public sealed class Layout
    {
        public readonly List<(Vector2 at, int seed, float scale)> trees = new();
        public readonly List<(Vector2 at, int seed, float size)> rocks = new();
        public readonly List<(Vector2 at, float yaw)> bales = new();
    }

    /// <summary>
    /// Places the scenery: tree lines along the border, copses and single trees in the meadows, and rocks, all kept
    /// off the roads, the yard and every level's field, stand, start and end spot (and the way from them to a road).
    /// </summary>
    public static Layout Arrange(IReadOnlyList<CareerLevelData?> levels)
    {
        var keepOut = new List<(Vector2 a, Vector2 b, float r)>();
        foreach (var road in Roads)
            for (int i = 1; i < road.Length; i++) keepOut.Add((road[i - 1], road[i], RoadWidth / 2 + 4f));
        foreach (var level in levels)
            if (level != null) keepOut.AddRange(KeepOut(level));
        bool Free(Vector2 p, float r)
        {
            if (MathF.Abs(p.X) > FlatHalf - 2 || MathF.Abs(p.Y) > FlatHalf - 2) return false;
            if (p.X > YardMin.X - 6 - r && p.X < YardMax.X + 6 + r && p.Y > YardMin.Y - 6 - r && p.Y < YardMax.Y + 6 + r) return false;
            foreach (var b in Buildings)
                if (Vector2.Distance(p, b.at) < MathF.Max(b.size.X, b.size.Y) + r + 2) return false;
            foreach (var (a, b, kr) in keepOut)
                if (DistanceToSegment(p, a, b) < kr + r) return false;
            return true;
        }

        var layout = new Layout();
        // Every candidate spot draws all its numbers before it is tested, so whether one spot is kept never shifts
        // another: a level whose file is missing frees only its own ground and leaves the rest of the farm as it was.
        var rng = new Random(20251223);
        float R() => (float)rng.NextDouble();
        // Tree lines just inside the border fence, with gaps so it never reads as a wall.
        for (float s = -FlatHalf + 4; s <= FlatHalf - 4; s += 7.5f)
        {
            foreach (var p in new[] { new Vector2(s, FlatHalf - 5), new Vector2(s, -FlatHalf + 5), new Vector2(FlatHalf - 5, s), new Vector2(-FlatHalf + 5, s) })
            {
                bool gap = R() < 0.18f;
                var q = p + new Vector2((R() - 0.5f) * 3f, (R() - 0.5f) * 3f);
                int seed = rng.Next(1000);
                float scale = 0.95f + R() * 0.45f;
                if (!gap && Free(q, 2f)) layout.trees.Add((q, seed, scale));
            }
        }
        // Copses: a few trees huddled together.
        for (int k = 0; k < 30; k++)
        {
            var centre = new Vector2((R() * 2 - 1) * (FlatHalf - 15), (R() * 2 - 1) * (FlatHalf - 15));
            int n = 3 + rng.Next(5);
            for (int i = 0; i < n; i++)
            {
                var q = centre + new Vector2((R() - 0.5f) * 14f, (R() - 0.5f) * 14f);
                int seed = rng.Next(1000);
                float scale = 0.85f + R() * 0.4f;
                if (Free(q, 2f)) layout.trees.Add((q, seed, scale));
            }
        }
        for (int k = 0; k < 70; k++)
        {
            var q = new Vector2((R() * 2 - 1) * (FlatHalf - 8), (R() * 2 - 1) * (FlatHalf - 8));
            int seed = rng.Next(1000);
            float scale = 0.9f + R() * 0.5f;
            if (Free(q, 2f)) layout.trees.Add((q, seed, scale));
        }
        for (int k = 0; k < 90; k++)
        {
            var q = new Vector2((R() * 2 - 1) * (FlatHalf - 8), (R() * 2 - 1) * (FlatHalf - 8));
            float size = 0.5f + R() * 1.1f;
            int seed = rng.Next(1000);
            if (Free(q, size + 0.5f)) layout.rocks.Add((q, seed, size));
        }
        for (int k = 0; k < 16; k++)
        {
            var q = new Vector2((R() * 2 - 1) * (FlatHalf - 20), (R() * 2 - 1) * (FlatHalf - 20));
            float yaw = R() * 180f;
            if (Free(q, 1.5f)) layout.bales.Add((q, yaw));
        }
        return layout;
    }

    /// <summary>
    /// The ground one level keeps clear of scenery, as segments with a clearance: its field with the headland, and
    /// each of its spots with the way from it to the nearest road.
    /// </summary>
    public static IEnumerable<(Vector2 a, Vector2 b, float r)> KeepOut(CareerLevelData level)
    {
        var f = level.field;
        // The field and its headland, where the tractor turns between passes.
        var c = new Vector2(f.x, f.z);
        yield return (c - new Vector2(f.width / 2, 0), c + new Vector2(f.width / 2, 0), f.depth / 2 + 12f);
        yield return (c - new Vector2(0, f.depth / 2), c + new Vector2(0, f.depth / 2), f.width / 2 + 12f);
        foreach (var p in new[] { level.tractor, level.tractorAfterReturn, level.player, level.stand, level.endSpot, f.entrance })
        {
            yield return (p.Flat, p.Flat, 12f);
            yield return (p.Flat, NearestRoadPoint(p.Flat), 8f);
        }
        foreach (var o in level.obstacles) yield return (new Vector2(o.x, o.z), new Vector2(o.x, o.z), o.Radius + 3f);
    }

    /// <summary>Names the road area and prices the open ground, which routes over the farm's mesh rely on.</summary>
    public static void SetNavAreas()
    {
        NavMesh.SetAreaName(RoadArea, "Road");
        NavMesh.SetAreaCost(GroundArea, GroundCost);
    }

    /// <summary>
    /// Bakes the navigation mesh: the flat farm, the roads and yard over it, minus buildings, fences, trees, rocks
    /// and the level's own obstacles. It reads only its arguments, so it may run off the main thread.
    /// </summary>
    public static NavMeshData BakeNavMesh(Layout layout, CareerLevelData? level)
    {
        var b = new NavMeshBuilder { cellSize = 0.5f, agentRadius = AgentRadius, tileCells = 32 };
        b.AddWalkableRect(new Vector2(-FlatHalf, -FlatHalf), new Vector2(FlatHalf, FlatHalf), 0f, GroundArea);
        b.AddWalkableRect(YardMin, YardMax, 0f, RoadArea);
        foreach (var road in Roads)
        {
            for (int i = 1; i < road.Length; i++) b.AddWalkablePolygon(SegmentQuad(road[i - 1], road[i], RoadWidth / 2), 0f, RoadArea);
            foreach (var p in road) b.AddWalkablePolygon(Disc(p, RoadWidth / 2, 10), 0f, RoadArea);
        }
        foreach (var bd in Buildings)
        {
            if (bd.kind == BuildingKind.Silo || bd.kind == BuildingKind.Windmill) b.AddObstacleCircle(new Vector3(bd.at.X, 0, bd.at.Y), bd.size.X / 2);
            else b.AddObstacleBox(new Vector3(bd.at.X, 0, bd.at.Y), new Vector3(bd.size.X, 1, bd.size.Y), bd.yaw);
        }
        foreach (var (a, c) in FenceRuns())
            b.AddObstaclePolygon(SegmentQuad(a, c, 0.15f));
        foreach (var (at, _, scale) in layout.trees) b.AddObstacleCircle(new Vector3(at.X, 0, at.Y), 0.45f * scale);
        foreach (var (at, _, size) in layout.rocks) b.AddObstacleCircle(new Vector3(at.X, 0, at.Y), 0.9f * size);
        foreach (var (at, _) in layout.bales) b.AddObstacleCircle(new Vector3(at.X, 0, at.Y), 1f);
        if (level != null)
        {
            foreach (var o in level.obstacles) b.AddObstacleCircle(o.Position, o.Radius);
            foreach (var (a, c) in StandWalls(level)) b.AddObstaclePolygon(SegmentQuad(a, c, 0.3f));
        }
        return b.Build();
    }

    /// <summary>Half the inner width of a stand's bay, and where its far wall stands along the way in.</summary>
    public const float BayHalfWidth = 3.8f, BayEnd = 5.2f, BayMouth = -6f;

    /// <summary>
    /// The low walls round a stand's bay (left side, right side, far end), so its trigger is reached only through
    /// the way in and routes to elsewhere pass round it.
    /// </summary>
    public static IEnumerable<(Vector2 from, Vector2 to)> StandWalls(CareerLevelData level)
    {
        var rot = level.stand.Rotation;
        var c = level.stand.Flat;
        Vector2 W(float x, float z)
        {
            var p = Vector3.Transform(new Vector3(x, 0, z), rot);
            return c + new Vector2(p.X, p.Z);
        }
        yield return (W(-BayHalfWidth, BayMouth), W(-BayHalfWidth, BayEnd));
        yield return (W(BayHalfWidth, BayMouth), W(BayHalfWidth, BayEnd));
        yield return (W(-BayHalfWidth, BayEnd), W(BayHalfWidth, BayEnd));
    }

    /// <summary>
    /// The fence runs: the farm's border and the yard, left open where the roads pass. Each run is straight.
    /// </summary>
    public static IEnumerable<(Vector2 from, Vector2 to)> FenceRuns()
    {
        foreach (var run in Square(FlatHalf)) yield return run;
        // The yard, with gates for the south lane, the west and east tracks and the north lane.
        float x0 = YardMin.X, x1 = YardMax.X, z0 = YardMin.Y, z1 = YardMax.Y;
        yield return (new(x0, z0), new(-4, z0));
        yield return (new(8, z0), new(x1, z0));
        yield return (new(x1, z0), new(x1, 10));
        yield return (new(x1, 22), new(x1, z1));
        yield return (new(x1, z1), new(8, z1));
        yield return (new(-4, z1), new(x0, z1));
        yield return (new(x0, z1), new(x0, 22));
        yield return (new(x0, 10), new(x0, z0));
    }

    /// <summary>The four sides of the square of half-side <paramref name="h"/> round the origin.</summary>
    public static IEnumerable<(Vector2 from, Vector2 to)> Square(float h)
    {
        yield return (new(-h, -h), new(h, -h));
        yield return (new(h, -h), new(h, h));
        yield return (new(h, h), new(-h, h));
        yield return (new(-h, h), new(-h, -h));
    }

    /// <summary>The closest point of any road's centre line to <paramref name="p"/>.</summary>
    public static Vector2 NearestRoadPoint(Vector2 p)
    {
        var best = p;
        float bestD = float.PositiveInfinity;
        foreach (var road in Roads)
            for (int i = 1; i < road.Length; i++)
            {
                var q = ClosestOnSegment(p, road[i - 1], road[i]);
                float d = Vector2.DistanceSquared(p, q);
                if (d < bestD) { bestD = d; best = q; }
            }
        return best;
    }

    /// <summary>True when <paramref name="p"/> lies on a road or in the yard.</summary>
    public static bool OnRoad(Vector2 p, float margin = 0f)
    {
        if (p.X >= YardMin.X && p.X <= YardMax.X && p.Y >= YardMin.Y && p.Y <= YardMax.Y) return true;
        foreach (var road in Roads)
            for (int i = 1; i < road.Length; i++)
                if (DistanceToSegment(p, road[i - 1], road[i]) <= RoadWidth / 2 + margin) return true;
        return false;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b) => Vector2.Distance(p, ClosestOnSegment(p, a, b));

    static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-6f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The rectangle of half-width <paramref name="half"/> around segment a-b.</summary>
    public static Vector2[] SegmentQuad(Vector2 a, Vector2 b, float half)
    {
        var d = b - a;
        float len = d.Length();
        var n = len > 1e-5f ? new Vector2(-d.Y, d.X) / len * half : new Vector2(half, 0);
        return new[] { a + n, b + n, b - n, a - n };
    }

    public static Vector2[] Disc(Vector2 c, float r, int sides)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }
}
