using System.Numerics;

namespace Furrow.Engine;

// Path search: A* over the polygons (costs measured between points on the portals, estimates from landmarks),
// the funnel (string pulling) through the chosen portals, then a tidy-up of bends the polygon chain forced.
public sealed partial class NavMeshData
{
    // Search scratch, reused by every query so steady-state queries do not allocate (main thread only).
    float[] nodeCost = Array.Empty<float>();
    int[] nodeParent = Array.Empty<int>();
    int[] nodePortal = Array.Empty<int>();
    Vector2[] nodePoint = Array.Empty<Vector2>();
    float[] nodeKey = Array.Empty<float>(), nodeApexCost = Array.Empty<float>(), nodeExcess = Array.Empty<float>();
    Vector2[] nodeApex = Array.Empty<Vector2>(), nodeLeft = Array.Empty<Vector2>(), nodeRight = Array.Empty<Vector2>();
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
        nodeKey = new float[n];
        nodeExcess = new float[n];
        nodeApexCost = new float[n];
        nodeApex = new Vector2[n];
        nodeLeft = new Vector2[n];
        nodeRight = new Vector2[n];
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
        if (!Search(startRegion, new Vector2(start.X, start.Z), goalRegion, goal, mask)) return false;
        Emit(goalRegion, goal, start, path);
        // Straightening ignores costs, so with mixed costs it may only cut across the cheapest areas.
        Tidy(path, UniformCost(mask) ? mask : CheapestAreas(mask));
        return true;
    }

    static int CheapestAreas(int mask)
    {
        float min = float.PositiveInfinity;
        for (int a = 0; a < NavMesh.AreaCount; a++)
            if (Allowed(mask, a)) min = MathF.Min(min, NavMesh.AreaCosts[a]);
        int cheapest = 0;
        for (int a = 0; a < NavMesh.AreaCount; a++)
            if (Allowed(mask, a) && NavMesh.AreaCosts[a] == min) cheapest |= 1 << a;
        return cheapest;
    }

    /// <summary>
    /// A* from <paramref name="start"/> to <paramref name="goal"/> in region <paramref name="goalRegion"/> (-1: explore all).
    /// Each node carries the funnel of its chain (apex, left and right bounds), so its cost is close to the taut
    /// length through the chain, plus the extra cost of the dearer areas it crosses (measured between portal points).
    /// </summary>
    bool Search(int startRegion, Vector2 start, int goalRegion, Vector2 goal, int mask)
    {
        var costs = NavMesh.AreaCosts;
        float minCost = float.PositiveInfinity;
        for (int a = 0; a < NavMesh.AreaCount; a++)
            if (Allowed(mask, a)) minCost = MathF.Min(minCost, costs[a]);
        SetLandmarkGoal(goalRegion);

        int stamp = NextSearchStamp();
        heapCount = 0;
        nodeStamp[startRegion] = stamp;
        nodeCost[startRegion] = 0;
        nodeExcess[startRegion] = 0;
        nodeParent[startRegion] = -1;
        nodePortal[startRegion] = -1;
        nodePoint[startRegion] = start;
        nodeApex[startRegion] = nodeLeft[startRegion] = nodeRight[startRegion] = start;
        nodeApexCost[startRegion] = 0;
        nodeKey[startRegion] = Vector2.Distance(start, goal) * minCost;
        Push(nodeKey[startRegion], startRegion);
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
            float extra = costs[regionArea[r]] - minCost;
            for (int k = edgeStart[r], end = edgeStart[r + 1]; k < end; k++)
            {
                int nb = edgeNeighbor[k];
                if (nb < 0 || closedStamp[nb] == stamp || !Allowed(mask, regionArea[nb])) continue;
                Vector2 apex = nodeApex[r], left = nodeLeft[r], right = nodeRight[r];
                float apexCost = nodeApexCost[r];
                StepFunnel(ref apex, ref apexCost, ref left, ref right, edgeB[k], edgeA[k]);
                var q = VisiblePoint(apex, left, right, edgeA[k], edgeB[k], goal);
                float excess = nodeExcess[r] + (extra > 0 ? extra * Vector2.Distance(p, q) : 0f);
                float ng = (apexCost + Vector2.Distance(apex, q)) * minCost + excess;
                float f = nb == goalRegion
                    ? FunnelLength(apex, apexCost, left, right, goal) * minCost + excess + (costs[regionArea[nb]] - minCost) * Vector2.Distance(q, goal)
                    : ng + MathF.Max(Vector2.Distance(q, goal), LandmarkEstimate(nb)) * minCost;
                // Costs measured to different portal points are not comparable; their estimated totals are.
                if (nodeStamp[nb] == stamp && f >= nodeKey[nb]) continue;
                nodeStamp[nb] = stamp;
                nodeCost[nb] = ng;
                nodeExcess[nb] = excess;
                nodeKey[nb] = f;
                nodeParent[nb] = r;
                nodePortal[nb] = k;
                nodePoint[nb] = q;
                nodeApex[nb] = apex;
                nodeApexCost[nb] = apexCost;
                nodeLeft[nb] = left;
                nodeRight[nb] = right;
                Push(f, nb);
            }
        }
        return false;
    }

    /// <summary>True when every allowed area costs the same, so lengths order paths as well as costs do.</summary>
    static bool UniformCost(int mask)
    {
        float cost = -1;
        for (int a = 0; a < NavMesh.AreaCount; a++)
        {
            if (!Allowed(mask, a)) continue;
            float c = NavMesh.AreaCosts[a];
            if (cost < 0) cost = c;
            else if (c != cost) return false;
        }
        return true;
    }

    /// <summary>One funnel step through a portal (left and right as seen crossing it); the apex moves where the sides cross.</summary>
    static void StepFunnel(ref Vector2 apex, ref float apexCost, ref Vector2 left, ref Vector2 right, Vector2 pl, Vector2 pr)
    {
        if (apex == left && apex == right)
        {
            left = pl;
            right = pr;
            return;
        }
        if (Cross(apex, right, pr) >= 0f)
        {
            if (apex == right || Cross(apex, left, pr) < 0f) right = pr;
            else
            {
                // Restarting from the new apex with just this portal forgets narrower portals before it: a good
                // enough estimate, the final path runs the full funnel.
                apexCost += Vector2.Distance(apex, left);
                apex = left;
                left = pl;
                right = pr;
                return;
            }
        }
        if (Cross(apex, left, pl) <= 0f)
        {
            if (apex == left || Cross(apex, right, pl) > 0f) left = pl;
            else
            {
                apexCost += Vector2.Distance(apex, right);
                apex = right;
                left = pl;
                right = pr;
            }
        }
    }

    /// <summary>The point of portal pr→pl seen from the apex inside the funnel that lies nearest the line to the goal.</summary>
    static Vector2 VisiblePoint(Vector2 apex, Vector2 left, Vector2 right, Vector2 pr, Vector2 pl, Vector2 goal)
    {
        var d = pl - pr;
        float lo = 0f, hi = 1f;
        if (apex != right) lo = MathF.Max(lo, RayParameter(apex, right, pr, d, 0f));
        if (apex != left) hi = MathF.Min(hi, RayParameter(apex, left, pr, d, 1f));
        if (lo > hi) lo = hi = 0.5f * (lo + hi);
        float s = RayParameter(apex, goal, pr, d, float.NaN);
        if (float.IsNaN(s)) s = Vector2.Dot(goal - pr, d) / MathF.Max(d.LengthSquared(), 1e-12f);
        return pr + d * Math.Clamp(s, lo, hi);
    }

    /// <summary>Where the line from <paramref name="o"/> through <paramref name="through"/> meets the line a + s·d, as s.</summary>
    static float RayParameter(Vector2 o, Vector2 through, Vector2 a, Vector2 d, float parallel)
    {
        var ray = through - o;
        float denom = Cross(ray, d);
        return MathF.Abs(denom) < 1e-9f ? parallel : Cross(ray, o - a) / denom;
    }

    /// <summary>Length from the start through the funnel to <paramref name="goal"/>.</summary>
    static float FunnelLength(Vector2 apex, float apexCost, Vector2 left, Vector2 right, Vector2 goal)
    {
        if (apex != left && Cross(apex, left, goal) > 0f)
            return apexCost + Vector2.Distance(apex, left) + Vector2.Distance(left, goal);
        if (apex != right && Cross(apex, right, goal) < 0f)
            return apexCost + Vector2.Distance(apex, right) + Vector2.Distance(right, goal);
        return apexCost + Vector2.Distance(apex, goal);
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
                    i = RestartAt(left, leftIndex);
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
                    i = RestartAt(right, rightIndex);
                    continue;
                }
            }
        }
        AddCorner(path, funnelLeft[portals - 1], funnelRegion[portals - 1]);

        // A side that crossed the other makes the other side's point a corner: the funnel closes to it and the walk
        // goes on from the portal after it.
        int RestartAt(Vector2 corner, int cornerIndex)
        {
            apex = corner;
            apexIndex = cornerIndex;
            AddCorner(path, apex, funnelRegion[apexIndex]);
            left = right = apex;
            leftIndex = rightIndex = apexIndex;
            return apexIndex;
        }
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
