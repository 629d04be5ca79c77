using System.Numerics;
using Furrow.Engine;

namespace Furrow.Packages.Minimap;

/// <summary>Flat unit-size meshes of the icon shapes, facing up, made once and shared by every icon.</summary>
internal static class MapIconMeshes
{
    static readonly Mesh?[] Cache = new Mesh?[Enum.GetValues<MapIconShape>().Length];

    public static Mesh Get(MapIconShape shape)
    {
        int i = (int)shape;
        if ((uint)i >= (uint)Cache.Length) i = 0;
        var m = Cache[i];
        if (m == null || m.IsDestroyed) Cache[i] = m = Build((MapIconShape)i);
        return m;
    }

    static Mesh Build(MapIconShape shape)
    {
        // Outlines in the XZ plane (+Z is "ahead" for the arrow), half-size 0.5, as a fan around the centre.
        Vector2[] outline = shape switch
        {
            MapIconShape.Square => new[] { P(-0.5f, -0.5f), P(-0.5f, 0.5f), P(0.5f, 0.5f), P(0.5f, -0.5f) },
            MapIconShape.Diamond => new[] { P(0f, -0.5f), P(-0.5f, 0f), P(0f, 0.5f), P(0.5f, 0f) },
            MapIconShape.Triangle => new[] { P(-0.5f, -0.43f), P(0f, 0.5f), P(0.5f, -0.43f) },
            MapIconShape.Arrow => new[] { P(0f, -0.2f), P(-0.42f, -0.5f), P(0f, 0.5f), P(0.42f, -0.5f) },
            _ => Circle(24),
        };
        var vertices = new Vector3[outline.Length + 1];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        vertices[0] = Vector3.Zero;
        uv[0] = new Vector2(0.5f);
        for (int k = 0; k < outline.Length; k++)
        {
            vertices[k + 1] = new Vector3(outline[k].X, 0f, outline[k].Y);
            uv[k + 1] = outline[k] + new Vector2(0.5f);
        }
        Array.Fill(normals, Vector3.UnitY);
        // Outlines run clockwise seen from above, so every fan triangle faces up.
        var triangles = new int[outline.Length * 3];
        for (int k = 0; k < outline.Length; k++)
        {
            triangles[k * 3] = 0;
            triangles[k * 3 + 1] = k + 1;
            triangles[k * 3 + 2] = (k + 1) % outline.Length + 1;
        }
        var mesh = new Mesh("MapIcon " + shape) { vertices = vertices, normals = normals, uv = uv, triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    static Vector2 P(float x, float z) => new(x, z);

    static Vector2[] Circle(int segments)
    {
        var points = new Vector2[segments];
        for (int k = 0; k < segments; k++)
        {
            // Clockwise from above: angle measured from +Z towards +X.
            float a = k * MathF.Tau / segments;
            points[k] = new Vector2(MathF.Sin(a) * 0.5f, MathF.Cos(a) * 0.5f);
        }
        return points;
    }
}
