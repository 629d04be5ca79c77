using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Merges the scenery under a root into a few big meshes at scene build, one per material, layer and ground cell,
/// so the renderer issues a handful of draws instead of one per fence post. A big mesh reaching over several cells
/// (the land) is cut along them, so the parts out of view are culled rather than transformed and clipped.
/// </summary>
public static class StaticBatching
{
    /// <summary>What one batch takes from one renderer: its whole mesh, or the triangles of it in one cell.</summary>
    sealed class Part(MeshRenderer renderer)
    {
        public readonly MeshRenderer renderer = renderer;
        /// <summary>For a cut mesh, the source vertices this part uses, in the order they are packed.</summary>
        public int[]? vertices;
        /// <summary>For a cut mesh, the part's triangles as indices into <see cref="vertices"/>.</summary>
        public int[]? triangles;
        public int VertexCount => vertices?.Length ?? renderer.mesh!.vertexCount;
        public int IndexCount => triangles?.Length ?? renderer.mesh!.indexCount;
    }

    /// <summary>Name given to the objects that carry the merged meshes.</summary>
    public const string BatchName = "Static Batch";

    /// <summary>
    /// Merges every active, enabled, single-material, opaque, non-dynamic mesh renderer under <paramref name="root"/>.
    /// The merged renderers are disabled (their objects, colliders and scripts stay); the merged meshes hang under
    /// <paramref name="root"/> in its local space, so the root must not move afterwards. Cells of
    /// <paramref name="cellSize"/> metres on the ground keep batches small enough to cull; 0 makes one batch per material.
    /// Shadow-casting renderers leave a blob shadow behind. Returns the number of batch objects made.
    /// </summary>
    public static int Combine(GameObject root, float cellSize = 40f)
    {
        ArgumentNullException.ThrowIfNull(root);
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Matrix4x4 toRoot = root.transform.worldToLocalMatrix;
        var groups = new Dictionary<(Material, int, int, int), List<Part>>();
        var order = new List<(Material, int, int, int)>();
        BlobShadows? blobs = null;
        int Cell(float v) => cellSize > 0 ? (int)MathF.Floor(v / cellSize) : 0;

        void Add(Material mat, int layer, int cx, int cz, Part part)
        {
            var key = (mat, layer, cx, cz);
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new List<Part>(); order.Add(key); }
            list.Add(part);
        }

        foreach (var r in renderers)
        {
            if (!r.enabled || r.materials.Length != 1 || r.material is not { } mat || mat.isTransparent) continue;
            var mesh = r.mesh;
            if (mesh == null || mesh.isDynamic || mesh.vertexCount == 0 || mesh.indexCount == 0) continue;
            if (r.gameObject.name == BatchName) continue;
            var b = r.bounds;
            // Only a mesh wider than two cells is cut, on squares of two cells, so a fence or a road piece lying
            // across a cell line stays whole and the land adds only a few draws. A shadow caster stays whole too:
            // its blob stands for the object, not for a slice of it.
            float cut = cellSize * 2f;
            if (cellSize > 0 && !r.castShadows && MathF.Max(b.size.X, b.size.Z) > cut)
            {
                foreach (var (sx, sz, part) in Cut(r, cut)) Add(mat, r.gameObject.layer, Cell((sx + 0.5f) * cut), Cell((sz + 0.5f) * cut), part);
                continue;
            }
            Add(mat, r.gameObject.layer, Cell(b.center.X), Cell(b.center.Z), new Part(r));
        }

        int made = 0;
        foreach (var key in order)
        {
            var list = groups[key];
            if (list.Count < 2 && list[0].triangles == null) continue;
            int start = 0;
            while (start < list.Count)
            {
                int end = start, verts = 0, indices = 0;
                while (end < list.Count && verts + list[end].VertexCount <= Mesh.MaxVertices)
                {
                    verts += list[end].VertexCount;
                    indices += list[end].IndexCount;
                    end++;
                }
                if (end == start) { start++; continue; }
                var merged = Merge(list, start, end, verts, indices, toRoot);
                var go = new GameObject(BatchName, root.transform) { layer = key.Item2 };
                go.AddComponent<MeshFilter>().mesh = merged;
                var mr = go.AddComponent<MeshRenderer>();
                mr.material = key.Item1;
                for (int i = start; i < end; i++)
                {
                    var r = list[i].renderer;
                    if (r.castShadows)
                    {
                        blobs ??= root.GetComponent<BlobShadows>() ?? root.AddComponent<BlobShadows>();
                        var b = r.bounds;
                        Vector3 foot = new(b.center.X, b.min.Y, b.center.Z);
                        float radius = MathF.Max(b.extents.X, b.extents.Z) * 1.15f;
                        blobs.Add(Vector3.Transform(foot, toRoot), radius);
                    }
                    r.enabled = false;
                }
                made++;
                start = end;
            }
        }
        return made;
    }

    /// <summary>The triangles of a renderer's mesh sorted into the ground cells their centres fall in (world space).</summary>
    static IEnumerable<(int cx, int cz, Part part)> Cut(MeshRenderer r, float cellSize)
    {
        var mesh = r.mesh!;
        var toWorld = r.transform.localToWorldMatrix;
        var src = mesh.triangles;
        var verts = mesh.vertices;
        var cells = new Dictionary<(int, int), List<int>>();
        var cellOrder = new List<(int, int)>();
        for (int i = 0; i + 2 < mesh.indexCount; i += 3)
        {
            var centre = Vector3.Transform((verts[src[i]] + verts[src[i + 1]] + verts[src[i + 2]]) / 3f, toWorld);
            var cell = ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            if (!cells.TryGetValue(cell, out var tris)) { cells[cell] = tris = new List<int>(); cellOrder.Add(cell); }
            tris.Add(i);
        }
        foreach (var cell in cellOrder)
        {
            var packed = new Dictionary<int, int>();
            var used = new List<int>();
            var tris = cells[cell];
            var local = new int[tris.Count * 3];
            for (int t = 0; t < tris.Count; t++)
                for (int k = 0; k < 3; k++)
                {
                    int v = src[tris[t] + k];
                    if (!packed.TryGetValue(v, out int at)) { at = used.Count; packed[v] = at; used.Add(v); }
                    local[t * 3 + k] = at;
                }
            yield return (cell.Item1, cell.Item2, new Part(r) { vertices = used.ToArray(), triangles = local });
        }
    }

    static Mesh Merge(List<Part> list, int start, int end, int vertexTotal, int indexTotal, Matrix4x4 toRoot)
    {
        var v = new Vector3[vertexTotal];
        var n = new Vector3[vertexTotal];
        var c = new Color32[vertexTotal];
        var uv = new Vector2[vertexTotal];
        var tri = new int[indexTotal];
        int vo = 0, io = 0;
        for (int k = start; k < end; k++)
        {
            var part = list[k];
            var r = part.renderer;
            var m = r.mesh!;
            Matrix4x4 xf = r.transform.localToWorldMatrix * toRoot;
            Matrix4x4 nxf = Matrix4x4.Invert(xf, out var inv) ? Matrix4x4.Transpose(inv) : xf;
            bool flip = xf.GetDeterminant() < 0;
            int sourceCount = m.vertexCount, count = part.VertexCount, indexCount = part.IndexCount;
            bool hasN = m.normals.Length >= sourceCount, hasC = m.colors.Length >= sourceCount, hasUv = m.uv.Length >= sourceCount;
            for (int i = 0; i < count; i++)
            {
                int s = part.vertices?[i] ?? i;
                v[vo + i] = Vector3.Transform(m.vertices[s], xf);
                n[vo + i] = hasN ? Vectors.NormalizedOrZero(Vector3.TransformNormal(m.normals[s], nxf)) : Vector3.UnitY;
                c[vo + i] = hasC ? m.colors[s] : new Color32(255, 255, 255, 255);
                uv[vo + i] = hasUv ? m.uv[s] : Vector2.Zero;
            }
            var src = part.triangles ?? m.triangles;
            for (int i = 0; i < indexCount; i += 3)
            {
                // A mirroring transform turns faces inside out; swap two corners to keep them facing out.
                tri[io + i] = src[i] + vo;
                tri[io + i + 1] = src[flip ? i + 2 : i + 1] + vo;
                tri[io + i + 2] = src[flip ? i + 1 : i + 2] + vo;
            }
            vo += count;
            io += indexCount;
        }
        var merged = new Mesh(BatchName) { vertices = v, normals = n, colors = c, uv = uv };
        merged.triangles = tri;
        merged.RecalculateBounds();
        return merged;
    }
}
