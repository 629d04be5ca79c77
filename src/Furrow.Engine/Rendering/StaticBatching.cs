using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Merges the scenery under a root into a few big meshes at scene build, one per material, layer and ground cell,
/// so the renderer issues a handful of draws instead of one per fence post.
/// </summary>
public static class StaticBatching
{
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
        var groups = new Dictionary<(Material, int, int, int), List<MeshRenderer>>();
        var order = new List<(Material, int, int, int)>();
        BlobShadows? blobs = null;

        foreach (var r in renderers)
        {
            if (!r.enabled || r.materials.Length != 1 || r.material is not { } mat || mat.isTransparent) continue;
            var mesh = r.mesh;
            if (mesh == null || mesh.isDynamic || mesh.vertexCount == 0 || mesh.indexCount == 0) continue;
            if (r.gameObject.name == BatchName) continue;
            Vector3 c = r.bounds.center;
            int cx = cellSize > 0 ? (int)MathF.Floor(c.X / cellSize) : 0;
            int cz = cellSize > 0 ? (int)MathF.Floor(c.Z / cellSize) : 0;
            var key = (mat, r.gameObject.layer, cx, cz);
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new List<MeshRenderer>(); order.Add(key); }
            list.Add(r);
        }

        int made = 0;
        foreach (var key in order)
        {
            var list = groups[key];
            if (list.Count < 2) continue;
            int start = 0;
            while (start < list.Count)
            {
                int end = start, verts = 0, indices = 0;
                while (end < list.Count && verts + list[end].mesh!.vertexCount <= Mesh.MaxVertices)
                {
                    verts += list[end].mesh!.vertexCount;
                    indices += list[end].mesh!.indexCount;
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
                    var r = list[i];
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

    static Mesh Merge(List<MeshRenderer> list, int start, int end, int vertexTotal, int indexTotal, Matrix4x4 toRoot)
    {
        var v = new Vector3[vertexTotal];
        var n = new Vector3[vertexTotal];
        var c = new Color32[vertexTotal];
        var uv = new Vector2[vertexTotal];
        var tri = new int[indexTotal];
        int vo = 0, io = 0;
        for (int k = start; k < end; k++)
        {
            var r = list[k];
            var m = r.mesh!;
            Matrix4x4 xf = r.transform.localToWorldMatrix * toRoot;
            Matrix4x4 nxf = Matrix4x4.Invert(xf, out var inv) ? Matrix4x4.Transpose(inv) : xf;
            bool flip = xf.GetDeterminant() < 0;
            int count = m.vertexCount;
            bool hasN = m.normals.Length >= count, hasC = m.colors.Length >= count, hasUv = m.uv.Length >= count;
            for (int i = 0; i < count; i++)
            {
                v[vo + i] = Vector3.Transform(m.vertices[i], xf);
                n[vo + i] = hasN ? Vectors.NormalizedOrZero(Vector3.TransformNormal(m.normals[i], nxf)) : Vector3.UnitY;
                c[vo + i] = hasC ? m.colors[i] : new Color32(255, 255, 255, 255);
                uv[vo + i] = hasUv ? m.uv[i] : Vector2.Zero;
            }
            var src = m.triangles;
            for (int i = 0; i < m.indexCount; i += 3)
            {
                // A mirroring transform turns faces inside out; swap two corners to keep them facing out.
                tri[io + i] = src[i] + vo;
                tri[io + i + 1] = src[flip ? i + 2 : i + 1] + vo;
                tri[io + i + 2] = src[flip ? i + 1 : i + 2] + vo;
            }
            vo += count;
            io += m.indexCount;
        }
        var merged = new Mesh(BatchName) { vertices = v, normals = n, colors = c, uv = uv };
        merged.triangles = tri;
        merged.RecalculateBounds();
        return merged;
    }
}
