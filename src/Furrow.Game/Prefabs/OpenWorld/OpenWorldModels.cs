using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs.OpenWorld;

/// <summary>The open world's own models: the order board, the fuel pump and young corn, in the farm's low-poly style.</summary>
public static class OpenWorldModels
{
    static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = make();
            return m;
        }
    }

    /// <summary>A wooden notice board on two posts under a little roof, with pinned order sheets; it faces +Z.</summary>
    public static Mesh OrderBoard() => Cached("orderboard", () =>
    {
        var b = new MeshBuilder();
        foreach (float x in new[] { -1.9f, 1.9f }) b.Box(new Vector3(x, 1.3f, 0), new Vector3(0.22f, 2.6f, 0.22f), Palette.Bark);
        b.Box(new Vector3(0, 1.7f, 0), new Vector3(3.8f, 1.7f, 0.14f), Palette.Wood, Palette.WoodLight);
        b.Box(new Vector3(0, 1.7f, 0.05f), new Vector3(3.5f, 1.45f, 0.08f), new Color32(150, 108, 70));
        var sheets = new[] { new Color32(250, 246, 232, 255), new Color32(255, 228, 150, 255), new Color32(210, 236, 200, 255) };
        for (int i = 0; i < 3; i++)
        {
            b.Box(new Vector3(-1.1f + i * 1.1f, 1.75f, 0.11f), new Vector3(0.8f, 1.0f, 0.02f), sheets[i]);
            b.Box(new Vector3(-1.1f + i * 1.1f, 2.2f, 0.13f), new Vector3(0.1f, 0.1f, 0.03f), Palette.BarnRed);
        }
        b.Wedge(new Vector3(0, 2.85f, 0), new Vector3(4.4f, 0.5f, 0.9f), Palette.BarnRed, Palette.Wood);
        return b.ToMesh("Order Board");
    });

    /// <summary>A red fuel pump on a concrete step with its hose and a lamp on top.</summary>
    public static Mesh FuelPump() => Cached("fuelpump", () =>
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.1f, 0), new Vector3(1.6f, 0.2f, 1.2f), Palette.Stone);
        b.Box(new Vector3(0, 1.0f, 0), new Vector3(0.9f, 1.6f, 0.6f), Palette.TractorRed);
        b.Box(new Vector3(0, 1.35f, 0.31f), new Vector3(0.6f, 0.4f, 0.02f), Palette.Glass);
        b.Box(new Vector3(0, 0.75f, 0.31f), new Vector3(0.5f, 0.12f, 0.02f), Palette.Trim);
        b.Cylinder(new Vector3(0.55f, 0.5f, 0.2f), 0.05f, 0.9f, 6, Palette.Tyre);
        b.Box(new Vector3(0.55f, 1.45f, 0.2f), new Vector3(0.12f, 0.25f, 0.12f), Palette.Metal);
        b.Sphere(new Vector3(0, 1.95f, 0), 0.22f, 1, Palette.Lamp);
        return b.ToMesh("Fuel Pump");
    });

    /// <summary>Young corn in rows along Z over a plot of <paramref name="width"/> x <paramref name="depth"/>, centred on the origin.</summary>
    public static Mesh CornRows(float width, float depth) => Cached($"corn{width}x{depth}", () =>
    {
        var b = new MeshBuilder { omitUndersides = true };
        var rng = new Random(31);
        float R() => (float)rng.NextDouble();
        for (float x = -width / 2 + 0.9f; x < width / 2 - 0.5f; x += 1.5f)
            for (float z = -depth / 2 + 0.6f; z < depth / 2 - 0.4f; z += 0.9f)
            {
                float h = 0.6f + R() * 0.3f;
                var leaf = MeshBuilder.Shade(Palette.CropGreen, 0.85f + R() * 0.25f);
                var at = new Vector3(x + (R() - 0.5f) * 0.15f, 0, z + (R() - 0.5f) * 0.2f);
                b.Frustum(at, 0.06f, 0.04f, h, 3, MeshBuilder.Shade(Palette.LeafDark, 1.05f), null);
                b.Cone(at + new Vector3(0, h * 0.35f, 0), 0.28f, h * 0.75f, 4, leaf);
            }
        return b.ToMesh("Corn Rows");
    });

    /// <summary>Corner points of the flag's cloth along the pole's +X, swinging in Z as it flies.</summary>
    static readonly (float x, float z)[] ClothWave = { (0.07f, 0f), (0.35f, 0.13f), (0.65f, 0f), (0.93f, -0.13f), (1.2f, 0f) };

    /// <summary>
    /// A post by the field's corner with a finial and a flag flying along +X in the field's crop colour with a cream
    /// band. The cloth folds in a wave, so from either side some folds catch the sun and it reads as cloth, not a board.
    /// </summary>
    public static Mesh FieldFlag(Color32 colour) => Cached("flag" + colour, () =>
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.07f, 3.3f, 6, Palette.Wood);
        b.Sphere(new Vector3(0, 3.36f, 0), 0.11f, 1, Palette.Hub);
        var band = Palette.Trim;
        // Top and bottom edges of each stripe at the pole; the free end droops a little.
        (float top, float bottom, Color32 c)[] stripes = { (3.2f, 2.99f, colour), (2.99f, 2.83f, band), (2.83f, 2.6f, colour) };
        const float Droop = 0.1f;
        float last = ClothWave[^1].x;
        for (int i = 0; i + 1 < ClothWave.Length; i++)
        {
            var (x0, z0) = ClothWave[i];
            var (x1, z1) = ClothWave[i + 1];
            float d0 = Droop * x0 / last, d1 = Droop * x1 / last;
            foreach (var (top, bottom, c) in stripes)
            {
                Vector3 a = new(x0, bottom - d0, z0), bt = new(x0, top - d0, z0), ct = new(x1, top - d1, z1), d = new(x1, bottom - d1, z1);
                b.Quad(a, bt, ct, d, c);   // the side facing -Z
                b.Quad(d, ct, bt, a, c);   // the side facing +Z
            }
        }
        return b.ToMesh("Field Flag");
    });
}
