/*
 * Keeps a private triangle mesh in local space and turns it into one physics shape per triangle.
 * SetTriangles checks and copies the input, then calls ShapeChanged; CreateShapes and
 * ComputeBounds read the stored arrays afresh at each call. They place the vertices differently:
 * shapes go through the ShapeFrame they are given, bounds through the transform's current matrix.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>
/// A triangle-mesh collider for static ground and buildings (or kinematic bodies); it adds no mass.
/// Triangles are one-sided: (b - a) x (c - a) is the face that rays and bodies hit.
/// </summary>
public class MeshCollider : Collider
{
    Vector3[] vertices = Array.Empty<Vector3>();
    int[] indices = Array.Empty<int>();

    public int vertexCount => vertices.Length;
    public int triangleCount => indices.Length / 3;

    /// <summary>Sets the mesh in the object's local space; indices come three per triangle. Bad input is refused and the old mesh kept.</summary>
    public void SetTriangles(Vector3[] meshVertices, int[] triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        if (triangleIndices.Length % 3 != 0)
            throw new ArgumentException($"Triangle indices come in threes; got {triangleIndices.Length}", nameof(triangleIndices));
        // The uint casts let one comparison refuse both ends: -1 becomes 4294967295, which is
        // never below the vertex count.
        for (int i = 0; i < triangleIndices.Length; i++)
            if ((uint)triangleIndices[i] >= (uint)meshVertices.Length)
                throw new ArgumentException($"Index {triangleIndices[i]} at {i} is outside the {meshVertices.Length} vertices", nameof(triangleIndices));
        for (int i = 0; i < meshVertices.Length; i++)
            if (!float.IsFinite(meshVertices[i].X) || !float.IsFinite(meshVertices[i].Y) || !float.IsFinite(meshVertices[i].Z))
                throw new ArgumentException($"Vertex {i} is not finite", nameof(meshVertices));
        // Stored only after every check has passed, so a throw leaves the old mesh whole. The
        // clones keep later edits to the caller's arrays from bypassing those checks.
        vertices = (Vector3[])meshVertices.Clone();
        indices = (int[])triangleIndices.Clone();
        ShapeChanged();
    }

    internal override float MassVolume(Vector3 scale, out Vector3 localCentre)
    {
        localCentre = Vector3.Zero;
        return 0f;
    }

    internal override void CreateShapes(in ShapeFrame frame, ColliderEntry owner, List<RigidBodyShape> into)
    {
        if (indices.Length == 0) return;
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) placed[i] = frame.Map(vertices[i]).J();
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(placed, indices, true); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Nothing has been added to the list yet, so a refused mesh leaves this collider
            // without shapes instead of stopping the caller.
            Debug.LogError($"Mesh collider on '{name}' has no usable triangles: {e.Message}");
            return;
        }
        // Counted from the built mesh, not triangleCount, because t indexes the mesh's own
        // triangles.
        int count = mesh.Indices.Length;
        for (int t = 0; t < count; t++) into.Add(new OwnedTriangle(mesh, t, owner));
    }

    internal override Bounds ComputeBounds()
    {
        // Without this return the loop would never run, leaving lo above hi and the box inverted.
        if (vertices.Length == 0) return new Bounds(transform.position, Vector3.Zero);
        var m = transform.localToWorldMatrix;
        // Starting at the opposite extremes makes the first vertex set both corners. Vertices that
        // no triangle uses still widen the box.
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var v in vertices)
        {
            var w = Vector3.Transform(v, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        var b = default(Bounds);
        b.SetMinMax(lo, hi);
        return b;
    }
}
