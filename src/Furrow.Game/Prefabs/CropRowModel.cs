using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs;

/// <summary>A row of crop plants along +Z: young green shoots, or ripe wheat when <c>ripe</c>.</summary>
public static class CropRowModel
{
    /// <summary>Plants every <paramref name="spacing"/> metres: ripe rows are sheaves of wheat, young ones tufts of shoots.</summary>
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
                float h = 0.75f + R() * 0.2f;
                var stalks = MeshBuilder.Shade(Palette.WheatDark, 0.92f + R() * 0.12f);
                var ears = MeshBuilder.Shade(Palette.Wheat, 0.95f + R() * 0.1f);
                CropShapes.WheatSheaf(b, new Vector3(x, 0, z), h, 0.34f, R() * 60f, stalks, ears);
            }
            else
            {
                float h = 0.35f + R() * 0.15f;
                CropShapes.Tuft(b, new Vector3(x, 0, z), 3, h, 0.06f, 14f, R() * 120f, MeshBuilder.Shade(Palette.CropGreen, 0.9f + R() * 0.2f), R);
            }
        }
        return b.ToMesh(ripe ? "Wheat Row" : "Crop Row");
    }

    /// <summary>A row in the scene; ripe rows take the two-sided foliage material their cards need.</summary>
    public static GameObject Build(Transform? parent, Vector3 start, float length, bool ripe, int seed = 1)
        => Shapes.Spawn(ripe ? "Wheat Row" : "Crop Row", Mesh(length, ripe, seed), parent, start, ripe ? CropShapes.Foliage : null);
}
