using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs;

/// <summary>A row of crop plants along +Z: young green shoots, or ripe wheat when <c>ripe</c>.</summary>
public static class CropRowModel
{
    public static Mesh Mesh(float length, bool ripe, int seed = 1, float spacing = 0.45f)
    {
        var rng = new Random(seed);
        float R() => (float)rng.NextDouble();
        var b = new MeshBuilder();
        int n = Math.Max(1, (int)(length / spacing));
        for (int i = 0; i < n; i++)
        {
            float z = i * spacing + (R() - 0.5f) * spacing * 0.3f;
            float x = (R() - 0.5f) * 0.08f;
            if (ripe)
            {
                float h = 0.85f + R() * 0.2f;
                var stalk = MeshBuilder.Shade(Palette.WheatDark, 0.95f + R() * 0.1f);
                b.Box(new Vector3(x, h / 2, z), new Vector3(0.05f, h, 0.05f), stalk);
                b.Box(new Vector3(x, h + 0.09f, z), new Vector3(0.12f, 0.2f, 0.12f), MeshBuilder.Shade(Palette.Wheat, 0.95f + R() * 0.1f));
            }
            else
            {
                float h = 0.35f + R() * 0.15f;
                b.Cone(new Vector3(x, 0, z), 0.16f, h, 5, MeshBuilder.Shade(Palette.CropGreen, 0.9f + R() * 0.2f));
            }
        }
        return b.ToMesh(ripe ? "Wheat Row" : "Crop Row");
    }

    public static GameObject Build(Transform? parent, Vector3 start, float length, bool ripe, int seed = 1)
        => Shapes.Spawn(ripe ? "Wheat Row" : "Crop Row", Mesh(length, ripe, seed), parent, start);
}
