/*
 * Grows a tree mesh from a seed and can place it in the scene. The seed settles the kind, colour,
 * sizes and, in Build, the turn about the trunk, so the same seed and scale repeat the same tree.
 * Each call makes a new mesh.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs;

/// <summary>Round leafy trees and pointed firs, varied by a seed; origin at the foot of the trunk.</summary>
public static class TreeModel
{
    /// <summary>A tree mesh; even seeds grow leafy trees, odd ones firs.</summary>
    public static Mesh Mesh(int seed, float scale = 1f)
    {
        // Sizes are drawn from this generator in sequence, so adding or reordering an R() call
        // reshapes the trees that existing seeds give.
        var rng = new Random(seed * 7919 + 13);
        float R() => (float)rng.NextDouble();
        var b = new MeshBuilder { omitUndersides = true };
        b.Push(Matrix4x4.CreateScale(scale));
        if ((seed & 1) == 0)
        {
            float h = 1.6f + R() * 0.8f;
            b.Frustum(Vector3.Zero, 0.26f, 0.17f, h + 0.4f, 7, Palette.Bark, Palette.Bark);
            // Only even seeds arrive here: 6 gives Leaf, 4 LeafLight and 2 LeafDark.
            var leaf = (seed % 3) switch { 0 => Palette.Leaf, 1 => Palette.LeafLight, _ => Palette.LeafDark };
            float crown = 1.5f + R() * 0.5f;
            b.Sphere(new Vector3(0, h + crown * 0.75f, 0), new Vector3(crown, crown * 0.9f, crown), 1, leaf, 0.12f, seed);
            b.Sphere(new Vector3(crown * 0.55f, h + crown * 0.45f, crown * 0.25f), crown * 0.62f, 0, MeshBuilder.Shade(leaf, 0.92f), 0.12f, seed + 1);
            b.Sphere(new Vector3(-crown * 0.5f, h + crown * 0.55f, -crown * 0.3f), crown * 0.58f, 0, MeshBuilder.Shade(leaf, 1.06f), 0.12f, seed + 2);
        }
        else
        {
            float h = 0.9f + R() * 0.4f;
            b.Cylinder(Vector3.Zero, 0.2f, h + 0.3f, 6, Palette.Bark);
            var leaf = MeshBuilder.Shade(Palette.LeafDark, 0.9f + R() * 0.2f);
            float w = 1.5f + R() * 0.4f;
            for (int i = 0; i < 3; i++)
            {
                // k runs 1, 0.73, 0.46, making tiers about 2.4, 1.83 and 1.27 high. Their bases
                // are only 1.15 apart, so each upper cone starts inside the one below and no gap
                // shows.
                float k = 1f - i * 0.27f;
                b.Cone(new Vector3(0, h + i * 1.15f, 0), w * k, 2.1f * k + 0.3f, 8, MeshBuilder.Shade(leaf, 1f + i * 0.06f));
            }
        }
        b.Pop();
        return b.ToMesh("Tree");
    }

    public static GameObject Build(Transform? parent, Vector3 position, int seed, float scale = 1f)
    {
        var go = Shapes.Spawn("Tree", Mesh(seed, scale), parent, position, Vectors.Euler(0, seed * 47 % 360, 0));
        go.GetComponent<MeshRenderer>()!.castShadows = true;
        return go;
    }
}
