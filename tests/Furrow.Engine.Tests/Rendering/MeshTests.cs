using System.Numerics;
using Furrow.Engine.Tests.Core;

namespace Furrow.Engine.Tests.Rendering;

public sealed class MeshTests : EngineTest
{
    static Mesh GroundQuad()
    {
        var m = new Mesh("Quad")
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0) },
        };
        // Set after the vertices, because indices are checked against the vertex count. Both
        // triangles run clockwise seen from above, the winding that counts as the front.
        m.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    [Fact]
    public void RecalculateNormals_PointsOutOfClockwiseFrontFaces()
    {
        var m = GroundQuad();
        m.RecalculateNormals();
        // For the first triangle the edges (0,0,1) and (1,0,1) have the cross product (0,1,0),
        // which points up and out of the clockwise side.
        foreach (var n in m.normals) Assert.Equal(Vector3.UnitY, n);
    }

    [Fact]
    public void DynamicMesh_UsesOnlyItsCountedPrefix_AndKeepsItsArrays()
    {
        var m = new Mesh("Track");
        m.AllocateDynamic(8, 12);
        // Kept to prove at the end that no call swapped the arrays: code that fills a dynamic mesh
        // may hold on to them.
        var verts = m.vertices;
        var tris = m.triangles;
        verts[0] = new Vector3(-1, 0, 0); verts[1] = new Vector3(-1, 0, 2); verts[2] = new Vector3(3, 1, 2);
        verts[5] = new Vector3(100, 100, 100);   // beyond the used count: must not count
        tris[0] = 0; tris[1] = 1; tris[2] = 2;
        // Read after the array writes, which can't move the version by themselves; SetCounts has
        // to do it.
        int before = m.version;
        m.SetCounts(3, 3);
        Assert.True(m.version > before);
        m.RecalculateBounds();
        m.RecalculateNormals();
        Assert.Equal(new Vector3(-1, 0, 0), m.bounds.min);
        // Had the unused entry 5 been counted, the maximum would be 100 on each axis.
        Assert.Equal(new Vector3(3, 1, 2), m.bounds.max);
        Assert.Same(verts, m.vertices);
        Assert.Same(tris, m.triangles);
        Assert.Equal(8, m.vertexCapacity);
    }

    [Fact]
    public void Version_MovesOnEveryKindOfChange()
    {
        var m = GroundQuad();
        // Run in order on one mesh, with Clear last because the earlier entries need its four
        // vertices. Assigning the same array again still counts as a change, since its contents
        // may have been edited.
        var changes = new Action[]
        {
            () => m.MarkChanged(),
            () => m.vertices = m.vertices,
            () => m.colors = new Color32[4],
            () => m.uv = new Vector2[4],
            () => m.triangles = new[] { 0, 1, 2 },
            () => m.RecalculateBounds(),
            () => m.Clear(),
        };
        foreach (var change in changes)
        {
            int v = m.version;
            change();
            Assert.NotEqual(v, m.version);
        }
    }

    [Theory]
    [InlineData(new[] { 0, 1, 4 }, "index 4")]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, -1, 2 }, "index -1")]
    public void Triangles_Invalid_AreRejectedNamingTheMeshAndTheFault(int[] indices, string expected)
    {
        // Four vertices allow indices 0 to 3, so 4 is the first one too high and -1 lies below the
        // range; two indices don't make a triangle.
        var m = GroundQuad();
        var e = Assert.Throws<ArgumentException>(() => m.triangles = indices);
        Assert.Contains("Quad", e.Message);
        Assert.Contains(expected, e.Message);
        // Still the six indices of the quad: a refused assignment leaves the old triangles in
        // place.
        Assert.Equal(6, m.indexCount);
    }

    [Fact]
    public void Counts_BeyondCapacity_AreRejected()
    {
        var m = new Mesh("Small");
        m.AllocateDynamic(4, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetCounts(5, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetCounts(4, 7));
        // Four fits the capacity of 6 but isn't a multiple of 3, so it is refused too.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.indexCount = 4);
    }

    [Fact]
    public void MeshRendererBounds_FollowTheTransformAndTheMesh()
    {
        var m = GroundQuad();
        m.RecalculateBounds();
        var go = new GameObject("Tile");
        go.AddComponent<MeshFilter>().mesh = m;
        var r = go.AddComponent<MeshRenderer>();
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), r.bounds.center);
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.localScale = new Vector3(2, 1, 2);
        // The mesh centre 0.5 is scaled by 2 and then moved by 10, which gives 11 in X; Z has no
        // offset and gives 1.
        Assert.Equal(new Vector3(11, 0, 1), r.bounds.center);
        Assert.Equal(new Vector3(2, 0, 2), r.bounds.size);
        m.vertices[2] = new Vector3(1, 3, 1);
        // Writing into the array goes unnoticed by the mesh, so the edit is announced and the
        // bounds recalculated before the renderer can show the new height of 3.
        m.MarkChanged();
        m.RecalculateBounds();
        Assert.Equal(3f, r.bounds.max.Y, 4);
        go.transform.rotation = Vectors.Euler(0, 90, 0);
        // A quarter turn swaps X and Z of a 2 by 2 footprint, so the box around it keeps its size.
        Assert.Equal(2f, r.bounds.size.X, 3);
        Assert.Equal(2f, r.bounds.size.Z, 3);
    }
    // Distances are squared, as the renderer passes them; the far stand-in starts past 20 m, the farthest past 40 m.
    [Theory]
    [InlineData(false, 9000f, true, "Full")]
    [InlineData(true, 100f, true, "Light")]
    [InlineData(true, 400f, true, "Light")]
    [InlineData(true, 401f, true, "Far")]
    [InlineData(true, 1600f, true, "Far")]
    [InlineData(true, 1601f, true, "Farthest")]
    [InlineData(true, 9000f, false, "Light")]
    public void DrawnAt_PicksTheStandInForQualityAndDistance(bool lowQuality, float distanceSquared, bool farAlive, string drawn)
    {
        var far = new Mesh("Far") { farDetail = new Mesh("Farthest"), farDistance = 40f };
        var full = new Mesh("Full") { lowDetail = new Mesh("Light"), farDetail = far, farDistance = 20f };
        // With the far mesh destroyed, even 9000 falls back to "Light"; the farthest mesh can't be
        // reached through a dead link.
        if (!farAlive) EngineObject.DestroyImmediate(far);
        Assert.Equal(drawn, full.DrawnAt(lowQuality, distanceSquared).name);
    }

    [Fact]
    public void DrawnAt_WithoutStandIns_IsTheMeshItself()
    {
        var plain = new Mesh("Plain");
        Assert.Same(plain, plain.DrawnAt(lowQuality: true, 1e6f));
        var onlyFar = new Mesh("Near") { farDetail = new Mesh("Far"), farDistance = 5f };
        Assert.Same(onlyFar, onlyFar.DrawnAt(lowQuality: true, 1f));
    }
}
