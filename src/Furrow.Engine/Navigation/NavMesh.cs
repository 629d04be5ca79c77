using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The navigation meshes of the loaded scene and the queries on them. Scene builders bake a
/// <see cref="NavMeshData"/> with <see cref="NavMeshBuilder"/> and add it; loading another scene or resetting
/// the runtime removes it. Area names and costs are shared by every mesh. Main thread only.
/// </summary>
public static class NavMesh
{
    /// <summary>Area mask that allows every area.</summary>
    public const int AllAreas = -1;
    public const int AreaCount = 32;
    /// <summary>The area that carves holes: shapes painted with it are not walkable.</summary>
    public const int NotWalkableArea = 1;

    // A query point counts as on the mesh when it lies this close to it sideways and this close in height.
    internal const float HorizontalSnap = 1f;
    internal const float VerticalSnap = 2f;

    sealed class SceneHook : IEngineSystem
    {
        public void FixedStep(float dt) { }
        public void SceneUnloaded() => RemoveAllNavMeshData();
    }

    static readonly List<NavMeshData> Loaded = new();
    static readonly string?[] AreaNames = new string?[AreaCount];
    internal static readonly float[] AreaCosts = new float[AreaCount];

    static readonly SceneHook Hook = new();

    static NavMesh()
    {
        ResetAreas();
        Runtime.AddSystem(Hook);
    }

    /// <summary>Bumps whenever meshes are added or removed, so agents know to place themselves again.</summary>
    internal static int generation { get; private set; }

    internal static int loadedCount => Loaded.Count;

    public static void AddNavMeshData(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Loaded.Contains(data)) return;
        // Registering again is free and keeps the clean-up hook even if a host removed it.
        Runtime.AddSystem(Hook);
        Loaded.Add(data);
        generation++;
    }

    public static void RemoveNavMeshData(NavMeshData data)
    {
        if (Loaded.Remove(data)) generation++;
    }

    public static void RemoveAllNavMeshData()
    {
        if (Loaded.Count == 0) return;
        Loaded.Clear();
        generation++;
    }

    /// <summary>No meshes and the default areas (an entry of <see cref="RunReset"/>).</summary>
    internal static void ResetRun()
    {
        RemoveAllNavMeshData();
        ResetAreas();
    }

    static void ResetAreas()
    {
        Array.Clear(AreaNames);
        Array.Fill(AreaCosts, 1f);
        AreaNames[0] = "Walkable";
        AreaNames[NotWalkableArea] = "Not Walkable";
        AreaNames[2] = "Jump";
    }

    /// <summary>Names an area so content can refer to it ("Road"); a name belongs to one area.</summary>
    public static void SetAreaName(int areaIndex, string name)
    {
        CheckArea(areaIndex);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        for (int i = 0; i < AreaCount; i++)
            if (i != areaIndex && AreaNames[i] == name) AreaNames[i] = null;
        AreaNames[areaIndex] = name;
    }

    /// <summary>The index of the named area, or -1 when no area has that name.</summary>
    public static int GetAreaFromName(string name)
    {
        for (int i = 0; i < AreaCount; i++)
            if (AreaNames[i] == name) return i;
        return -1;
    }

    /// <summary>Cost per metre of walking through an area, relative to 1 for plain ground.</summary>
    public static void SetAreaCost(int areaIndex, float cost)
    {
        CheckArea(areaIndex);
        if (!(cost > 0) || float.IsInfinity(cost))
            throw new ArgumentOutOfRangeException(nameof(cost), cost, "An area cost must be a positive finite number");
        AreaCosts[areaIndex] = cost;
    }

    public static float GetAreaCost(int areaIndex)
    {
        CheckArea(areaIndex);
        return AreaCosts[areaIndex];
    }

    static void CheckArea(int areaIndex)
    {
        if ((uint)areaIndex >= AreaCount)
            throw new ArgumentOutOfRangeException(nameof(areaIndex), areaIndex, "Navigation areas are numbered 0 to 31");
    }

    /// <summary>
    /// Computes a path from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/> through the areas
    /// in <paramref name="areaMask"/> into <paramref name="path"/>. Returns true for a complete or partial path
    /// (a partial one ends at the reachable point nearest the target); false, with an invalid path, when the start
    /// is not on the mesh.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!IsFinite(sourcePosition) || !IsFinite(targetPosition) || areaMask == 0) return false;
        if (!Locate(sourcePosition, areaMask, out var data, out int region, out var start)) return false;
        return data!.ComputePath(region, start, targetPosition, areaMask, path);
    }

    /// <summary>
    /// The nearest point on the mesh to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>,
    /// in the areas of <paramref name="areaMask"/>. When there is none, returns false and a hit whose position is infinite.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = NavMeshHit.None;
        if (!IsFinite(sourcePosition) || !(maxDistance >= 0) || areaMask == 0) return false;
        float best = float.PositiveInfinity;
        for (int i = 0; i < Loaded.Count; i++)
        {
            var data = Loaded[i];
            if (!data.FindNearest(sourcePosition, maxDistance, maxDistance, areaMask, -1, out int region, out var point, out float dist)) continue;
            if (dist > maxDistance || dist >= best) continue;
            best = dist;
            hit = new NavMeshHit
            {
                position = point,
                normal = Vector3.UnitY,
                distance = dist,
                mask = 1 << data.regionArea[region],
                hit = true,
            };
        }
        return hit.hit;
    }

    /// <summary>
    /// Walks the straight line from <paramref name="sourcePosition"/> toward <paramref name="targetPosition"/> on the mesh.
    /// Returns true when the line leaves the mesh (or the allowed areas) first; the hit is then where it left and
    /// its normal points back onto the mesh. Returns false when the target is reached, with the hit at the target.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = NavMeshHit.None;
        if (!IsFinite(sourcePosition) || !IsFinite(targetPosition) || areaMask == 0) return true;
        if (!Locate(sourcePosition, areaMask, out var data, out int region, out var start))
        {
            hit.position = sourcePosition;
            hit.distance = 0;
            hit.hit = true;
            return true;
        }
        return data!.Raycast(region, start, targetPosition, areaMask, out hit);
    }

    /// <summary>Finds the mesh and region under a point, snapping it onto the mesh when it lies just off it.</summary>
    internal static bool Locate(Vector3 p, int areaMask, out NavMeshData? data, out int region, out Vector3 onMesh)
    {
        data = null;
        region = -1;
        onMesh = p;
        float best = float.PositiveInfinity;
        for (int i = 0; i < Loaded.Count; i++)
        {
            var d = Loaded[i];
            if (!d.Map(p, areaMask, out int r, out var q, out float dist) || dist >= best) continue;
            best = dist;
            data = d;
            region = r;
            onMesh = q;
        }
        return data != null;
    }

    /// <summary>Like <see cref="Locate"/> but accepting anything within <paramref name="maxDistance"/>.</summary>
    internal static bool Place(Vector3 p, float maxDistance, int areaMask, out NavMeshData? data, out int region, out Vector3 onMesh)
    {
        if (Locate(p, areaMask, out data, out region, out onMesh)) return true;
        float best = float.PositiveInfinity;
        for (int i = 0; i < Loaded.Count; i++)
        {
            var d = Loaded[i];
            if (!d.FindNearest(p, maxDistance, maxDistance, areaMask, -1, out int r, out var q, out float dist)) continue;
            if (dist > maxDistance || dist >= best) continue;
            best = dist;
            data = d;
            region = r;
            onMesh = q;
        }
        return data != null;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
