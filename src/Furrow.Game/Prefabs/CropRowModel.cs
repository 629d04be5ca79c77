using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs;

/// <summary>A row of crop plants along +Z: young green shoots, or ripe wheat when <c>ripe</c>.</summary>
public static class CropRowModel
{
    /// <summary>Plants every <paramref name="spacing"/> metres: ripe rows are clumps of wheat, young ones four-sided shoots.</summary>
    public static Mesh Mesh(float length, bool ripe, int seed = 1, float spacing = 0.6f)
    {
        var rng = new Random(seed);
        float R() => (float)rng.NextDouble();
        var b = new MeshBuilder { omitUndersides = true };
        int n = Math.Max(1, (int)(length / spacing));
        for (int i = 0; i < n; i++)
        {
            float z = i * spacing + (R() - 0.5f) * spacing * 0.3f;
            float x = (R() - 0.5f) * 0.08f;
            if (ripe)
            {
                // A clump: thin darker stalks, and a tapered head of ears leaning a little.
                float h = 0.75f + R() * 0.2f;
                var stalks = MeshBuilder.Shade(Palette.WheatDark, 0.92f + R() * 0.12f);
                var ears = MeshBuilder.Shade(Palette.Wheat, 0.95f + R() * 0.1f);
                b.Push(new Vector3(x, 0, z), Vectors.Euler((R() - 0.5f) * 12f, R() * 90f, (R() - 0.5f) * 12f));
                b.Frustum(Vector3.Zero, 0.1f, 0.07f, h * 0.7f, 3, stalks, null);
                b.Cone(new Vector3(0, h * 0.66f, 0), 0.15f, h * 0.42f, 3, ears);
                b.Pop();
            }
            else
            {
                float h = 0.35f + R() * 0.15f;
                b.Cone(new Vector3(x, 0, z), 0.17f, h, 4, MeshBuilder.Shade(Palette.CropGreen, 0.9f + R() * 0.2f));
            }
        }
        return b.ToMesh(ripe ? "Wheat Row" : "Crop Row");
    }

    public static GameObject Build(Transform? parent, Vector3 start, float length, bool ripe, int seed = 1)
        => Shapes.Spawn(ripe ? "Wheat Row" : "Crop Row", Mesh(length, ripe, seed), parent, start);
}
