using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Triangle geometry for renderers: positions with optional normals, tangents, colours and texture coordinates.
/// Front faces wind clockwise seen from the front, so (b - a) × (c - a) points out of the face.
/// The array properties hand out the mesh's own arrays (no copies); after writing into one, call
/// <see cref="MarkChanged"/> or assign the array again so the renderer sees the new <see cref="version"/>.
/// A dynamic mesh (<see cref="AllocateDynamic"/>) keeps arrays of a fixed capacity and uses only the first
/// <see cref="vertexCount"/> vertices and <see cref="indexCount"/> indices, so it can change every frame
/// without reallocating here or on the GPU.
/// </summary>
public sealed class Mesh : EngineObject
{
    /// <summary>Most vertices one mesh may hold; the GPU path indexes with 16 bits.</summary>
    public const int MaxVertices = 65535;

    Vector3[] verticesField = Array.Empty<Vector3>();
    Vector3[] normalsField = Array.Empty<Vector3>();
    Vector4[] tangentsField = Array.Empty<Vector4>();
    Color32[] colorsField = Array.Empty<Color32>();
    Vector2[] uvField = Array.Empty<Vector2>();
    int[] trianglesField = Array.Empty<int>();
    int vertexCountField, indexCountField;

    public Mesh() => name = "Mesh";
    public Mesh(string name) => this.name = name;

    /// <summary>Bumps on every change of geometry; renderers keep the version they uploaded.</summary>
    public int version { get; private set; }

    /// <summary>True when the mesh is expected to change often; its GPU buffers are then updated in place.</summary>
    public bool isDynamic { get; private set; }

    /// <summary>
    /// A lighter stand-in of the same outline, drawn in this mesh's place when the graphics quality is low (a field of
    /// crops on a CPU rasteriser); null draws this mesh at every quality.
    /// </summary>
    public Mesh? lowDetail;

    /// <summary>
    /// A rougher stand-in still, drawn at low quality for copies farther than <see cref="farDistance"/> from the
    /// camera, where a few pixels show the crop's colour and height but none of its parts; null keeps
    /// <see cref="lowDetail"/> at every distance.
    /// </summary>
    public Mesh? farDetail;

    /// <summary>Metres from the camera beyond which <see cref="farDetail"/> is drawn.</summary>
    public float farDistance;

    /// <summary>
    /// The mesh drawn in this one's place: itself at full quality, else its far stand-in past
    /// <see cref="farDistance"/> (whose own far stand-in takes over past its distance, and so on), else its light
    /// one, whichever of those exists and is alive.
    /// </summary>
    public Mesh DrawnAt(bool lowQuality, float distanceSquared)
    {
        if (!lowQuality) return this;
        var drawn = lowDetail is { IsDestroyed: false } light ? light : this;
        for (var m = this; m.farDetail is { IsDestroyed: false } far && distanceSquared > m.farDistance * m.farDistance; m = far) drawn = far;
        return drawn;
    }

    Bounds boundsField;

    /// <summary>Box around the used vertices in local space; set by <see cref="RecalculateBounds"/> or directly.</summary>
    public Bounds bounds
    {
        get => boundsField;
        set { boundsField = value; MarkChanged(); }
    }

    /// <summary>Vertices in use (the first ones of the arrays).</summary>
    public int vertexCount
    {
        get => vertexCountField;
        set
        {
            if ((uint)value > (uint)verticesField.Length)
                throw new ArgumentOutOfRangeException(nameof(value), $"Mesh '{name}' holds {verticesField.Length} vertices, can't use {value}");
            vertexCountField = value;
            MarkChanged();
        }
    }

    /// <summary>Triangle indices in use (a multiple of three, the first ones of <see cref="triangles"/>).</summary>
    public int indexCount
    {
        get => indexCountField;
        set
        {
            if ((uint)value > (uint)trianglesField.Length || value % 3 != 0)
                throw new ArgumentOutOfRangeException(nameof(value), $"Mesh '{name}': {value} indices is not a multiple of 3 within {trianglesField.Length}");
            indexCountField = value;
            MarkChanged();
        }
    }

    /// <summary>Length of the vertex arrays: what a dynamic mesh can hold.</summary>
    public int vertexCapacity => verticesField.Length;
    public int indexCapacity => trianglesField.Length;

    /// <summary>Positions; assigning sets <see cref="vertexCount"/> to the array's length.</summary>
    public Vector3[] vertices
    {
        get => verticesField;
        set
        {
            value ??= Array.Empty<Vector3>();
            if (value.Length > MaxVertices)
                throw new ArgumentException($"Mesh '{name}' can hold at most {MaxVertices} vertices, got {value.Length}", nameof(value));
            verticesField = value;
            vertexCountField = value.Length;
            MarkChanged();
        }
    }

    /// <summary>Unit normals per vertex, or empty (then lit as facing up).</summary>
    public Vector3[] normals { get => normalsField; set { normalsField = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    public Vector4[] tangents { get => tangentsField; set { tangentsField = value ?? Array.Empty<Vector4>(); MarkChanged(); } }
    /// <summary>Vertex colours, or empty (white); the VertexColored and Transparent shadings use them.</summary>
    public Color32[] colors { get => colorsField; set { colorsField = value ?? Array.Empty<Color32>(); MarkChanged(); } }
    public Color32[] colors32 { get => colors; set => colors = value; }
    public Vector2[] uv { get => uvField; set { uvField = value ?? Array.Empty<Vector2>(); MarkChanged(); } }

    /// <summary>Indices, three per triangle; assigning checks them and sets <see cref="indexCount"/> to the length.</summary>
    public int[] triangles
    {
        get => trianglesField;
        set => SetTriangles(value, value?.Length ?? 0);
    }

    /// <summary>Uses the first <paramref name="count"/> entries of <paramref name="indices"/> as triangles.</summary>
    public void SetTriangles(int[] indices, int count)
    {
        indices ??= Array.Empty<int>();
        if ((uint)count > (uint)indices.Length || count % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': {count} indices is not a multiple of 3 within {indices.Length}", nameof(count));
        for (int i = 0; i < count; i++)
            if ((uint)indices[i] >= (uint)verticesField.Length)
                throw new ArgumentException($"Mesh '{name}': index {indices[i]} at {i} is outside the {verticesField.Length} vertices", nameof(indices));
        trianglesField = indices;
        indexCountField = count;
        MarkChanged();
    }

    public int[] GetTriangles() => trianglesField.AsSpan(0, indexCountField).ToArray();

    /// <summary>
    /// Turns this into a dynamic mesh with room for <paramref name="vertexCapacity"/> vertices (positions, normals,
    /// colours, uvs) and <paramref name="indexCapacity"/> indices, all in use counts zero.
    /// </summary>
    public void AllocateDynamic(int vertexCapacity, int indexCapacity, bool withTangents = false)
    {
        if (vertexCapacity < 0 || vertexCapacity > MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(vertexCapacity), $"Mesh '{name}': vertex capacity {vertexCapacity} is outside 0..{MaxVertices}");
        if (indexCapacity < 0 || indexCapacity % 3 != 0)
            throw new ArgumentOutOfRangeException(nameof(indexCapacity), $"Mesh '{name}': index capacity {indexCapacity} is not a multiple of 3");
        verticesField = new Vector3[vertexCapacity];
        normalsField = new Vector3[vertexCapacity];
        colorsField = new Color32[vertexCapacity];
        uvField = new Vector2[vertexCapacity];
        tangentsField = withTangents ? new Vector4[vertexCapacity] : Array.Empty<Vector4>();
        trianglesField = new int[indexCapacity];
        vertexCountField = indexCountField = 0;
        isDynamic = true;
        MarkChanged();
    }

    /// <summary>Sets both counts in one change (dynamic meshes after rewriting their arrays).</summary>
    public void SetCounts(int vertices, int indices)
    {
        if ((uint)vertices > (uint)verticesField.Length)
            throw new ArgumentOutOfRangeException(nameof(vertices), $"Mesh '{name}' holds {verticesField.Length} vertices, can't use {vertices}");
        if ((uint)indices > (uint)trianglesField.Length || indices % 3 != 0)
            throw new ArgumentOutOfRangeException(nameof(indices), $"Mesh '{name}': {indices} indices is not a multiple of 3 within {trianglesField.Length}");
        vertexCountField = vertices;
        indexCountField = indices;
        MarkChanged();
    }

    /// <summary>Marks the mesh as changing often, so the renderer updates its buffers in place instead of rebuilding them.</summary>
    public void MarkDynamic() => isDynamic = true;

    /// <summary>Tells the renderer that the arrays were written in place.</summary>
    public void MarkChanged() => version++;

    /// <summary>Removes all geometry (keeps the dynamic flag).</summary>
    public void Clear()
    {
        verticesField = Array.Empty<Vector3>();
        normalsField = Array.Empty<Vector3>();
        tangentsField = Array.Empty<Vector4>();
        colorsField = Array.Empty<Color32>();
        uvField = Array.Empty<Vector2>();
        trianglesField = Array.Empty<int>();
        vertexCountField = indexCountField = 0;
        bounds = default;
        MarkChanged();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the faces that use it (split vertices stay flat).</summary>
    public void RecalculateNormals()
    {
        if (normalsField.Length < verticesField.Length) normalsField = new Vector3[verticesField.Length];
        var n = normalsField.AsSpan(0, vertexCountField);
        n.Clear();
        var v = verticesField;
        var t = trianglesField;
        for (int i = 0; i + 2 < indexCountField; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)vertexCountField || (uint)b >= (uint)vertexCountField || (uint)c >= (uint)vertexCountField) continue;
            Vector3 face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        MarkChanged();
    }

    /// <summary>Fits <see cref="bounds"/> to the used vertices (an empty mesh gets an empty box at the origin).</summary>
    public void RecalculateBounds()
    {
        if (vertexCountField == 0) { bounds = default; return; }
        Vector3 lo = verticesField[0], hi = lo;
        for (int i = 1; i < vertexCountField; i++)
        {
            lo = Vector3.Min(lo, verticesField[i]);
            hi = Vector3.Max(hi, verticesField[i]);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        bounds = b;
    }
}
