/*
 * Checks StaticBatching.Combine, which merges the meshes of renderers under a root into fewer
 * batch objects, disables the renderers it replaced and returns the number of batches. Tests place
 * parts with Piece, using Tri or Grid as the mesh, run Combine, and collect the results with
 * Batches. They cover which renderers may be merged, the space and winding of the merged geometry,
 * the blob shadows left for casters, and how the cell size splits the result.
 */
using System.Numerics;
using Furrow.Engine.Tests.Core;

namespace Furrow.Engine.Tests.Rendering;

public sealed class StaticBatchingTests : EngineTest
{
    /// <summary>
    /// One instance for all parts that are meant to merge; tests create a separate Material where a
    /// part has to stay out of that group.
    /// </summary>
    static readonly Material Shared = new(MaterialShading.VertexColored, Color.white, "Shared");

    static Mesh Tri()
    {
        var m = new Mesh("Tri") { vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) } };
        // Clockwise seen from above, so the face points up. The mirrored-piece test relies on
        // this.
        m.triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Places the part relative to its parent and, unless a mesh is passed in, gives it a triangle
    /// of its own, so merging has to go by material and not by a shared mesh.
    /// </summary>
    static MeshRenderer Piece(Transform parent, Vector3 at, Material mat, Mesh? mesh = null, Vector3? scale = null)
    {
        var go = new GameObject("Piece", parent);
        go.transform.localPosition = at;
        if (scale is { } s) go.transform.localScale = s;
        go.AddComponent<MeshFilter>().mesh = mesh ?? Tri();
        var r = go.AddComponent<MeshRenderer>();
        r.material = mat;
        return r;
    }

    static List<MeshRenderer> Batches(GameObject root)
    {
        var list = new List<MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            if (r.gameObject.name == StaticBatching.BatchName) list.Add(r);
        return list;
    }

    [Fact]
    public void Combine_MergesPiecesOfOneMaterialIntoOneMesh_InTheRootsSpace()
    {
        var root = new GameObject("Yard");
        root.transform.position = new Vector3(100, 0, 0);
        var pieces = new[] { Piece(root.transform, new Vector3(0, 0, 0), Shared), Piece(root.transform, new Vector3(5, 0, 0), Shared), Piece(root.transform, new Vector3(0, 2, 5), Shared) };
        var other = Piece(root.transform, new Vector3(9, 0, 9), new Material(MaterialShading.Lit, Color.white));

        // A cell size of 0 turns off the split by position, so parts 5 m apart still share one
        // batch.
        Assert.Equal(1, StaticBatching.Combine(root, cellSize: 0));

        var batch = Assert.Single(Batches(root));
        var merged = batch.mesh!;
        Assert.Equal(9, merged.vertexCount);
        Assert.Equal(9, merged.indexCount);
        // The sources are disabled, not destroyed, so their meshes can still be read afterwards.
        Assert.All(pieces, p => Assert.False(p.enabled));
        Assert.True(other.enabled, "a lone material is left as it was");
        Assert.Equal(new Vector3(100, 0, 0), batch.bounds.min);
        // The farthest corners are 5 + 1 in X, 2 in Y and 5 + 1 in Z, plus the root's 100 in X. An
        // offset that was left out or applied twice would show in these numbers.
        Assert.Equal(new Vector3(106, 2, 6), batch.bounds.max);
    }

    [Fact]
    public void Combine_LeavesTransparentDynamicAndMultiMaterialRenderersAlone()
    {
        var root = new GameObject("Yard");
        var glass = new Material(MaterialShading.Transparent, Color.white);
        var dyn = Tri(); dyn.MarkDynamic();
        // Two of each kind, so they would have a partner to merge with; only transparency or the
        // dynamic mark keeps them out.
        var kept = new[]
        {
            Piece(root.transform, Vector3.Zero, glass), Piece(root.transform, Vector3.One, glass),
            Piece(root.transform, Vector3.Zero, Shared, dyn), Piece(root.transform, Vector3.One, Shared, dyn),
        };
        var multi = Piece(root.transform, Vector3.Zero, Shared);
        multi.materials = new[] { Shared, Shared };
        // This one could be merged, but its only possible partner has two material slots. Left
        // alone it makes no batch, hence the zero.
        Piece(root.transform, Vector3.Zero, Shared);

        Assert.Equal(0, StaticBatching.Combine(root));
        Assert.All(kept, r => Assert.True(r.enabled));
        Assert.True(multi.enabled);
    }

    [Fact]
    public void Combine_MirroredPiece_KeepsItsFaceOutward_AndCastersLeaveBlobs()
    {
        var root = new GameObject("Yard");
        var a = Piece(root.transform, Vector3.Zero, Shared);
        // A scale of -1 in X mirrors the triangle and so reverses its winding. Merging has to turn
        // the index order round again, or the face would point down.
        var b = Piece(root.transform, new Vector3(3, 0, 0), Shared, scale: new Vector3(-1, 1, 1));
        a.castShadows = true;

        StaticBatching.Combine(root, 0);

        var m = Batches(root)[0].mesh!;
        var v = m.vertices;
        var t = m.triangles;
        for (int i = 0; i < m.indexCount; i += 3)
        {
            // The cross product of two edges in index order gives the side the winding faces,
            // whatever the stored normals say.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(n.Y > 0, "every merged face still faces up");
        }
        var blobs = root.GetComponent<BlobShadows>();
        Assert.NotNull(blobs);
        // Only the first part casts a shadow, so one blob stands for it after its renderer is
        // merged.
        Assert.Equal(1, blobs!.count);
    }

    /// <summary>A flat grid of <paramref name="n"/> × <paramref name="n"/> one-metre quads from the origin, each with its own corners.</summary>
    static Mesh Grid(int n)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
            {
                // Index of the quad's first corner. As no corners are shared, a grid has 4 × n × n
                // vertices and can be cut between quads without splitting any.
                int at = v.Count;
                v.AddRange(new[] { new Vector3(x, 0, z), new Vector3(x, 0, z + 1), new Vector3(x + 1, 0, z + 1), new Vector3(x + 1, 0, z) });
                t.AddRange(new[] { at, at + 1, at + 2, at, at + 2, at + 3 });
            }
        var m = new Mesh("Grid") { vertices = v.ToArray() };
        m.triangles = t.ToArray();
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    [Fact]
    public void Combine_CutsAMeshReachingOverCellsAlongThem_ButKeepsAShadowCasterWhole()
    {
        var root = new GameObject("Farm");
        var land = Piece(root.transform, Vector3.Zero, Shared, Grid(4));
        // A material of its own keeps the caster from joining the land's batches, so only its size
        // could get it cut.
        var caster = Piece(root.transform, new Vector3(20, 0, 0), new Material(MaterialShading.Lit, Color.white), Grid(4));
        caster.castShadows = true;
        // Wider than one cell, but not than two: left whole.
        var path = Piece(root.transform, new Vector3(40, 0, 0), new Material(MaterialShading.Lit, Color.gray), Grid(2));

        // Cells of 1 m, cut on squares of 2 m: the 4 m land falls into four of them.
        Assert.Equal(4, StaticBatching.Combine(root, 1f));

        var batches = Batches(root);
        Assert.False(land.enabled);
        Assert.True(caster.enabled, "a lone caster is left as it was");
        Assert.True(path.enabled, "a mesh of two cells is left as it was");
        // Equal sums show that cutting neither lost a triangle nor put one into two batches: 96
        // indices, 24 in each of four.
        Assert.Equal(land.mesh!.indexCount, batches.Sum(b => b.mesh!.indexCount));
        foreach (var b in batches)
        {
            // A 2 m square holds four quads with four corners each.
            Assert.Equal(16, b.mesh!.vertexCount);
            Assert.Equal(new Vector3(2, 0, 2), b.bounds.size);
            // A remainder of zero means that the batch starts on a line of the 2 m grid, so the
            // cuts follow the squares and not the order of the triangles.
            Assert.Equal(0f, b.bounds.min.X % 2f);
            Assert.Equal(0f, b.bounds.min.Z % 2f);
        }
    }

    [Fact]
    public void Combine_SplitsCellsSoBatchesStayCullable()
    {
        var root = new GameObject("Yard");
        // Two parts fall into each cell, which matters because a part alone in its group makes no
        // batch.
        for (int i = 0; i < 4; i++) Piece(root.transform, new Vector3(i * 30f, 0, 0), Shared);
        // Cells of 50 m: x 0 and 30 in one, 60 and 90 in the next.
        Assert.Equal(2, StaticBatching.Combine(root, 50f));
    }
}
