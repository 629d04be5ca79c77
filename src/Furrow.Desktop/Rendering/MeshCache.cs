using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMesh = Furrow.Engine.Mesh;

namespace Furrow.Desktop.Rendering;

/// <summary>The GPU copy of one engine mesh: buffers sized once, refreshed when the mesh's version moves.</summary>
internal sealed class GpuMesh
{
    public Mesh Handle;
    public int VertexCapacity, IndexCapacity;
    public int Version = int.MinValue;
    public int VertexCount, IndexCount;
    public int LastUsedFrame;
    public bool Dynamic;
}

/// <summary>
/// Uploads engine meshes keyed by instance. A changed mesh whose data still fits is rewritten in place with
/// UpdateMeshBuffer (a dynamic mesh is sized at its capacity, so it never reallocates); only a mesh that grew
/// past its buffers gets new ones. Destroyed meshes are freed on the next sweep.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    readonly Dictionary<EMesh, GpuMesh> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EMesh> doomed = new();

    public int Count => entries.Count;
    /// <summary>Buffer (re)allocations since start; a steady dynamic mesh adds none.</summary>
    public int Allocations { get; private set; }
    public int InPlaceUpdates { get; private set; }

    /// <summary>The GPU mesh for <paramref name="mesh"/>, uploaded or refreshed as needed; null when there is nothing to draw.</summary>
    public GpuMesh? Get(EMesh mesh, int frame)
    {
        if (mesh.vertexCount == 0 || mesh.indexCount == 0) return null;
        if (!entries.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            entries[mesh] = gpu;
        }
        gpu.LastUsedFrame = frame;
        if (gpu.Version != mesh.version) Refresh(mesh, gpu);
        return gpu.IndexCount > 0 ? gpu : null;
    }

    void Refresh(EMesh mesh, GpuMesh gpu)
    {
        int vCap = mesh.isDynamic ? mesh.vertexCapacity : mesh.vertexCount;
        int iCap = mesh.isDynamic ? mesh.indexCapacity : mesh.indexCount;
        bool fits = gpu.Handle.VaoId != 0 && mesh.vertexCount <= gpu.VertexCapacity && mesh.indexCount <= gpu.IndexCapacity;
        if (!fits)
        {
            Free(gpu);
            Allocate(gpu, Math.Max(vCap, mesh.vertexCount), Math.Max(iCap, mesh.indexCount), mesh.isDynamic);
            Fill(mesh, gpu, upload: true);
        }
        else
        {
            Fill(mesh, gpu, upload: false);
            InPlaceUpdates++;
        }
        gpu.Version = mesh.version;
        gpu.VertexCount = mesh.vertexCount;
        gpu.IndexCount = mesh.indexCount;
    }

    void Allocate(GpuMesh gpu, int vertexCapacity, int indexCapacity, bool dynamic)
    {
        var m = new Mesh(vertexCapacity, indexCapacity / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        // Unused tail: degenerate, so drawing a prefix never meets garbage.
        new Span<byte>(m.Vertices, vertexCapacity * 12).Clear();
        new Span<byte>(m.Normals, vertexCapacity * 12).Clear();
        new Span<byte>(m.TexCoords, vertexCapacity * 8).Clear();
        new Span<byte>(m.Colors, vertexCapacity * 4).Fill(255);
        new Span<ushort>(m.Indices, indexCapacity).Clear();
        gpu.Handle = m;
        gpu.VertexCapacity = vertexCapacity;
        gpu.IndexCapacity = indexCapacity;
        gpu.Dynamic = dynamic;
        Allocations++;
    }

    void Fill(EMesh mesh, GpuMesh gpu, bool upload)
    {
        ref Mesh m = ref gpu.Handle;
        int n = mesh.vertexCount, ni = mesh.indexCount;
        var v = mesh.vertices.AsSpan(0, n);
        var normals = mesh.normals.Length >= n ? mesh.normals.AsSpan(0, n) : default;
        var uvs = mesh.uv.Length >= n ? mesh.uv.AsSpan(0, n) : default;
        var colors = mesh.colors.Length >= n ? MemoryMarshal.AsBytes(mesh.colors.AsSpan(0, n)) : default;

        // Indices go through native memory as 16-bit; the first upload copies everything, later ones only what's used.
        var tri = mesh.triangles;
        var idx = new Span<ushort>(m.Indices, gpu.IndexCapacity);
        for (int i = 0; i < ni; i++) idx[i] = (ushort)tri[i];

        if (upload)
        {
            v.CopyTo(new Span<Vector3>(m.Vertices, gpu.VertexCapacity));
            var nDst = new Span<Vector3>(m.Normals, gpu.VertexCapacity);
            if (normals.IsEmpty) nDst[..n].Fill(Vector3.UnitY); else normals.CopyTo(nDst);
            if (!uvs.IsEmpty) uvs.CopyTo(new Span<Vector2>(m.TexCoords, gpu.VertexCapacity));
            if (!colors.IsEmpty) colors.CopyTo(new Span<byte>(m.Colors, gpu.VertexCapacity * 4));
            UploadMesh(ref m, gpu.Dynamic);
            return;
        }

        UpdateMeshBuffer(m, 0, MemoryMarshal.AsBytes(v), 0);
        if (normals.IsEmpty)
        {
            var nDst = new Span<Vector3>(m.Normals, n);
            nDst.Fill(Vector3.UnitY);
            UpdateMeshBuffer(m, 2, MemoryMarshal.AsBytes((ReadOnlySpan<Vector3>)nDst), 0);
        }
        else UpdateMeshBuffer(m, 2, MemoryMarshal.AsBytes(normals), 0);
        if (!uvs.IsEmpty) UpdateMeshBuffer(m, 1, MemoryMarshal.AsBytes(uvs), 0);
        if (!colors.IsEmpty) UpdateMeshBuffer(m, 3, (ReadOnlySpan<byte>)colors, 0);
        Rlgl.UpdateVertexBufferElements(m.VboId[6], m.Indices, ni * sizeof(ushort), 0);
    }

    /// <summary>Frees meshes that were destroyed, and with <paramref name="keep"/> also those it doesn't list.</summary>
    public void Sweep(HashSet<EMesh>? keep)
    {
        foreach (var (mesh, gpu) in entries)
            if (mesh.IsDestroyed || (keep != null && !keep.Contains(mesh))) doomed.Add(mesh);
        for (int i = 0; i < doomed.Count; i++)
        {
            Free(entries[doomed[i]]);
            entries.Remove(doomed[i]);
        }
        doomed.Clear();
    }

    /// <summary>Every uploaded mesh (bench: the bare loop draws the same buffers).</summary>
    public Dictionary<EMesh, GpuMesh>.ValueCollection All => entries.Values;

    static void Free(GpuMesh gpu)
    {
        if (gpu.Handle.VaoId != 0 || gpu.Handle.Vertices != null) UnloadMesh(gpu.Handle);
        gpu.Handle = default;
        gpu.VertexCapacity = gpu.IndexCapacity = 0;
        gpu.Version = int.MinValue;
    }

    public void Dispose()
    {
        foreach (var gpu in entries.Values) Free(gpu);
        entries.Clear();
    }
}
