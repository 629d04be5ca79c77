using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs;

/// <summary>A wooden post-and-rail fence running along +X from its origin.</summary>
public static class FenceModel
{
    public static Mesh Mesh(float length, float postSpacing = 2f)
    {
        var b = new MeshBuilder { omitUndersides = true };
        int posts = Math.Max(1, (int)MathF.Round(length / postSpacing));
        float step = length / posts;
        for (int i = 0; i <= posts; i++)
            b.Box(new Vector3(i * step, 0.55f, 0), new Vector3(0.14f, 1.1f, 0.14f), Palette.Wood, Palette.WoodLight);
        foreach (float y in new[] { 0.42f, 0.84f })
            b.Box(new Vector3(length / 2, y, 0), new Vector3(length, 0.1f, 0.06f), Palette.WoodLight);
        return b.ToMesh("Fence");
    }

    /// <summary>A fence from <paramref name="from"/> to <paramref name="to"/> on the ground.</summary>
    public static GameObject Build(Transform? parent, Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        float length = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float yaw = MathF.Atan2(-d.Z, d.X) * Mathf.Rad2Deg;
        return Shapes.Spawn("Fence", Mesh(length), parent, from, Vectors.Euler(0, yaw, 0));
    }
}
