using System.Numerics;

namespace Furrow.Engine;

// Exact shortest paths inside a box: a best-first search over intervals of polygon edges, each seen from a root
// point (the start or a corner where the path bends). A path may only bend at a mesh corner at the tip of something
// unwalkable, so these paths never bend in open ground; the roots are the path's corners. It ignores area costs and
// is used to straighten short stretches of a path the polygon search found.
public sealed partial class NavMeshData
{
    const int GoalNode = -2;

    // Search nodes: root, interval (a nearer edgeA of the entry edge, b nearer edgeB), polygon entered, entry edge.
    int[] nodeRoot = new int[256];
    Vector2[] nodeA = new Vector2[256], nodeB = new Vector2[256];
    int[] nodeRegion = new int[256], nodeEdge = new int[256];
    int nodeCount;

    // Roots: where the path bends, with the cost from the start and the root before.
    Vector2[] rootPoint = new Vector2[64];
    int[] rootParent = new int[64], rootRegion = new int[64], rootVertex = new int[64];
    float[] rootCost = new float[64];
    int rootCount;
    int[] rootChain = new int[64];

    // Best cost of turning at each grid vertex in this search, to drop worse arrivals at the same corner:
    // a small open-addressing table, emptied per search by bumping the stamp.
    int[] slotVertex = new int[256], slotStamp = new int[256];
    float[] slotBest = new float[256];
    int slotUsed, vertexStampValue;

    int intervalMask;
    int nodeBudget;
    Vector2 boundMin, boundMax;
    int intervalGoalRegion;
    Vector2 intervalGoal;

    /// <summary>
    /// Shortest path from <paramref name="s"/> (on <paramref name="startRegion"/>) to <paramref name="goal"/> in
    /// <paramref name="goalRegion"/> through polygons that overlap the box, giving up after <paramref name="budget"/> nodes.
    /// </summary>
    bool IntervalSearch(int startRegion, Vector2 s, int goalRegion, Vector2 goal, int mask, Vector2 min, Vector2 max, int budget, NavMeshPath path)
    {
        if (++vertexStampValue == int.MaxValue) { Array.Clear(slotStamp); vertexStampValue = 1; }
        slotUsed = 0;
        nodeCount = 0;
        rootCount = 0;
        heapCount = 0;
        intervalMask = mask;
        intervalGoalRegion = goalRegion;
        intervalGoal = goal;
        boundMin = min;
        boundMax = max;
        nodeBudget = budget;
        int startRoot = AddRoot(s, -1, 0f, startRegion, -1);

        // The start may lie on an edge or a corner shared by several polygons: start from each of them.
        Span<int> around = stackalloc int[5];
        int count = 0;
        around[count++] = startRegion;
        const float probe = 1e-3f;
        for (int i = 0; i < 4; i++)
        {
            int r = RegionAt(s.X + ((i & 1) == 0 ? -probe : probe), s.Y + ((i & 2) == 0 ? -probe : probe));
            if (r < 0 || !Allowed(mask, regionArea[r]) || DistanceSquaredToRegion(r, s) > 1e-8f) continue;
            bool seen = false;
            for (int j = 0; j < count; j++) seen |= around[j] == r;
            if (!seen) around[count++] = r;
        }
        for (int i = 0; i < count; i++)
        {
            if (around[i] != goalRegion) continue;
            path.count = 0;
            AddCorner(path, s, startRegion);
            AddCorner(path, goal, goalRegion);
            return true;
        }
        for (int i = 0; i < count; i++) ExpandFromPoint(around[i], startRoot);

        while (heapCount > 0 && nodeCount < nodeBudget)
        {
            int n = Pop();
            int root = nodeRoot[n];
            if (nodeRegion[n] == GoalNode)
            {
                EmitRoots(root, goal, goalRegion, path);
                return true;
            }
            int v = rootVertex[root];
            if (v >= 0 && slotBest[Slot(v)] < rootCost[root] - 1e-4f) continue;
            Expand(n);
        }
        return false;
    }

    /// <summary>From a root on (or inside) a polygon every edge is in view: one node per crossable edge not through the root.</summary>
    void ExpandFromPoint(int region, int root)
    {
        var r = rootPoint[root];
        if (region == intervalGoalRegion)
        {
            PushGoal(root, rootCost[root] + Vector2.Distance(r, intervalGoal));
            return;
        }
        for (int k = edgeStart[region], end = edgeStart[region + 1]; k < end; k++)
        {
            int nb = edgeNeighbor[k];
            if (nb < 0 || !Allowed(intervalMask, regionArea[nb])) continue;
            var u = edgeA[k];
            var w = edgeB[k];
            if (OnSegment(r, u, w)) continue;
            PushNode(root, w, u, nb, edgeTwin[k]);
        }
    }

    void Expand(int n)
    {
        int region = nodeRegion[n], e = nodeEdge[n], root = nodeRoot[n];
        var ia = nodeA[n];
        var ib = nodeB[n];
        var r = rootPoint[root];
        var ea = edgeA[e];
        var eb = edgeB[e];

        float span = Vector2.Distance(ia, ib) * MathF.Max(Vector2.Distance(r, ia), Vector2.Distance(r, ib));
        if (MathF.Abs(Cross(r, ia, ib)) <= 1e-5f * span + 1e-9f)
        {
            // Seen edge-on: the path can only go on by bending at the interval's near end.
            var near = Vector2.DistanceSquared(r, ia) <= Vector2.DistanceSquared(r, ib) ? ia : ib;
            int turned = Vector2.DistanceSquared(r, near) < 1e-10f ? root : TurnAt(near, root, region);
            if (turned >= 0) ExpandFromPoint(region, turned);
            return;
        }

        if (region == intervalGoalRegion)
        {
            var t = intervalGoal;
            float ob = Cross(r, ib, t), oa = Cross(r, ia, t);
            float g = rootCost[root];
            if (ob >= -1e-6f && oa <= 1e-6f) PushGoal(root, g + Vector2.Distance(r, t));
            else if (ob < 0 && Same(ib, eb))
            {
                int turned = TurnAt(eb, root, region);
                if (turned >= 0) PushGoal(turned, rootCost[turned] + Vector2.Distance(eb, t));
            }
            else if (oa > 0 && Same(ia, ea))
            {
                int turned = TurnAt(ea, root, region);
                if (turned >= 0) PushGoal(turned, rootCost[turned] + Vector2.Distance(ea, t));
            }
            // A path that enters the goal's polygon goes straight to the goal, so nothing else is worth following.
            return;
        }

        // Walk the rest of the boundary counter-clockwise from eb: first the part beside the ray r→ib (reachable
        // only by bending at eb), then the part in view between the rays, then the part beside r→ia (bending at ea).
        int first = edgeStart[region], m = edgeStart[region + 1] - first;
        int rootB = -2, rootA = -2;
        float invB = 1f / Vector2.Distance(r, ib), invA = 1f / Vector2.Distance(r, ia);
        for (int j = 1; j < m; j++)
        {
            int k = first + (e - first + j) % m;
            int nb = edgeNeighbor[k];
            if (nb < 0 || !Allowed(intervalMask, regionArea[nb])) continue;
            var u = edgeA[k];
            var w = edgeB[k];
            // Signed distances of the edge's ends from each ray; the walk meets the beside-b part first and the
            // beside-a part last, so on one edge the first is a prefix and the second a suffix.
            float bu = Side(r, ib, u, invB), bw = Side(r, ib, w, invB);
            float au = Side(r, ia, u, invA), aw = Side(r, ia, w, invA);
            float tb = bu <= 0 && bw <= 0 && (bu < 0 || bw < 0) ? 1f : bu < 0 && bw > 0 ? bu / (bu - bw) : 0f;
            float ta = au >= 0 && aw >= 0 && (au > 0 || aw > 0) ? 0f : au < 0 && aw > 0 ? au / (au - aw) : 1f;
            if (ta < tb) ta = tb;
            var pb = u + (w - u) * tb;
            var pa = u + (w - u) * ta;
            int twin = edgeTwin[k];
            if (tb > 0)
            {
                if (rootB == -2) rootB = Same(ib, eb) ? TurnAt(eb, root, region) : -1;
                if (rootB >= 0) PushNode(rootB, pb, u, nb, twin);
            }
            if (ta > tb) PushNode(root, pa, pb, nb, twin);
            if (ta < 1)
            {
                if (rootA == -2) rootA = Same(ia, ea) ? TurnAt(ea, root, region) : -1;
                if (rootA >= 0) PushNode(rootA, w, pa, nb, twin);
            }
        }
    }

    /// <summary>A new root where the path bends at grid vertex <paramref name="v"/>, or -1 when it cannot or need not bend there.</summary>
    int TurnAt(Vector2 v, int parent, int region)
    {
        int vertex = CornerVertex(v, intervalMask);
        if (vertex < 0) return -1;
        float cost = rootCost[parent] + Vector2.Distance(rootPoint[parent], v);
        int slot = Slot(vertex);
        if (slotBest[slot] < cost - 1e-4f) return -1;
        slotBest[slot] = MathF.Min(slotBest[slot], cost);
        return AddRoot(v, parent, cost, region, vertex);
    }

    /// <summary>The grid vertex at <paramref name="v"/> when it is the tip of something unwalkable in the mask, else -1.</summary>
    int CornerVertex(Vector2 v, int mask)
    {
        float fx = (v.X - originX) / cellSize, fz = (v.Y - originZ) / cellSize;
        int ix = (int)MathF.Round(fx), iz = (int)MathF.Round(fz);
        if (MathF.Abs(fx - ix) > 1e-3f || MathF.Abs(fz - iz) > 1e-3f) return -1;
        if (ix < 0 || iz < 0 || ix > width || iz > height) return -1;
        int ignored = 0;
        bool b00 = !Open(ix - 1, iz - 1, mask, ref ignored), b10 = !Open(ix, iz - 1, mask, ref ignored);
        bool b01 = !Open(ix - 1, iz, mask, ref ignored), b11 = !Open(ix, iz, mask, ref ignored);
        int blocked = (b00 ? 1 : 0) + (b10 ? 1 : 0) + (b01 ? 1 : 0) + (b11 ? 1 : 0);
        // A taut path bends only around the tip of something blocked: one blocked cell of the four, or two that
        // touch only at this vertex. Points along a straight edge or in an inner corner never need a bend.
        bool tip = blocked == 1 || (blocked == 2 && b00 == b11);
        return tip ? iz * (width + 1) + ix : -1;
    }

    /// <summary>The table slot of a vertex, claimed (with an infinite best cost) when the vertex is new to this search.</summary>
    int Slot(int vertex)
    {
        if (slotUsed * 2 >= slotVertex.Length) GrowSlots();
        int mask = slotVertex.Length - 1;
        int i = (int)((uint)vertex * 2654435761u) & mask;
        while (slotStamp[i] == vertexStampValue)
        {
            if (slotVertex[i] == vertex) return i;
            i = (i + 1) & mask;
        }
        slotStamp[i] = vertexStampValue;
        slotVertex[i] = vertex;
        slotBest[i] = float.PositiveInfinity;
        slotUsed++;
        return i;
    }

    void GrowSlots()
    {
        var vertices = slotVertex;
        var stamps = slotStamp;
        var best = slotBest;
        int size = vertices.Length * 2;
        slotVertex = new int[size];
        slotStamp = new int[size];
        slotBest = new float[size];
        int mask = size - 1;
        for (int j = 0; j < vertices.Length; j++)
        {
            if (stamps[j] != vertexStampValue) continue;
            int i = (int)((uint)vertices[j] * 2654435761u) & mask;
            while (slotStamp[i] == vertexStampValue) i = (i + 1) & mask;
            slotStamp[i] = vertexStampValue;
            slotVertex[i] = vertices[j];
            slotBest[i] = best[j];
        }
    }

    int AddRoot(Vector2 p, int parent, float cost, int region, int vertex)
    {
        if (rootCount == rootPoint.Length)
        {
            int size = rootCount * 2;
            Array.Resize(ref rootPoint, size);
            Array.Resize(ref rootParent, size);
            Array.Resize(ref rootRegion, size);
            Array.Resize(ref rootVertex, size);
            Array.Resize(ref rootCost, size);
        }
        rootPoint[rootCount] = p;
        rootParent[rootCount] = parent;
        rootCost[rootCount] = cost;
        rootRegion[rootCount] = region;
        rootVertex[rootCount] = vertex;
        return rootCount++;
    }

    void PushNode(int root, Vector2 a, Vector2 b, int region, int edge)
    {
        if (Vector2.DistanceSquared(a, b) < 1e-10f) return;
        if (regionMaxX[region] < boundMin.X || regionMinX[region] > boundMax.X || regionMaxZ[region] < boundMin.Y || regionMinZ[region] > boundMax.Y) return;
        float f = rootCost[root] + Heuristic(rootPoint[root], a, b, intervalGoal);
        int n = NewNode(root, region);
        nodeA[n] = a;
        nodeB[n] = b;
        nodeEdge[n] = edge;
        Push(f, n);
    }

    void PushGoal(int root, float cost) => Push(cost, NewNode(root, GoalNode));

    int NewNode(int root, int region)
    {
        if (nodeCount == nodeRoot.Length)
        {
            int size = nodeCount * 2;
            Array.Resize(ref nodeRoot, size);
            Array.Resize(ref nodeA, size);
            Array.Resize(ref nodeB, size);
            Array.Resize(ref nodeRegion, size);
            Array.Resize(ref nodeEdge, size);
        }
        nodeRoot[nodeCount] = root;
        nodeRegion[nodeCount] = region;
        return nodeCount++;
    }

    /// <summary>Least length of a path from <paramref name="r"/> through segment a–b to <paramref name="t"/>, ignoring obstacles.</summary>
    static float Heuristic(Vector2 r, Vector2 a, Vector2 b, Vector2 t)
    {
        float sideR = Cross(a, b, r), sideT = Cross(a, b, t);
        if (sideR * sideT > 0)
        {
            // Same side: mirror the target so the straight line has to cross the segment's line.
            var d = b - a;
            var foot = a + d * (Vector2.Dot(t - a, d) / d.LengthSquared());
            t = 2 * foot - t;
        }
        float da = Cross(r, t, a), db = Cross(r, t, b);
        if (da * db <= 0) return Vector2.Distance(r, t);
        return MathF.Min(Vector2.Distance(r, a) + Vector2.Distance(a, t), Vector2.Distance(r, b) + Vector2.Distance(b, t));
    }

    /// <summary>Signed distance of <paramref name="p"/> from the line o→a (given 1/|a - o|), with rounding noise taken as on the line.</summary>
    static float Side(Vector2 o, Vector2 a, Vector2 p, float inverseLength)
    {
        float d = Cross(o, a, p) * inverseLength;
        return MathF.Abs(d) < 1e-5f ? 0f : d;
    }

    static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    static bool OnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = Vector2.Dot(p - a, ab) / len2;
        if (t < -1e-6f || t > 1 + 1e-6f) return false;
        return Vector2.DistanceSquared(a + ab * t, p) < 1e-10f;
    }

    void EmitRoots(int last, Vector2 goal, int goalRegion, NavMeshPath path)
    {
        int length = 0;
        for (int r = last; r >= 0; r = rootParent[r])
        {
            if (length == rootChain.Length) Array.Resize(ref rootChain, length * 2);
            rootChain[length++] = r;
        }
        path.count = 0;
        for (int i = length - 1; i >= 0; i--) AddCorner(path, rootPoint[rootChain[i]], rootRegion[rootChain[i]]);
        AddCorner(path, goal, goalRegion);
    }
}
