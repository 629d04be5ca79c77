/*
 * Makes boulders whose shape, tint and heading all derive from the seed, so equal seed and size
 * give the same rock.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs;

/// <summary>Lumpy grey boulders, half sunk into the ground.</summary>
public static class RockModel
{
    public static Mesh Mesh(int seed, float size = 1f)
    {
        var rng = new Random(seed * 104729 + 7);
        float R() => (float)rng.NextDouble();
        // Draw order matters: an extra R() call before these would reshape every seed's rock.
        var radii = new Vector3(size * (0.8f + R() * 0.4f), size * (0.5f + R() * 0.3f), size * (0.7f + R() * 0.4f));
        var color = R() > 0.5f ? Palette.Stone : Palette.StoneDark;
        // A vertical radius of 0.6 puts the centre at 0.33, sinking the base about 0.27.
        return new MeshBuilder().Sphere(new Vector3(0, radii.Y * 0.55f, 0), radii, 1, color, 0.22f, seed).ToMesh("Rock");
    }

    public static GameObject Build(Transform? parent, Vector3 position, int seed, float size = 1f)
    {
        var go = Shapes.Spawn("Rock", Mesh(seed, size), parent, position, Vectors.Euler(0, seed * 73 % 360, 0));
        go.GetComponent<MeshRenderer>()!.castShadows = size > 0.8f;
        return go;
    }
}
