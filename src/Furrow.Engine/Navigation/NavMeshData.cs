using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A baked navigation mesh: convex (rectangular) polygons on a grid, each with an area and a height, joined by
/// portals where they share an edge. Made by <see cref="NavMeshBuilder"/>, used through <see cref="NavMesh"/>.
/// </summary>
public sealed partial class NavMeshData
{
    // A partial path looks this far around an unreachable target for the nearest reachable point before it
    // searches the whole reachable part of the mesh.
    const float PartialSearchRadius = 64f;

    internal readonly float originX, originZ;
    internal readonly int width, height;
    internal readonly int[] cellRegion;

    internal readonly int regionCount;
    internal readonly int[] regionCellMinX, regionCellMinZ, regionCellMaxX, regionCellMaxZ;
    internal readonly float[] regionMinX, regionMinZ, regionMaxX, regionMaxZ;
    internal readonly byte[] regionArea;
    internal readonly float[] regionHeight;
    internal readonly int[] regionComponent;

    // Boundary of region r: edges edgeStart[r] .. edgeStart[r + 1] - 1, counter-clockwise seen from above
    // (x right, z up), each from edgeA to edgeB, leading to edgeNeighbor (-1: the mesh edge) whose own copy of the
    // edge is edgeTwin. Crossing edge k out of its region, edgeB is on the left and edgeA on the right.
    internal readonly int[] edgeStart;
    internal readonly Vector2[] edgeA, edgeB;
    internal readonly int[] edgeNeighbor, edgeTwin;

    readonly Func<float, float, float>? heightSampler;

    /// <summary>Edge of one grid cell in metres.</summary>
    public float cellSize { get; }

    /// <summary>Number of convex polygons.</summary>
    public int polygonCount => regionCount;

    /// <summary>Number of one-way portals between polygons (each shared edge counts twice).</summary>
    public int portalCount { get; }

    /// <summary>World-space corners (x, z) of the area the mesh covers; empty meshes give zero.</summary>
    public Vector2 boundsMin => new(originX, originZ);
    public Vector2 boundsMax => new(originX + width * cellSize, originZ + height * cellSize);

    internal static NavMeshData Empty(float cellSize, Func<float, float, float>? sampler)
        => new(0, 0, cellSize, 0, 0, Array.Empty<int>(), new List<(int, int, int, int, byte, float)>(), sampler);

    internal NavMeshData(float ox, float oz, float cs, int w, int h, int[] cellRegion,
        List<(int x0, int z0, int x1, int z1, byte area, float height)> rects, Func<float, float, float>? sampler)
    {
        originX = ox;
        originZ = oz;
        cellSize = cs;
        width = w;
        height = h;
        this.cellRegion = cellRegion;
        heightSampler = sampler;

        int n = regionCount = rects.Count;
        regionCellMinX = new int[n]; regionCellMinZ = new int[n]; regionCellMaxX = new int[n]; regionCellMaxZ = new int[n];
        regionMinX = new float[n]; regionMinZ = new float[n]; regionMaxX = new float[n]; regionMaxZ = new float[n];
        regionArea = new byte[n];
        regionHeight = new float[n];
        for (int i = 0; i < n; i++)
        {
            var r = rects[i];
            regionCellMinX[i] = r.x0; regionCellMinZ[i] = r.z0; regionCellMaxX[i] = r.x1; regionCellMaxZ[i] = r.z1;
            regionMinX[i] = ox + r.x0 * cs; regionMinZ[i] = oz + r.z0 * cs;
            regionMaxX[i] = ox + r.x1 * cs; regionMaxZ[i] = oz + r.z1 * cs;
            regionArea[i] = r.area;
            regionHeight[i] = r.height;
        }

        var starts = new List<Vector2>();
        var ends = new List<Vector2>();
        var neighbors = new List<int>();
        edgeStart = new int[n + 1];
        for (int i = 0; i < n; i++)
        {
            edgeStart[i] = neighbors.Count;
            int x0 = regionCellMinX[i], z0 = regionCellMinZ[i], x1 = regionCellMaxX[i], z1 = regionCellMaxZ[i];
            // Counter-clockwise: bottom (+x), right (+z), top (-x), left (-z).
            Side(x0, x1, 1, c => z0 > 0 ? cellRegion[(z0 - 1) * w + c] : -1, c => new Vector2(ox + c * cs, oz + z0 * cs));
            Side(z0, z1, 1, c => x1 < w ? cellRegion[c * w + x1] : -1, c => new Vector2(ox + x1 * cs, oz + c * cs));
            Side(x1 - 1, x0 - 1, -1, c => z1 < h ? cellRegion[z1 * w + c] : -1, c => new Vector2(ox + (c + 1) * cs, oz + z1 * cs));
            Side(z1 - 1, z0 - 1, -1, c => x0 > 0 ? cellRegion[c * w + x0 - 1] : -1, c => new Vector2(ox + x0 * cs, oz + (c + 1) * cs));
        }
        edgeStart[n] = neighbors.Count;
        edgeA = starts.ToArray();
        edgeB = ends.ToArray();
        edgeNeighbor = neighbors.ToArray();
        edgeTwin = new int[edgeNeighbor.Length];
        int portals = 0;
        for (int i = 0; i < n; i++)
            for (int k = edgeStart[i]; k < edgeStart[i + 1]; k++)
            {
                edgeTwin[k] = -1;
                int nb = edgeNeighbor[k];
                if (nb < 0) continue;
                portals++;
                // Two rectangles share at most one stretch of boundary, so the neighbour has one edge back.
                for (int j = edgeStart[nb]; j < edgeStart[nb + 1]; j++)
                    if (edgeNeighbor[j] == i) { edgeTwin[k] = j; break; }
            }
        portalCount = portals;

        regionComponent = new int[n];
        Array.Fill(regionComponent, -1);
        var stack = new Stack<int>();
        int component = 0;
        for (int i = 0; i < n; i++)
        {
            if (regionComponent[i] >= 0) continue;
            regionComponent[i] = component;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int r = stack.Pop();
                for (int k = edgeStart[r]; k < edgeStart[r + 1]; k++)
                {
                    int nb = edgeNeighbor[k];
                    if (nb < 0 || regionComponent[nb] >= 0) continue;
                    regionComponent[nb] = component;
                    stack.Push(nb);
                }
            }
            component++;
        }

        AllocateScratch();
        BuildLandmarks();

        // One side walked cell by cell (from, to exclusive, by step): runs of one neighbour become one edge.
        // Built once per bake, so the delegates cost nothing per query.
        void Side(int from, int to, int step, Func<int, int> outside, Func<int, Vector2> corner)
        {
            int c = from;
            while (c != to)
            {
                int nb = outside(c);
                int end = c + step;
                while (end != to && outside(end) == nb) end += step;
                // corner(c) is the run's first point along the walk, corner(end) one past its last.
                starts.Add(corner(c));
                ends.Add(corner(end));
                neighbors.Add(nb);
                c = end;
            }
        }
    }

    /// <summary>Ground height of a region at (x, z).</summary>
    internal float HeightAt(int region, float x, float z) => heightSampler != null ? heightSampler(x, z) : regionHeight[region];

    /// <summary>The region under (x, z), or -1.</summary>
    internal int RegionAt(float x, float z)
    {
        int cx = (int)MathF.Floor((x - originX) / cellSize);
        int cz = (int)MathF.Floor((z - originZ) / cellSize);
        if ((uint)cx >= (uint)width || (uint)cz >= (uint)height) return -1;
        return cellRegion[cz * width + cx];
    }

    static bool Allowed(int mask, int area) => ((mask >> area) & 1) != 0;

    Vector2 ClampToRegion(int r, Vector2 p)
        => new(Math.Clamp(p.X, regionMinX[r], regionMaxX[r]), Math.Clamp(p.Y, regionMinZ[r], regionMaxZ[r]));

    float DistanceSquaredToRegion(int r, Vector2 p) => Vector2.DistanceSquared(p, ClampToRegion(r, p));

    /// <summary>Maps a query point onto the mesh: the region under it, or the nearest one within the snap distances.</summary>
    internal bool Map(Vector3 p, int mask, out int region, out Vector3 onMesh, out float distance)
    {
        region = RegionAt(p.X, p.Z);
        if (region >= 0 && Allowed(mask, regionArea[region]))
        {
            float y = HeightAt(region, p.X, p.Z);
            distance = MathF.Abs(p.Y - y);
            onMesh = new Vector3(p.X, y, p.Z);
            if (distance <= NavMesh.VerticalSnap) return true;
        }
        return FindNearest(p, NavMesh.HorizontalSnap, NavMesh.VerticalSnap, mask, -1, out region, out onMesh, out distance);
    }

    /// <summary>
    /// The nearest point to <paramref name="p"/> on regions in <paramref name="mask"/> (and in <paramref name="component"/>
    /// unless it is -1) within the given sideways and vertical distances; searches outward ring by ring over the grid.
    /// </summary>
    internal bool FindNearest(Vector3 p, float maxHorizontal, float maxVertical, int mask, int component,
        out int region, out Vector3 point, out float distance)
    {
        region = -1;
        point = new Vector3(float.PositiveInfinity);
        distance = float.PositiveInfinity;
        if (regionCount == 0) return false;
        float cs = cellSize;
        int cx = Math.Clamp((int)MathF.Floor((p.X - originX) / cs), 0, width - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - originZ) / cs), 0, height - 1);
        var xz = new Vector2(p.X, p.Z);
        int stamp = NextSampleStamp();
        float maxRings = MathF.Min(Math.Max(width, height), MathF.Ceiling(maxHorizontal / cs) + 1);
        for (int k = 0; k <= maxRings; k++)
        {
            // Every cell of ring k lies at least (k - 1) cells away from the point.
            if (k > 0 && (k - 1) * cs > MathF.Min(distance, maxHorizontal)) break;
            int zlo = cz - k, zhi = cz + k, xlo = cx - k, xhi = cx + k;
            for (int z = Math.Max(zlo, 0); z <= Math.Min(zhi, height - 1); z++)
            {
                bool edgeRow = z == zlo || z == zhi;
                int step = edgeRow ? 1 : Math.Max(1, xhi - xlo);
                for (int x = xlo; x <= xhi; x += step)
                {
                    if ((uint)x >= (uint)width) continue;
                    int r = cellRegion[z * width + x];
                    if (r < 0 || sampleStamp[r] == stamp) continue;
                    sampleStamp[r] = stamp;
                    if (!Allowed(mask, regionArea[r]) || (component >= 0 && regionComponent[r] != component)) continue;
                    var q = ClampToRegion(r, xz);
                    float dh = Vector2.Distance(q, xz);
                    if (dh > maxHorizontal) continue;
                    float y = HeightAt(r, q.X, q.Y);
                    float dv = MathF.Abs(p.Y - y);
                    if (dv > maxVertical) continue;
                    float d = MathF.Sqrt(dh * dh + dv * dv);
                    if (d >= distance) continue;
                    distance = d;
                    region = r;
                    point = new Vector3(q.X, y, q.Y);
                }
            }
        }
        return region >= 0;
    }

    /// <summary>Grid walk along a straight line from a point on region <paramref name="startRegion"/>.</summary>
    internal bool Raycast(int startRegion, Vector3 start, Vector3 target, int mask, out NavMeshHit hit)
    {
        float cs = cellSize;
        var a = new Vector2(start.X, start.Z);
        var d = new Vector2(target.X, target.Z) - a;
        int ix = Math.Clamp((int)MathF.Floor((a.X - originX) / cs), regionCellMinX[startRegion], regionCellMaxX[startRegion] - 1);
        int iz = Math.Clamp((int)MathF.Floor((a.Y - originZ) / cs), regionCellMinZ[startRegion], regionCellMaxZ[startRegion] - 1);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepZ = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        float tMaxX = stepX != 0 ? (originX + (ix + (stepX > 0 ? 1 : 0)) * cs - a.X) / d.X : float.PositiveInfinity;
        float tMaxZ = stepZ != 0 ? (originZ + (iz + (stepZ > 0 ? 1 : 0)) * cs - a.Y) / d.Y : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? cs / MathF.Abs(d.Y) : float.PositiveInfinity;
        int last = startRegion;
        float length = d.Length();
        while (MathF.Min(tMaxX, tMaxZ) < 1f)
        {
            float t;
            Vector2 normal;
            bool blocked;
            if (tMaxX < tMaxZ)
            {
                t = tMaxX; ix += stepX; tMaxX += tDeltaX;
                blocked = !Open(ix, iz, mask, ref last);
                normal = new Vector2(-stepX, 0);
            }
            else if (tMaxZ < tMaxX)
            {
                t = tMaxZ; iz += stepZ; tMaxZ += tDeltaZ;
                blocked = !Open(ix, iz, mask, ref last);
                normal = new Vector2(0, -stepZ);
            }
            else
            {
                // Exactly through a grid corner: both side cells must be open, so the line cannot slip between two blocked cells.
                t = tMaxX;
                int keep = last;
                blocked = !Open(ix + stepX, iz, mask, ref keep) || !Open(ix, iz + stepZ, mask, ref keep);
                ix += stepX; iz += stepZ; tMaxX += tDeltaX; tMaxZ += tDeltaZ;
                blocked |= !Open(ix, iz, mask, ref last);
                normal = Vector2.Normalize(new Vector2(-stepX, -stepZ));
            }
            if (!blocked) continue;
            var p = a + d * t;
            hit = new NavMeshHit
            {
                position = new Vector3(p.X, HeightAt(last, p.X, p.Y), p.Y),
                normal = new Vector3(normal.X, 0, normal.Y),
                distance = length * t,
                mask = 1 << regionArea[last],
                hit = true,
            };
            return true;
        }
        hit = new NavMeshHit
        {
            position = new Vector3(target.X, HeightAt(last, target.X, target.Z), target.Z),
            normal = Vector3.UnitY,
            distance = length,
            mask = 1 << regionArea[last],
            hit = false,
        };
        return false;
    }

    bool Open(int ix, int iz, int mask, ref int region)
    {
        if ((uint)ix >= (uint)width || (uint)iz >= (uint)height) return false;
        int r = cellRegion[iz * width + ix];
        if (r < 0 || !Allowed(mask, regionArea[r])) return false;
        region = r;
        return true;
    }
}
