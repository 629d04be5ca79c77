using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Navigation;

/// <summary>Small yards for navigation tests: flat ground with walls, baked and loaded.</summary>
internal static class NavWorld
{
    public const float Radius = 0.5f;

    /// <summary>Resets the runtime and loads a mesh of ground from (0,0) to <paramref name="size"/> plus whatever <paramref name="setup"/> adds.</summary>
    public static NavMeshData Load(Vector2 size, Action<NavMeshBuilder>? setup = null, float radius = Radius)
    {
        Runtime.Reset();
        var b = new NavMeshBuilder { agentRadius = radius };
        b.AddWalkableRect(Vector2.Zero, size);
        setup?.Invoke(b);
        var data = b.Build();
        NavMesh.AddNavMeshData(data);
        return data;
    }

    /// <summary>An axis-aligned wall footprint from (x0, z0) to (x1, z1).</summary>
    public static void Wall(this NavMeshBuilder b, float x0, float z0, float x1, float z1)
        => b.AddObstacleBox(new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2), new Vector3(x1 - x0, 2, z1 - z0));

    public static Vector3 P(float x, float z, float y = 0) => new(x, y, z);

    public static NavMeshPath Path(Vector3 from, Vector3 to, int mask = NavMesh.AllAreas)
    {
        var path = new NavMeshPath();
        NavMesh.CalculatePath(from, to, mask, path);
        return path;
    }

    public static float Length(NavMeshPath path)
    {
        float total = 0;
        var c = path.cornerSpan;
        for (int i = 1; i < c.Length; i++) total += Vector3.Distance(c[i - 1], c[i]);
        return total;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static GameObject Agent(Vector3 at, Action<NavMeshAgent>? configure = null)
    {
        var go = new GameObject("Agent");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        configure?.Invoke(agent);
        return go;
    }
}
