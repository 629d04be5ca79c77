/*
 * Builds small meshes with MeshBuilder and checks their geometry by calculation, without a window.
 * Build makes one shape per name in Primitives, and the face test recomputes each triangle's
 * normal from its winding and compares it with the direction away from the middle. The other tests
 * cover welding, ground, omitted undersides and the errors for a stray Pop or an oversized mesh.
 * Triangles are read as three consecutive entries of the index array, so the loops step by three.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Prefabs;

namespace Furrow.Desktop.Tests;

/// <summary>The low-poly toolkit every model is built from: faces must point out, or the renderer culls them.</summary>
public sealed class ShapesTests
{
    static readonly Color32 C = new(200, 100, 50);

    public static TheoryData<string> Primitives => new() { "box", "turned box", "cylinder", "cone", "frustum", "ball", "rough ball", "ellipsoid", "wedge", "placed" };

    /// <summary>
    /// The outward test needs shapes that are convex or nearly so, because it compares each face
    /// with a single middle point. A new name must be added to Primitives as well, or no test
    /// builds it.
    /// </summary>
    static MeshBuilder Build(string kind) => kind switch
    {
        "box" => new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 1, 3), C),
        "turned box" => new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 1, 3), Vectors.Euler(20, 35, 10), C),
        "cylinder" => new MeshBuilder().Cylinder(new Vector3(0, -1, 0), 1f, 2f, 9, C),
        "cone" => new MeshBuilder().Cone(new Vector3(0, -0.5f, 0), 1f, 1.5f, 7, C),
        "frustum" => new MeshBuilder().Frustum(new Vector3(0, -1, 0), 1.2f, 0.5f, 2f, 6, C, C),
        "ball" => new MeshBuilder().Sphere(Vector3.Zero, 1.5f, 2, C),
        "rough ball" => new MeshBuilder().Sphere(Vector3.Zero, 1.5f, 1, C, roughness: 0.2f, seed: 5),
        "ellipsoid" => new MeshBuilder().Sphere(Vector3.Zero, new Vector3(2, 0.6f, 1), 1, C),
        "wedge" => new MeshBuilder().Wedge(Vector3.Zero, new Vector3(3, 2, 2), C, C),
        "placed" => new MeshBuilder().Push(Matrix4x4.CreateRotationZ(MathF.PI / 2)).Cylinder(new Vector3(0, -0.5f, 0), 0.8f, 1f, 10, C, C).Pop(),
        _ => throw new ArgumentException(kind),
    };

    [Theory, MemberData(nameof(Primitives))]
    public void EveryFace_PointsAwayFromTheMiddle(string kind)
    {
        var mesh = Build(kind).ToMesh(kind);
        var v = mesh.vertices;
        var t = mesh.triangles;
        // Twelve indices are four triangles, the fewest that can close a solid. Without this an
        // empty mesh would skip the loop and pass.
        Assert.True(mesh.indexCount >= 12);
        for (int i = 0; i < mesh.indexCount; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // The order of the corners sets the sign of this normal. For the 2x1x3 box a top face
            // has its centroid at y 0.5 and a normal pointing up, so the dot product is positive;
            // swapping two corners would make it negative.
            Vector3 n = Vector3.Cross(b - a, c - a);
            Vector3 centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, centroid - mesh.bounds.center) > 0, $"{kind}: face {i / 3} faces inwards");
            // The stored normal has to agree with the winding too, since lighting and culling read
            // different data. It is checked at the first corner of each face.
            Assert.Equal(Vector3.Normalize(n), mesh.normals[t[i]], new Vec3Tolerance(1e-3f));
        }
    }

    [Fact]
    public void WeldedMesh_SharesCornersOfOneColour_AndKeepsItsFaces()
    {
        var b = new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 1, 3), C, new Color32(10, 200, 10));
        var plain = b.ToMesh("box");
        var welded = b.ToWeldedMesh("box (welded)");
        Assert.Equal(plain.indexCount, welded.indexCount);
        // Eight corners for the sides, and the top's four and the (darker) bottom's four again in their own colours.
        Assert.Equal(16, welded.vertexCount);
        for (int i = 0; i < welded.indexCount; i += 3)
        {
            Vector3 a = welded.vertices[welded.triangles[i]], c1 = welded.vertices[welded.triangles[i + 1]], c2 = welded.vertices[welded.triangles[i + 2]];
            // The box is centred on the origin, so the centroid itself is the outward direction.
            Assert.True(Vector3.Dot(Vector3.Cross(c1 - a, c2 - a), (a + c1 + c2) / 3f) > 0, $"face {i / 3} faces inwards");
        }
        // A welded corner can serve several faces, so its normal may be a blend, and a blend has
        // to be brought back to length 1.
        foreach (var n in welded.normals) Assert.Equal(1f, n.Length(), 3);
        Assert.Equal(plain.bounds.size, welded.bounds.size);
    }

    [Fact]
    public void Ground_FacesUp_AndTakesItsColoursAndHeights()
    {
        // The ground spans x from -5 to 5, so a height of x * 0.1 runs from -0.5 to 0.5, the
        // bounds checked at the end.
        var mesh = new MeshBuilder().Ground(10, 10, 4, 4, (x, z) => x * 0.1f, (x, z) => x < 0 ? new Color32(255, 0, 0) : new Color32(0, 0, 255)).ToMesh("Ground");
        // 4 x 4 cells of two triangles with three corners each give 96 vertices, so no corner is
        // shared.
        Assert.Equal(4 * 4 * 2 * 3, mesh.vertexCount);
        // A slope of 0.1 gives a normal with Y = 1 / sqrt(1.01), about 0.995, just above the
        // limit.
        foreach (var n in mesh.normals) Assert.True(n.Y > 0.99f);
        for (int i = 0; i < mesh.vertexCount; i += 3)
        {
            // Cells are 2.5 wide with an edge at x = 0, so no triangle straddles the colour change
            // and the centroid's side decides the colour.
            float cx = (mesh.vertices[i].X + mesh.vertices[i + 1].X + mesh.vertices[i + 2].X) / 3f;
            Assert.Equal(cx < 0 ? 255 : 0, mesh.colors[i].r);
        }
        Assert.Equal(-0.5f, mesh.bounds.min.Y, 3);
        Assert.Equal(0.5f, mesh.bounds.max.Y, 3);
    }

    [Fact]
    public void OmitUndersides_DropsOnlyTheDownwardFaces()
    {
        var full = new MeshBuilder().Box(Vector3.Zero, Vector3.One, C).ToMesh("Full");
        var open = new MeshBuilder { omitUndersides = true }.Box(Vector3.Zero, Vector3.One, C).ToMesh("Open");
        // Six indices are the two triangles of the box's bottom.
        Assert.Equal(full.indexCount - 6, open.indexCount);
        foreach (var n in open.normals) Assert.True(n.Y > -0.5f);
    }

    [Fact]
    public void Pop_WithoutPush_Throws_AndTooManyVerticesIsRefusedByName()
    {
        Assert.Throws<InvalidOperationException>(() => new MeshBuilder().Pop());
        var b = new MeshBuilder();
        // At four corners for each of six faces this makes 67,200 vertices, more than 16-bit
        // indices can address. Adding the boxes must succeed; the refusal comes from ToMesh, which
        // knows the mesh's name.
        for (int i = 0; i < 2800; i++) b.Box(new Vector3(i, 0, 0), Vector3.One, C);
        var e = Assert.Throws<InvalidOperationException>(() => b.ToMesh("Too Big"));
        Assert.Contains("Too Big", e.Message);
    }

    sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= eps;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a real hash: two close vectors could
        /// hash differently. One constant keeps the contract that equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
