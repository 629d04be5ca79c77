using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Prefabs;

namespace Furrow.Game.Scenes;

/// <summary>The harvester scene's surroundings: light and sky, open farmland with its ground collider and border fence, and the trees of the early levels.</summary>
public static class HarvesterWorld
{
    /// <summary>Half the side of the flat farmland, and of the fenced square the combine stays in.</summary>
    public const float LandHalf = 200f, FenceHalf = 110f;

    static Mesh? landMesh;

    public static void Environment()
    {
        Env2World.Environment();
        RenderSettings.groundHeight = static _ => 0f;
        RenderSettings.fogDensity = 0.0035f;
    }

    public static GameObject Land()
    {
        var root = new GameObject("Land");
        var ground = Math.Max(0, LayerMask.NameToLayer(Env2World.GroundLayer));
        Shapes.Spawn("Grass", landMesh ??= LandMesh(), root.transform, Vector3.Zero).layer = ground;
        var collider = new GameObject("Ground Collider", root.transform) { layer = ground };
        collider.transform.position = new Vector3(0, -0.5f, 0);
        collider.AddComponent<BoxCollider>().size = new Vector3(LandHalf * 2f, 1f, LandHalf * 2f);

        // A fence round the farmland keeps the combine (and its wagons) on the map.
        var corners = new[] { new Vector3(-FenceHalf, 0, -FenceHalf), new Vector3(FenceHalf, 0, -FenceHalf), new Vector3(FenceHalf, 0, FenceHalf), new Vector3(-FenceHalf, 0, FenceHalf) };
        int hit = LayerMask.NameToLayer(Env2World.HitAbleLayer);
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            var fence = FenceModel.Build(root.transform, a, b);
            fence.layer = hit;
            var box = fence.AddComponent<BoxCollider>();
            float len = Vector3.Distance(a, b);
            box.size = new Vector3(len, 1.4f, 0.3f);
            box.center = new Vector3(len / 2f, 0.7f, 0);
        }
        StaticBatching.Combine(root, 64f);
        return root;
    }

    static Mesh LandMesh()
    {
        float Noise(float x, float z) => MathF.Sin(x * 0.11f + MathF.Cos(z * 0.07f)) * 0.5f + MathF.Sin(z * 0.13f - x * 0.05f) * 0.5f;
        return new MeshBuilder { omitUndersides = true }.Ground(LandHalf * 2f, LandHalf * 2f, 40, 40, static (_, _) => 0f, (x, z) =>
        {
            float n = Noise(x, z);
            return n > 0.35f ? Palette.GrassLight : n < -0.35f ? Palette.GrassDark : Palette.Grass;
        }).ToMesh("Farmland");
    }

    /// <summary>Belts of trees round the fields, shown only in the early levels.</summary>
    public static GameObject Trees()
    {
        var root = new GameObject("Levels Trees");
        var rng = new Random(12);
        for (int i = 0; i < 90; i++)
        {
            float angle = i / 90f * MathF.Tau + (float)rng.NextDouble() * 0.05f;
            float radius = 78f + (float)rng.NextDouble() * 26f;
            var at = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius + 20f);
            TreeModel.Build(root.transform, at, rng.Next(1000), 0.9f + (float)rng.NextDouble() * 0.6f);
        }
        StaticBatching.Combine(root, 48f);
        return root;
    }
}
