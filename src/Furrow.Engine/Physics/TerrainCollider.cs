using System.Numerics;

namespace Furrow.Engine;

/// <summary>Ground from a height grid, built as an upward-facing triangle mesh.</summary>
public sealed class TerrainCollider : MeshCollider
{
    /// <summary>
    /// Heights in metres on a grid of [x, z] samples spread over <paramref name="size"/> (x and z extents)
    /// from the object's origin.
    /// </summary>
    public void SetHeights(float[,] heights, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException($"A height grid needs at least 2 x 2 samples, not {nx} x {nz}", nameof(heights));
        if (!(size.X > 0) || !(size.Y > 0)) throw new ArgumentException($"Terrain size must be positive, not {size}", nameof(size));
        var verts = new Vector3[nx * nz];
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
                verts[x * nz + z] = new Vector3(size.X * x / (nx - 1), heights[x, z], size.Y * z / (nz - 1));
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int x = 0; x < nx - 1; x++)
            for (int z = 0; z < nz - 1; z++)
            {
                int a = x * nz + z, b = a + 1, c = a + nz, d = c + 1;
                // Clockwise seen from above, so the up side is the front face.
                idx[k++] = a; idx[k++] = b; idx[k++] = d;
                idx[k++] = a; idx[k++] = d; idx[k++] = c;
            }
        SetTriangles(verts, idx);
    }
}
