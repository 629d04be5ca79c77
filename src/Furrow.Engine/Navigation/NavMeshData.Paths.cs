using System.Numerics;

namespace Furrow.Engine;

// Path search for weighted areas and for flooding: A* over the regions with costs measured between points on the
// portals, then the funnel (string pulling) through the chosen portals.
public sealed partial class NavMeshData
{
    // Search scratch, reused by every query so steady-state queries do not allocate (main thread only).
    float[] nodeCost = Array.Empty<float>();
    int[] nodeParent = Array.Empty<int>();
    int[] nodePortal = Array.Empty<int>();
    Vector2[] nodePoint = Array.Empty<Vector2>();
    int[] nodeStamp = Array.Empty<int>();
    int[] closedStamp = Array.Empty<int>();
    int[] sampleStamp = Array.Empty<int>();
    int searchStamp, sampleStampValue;
    float[] heapKey = Array.Empty<float>();
    int[] heapNode = Array.Empty<int>();
    int heapCount;
    int[] chain = Array.Empty<int>();
    Vector2[] funnelLeft = Array.Empty<Vector2>(), funnelRight = Array.Empty<Vector2>();
    int[] funnelRegion = Array.Empty<int>();
    int closestRegion;

    void AllocateScratch()
    {
        int n = regionCount;
        nodeCost = new float[n];
        nodeParent = new int[n];
        nodePortal = new int[n];
        nodePoint = new Vector2[n];
        nodeStamp = new int[n];
        closedStamp = new int[n];
        sampleStamp = new int[n];
        heapKey = new float[Math.Max(16, n)];
        heapNode = new int[Math.Max(16, n)];
        chain = new int[n];
        funnelLeft = new Vector2[n + 2];
        funnelRight = new Vector2[n + 2];
        funnelRegion = new int[n + 2];
    }

    int NextSampleStamp()
    {
        if (++sampleStampValue == int.MaxValue) { Array.Clear(sampleStamp); sampleStampValue = 1; }
        return sampleStampValue;
    }

    int NextSearchStamp()
    {
        if (++searchStamp == int.MaxValue) { Array.Clear(nodeStamp); Array.Clear(closedStamp); searchStamp = 1; }
        return searchStamp;
    }

    /// <summary>Fills <paramref name="path"/> from a start already on region <paramref name="startRegion"/> toward <paramref name="target"/>.</summary>
    internal bool ComputePath(int startRegion, Vector3 start, Vector3 target, int mask, NavMeshPath path)
    {
        int component = regionComponent[startRegion];
        var status = NavMeshPathStatus.PathComplete;
        Vector2 goal = default;
        int goalRegion;
        if (Map(target, mask, out goalRegion, out var onMesh, out _) && regionComponent[goalRegion] == component)
            goal = new Vector2(onMesh.X, onMesh.Z);
        else if (FindNearest(target, PartialSearchRadius, float.PositiveInfinity, mask, component, out goalRegion, out var near, out _))
        {
            goal = new Vector2(near.X, near.Z);
            status = NavMeshPathStatus.PathPartial;
        }
        else goalRegion = -1;

        if (goalRegion >= 0 && Route(startRegion, start, goalRegion, goal, mask, path))
        {
            path.status = status;
            return true;
        }

        // Cut off within the mask, or too far to look around: flood what is reachable and end nearest the target.
        var flat = new Vector2(target.X, target.Z);
        Search(startRegion, new Vector2(start.X, start.Z), -1, flat, mask);
        int end = closestRegion;
        Route(startRegion, start, end, ClampToRegion(end, flat), mask, path);
        path.status = NavMeshPathStatus.PathPartial;
        return true;
    }

    bool Route(int startRegion, Vector3 start, int goalRegion, Vector2 goal, int mask, NavMeshPath path)
    {
        if (UniformCost(mask)) return IntervalSearch(startRegion, start, goalRegion, goal, mask, path);
        // Weighted areas: cheapest chain of polygons, then the shortest line through it.
        if (!Search(startRegion, new Vector2(start.X, start.Z), goalRegion, goal, mask)) return false;
        Emit(goalRegion, goal, start, path);
        return true;
    }

    /// <summary>A* from <paramref name="start"/> to <paramref name="goal"/> in region <paramref name="goalRegion"/> (-1: explore all).</summary>
    bool Search(int startRegion, Vector2 start, int goalRegion, Vector2 goal, int mask)
    {
        var costs = NavMesh.AreaCosts;
        float minCost = float.PositiveInfinity;
        for (int a = 0; a < NavMesh.AreaCount; a++)
            if (Allowed(mask, a)) minCost = MathF.Min(minCost, costs[a]);

        int stamp = NextSearchStamp();
        heapCount = 0;
        nodeStamp[startRegion] = stamp;
        nodeCost[startRegion] = 0;
        nodeParent[startRegion] = -1;
        nodePortal[startRegion] = -1;
        nodePoint[startRegion] = start;
        Push(Vector2.Distance(start, goal) * minCost, startRegion);
        closestRegion = startRegion;
        float closest = float.PositiveInfinity;

        while (heapCount > 0)
        {
            int r = Pop();
            if (closedStamp[r] == stamp) continue;
            closedStamp[r] = stamp;
            if (r == goalRegion) return true;
            float d = DistanceSquaredToRegion(r, goal);
            if (d < closest) { closest = d; closestRegion = r; }

            var p = nodePoint[r];
            float g = nodeCost[r];
            float cost = costs[regionArea[r]];
            for (int k = edgeStart[r], end = edgeStart[r + 1]; k < end; k++)
            {
                int nb = edgeNeighbor[k];
                if (nb < 0 || closedStamp[nb] == stamp || !Allowed(mask, regionArea[nb])) continue;
                var q = PortalPoint(p, goal, edgeA[k], edgeB[k]);
                float ng = g + Vector2.Distance(p, q) * cost;
                if (nodeStamp[nb] == stamp && ng >= nodeCost[nb]) continue;
                nodeStamp[nb] = stamp;
                nodeCost[nb] = ng;
                nodeParent[nb] = r;
                nodePortal[nb] = k;
                nodePoint[nb] = q;
                float h = Vector2.Distance(q, goal) * (nb == goalRegion ? costs[regionArea[nb]] : minCost);
                Push(ng + h, nb);
            }
        }
        return false;
    }

    /// <summary>Where on a portal a path from <paramref name="p"/> toward <paramref name="goal"/> would cross it.</summary>
    static Vector2 PortalPoint(Vector2 p, Vector2 goal, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var d = goal - p;
        float denom = Cross(d, ab);
        float s = MathF.Abs(denom) > 1e-9f
            ? Cross(a - p, d) / denom
            : Vector2.Dot(goal - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f);
        return a + ab * Math.Clamp(s, 0f, 1f);
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Twice the signed area of (o, a, b): positive when b lies counter-clockwise (left) of o→a.</summary>
    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    void Push(float key, int node)
    {
        if (heapCount == heapKey.Length)
        {
            Array.Resize(ref heapKey, heapKey.Length * 2);
            Array.Resize(ref heapNode, heapNode.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heapKey[parent] <= key) break;
            heapKey[i] = heapKey[parent];
            heapNode[i] = heapNode[parent];
            i = parent;
        }
        heapKey[i] = key;
        heapNode[i] = node;
    }

    int Pop()
    {
        int top = heapNode[0];
        int count = --heapCount;
        if (count == 0) return top;
        float key = heapKey[count];
        int node = heapNode[count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= key) break;
            heapKey[i] = heapKey[child];
            heapNode[i] = heapNode[child];
            i = child;
        }
        heapKey[i] = key;
        heapNode[i] = node;
        return top;
    }

    /// <summary>Turns the searched region chain ending in <paramref name="endRegion"/> into corners.</summary>
    void Emit(int endRegion, Vector2 end, Vector3 start, NavMeshPath path)
    {
        int length = 0;
        for (int r = endRegion; r >= 0; r = nodeParent[r]) chain[length++] = r;
        Array.Reverse(chain, 0, length);

        var s = new Vector2(start.X, start.Z);
        funnelLeft[0] = funnelRight[0] = s;
        funnelRegion[0] = chain[0];
        for (int i = 1; i < length; i++)
        {
            int k = nodePortal[chain[i]];
            funnelLeft[i] = edgeB[k];
            funnelRight[i] = edgeA[k];
            funnelRegion[i] = chain[i];
        }
        funnelLeft[length] = funnelRight[length] = end;
        funnelRegion[length] = endRegion;

        path.count = 0;
        Funnel(length + 1, path);
    }

    void Funnel(int portals, NavMeshPath path)
    {
        var apex = funnelLeft[0];
        var left = apex;
        var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        AddCorner(path, apex, funnelRegion[0]);

        // Each restart moves the apex forward, so this bound only guards against rounding trouble.
        int guard = portals * 4 + 16;
        for (int i = 1; i < portals && guard-- > 0; i++)
        {
            var pl = funnelLeft[i];
            var pr = funnelRight[i];

            if (Cross(apex, right, pr) >= 0f)
            {
                if (apex == right || Cross(apex, left, pr) < 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left: the left point is a corner.
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(path, apex, funnelRegion[apexIndex]);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Cross(apex, left, pl) <= 0f)
            {
                if (apex == left || Cross(apex, right, pl) > 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(path, apex, funnelRegion[apexIndex]);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(path, funnelLeft[portals - 1], funnelRegion[portals - 1]);
    }

    void AddCorner(NavMeshPath path, Vector2 p, int region)
    {
        if (path.count > 0)
        {
            var last = path.buffer[path.count - 1];
            if (Vector2.DistanceSquared(new Vector2(last.X, last.Z), p) < 1e-8f) return;
        }
        path.Add(new Vector3(p.X, HeightAt(region, p.X, p.Y), p.Y));
    }
}
