/*
 * Turns walkable and blocked shapes into a grid of cells, then covers the walkable cells with
 * rectangles for NavMeshData. The Add methods check their input and store it as Shape records in
 * two lists. Build reads those lists and the settings when called, so both must be in place by
 * then. It sizes the grid, has Paint write area and height per cell, lets ErodeEdges and then
 * Block clear cells in one shared walk array, and hands the result to Merge. The lists are not
 * emptied, so a later Build starts from the same shapes plus those added since.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Bakes a <see cref="NavMeshData"/> from a scene's walkable ground: areas (rectangles or polygons on the XZ plane,
/// each with a height and an area index) minus obstacle footprints (boxes, circles, polygons), kept
/// <see cref="agentRadius"/> away from every edge. Later areas paint over earlier ones, so a road laid after the
/// ground keeps its own area; an area painted with <see cref="NavMesh.NotWalkableArea"/> cuts a hole.
/// 2D points are (x, z).
/// </summary>
public sealed class NavMeshBuilder
{
    enum Kind { Polygon, Circle }

    /// <summary>
    /// Bounds are filled for both kinds. Polygons use points, while circles use center and radius
    /// and leave points empty. Only shapes in the areas list get area and height; obstacles keep
    /// the defaults, which Block does not read.
    /// </summary>
    sealed class Shape
    {
        public Kind kind;
        public Vector2[] points = Array.Empty<Vector2>();
        public Vector2 center;
        public float radius;
        public float minX, minZ, maxX, maxZ;
        public int area;
        public float height;
    }

    // Larger grids are a content mistake (a stray vertex kilometres away), not a farm.
    const long MaxCells = 16_000_000;
    /// <summary>
    /// Marks a cell that no area covers. It lies outside the accepted area numbers, so a painted
    /// cell cannot be mistaken for an empty one.
    /// </summary>
    const byte NoArea = 255;

    readonly List<Shape> areas = new();
    readonly List<Shape> obstacles = new();
    float cellSizeField = 0.5f;
    float agentRadiusField = 0.5f;
    int tileCellsField = 32;

    /// <summary>Edge of one grid cell in metres; edges of the mesh are accurate to about one cell.</summary>
    public float cellSize
    {
        get => cellSizeField;
        // Both limits are exclusive, and NaN fails the pattern too because its comparisons are
        // false.
        set => cellSizeField = value is > 0.01f and < 100f ? value : throw new ArgumentOutOfRangeException(nameof(cellSize), value, "Cell size must be between 0.01 and 100 m");
    }

    /// <summary>Clearance kept from obstacles and from the edge of the walkable ground, in metres.</summary>
    public float agentRadius
    {
        get => agentRadiusField;
        set => agentRadiusField = value is >= 0 and < 100f ? value : throw new ArgumentOutOfRangeException(nameof(agentRadius), value, "Agent radius must be between 0 and 100 m");
    }

    /// <summary>Largest side of one mesh polygon in cells; smaller tiles give more polygons but better path costs.</summary>
    public int tileCells
    {
        get => tileCellsField;
        set => tileCellsField = value is >= 1 and <= 4096 ? value : throw new ArgumentOutOfRangeException(nameof(tileCells), value, "Tile size must be 1 to 4096 cells");
    }

    /// <summary>Ground height at (x, z); when set it replaces the areas' own heights.</summary>
    public Func<float, float, float>? heightSampler { get; set; }

    /// <summary>Adds an axis-aligned walkable rectangle.</summary>
    public NavMeshBuilder AddWalkableRect(Vector2 min, Vector2 max, float height = 0f, int area = 0)
    {
        // The comparisons are negated so that NaN is refused as well. An infinite corner can pass
        // here but is caught by the finite check in PolygonShape.
        if (!(max.X > min.X) || !(max.Y > min.Y))
            throw new ArgumentException($"Walkable rectangle {min}..{max} is empty or not a number");
        return AddWalkablePolygon(new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) }, height, area);
    }

    /// <summary>Adds a walkable polygon (any winding, may be concave).</summary>
    public NavMeshBuilder AddWalkablePolygon(ReadOnlySpan<Vector2> points, float height = 0f, int area = 0)
    {
        // The cast turns a negative area into a very large number, so one comparison covers both
        // ends of the range.
        if ((uint)area >= NavMesh.AreaCount) throw new ArgumentOutOfRangeException(nameof(area), area, "Navigation areas are numbered 0 to 31");
        if (!float.IsFinite(height)) throw new ArgumentException($"Walkable area height {height} is not a finite number", nameof(height));
        var shape = PolygonShape(points, "walkable area");
        shape.area = area;
        shape.height = height;
        // List order is paint order, which decides the area and height of cells covered more than
        // once.
        areas.Add(shape);
        return this;
    }

    /// <summary>Adds a box obstacle: <paramref name="size"/> x and z are its width and depth, turned by <paramref name="yawDegrees"/> (clockwise from above).</summary>
    public NavMeshBuilder AddObstacleBox(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        if (!NavMesh.IsFinite(center) || !(size.X > 0) || !(size.Z > 0) || !float.IsFinite(size.X) || !float.IsFinite(size.Z) || !float.IsFinite(yawDegrees))
            throw new ArgumentException($"Obstacle box at {center} with size {size} and yaw {yawDegrees} is not valid");
        float yaw = yawDegrees * Mathf.Deg2Rad;
        // These are half-extents, so adding and subtracting them gives the four corners. At yaw 90
        // the forward vector points along +x and right along -z. Only x and z of the centre and
        // size are used, so the box blocks ground at any height.
        var right = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw)) * (size.X * 0.5f);
        var forward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)) * (size.Z * 0.5f);
        var c = new Vector2(center.X, center.Z);
        obstacles.Add(PolygonShape(new[] { c - right - forward, c + right - forward, c + right + forward, c - right + forward }, "obstacle box"));
        return this;
    }

    /// <summary>Adds a round obstacle (a tree, a silo).</summary>
    public NavMeshBuilder AddObstacleCircle(Vector3 center, float radius)
    {
        if (!NavMesh.IsFinite(center) || !(radius > 0) || !float.IsFinite(radius))
            throw new ArgumentException($"Obstacle circle at {center} with radius {radius} is not valid");
        obstacles.Add(new Shape
        {
            kind = Kind.Circle,
            center = new Vector2(center.X, center.Z),
            radius = radius,
            minX = center.X - radius, maxX = center.X + radius,
            minZ = center.Z - radius, maxZ = center.Z + radius,
        });
        return this;
    }

    /// <summary>Adds a polygon obstacle footprint (any winding, may be concave).</summary>
    public NavMeshBuilder AddObstaclePolygon(ReadOnlySpan<Vector2> points)
    {
        obstacles.Add(PolygonShape(points, "obstacle polygon"));
        return this;
    }

    /// <summary>
    /// Copies the points, so the caller may reuse its buffer, and computes the bounds that Build,
    /// Paint and Block use to limit their work.
    /// </summary>
    static Shape PolygonShape(ReadOnlySpan<Vector2> points, string what)
    {
        if (points.Length < 3) throw new ArgumentException($"A {what} needs at least 3 points, got {points.Length}");
        var s = new Shape { kind = Kind.Polygon, points = points.ToArray() };
        s.minX = s.minZ = float.PositiveInfinity;
        s.maxX = s.maxZ = float.NegativeInfinity;
        foreach (var p in s.points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException($"A {what} has a point that is not a finite number: {p}");
            s.minX = MathF.Min(s.minX, p.X); s.maxX = MathF.Max(s.maxX, p.X);
            s.minZ = MathF.Min(s.minZ, p.Y); s.maxZ = MathF.Max(s.maxZ, p.Y);
        }
        // Shoelace sum: a unit square gives 2 or -2 depending on winding, hence the absolute value
        // below. Points on one line give about 0 and are refused, as is a figure of eight whose
        // two loops cancel out.
        float twiceArea = 0;
        for (int i = 0, j = s.points.Length - 1; i < s.points.Length; j = i++)
            twiceArea += s.points[j].X * s.points[i].Y - s.points[i].X * s.points[j].Y;
        if (!(MathF.Abs(twiceArea) > 1e-6f)) throw new ArgumentException($"A {what} has no area");
        return s;
    }

    /// <summary>Rasterises the shapes, erodes by the agent radius and merges the cells into convex polygons with portals.</summary>
    public NavMeshData Build()
    {
        float cs = cellSizeField;
        float r = agentRadiusField;
        // A cell is walkable when its centre keeps the radius plus half a cell from everything blocked,
        // so the cell's edges (the mesh's edges) keep at least the radius.
        float clearance = r + 0.5f * cs;

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var a in areas)
        {
            // Not-walkable areas only remove ground, so they must not enlarge the grid.
            if (a.area == NavMesh.NotWalkableArea) continue;
            minX = MathF.Min(minX, a.minX); maxX = MathF.Max(maxX, a.maxX);
            minZ = MathF.Min(minZ, a.minZ); maxZ = MathF.Max(maxZ, a.maxZ);
        }
        // The minimum is still infinite when no walkable area was added, and there is nothing to
        // rasterise.
        if (!float.IsFinite(minX)) return NavMeshData.Empty(cs, heightSampler);

        // Leaves a border of unpainted cells around the ground. ErodeEdges spreads only from
        // blocked cells inside the grid, so ground touching the grid's rim would otherwise keep
        // its full extent there. With 0.5 m cells and a 0.5 m radius, clearance is 0.75 and the
        // border is 3 cells.
        int pad = (int)MathF.Ceiling(clearance / cs) + 1;
        // Rounding down to a multiple of the cell size keeps grid lines in the same world
        // positions, up to rounding, when the ground's extent changes.
        float ox = MathF.Floor(minX / cs) * cs - pad * cs;
        float oz = MathF.Floor(minZ / cs) * cs - pad * cs;
        // Counted in long so that the limit is tested before narrowing to int. Ground from 0 to 10
        // m with 0.5 m cells and a border of 3 starts at -1.5 and gives 23 + 3 = 26 cells.
        long wl = (long)MathF.Ceiling((maxX - ox) / cs) + pad;
        long hl = (long)MathF.Ceiling((maxZ - oz) / cs) + pad;
        if (wl * hl > MaxCells)
            throw new InvalidOperationException($"Navigation mesh of {maxX - minX:0} x {maxZ - minZ:0} m at {cs} m cells needs {wl * hl} cells, more than {MaxCells}; use larger cells or smaller areas");
        int w = (int)wl, h = (int)hl;
        int n = w * h;

        var cellArea = new byte[n];
        // Needed because 0, the array's default, is a valid area number.
        Array.Fill(cellArea, NoArea);
        var cellHeight = new float[n];
        var crossings = new List<float>();
        foreach (var a in areas) Paint(a, cellArea, cellHeight, w, h, ox, oz, cs, crossings);

        var walk = new bool[n];
        // Holes and unpainted cells become the same thing here, so erosion keeps clearance from
        // both.
        for (int i = 0; i < n; i++) walk[i] = cellArea[i] != NoArea && cellArea[i] != NavMesh.NotWalkableArea;

        // Must run before obstacles are blocked. Block applies the clearance itself, so eroding
        // afterwards would widen each obstacle a second time.
        if (r > 0) ErodeEdges(walk, w, h, cs, clearance);
        foreach (var o in obstacles) Block(o, walk, w, h, ox, oz, cs, clearance);

        // With a sampler the painted heights are withheld, so cells of one area can merge even
        // where their shapes had different heights.
        return Merge(walk, cellArea, heightSampler == null ? cellHeight : null, w, h, ox, oz, cs);
    }

    /// <summary>
    /// Scanline fill: for each row of cell centres it collects where the outline crosses, sorts the
    /// crossings and fills between pairs. The xs list is a scratch buffer, cleared per row and
    /// reused across calls.
    /// </summary>
    static void Paint(Shape s, byte[] cellArea, float[] cellHeight, int w, int h, float ox, float oz, float cs, List<float> xs)
    {
        var pts = s.points;
        // First and last rows whose centres lie within the bounds. If the shape starts 1.5 m above
        // the origin with 0.5 m cells, 3 - 0.5 = 2.5 rounds up to row 3, whose centre is at 1.75.
        int z0 = Math.Max(0, (int)MathF.Ceiling((s.minZ - oz) / cs - 0.5f));
        int z1 = Math.Min(h - 1, (int)MathF.Floor((s.maxZ - oz) / cs - 0.5f));
        byte area = (byte)s.area;
        for (int z = z0; z <= z1; z++)
        {
            float cz = oz + (z + 0.5f) * cs;
            xs.Clear();
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                // An end exactly on the row counts as below it, so a vertex shared by two edges is
                // not counted twice and crossings come in pairs. It also skips horizontal edges,
                // which would divide by zero on the next line.
                if ((a.Y <= cz) == (b.Y <= cz)) continue;
                xs.Add(a.X + (cz - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            // Ground lies between crossings 0 and 1, 2 and 3, and so on; the gaps between pairs
            // are the notches of a concave outline.
            for (int k = 0; k + 1 < xs.Count; k += 2)
            {
                // Cells whose centre lies in [xs[k], xs[k+1]).
                int x0 = Math.Max(0, (int)MathF.Ceiling((xs[k] - ox) / cs - 0.5f));
                // Exclusive end: a centre exactly on the right-hand crossing is left to a shape
                // that begins there.
                int x1 = Math.Min(w, (int)MathF.Ceiling((xs[k + 1] - ox) / cs - 0.5f));
                int row = z * w;
                for (int x = x0; x < x1; x++)
                {
                    cellArea[row + x] = area;
                    cellHeight[row + x] = s.height;
                }
            }
        }
    }

    /// <summary>
    /// Clears walkable cells whose centre is closer than the clearance to the nearest side or
    /// corner of a blocked cell.
    /// </summary>
    static void ErodeEdges(bool[] walk, int w, int h, float cs, float clearance)
    {
        // Results go to a separate array because clearing walk during the scan would make eroded
        // cells count as new edges and spread the erosion further.
        var eroded = new bool[walk.Length];
        int k = (int)MathF.Ceiling(clearance / cs);
        // The small reduction keeps a cell lying exactly at the clearance from being lost to
        // rounding.
        float limit = clearance * clearance * (1 - 1e-5f);
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (walk[i]) continue;
                // Only blocked cells beside walkable ground need to spread. For any walkable cell,
                // the nearest blocked cell is one of these.
                bool edge = (x > 0 && walk[i - 1]) || (x + 1 < w && walk[i + 1]) || (z > 0 && walk[i - w]) || (z + 1 < h && walk[i + w]);
                if (!edge) continue;
                for (int dz = -k; dz <= k; dz++)
                {
                    int zz = z + dz;
                    if ((uint)zz >= (uint)h) continue;
                    // Distance along z from a cell centre to the near side of a cell dz rows away,
                    // 0 in the same row. With 0.5 m cells and a clearance of 0.75, one row away
                    // gives 0.25 and is cleared; two rows gives 0.75 and stays, its near side 0.5
                    // m from the blocked cell.
                    float az = MathF.Max(0, MathF.Abs(dz) * cs - 0.5f * cs);
                    for (int dx = -k; dx <= k; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)w) continue;
                        float ax = MathF.Max(0, MathF.Abs(dx) * cs - 0.5f * cs);
                        if (ax * ax + az * az < limit) eroded[zz * w + xx] = true;
                    }
                }
            }
        for (int i = 0; i < walk.Length; i++) if (eroded[i]) walk[i] = false;
    }

    /// <summary>
    /// Measures from the obstacle's true outline rather than from blocked cells, so its position is
    /// not rounded to the grid first.
    /// </summary>
    static void Block(Shape s, bool[] walk, int w, int h, float ox, float oz, float cs, float clearance)
    {
        float limit = clearance * (1 - 1e-5f);
        // Bounds grown by the clearance and clamped to the grid; an obstacle wholly outside gives
        // an empty range.
        int x0 = Math.Max(0, (int)MathF.Floor((s.minX - clearance - ox) / cs));
        int x1 = Math.Min(w - 1, (int)MathF.Floor((s.maxX + clearance - ox) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((s.minZ - clearance - oz) / cs));
        int z1 = Math.Min(h - 1, (int)MathF.Floor((s.maxZ + clearance - oz) / cs));
        for (int z = z0; z <= z1; z++)
        {
            float cz = oz + (z + 0.5f) * cs;
            for (int x = x0; x <= x1; x++)
            {
                int i = z * w + x;
                if (!walk[i]) continue;
                var p = new Vector2(ox + (x + 0.5f) * cs, cz);
                if (Distance(s, p) < limit) walk[i] = false;
            }
        }
    }

    /// <summary>Distance from a point to a shape, 0 inside it.</summary>
    static float Distance(Shape s, Vector2 p)
    {
        if (s.kind == Kind.Circle) return MathF.Max(0, Vector2.Distance(p, s.center) - s.radius);
        var pts = s.points;
        bool inside = false;
        float best = float.PositiveInfinity;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j];
            var b = pts[i];
            // Even-odd test along a ray towards +x: each edge crossed flips the result, which
            // works for either winding and for concave outlines. Requiring the ends on different
            // sides also keeps the division away from zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        return inside ? 0 : MathF.Sqrt(best);
    }

    /// <summary>
    /// Covers the walkable cells with non-overlapping rectangles, greedily and tile by tile. Each
    /// rectangle has one area and one height, and its index in rects is the region number stored in
    /// its cells.
    /// </summary>
    NavMeshData Merge(bool[] walk, byte[] cellArea, float[]? cellHeight, int w, int h, float ox, float oz, float cs)
    {
        int n = w * h;
        var cellRegion = new int[n];
        Array.Fill(cellRegion, -1);
        var rects = new List<(int x0, int z0, int x1, int z1, byte area, float height)>();
        int tile = tileCellsField;

        bool Match(int x, int z, byte area, float height)
        {
            int i = z * w + x;
            // Exact float comparison works because Paint copies one height into all the cells it
            // fills for a shape. Neighbouring shapes with equal area and height can therefore
            // share a rectangle.
            return walk[i] && cellRegion[i] < 0 && cellArea[i] == area && (cellHeight == null || cellHeight[i] == height);
        }

        // Growth stops at the tile's border, which is what limits a rectangle's side to tileCells.
        for (int tz = 0; tz < h; tz += tile)
            for (int tx = 0; tx < w; tx += tile)
            {
                int ex = Math.Min(w, tx + tile), ez = Math.Min(h, tz + tile);
                for (int z = tz; z < ez; z++)
                    for (int x = tx; x < ex; x++)
                    {
                        int i = z * w + x;
                        // Cells are visited row by row, so growing only towards higher x and z is
                        // enough; earlier cells of the tile are already claimed or not walkable.
                        if (!walk[i] || cellRegion[i] >= 0) continue;
                        byte area = cellArea[i];
                        float height = cellHeight?[i] ?? 0f;

                        // Try row-first and column-first growth and keep the larger rectangle.
                        int ax1 = x + 1;
                        while (ax1 < ex && Match(ax1, z, area, height)) ax1++;
                        int az1 = z + 1;
                        while (az1 < ez && RowMatches(az1, x, ax1)) az1++;
                        int bz1 = z + 1;
                        while (bz1 < ez && Match(x, bz1, area, height)) bz1++;
                        int bx1 = x + 1;
                        while (bx1 < ex && ColumnMatches(bx1, z, bz1)) bx1++;
                        int x1 = ax1, z1 = az1;
                        // Ties keep the row-first result. For an L with a 4-cell row and a 6-cell
                        // column from the same corner, row-first gives 4 x 1 = 4 and column-first
                        // 1 x 6 = 6, so the column wins and the other 3 cells are picked up later.
                        if ((bx1 - x) * (bz1 - z) > (ax1 - x) * (az1 - z)) { x1 = bx1; z1 = bz1; }

                        int id = rects.Count;
                        // x1 and z1 are exclusive, one past the last cell.
                        rects.Add((x, z, x1, z1, area, height));
                        // Claiming the cells at once makes Match refuse them, which keeps later
                        // rectangles from overlapping this one.
                        for (int zz = z; zz < z1; zz++)
                            for (int xx = x; xx < x1; xx++) cellRegion[zz * w + xx] = id;

                        bool RowMatches(int row, int from, int to)
                        {
                            for (int c = from; c < to; c++) if (!Match(c, row, area, height)) return false;
                            return true;
                        }

                        bool ColumnMatches(int column, int from, int to)
                        {
                            for (int c = from; c < to; c++) if (!Match(column, c, area, height)) return false;
                            return true;
                        }
                    }
            }

        return new NavMeshData(ox, oz, cs, w, h, cellRegion, rects, heightSampler);
    }
}
