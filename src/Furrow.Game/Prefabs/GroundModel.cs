using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs;

/// <summary>Terrain pieces: rolling grass land with a flat middle, dirt paths, and ploughed field plots.</summary>
public static class GroundModel
{
    /// <summary>A value-noise field in 0..1, smooth, the same for the same coordinates.</summary>
    public static float Noise(float x, float z)
    {
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float fx = x - xi, fz = z - zi;
        fx = fx * fx * (3 - 2 * fx); fz = fz * fz * (3 - 2 * fz);
        float a = Hash(xi, zi), b = Hash(xi + 1, zi), c = Hash(xi, zi + 1), d = Hash(xi + 1, zi + 1);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, fx), Mathf.LerpUnclamped(c, d, fx), fz);
    }

    static float Hash(int x, int z)
    {
        uint h = (uint)(x * 374761393 + z * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
    }

    /// <summary>Height of the land: flat within <paramref name="flatRadius"/> of the origin, rising to hills beyond.</summary>
    public static float Height(float x, float z, float flatRadius)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float rise = Mathf.SmoothStep(0f, 1f, (r - flatRadius) / 30f);
        float hills = 2.5f + 5f * Noise(x * 0.035f + 3.1f, z * 0.035f - 1.7f) + 1.5f * Noise(x * 0.11f, z * 0.11f);
        return rise * hills;
    }

    /// <summary>
    /// Grass land of <paramref name="size"/> metres square; <paramref name="paint"/> may override the colour at a point
    /// (paths, yards) and returns null to keep the grass.
    /// </summary>
    public static Mesh Land(float size, int cells, float flatRadius, Func<float, float, Color32?>? paint = null)
    {
        var b = new MeshBuilder();
        b.Ground(size, size, cells, cells, (x, z) => Height(x, z, flatRadius), (x, z) =>
        {
            if (paint?.Invoke(x, z) is { } c) return c;
            float n = Noise(x * 0.08f, z * 0.08f) * 0.7f + Noise(x * 0.4f, z * 0.4f) * 0.3f;
            var g = n < 0.45f ? Color.Lerp(Palette.GrassDark, Palette.Grass, n / 0.45f) : Color.Lerp(Palette.Grass, Palette.GrassLight, (n - 0.45f) / 0.55f);
            return g.ToColor32();
        });
        return b.ToMesh("Land");
    }

    /// <summary>A ploughed plot of <paramref name="width"/> × <paramref name="depth"/> with furrows along Z, its corner at the origin.</summary>
    public static Mesh FieldPlot(float width, float depth, float furrowWidth = 0.9f)
    {
        var b = new MeshBuilder();
        int n = Math.Max(1, (int)(width / furrowWidth));
        float w = width / n;
        for (int i = 0; i < n; i++)
        {
            float x0 = i * w, xm = x0 + w * 0.5f, x1 = x0 + w;
            // A ridge: two slopes meeting at the middle of the furrow.
            b.Quad(new Vector3(x0, 0.02f, 0), new Vector3(x0, 0.02f, depth), new Vector3(xm, 0.14f, depth), new Vector3(xm, 0.14f, 0), Palette.SoilDark);
            b.Quad(new Vector3(xm, 0.14f, 0), new Vector3(xm, 0.14f, depth), new Vector3(x1, 0.02f, depth), new Vector3(x1, 0.02f, 0), Palette.Soil);
        }
        // A grass border strip hides the plot's edge against the land.
        b.Box(new Vector3(width / 2, 0.05f, -0.3f), new Vector3(width + 1.2f, 0.1f, 0.6f), Palette.GrassDark);
        b.Box(new Vector3(width / 2, 0.05f, depth + 0.3f), new Vector3(width + 1.2f, 0.1f, 0.6f), Palette.GrassDark);
        b.Box(new Vector3(-0.3f, 0.05f, depth / 2), new Vector3(0.6f, 0.1f, depth), Palette.GrassDark);
        b.Box(new Vector3(width + 0.3f, 0.05f, depth / 2), new Vector3(0.6f, 0.1f, depth), Palette.GrassDark);
        return b.ToMesh("Field Plot");
    }
}
