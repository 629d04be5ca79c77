using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs;

/// <summary>
/// Builds low-poly, flat-shaded geometry with vertex colours: boxes, cylinders, cones, spheres, wedges and
/// ground grids, each placed by an optional pose, all merged into one mesh. Every face gets its own vertices,
/// so faces stay crisp under the light.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Color32> colors = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> triangles = new();
    Matrix4x4 pose = Matrix4x4.Identity;
    readonly Stack<Matrix4x4> saved = new();

    public int vertexCount => vertices.Count;

    /// <summary>Leaves out the bottoms of boxes, caps and wedges: things standing on the ground never show them.</summary>
    public bool omitUndersides { get; set; }

    /// <summary>Places the following shapes by <paramref name="local"/> inside the current pose until <see cref="Pop"/>.</summary>
    public MeshBuilder Push(Matrix4x4 local)
    {
        saved.Push(pose);
        pose = local * pose;
        return this;
    }

    public MeshBuilder Push(Vector3 position, Quaternion rotation) => Push(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public MeshBuilder Pop()
    {
        if (saved.Count == 0) throw new InvalidOperationException("MeshBuilder.Pop without a matching Push");
        pose = saved.Pop();
        return this;
    }

    /// <summary>One triangle, clockwise seen from its front.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        a = Vector3.Transform(a, pose); b = Vector3.Transform(b, pose); c = Vector3.Transform(c, pose);
        Vector3 n = Vectors.NormalizedOrZero(Vector3.Cross(b - a, c - a));
        if (n == Vector3.Zero) return this;
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(color); colors.Add(color); colors.Add(color);
        uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(0, 1)); uvs.Add(new Vector2(1, 1));
        triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
        return this;
    }

    /// <summary>A flat four-sided face, corners clockwise seen from its front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        Triangle(a, b, c, color);
        return Triangle(a, c, d, color);
    }

    /// <summary>An axis-aligned box (in the current pose) around <paramref name="center"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color32 color) => Box(center, size, color, color);

    /// <summary>A box whose top face has its own colour (roofs, table tops, grass on soil).</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color32 sides, Color32 top)
    {
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);        // top
        if (!omitUndersides) Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), Shade(sides, 0.7f)); // bottom
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), sides);   // back (-Z)
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), sides);       // front (+Z)
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), sides);   // left (-X)
        return Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), sides); // right (+X)
    }

    /// <summary>A box rotated by <paramref name="rotation"/> about its centre.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Quaternion rotation, Color32 color)
    {
        Push(center, rotation);
        Box(Vector3.Zero, size, color);
        return Pop();
    }

    /// <summary>A cylinder standing on <paramref name="baseCenter"/> along the pose's up axis.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, int segments, Color32 color, bool caps = true)
        => Frustum(baseCenter, radius, radius, height, segments, color, caps ? color : (Color32?)null);

    /// <summary>A cylinder with differently coloured end caps (wheels: tyre and hub).</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, int segments, Color32 side, Color32 caps)
        => Frustum(baseCenter, radius, radius, height, segments, side, caps);

    /// <summary>A cone standing on <paramref name="baseCenter"/> with its tip <paramref name="height"/> above.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int segments, Color32 color)
        => Frustum(baseCenter, radius, 0f, height, segments, color, color);

    /// <summary>A cut cone from <paramref name="bottomRadius"/> to <paramref name="topRadius"/>.</summary>
    public MeshBuilder Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int segments, Color32 side, Color32? caps)
    {
        segments = Math.Max(3, segments);
        var top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 b0 = baseCenter + d0 * bottomRadius, b1 = baseCenter + d1 * bottomRadius;
            Vector3 t0 = top + d0 * topRadius, t1 = top + d1 * topRadius;
            if (topRadius > 0f) Quad(b0, t0, t1, b1, side);
            else Triangle(b0, top, b1, side);
            if (caps is { } c)
            {
                if (!omitUndersides) Triangle(baseCenter, b0, b1, Shade(c, 0.8f));
                if (topRadius > 0f) Triangle(top, t1, t0, c);
            }
        }
        return this;
    }

    /// <summary>A faceted ball: an icosahedron split <paramref name="detail"/> times, its corners pushed out by up to <paramref name="roughness"/> of the radius.</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int detail, Color32 color, float roughness = 0f, int seed = 1)
        => Sphere(center, new Vector3(radius), detail, color, roughness, seed);

    /// <summary>A faceted ellipsoid with half-axes <paramref name="radii"/>.</summary>
    public MeshBuilder Sphere(Vector3 center, Vector3 radii, int detail, Color32 color, float roughness = 0f, int seed = 1)
    {
        var (points, faces) = Icosphere(Math.Clamp(detail, 0, 3));
        var rng = new Random(seed);
        var bumped = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            float k = 1f + (roughness > 0 ? ((float)rng.NextDouble() * 2f - 1f) * roughness : 0f);
            bumped[i] = center + points[i] * radii * k;
        }
        foreach (var (a, b, c) in faces)
        {
            // Slight per-face tint variation keeps big balls from looking plastic.
            float shade = roughness > 0 ? 0.92f + (float)rng.NextDouble() * 0.12f : 1f;
            Triangle(bumped[a], bumped[b], bumped[c], Shade(color, shade));
        }
        return this;
    }

    /// <summary>A triangular prism: a box whose top ridge runs along X (a gable roof); <paramref name="size"/> is width, height, depth.</summary>
    public MeshBuilder Wedge(Vector3 center, Vector3 size, Color32 slopes, Color32 gables)
    {
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Vector3 ridgeL = P(-1, 1, 0), ridgeR = P(1, 1, 0);
        Quad(P(-1, -1, -1), ridgeL, ridgeR, P(1, -1, -1), slopes);   // slope facing -Z
        Quad(P(1, -1, 1), ridgeR, ridgeL, P(-1, -1, 1), slopes);     // slope facing +Z
        Triangle(P(-1, -1, 1), ridgeL, P(-1, -1, -1), gables);       // gable -X
        Triangle(P(1, -1, -1), ridgeR, P(1, -1, 1), gables);         // gable +X
        return omitUndersides ? this : Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), Shade(gables, 0.7f));
    }

    /// <summary>
    /// A ground grid of <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells over width × depth centred on the origin,
    /// heights and colours from the callbacks (world x, z).
    /// </summary>
    public MeshBuilder Ground(float width, float depth, int cellsX, int cellsZ, Func<float, float, float> height, Func<float, float, Color32> color)
    {
        float dx = width / cellsX, dz = depth / cellsZ;
        float x0 = -width / 2, z0 = -depth / 2;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                float xa = x0 + i * dx, xb = xa + dx, za = z0 + j * dz, zb = za + dz;
                var a = new Vector3(xa, height(xa, za), za);
                var b = new Vector3(xa, height(xa, zb), zb);
                var c = new Vector3(xb, height(xb, zb), zb);
                var d = new Vector3(xb, height(xb, za), za);
                // Alternate the diagonal so the facets don't all lean one way.
                bool flip = ((i + j) & 1) == 0;
                float cx = (xa + xb) / 2, cz = (za + zb) / 2;
                if (flip)
                {
                    Triangle(a, b, c, color(cx - dx * 0.2f, cz + dz * 0.2f));
                    Triangle(a, c, d, color(cx + dx * 0.2f, cz - dz * 0.2f));
                }
                else
                {
                    Triangle(a, b, d, color(cx - dx * 0.2f, cz - dz * 0.2f));
                    Triangle(b, c, d, color(cx + dx * 0.2f, cz + dz * 0.2f));
                }
            }
        return this;
    }

    /// <summary>The geometry so far as a mesh, with bounds; the builder can go on and make more.</summary>
    public Mesh ToMesh(string name)
    {
        if (vertices.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"Mesh '{name}' has {vertices.Count} vertices; the limit is {Mesh.MaxVertices}");
        var m = new Mesh(name)
        {
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            colors = colors.ToArray(),
            uv = uvs.ToArray(),
        };
        m.triangles = triangles.ToArray();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// The geometry so far as one mesh whose corners of one position and colour are shared by the faces meeting
    /// there, their normals averaged: rounder shading, but each corner is lit once instead of once per face. For
    /// stand-ins seen from afar, where the vertex work of many copies is the cost and the faceted look is lost anyway.
    /// </summary>
    public Mesh ToWeldedMesh(string name)
    {
        var index = new Dictionary<(Vector3, Color32), int>();
        var welded = new MeshBuilder();
        var sums = new List<Vector3>();
        foreach (int source in triangles)
        {
            var key = (vertices[source], colors[source]);
            if (!index.TryGetValue(key, out int target))
            {
                index[key] = target = welded.vertices.Count;
                welded.vertices.Add(vertices[source]);
                welded.colors.Add(colors[source]);
                welded.uvs.Add(uvs[source]);
                sums.Add(Vector3.Zero);
            }
            welded.triangles.Add(target);
        }
        // Each face adds its normal once at each of its corners.
        for (int i = 0; i < triangles.Count; i++) sums[welded.triangles[i]] += normals[triangles[i]];
        foreach (var n in sums) welded.normals.Add(Vectors.NormalizedOrZero(n));
        return welded.ToMesh(name);
    }

    /// <summary>
    /// The geometry so far as one mesh or, when it has more vertices than a mesh can index, as several meshes of whole
    /// triangles each under the limit. Shapes whose size follows content (a field of any size) are built with this.
    /// </summary>
    public Mesh[] ToMeshes(string name)
    {
        if (vertices.Count <= Mesh.MaxVertices) return [ToMesh(name)];
        var pieces = new List<Mesh>();
        var remap = new int[vertices.Count];
        Array.Fill(remap, -1);
        var piece = new MeshBuilder();
        var used = new List<int>();
        for (int t = 0; t < triangles.Count; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (remap[triangles[t + k]] < 0) fresh++;
            if (piece.vertexCount + fresh > Mesh.MaxVertices) Close();
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = piece.vertices.Count;
                    used.Add(v);
                    piece.vertices.Add(vertices[v]);
                    piece.normals.Add(normals[v]);
                    piece.colors.Add(colors[v]);
                    piece.uvs.Add(uvs[v]);
                }
                piece.triangles.Add(remap[v]);
            }
        }
        Close();
        return pieces.ToArray();

        void Close()
        {
            if (piece.triangles.Count == 0) return;
            pieces.Add(piece.ToMesh(pieces.Count == 0 ? name : name + " " + (pieces.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            foreach (int v in used) remap[v] = -1;
            used.Clear();
            piece = new MeshBuilder();
        }
    }

    /// <summary>A colour darkened (k below 1) or lightened (above 1), alpha kept.</summary>
    public static Color32 Shade(Color32 c, float k)
        => new((byte)Math.Clamp((int)(c.r * k), 0, 255), (byte)Math.Clamp((int)(c.g * k), 0, 255), (byte)Math.Clamp((int)(c.b * k), 0, 255), c.a);

    static readonly Dictionary<int, (List<Vector3>, List<(int, int, int)>)> IcoCache = new();

    static (List<Vector3> points, List<(int, int, int)> faces) Icosphere(int detail)
    {
        lock (IcoCache)
        {
            if (IcoCache.TryGetValue(detail, out var cached)) return cached;
            float t = (1f + MathF.Sqrt(5f)) / 2f;
            var pts = new List<Vector3>
            {
                new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
                new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
                new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
            };
            for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Normalize(pts[i]);
            var faces = new List<(int, int, int)>
            {
                (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
                (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
            };
            for (int d = 0; d < detail; d++)
            {
                var mid = new Dictionary<(int, int), int>();
                int Mid(int a, int b)
                {
                    var key = a < b ? (a, b) : (b, a);
                    if (mid.TryGetValue(key, out int m)) return m;
                    pts.Add(Vector3.Normalize((pts[a] + pts[b]) * 0.5f));
                    return mid[key] = pts.Count - 1;
                }
                var next = new List<(int, int, int)>(faces.Count * 4);
                foreach (var (a, b, c) in faces)
                {
                    int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                    next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
                }
                faces = next;
            }
            var result = (pts, faces);
            IcoCache[detail] = result;
            return result;
        }
    }
}

/// <summary>Shortcuts for putting procedural meshes into the scene.</summary>
public static class Shapes
{
    /// <summary>An object drawing <paramref name="mesh"/> with <paramref name="material"/> (the shared vertex-colour one when null).</summary>
    public static GameObject Spawn(string name, Mesh mesh, Transform? parent, Vector3 localPosition, Quaternion localRotation, Material? material = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = localRotation;
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().material = material ?? Palette.VertexLit;
        return go;
    }

    public static GameObject Spawn(string name, Mesh mesh, Transform? parent, Vector3 localPosition, Material? material = null)
        => Spawn(name, mesh, parent, localPosition, Quaternion.Identity, material);

    /// <summary>One object per piece of a mesh split under the vertex limit (see <see cref="MeshBuilder.ToMeshes"/>), all placed alike.</summary>
    public static void Spawn(string name, Mesh[] pieces, Transform? parent, Vector3 localPosition)
    {
        foreach (var piece in pieces) Spawn(name, piece, parent, localPosition);
    }

    /// <summary>A single box mesh.</summary>
    public static Mesh Box(Vector3 size, Color32 color) => new MeshBuilder().Box(Vector3.Zero, size, color).ToMesh("Box");

    /// <summary>A single upright cylinder mesh standing on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, Color32 color, int segments = 12)
        => new MeshBuilder().Cylinder(Vector3.Zero, radius, height, segments, color).ToMesh("Cylinder");

    /// <summary>A single cone mesh standing on the origin.</summary>
    public static Mesh Cone(float radius, float height, Color32 color, int segments = 10)
        => new MeshBuilder().Cone(Vector3.Zero, radius, height, segments, color).ToMesh("Cone");

    /// <summary>A single faceted ball mesh around the origin.</summary>
    public static Mesh Sphere(float radius, Color32 color, int detail = 1)
        => new MeshBuilder().Sphere(Vector3.Zero, radius, detail, color).ToMesh("Sphere");

    /// <summary>A single gable-roof mesh around the origin.</summary>
    public static Mesh Wedge(Vector3 size, Color32 slopes, Color32 gables)
        => new MeshBuilder().Wedge(Vector3.Zero, size, slopes, gables).ToMesh("Wedge");
}
