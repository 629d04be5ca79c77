using System.Numerics;
using Furrow.Engine;
using Furrow.Game.OpenWorld;

namespace Furrow.Game.Scenes;

/// <summary>
/// The open world's farm plan: a fenced square bigger than the career farm, a farmyard in the middle with the
/// order board and the fuel pump, a cross of roads and a ring road between the fields, and the trees, all laid
/// out once so the scene, the navigation mesh and the autopilot see the same ground. 2D points are (x, z).
/// </summary>
public static class OpenWorldFarm
{
    /// <summary>Half the side of the flat, drivable square.</summary>
    public const float FlatHalf = 200f;
    /// <summary>Hills start this far from the middle, beyond the border.</summary>
    public const float HillRadius = 285f;
    /// <summary>Plain ground costs less here than on the career farm: the fields lie off the roads and are driven onto.</summary>
    public const float GroundCost = 2f;
    const float RoadWidth = Env2Farm.RoadWidth;

    public static readonly Vector2 YardMin = new(-32, -26), YardMax = new(32, 26);

    /// <summary>The roads: the cross through the yard, the ring between the fields, the lane to the far meadow.</summary>
    public static readonly Vector2[][] Roads =
    {
        new Vector2[] { new(-190, 0), new(190, 0) },
        new Vector2[] { new(0, -190), new(0, 108) },
        new Vector2[] { new(-100, -100), new(100, -100), new(100, 100), new(-100, 100), new(-100, -100) },
        new Vector2[] { new(0, 108), new(0, 170) },
    };

    /// <summary>The farmyard's buildings, the career farm's kinds.</summary>
    public static readonly Env2Farm.Building[] Buildings =
    {
        new(Env2Farm.BuildingKind.Barn, new(-18, 16), 0, new(8.6f, 11.6f)),
        new(Env2Farm.BuildingKind.MachineShed, new(19, 18), 0, new(12.5f, 8.5f)),
        new(Env2Farm.BuildingKind.Farmhouse, new(-20, -17), 0, new(9.5f, 7.5f)),
        new(Env2Farm.BuildingKind.ToolShed, new(-27, 8), 90, new(5.5f, 6.5f)),
        new(Env2Farm.BuildingKind.Silo, new(26, -10), 0, new(5.4f, 5.4f)),
        new(Env2Farm.BuildingKind.Silo, new(26, -17.5f), 0, new(5.4f, 5.4f)),
        new(Env2Farm.BuildingKind.Windmill, new(-44, 30), 0, new(3f, 3f)),
    };

    /// <summary>Where the tractor starts, and its heading.</summary>
    public static readonly Vector3 Start = new(-8, 0, 5);
    public const float StartYaw = 90f;
    /// <summary>The order board (it faces north, towards the yard's middle) and the ground in front of it that opens it.</summary>
    public static readonly Vector3 OrderBoard = new(12, 0, -13), OrderBoardZone = new(12, 0, -8);
    /// <summary>The fuel pump and the ground beside it that fills the tank.</summary>
    public static readonly Vector3 FuelPump = new(-6, 0, -13), FuelPumpZone = new(-6, 0, -8.5f);

    /// <summary>The fence runs: the border and the yard, open where the roads pass.</summary>
    public static IEnumerable<(Vector2 from, Vector2 to)> FenceRuns()
    {
        foreach (var run in Env2Farm.Square(FlatHalf)) yield return run;
        float x0 = YardMin.X, x1 = YardMax.X, z0 = YardMin.Y, z1 = YardMax.Y;
        const float Gate = 8f;
        yield return (new(x0, z0), new(-Gate, z0));
        yield return (new(Gate, z0), new(x1, z0));
        yield return (new(x1, z0), new(x1, -Gate));
        yield return (new(x1, Gate), new(x1, z1));
        yield return (new(x1, z1), new(Gate, z1));
        yield return (new(-Gate, z1), new(x0, z1));
        yield return (new(x0, z1), new(x0, Gate));
        yield return (new(x0, -Gate), new(x0, z0));
    }

    /// <summary>True when <paramref name="p"/> lies on a road or in the yard (widened by <paramref name="margin"/>).</summary>
    public static bool OnRoad(Vector2 p, float margin = 0f)
    {
        if (p.X >= YardMin.X - margin && p.X <= YardMax.X + margin && p.Y >= YardMin.Y - margin && p.Y <= YardMax.Y + margin) return true;
        foreach (var road in Roads)
            for (int i = 1; i < road.Length; i++)
                if (Env2Farm.DistanceToSegment(p, road[i - 1], road[i]) <= RoadWidth / 2 + margin) return true;
        return false;
    }

    static bool InField(Vector2 p, IReadOnlyList<OpenWorldContent.Field> fields, float margin)
    {
        foreach (var f in fields)
            if (MathF.Abs(p.X - f.x) < f.width / 2 + margin && MathF.Abs(p.Y - f.z) < f.depth / 2 + margin) return true;
        return false;
    }

    /// <summary>Trees along the border and in copses, from a fixed seed, off the roads, the yard and the fields.</summary>
    public static List<(Vector2 at, int seed, float scale)> Trees(IReadOnlyList<OpenWorldContent.Field> fields)
    {
        var trees = new List<(Vector2, int, float)>();
        var rng = new Random(2024);
        bool Free(Vector2 p) => !OnRoad(p, 5f) && !InField(p, fields, 6f) && MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) < FlatHalf - 3f;
        // A tree line just inside the border fence.
        for (float s = -FlatHalf + 8; s < FlatHalf - 8; s += 11f)
            foreach (var p in new[] { new Vector2(s, FlatHalf - 7), new Vector2(s, -FlatHalf + 7), new Vector2(FlatHalf - 7, s), new Vector2(-FlatHalf + 7, s) })
            {
                var q = p + new Vector2((float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 4 - 2);
                if (Free(q)) trees.Add((q, rng.Next(1000), 0.9f + (float)rng.NextDouble() * 0.6f));
            }
        // Copses in the meadows between the fields.
        var copses = new Vector2[] { new(-140, 40), new(140, -40), new(-40, 150), new(-150, -150), new(150, 150), new(120, -150), new(-130, 150), new(-20, -140) };
        foreach (var c in copses)
            for (int i = 0; i < 9; i++)
            {
                var q = c + new Vector2((float)rng.NextDouble() * 24 - 12, (float)rng.NextDouble() * 24 - 12);
                if (Free(q)) trees.Add((q, rng.Next(1000), 0.8f + (float)rng.NextDouble() * 0.7f));
            }
        return trees;
    }

    /// <summary>The navigation mesh: the flat farm with roads and yard cheaper to drive, minus buildings, fences and trees.</summary>
    public static NavMeshData BakeNavMesh(IReadOnlyList<(Vector2 at, int seed, float scale)> trees)
    {
        NavMesh.SetAreaName(Env2Farm.RoadArea, "Road");
        NavMesh.SetAreaCost(Env2Farm.GroundArea, GroundCost);
        var b = new NavMeshBuilder { cellSize = 0.6f, agentRadius = Env2Farm.AgentRadius, tileCells = 32 };
        b.AddWalkableRect(new Vector2(-FlatHalf, -FlatHalf), new Vector2(FlatHalf, FlatHalf), 0f, Env2Farm.GroundArea);
        b.AddWalkableRect(YardMin, YardMax, 0f, Env2Farm.RoadArea);
        foreach (var road in Roads)
        {
            for (int i = 1; i < road.Length; i++) b.AddWalkablePolygon(Env2Farm.SegmentQuad(road[i - 1], road[i], RoadWidth / 2), 0f, Env2Farm.RoadArea);
            foreach (var p in road) b.AddWalkablePolygon(Env2Farm.Disc(p, RoadWidth / 2, 10), 0f, Env2Farm.RoadArea);
        }
        foreach (var bd in Buildings)
        {
            if (bd.kind is Env2Farm.BuildingKind.Silo or Env2Farm.BuildingKind.Windmill) b.AddObstacleCircle(new Vector3(bd.at.X, 0, bd.at.Y), bd.size.X / 2);
            else b.AddObstacleBox(new Vector3(bd.at.X, 0, bd.at.Y), new Vector3(bd.size.X, 1, bd.size.Y), bd.yaw);
        }
        foreach (var (a, c) in FenceRuns()) b.AddObstaclePolygon(Env2Farm.SegmentQuad(a, c, 0.15f));
        foreach (var (at, _, scale) in trees) b.AddObstacleCircle(new Vector3(at.X, 0, at.Y), 0.45f * scale);
        b.AddObstacleBox(OrderBoard, new Vector3(4.4f, 1, 0.8f), 0f);
        b.AddObstacleBox(FuelPump, new Vector3(1.6f, 1, 1.2f), 0f);
        return b.Build();
    }
}
