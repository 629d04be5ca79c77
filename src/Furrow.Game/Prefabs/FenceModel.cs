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

    /// <summary>Height of the fence's solid part, and the radius of the round post at each end of a run (half the wall's thickness).</summary>
    public const float ColliderHeight = 1.2f, EndPostRadius = 0.2f;

    /// <summary>Fences let a vehicle slide along them rather than gripping its side.</summary>
    static PhysicsMaterial Slick() => new("Fence") { dynamicFriction = 0.05f, frictionCombine = PhysicsMaterialCombine.Minimum };

    /// <summary>
    /// The solid shape of a run of <paramref name="length"/> m: upright sides, so every push from it is level and
    /// never lifts a wheel, and a round post at each end as thick as the wall, so a bonnet corner meeting the end
    /// of a run slides round it instead of catching on an edge, and nothing stands proud of the sides.
    /// </summary>
    public static void AddCollider(GameObject fence, float length)
    {
        var wall = fence.AddComponent<BoxCollider>();
        wall.size = new Vector3(length, ColliderHeight, 2f * EndPostRadius);
        wall.center = new Vector3(length / 2f, ColliderHeight / 2f, 0);
        var slick = Slick();
        wall.sharedMaterial = slick;
        foreach (float x in new[] { 0f, length })
        {
            var post = fence.AddComponent<CapsuleCollider>();
            post.direction = 1;
            post.radius = EndPostRadius;
            post.height = ColliderHeight + 2f * EndPostRadius;
            post.center = new Vector3(x, ColliderHeight / 2f, 0);
            post.sharedMaterial = slick;
        }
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
