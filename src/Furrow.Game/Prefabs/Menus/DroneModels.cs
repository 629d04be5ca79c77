using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs.Menus;

/// <summary>
/// The four crop drones as low-poly models, from a small quadcopter to an eight-rotor heavy lifter. Each faces
/// +Z with its origin on the ground under its landing skids; the rotors are child objects ("Rotor 0", ...) that
/// turn about their local Y axis.
/// </summary>
public static class DroneModels
{
    /// <summary>What sets one drone apart: paint, arm count and length, body and tank size, and the spray boom.</summary>
    public sealed record Look(Color32 paint, Color32 trim, int arms, float armLength, float rotorRadius, Vector3 body, float tankRadius, float boomHalfWidth);

    public static readonly Look[] Looks =
    {
        new(new Color32(122, 178, 72), new Color32(236, 236, 226), 4, 0.62f, 0.3f, new Vector3(0.42f, 0.2f, 0.5f), 0.14f, 0f),
        new(new Color32(78, 156, 208), new Color32(240, 240, 232), 4, 0.78f, 0.36f, new Vector3(0.5f, 0.24f, 0.6f), 0.18f, 0.55f),
        new(new Color32(232, 136, 44), new Color32(58, 60, 66), 4, 0.95f, 0.42f, new Vector3(0.58f, 0.26f, 0.7f), 0.22f, 1.05f),
        new(new Color32(178, 52, 44), new Color32(58, 60, 66), 8, 1.1f, 0.36f, new Vector3(0.72f, 0.3f, 0.8f), 0.3f, 1.3f),
    };

    public static int Count => Looks.Length;

    /// <summary>Height of the rotor plane above the ground.</summary>
    public const float RotorHeight = 0.78f;

    static readonly Dictionary<int, Mesh> Bodies = new();
    static readonly Dictionary<float, Mesh> Rotors = new();

    /// <summary>
    /// Builds drone <paramref name="index"/> under <paramref name="parent"/>. <paramref name="meshes"/> gets every
    /// object that draws part of it (the body and each rotor), for a garage that recolours a worn-out drone.
    /// </summary>
    public static GameObject Build(int index, Transform? parent, List<GameObject> meshes, string name = "Drone Model")
    {
        index = Math.Clamp(index, 0, Looks.Length - 1);
        var look = Looks[index];
        var root = new GameObject(name, parent);
        var body = Shapes.Spawn("Body", BodyMesh(index), root.transform, Vector3.Zero);
        body.GetComponent<MeshRenderer>()!.castShadows = true;
        meshes.Add(body);
        var rotor = RotorMesh(look.rotorRadius);
        for (int i = 0; i < look.arms; i++)
        {
            var tip = ArmTip(look, i);
            var r = Shapes.Spawn("Rotor " + i, rotor, root.transform, new Vector3(tip.X, RotorHeight + 0.09f, tip.Y), Vectors.Euler(0, i * 37f, 0));
            meshes.Add(r);
        }
        return root;
    }

    /// <summary>The end of arm <paramref name="i"/> seen from above (x, z); arms sit diagonally, the first front-right.</summary>
    public static Vector2 ArmTip(Look look, int i)
    {
        float a = (45f + i * 360f / look.arms) * Mathf.Deg2Rad;
        if (look.arms != 4) a = (22.5f + i * 360f / look.arms) * Mathf.Deg2Rad;
        return new Vector2(MathF.Sin(a), MathF.Cos(a)) * look.armLength;
    }

    /// <summary>The frame without rotor blades: body, canopy, arms with motors, tank, skids and boom (cached).</summary>
    public static Mesh BodyMesh(int index)
    {
        lock (Bodies)
        {
            if (Bodies.TryGetValue(index, out var cached)) return cached;
            var look = Looks[index];
            var b = new MeshBuilder();
            var dark = MeshBuilder.Shade(look.paint, 0.7f);
            float y = RotorHeight - 0.1f;
            // The body: a painted shell with a lighter lid, a dark camera pod at the front and a status light.
            b.Box(new Vector3(0, y, 0), look.body, look.paint, MeshBuilder.Shade(look.paint, 1.15f));
            b.Box(new Vector3(0, y + look.body.Y * 0.55f, -0.04f), new Vector3(look.body.X * 0.7f, 0.06f, look.body.Z * 0.7f), look.trim);
            b.Box(new Vector3(0, y - 0.04f, look.body.Z * 0.5f + 0.05f), new Vector3(0.14f, 0.12f, 0.1f), Palette.Tyre);
            b.Box(new Vector3(0, y + 0.02f, look.body.Z * 0.5f + 0.1f), new Vector3(0.07f, 0.07f, 0.02f), Palette.Glass);
            b.Box(new Vector3(0, y + 0.02f, -look.body.Z * 0.5f - 0.02f), new Vector3(0.12f, 0.05f, 0.03f), new Color32(90, 220, 110));
            // Arms with a motor can at each tip.
            for (int i = 0; i < look.arms; i++)
            {
                var tip = ArmTip(look, i);
                var mid = new Vector3(tip.X * 0.5f, y + 0.02f, tip.Y * 0.5f);
                float yaw = MathF.Atan2(tip.X, tip.Y) * Mathf.Rad2Deg;
                b.Box(mid, new Vector3(0.07f, 0.06f, look.armLength), Vectors.Euler(0, yaw, 0), look.trim);
                b.Cylinder(new Vector3(tip.X, y - 0.03f, tip.Y), 0.07f, 0.16f, 10, dark, Palette.Metal);
                b.Cylinder(new Vector3(tip.X, y + 0.13f, tip.Y), 0.025f, 0.05f, 6, Palette.Metal);
            }
            // The spray tank under the body, and the landing skids.
            b.Cylinder(new Vector3(0, y - look.body.Y * 0.5f - look.tankRadius * 1.2f, 0), look.tankRadius, look.tankRadius * 1.2f, 12, new Color32(236, 240, 236), look.trim);
            float skid = look.body.X * 0.5f + 0.08f;
            foreach (float x in new[] { -skid, skid })
            {
                b.Box(new Vector3(x, 0.03f, 0), new Vector3(0.05f, 0.05f, look.body.Z * 1.5f), Palette.Metal);
                foreach (float z in new[] { -0.18f, 0.18f })
                    b.Box(new Vector3(x * 0.8f, (y - look.body.Y * 0.5f) * 0.5f, z), new Vector3(0.04f, y - look.body.Y * 0.5f, 0.04f), Vectors.Euler(0, 0, x > 0 ? 14 : -14), Palette.Metal);
            }
            // A spray boom with nozzles under the rear of the bigger drones.
            if (look.boomHalfWidth > 0f)
            {
                b.Box(new Vector3(0, 0.32f, -0.1f), new Vector3(look.boomHalfWidth * 2f, 0.04f, 0.05f), Palette.Metal);
                int nozzles = (int)(look.boomHalfWidth / 0.25f) * 2 + 1;
                for (int n = 0; n < nozzles; n++)
                {
                    float x = -look.boomHalfWidth + n * (2f * look.boomHalfWidth / (nozzles - 1));
                    b.Cone(new Vector3(x, 0.24f, -0.1f), 0.03f, 0.07f, 6, look.trim);
                }
            }
            var mesh = b.ToMesh("Drone Body " + index);
            Bodies[index] = mesh;
            return mesh;
        }
    }

    /// <summary>Two thin blades across a hub, centred on the origin in the XZ plane.</summary>
    public static Mesh RotorMesh(float radius)
    {
        lock (Rotors)
        {
            if (Rotors.TryGetValue(radius, out var cached)) return cached;
            var b = new MeshBuilder();
            b.Cylinder(new Vector3(0, -0.01f, 0), 0.04f, 0.04f, 8, Palette.Tyre);
            b.Box(new Vector3(0, 0.01f, 0), new Vector3(radius * 2f, 0.012f, 0.07f), Vectors.Euler(0, 0, 3), Palette.Tyre);
            b.Box(new Vector3(0, 0.01f, 0), new Vector3(0.07f, 0.012f, radius * 0.5f), Palette.Tyre);
            var mesh = b.ToMesh("Rotor");
            Rotors[radius] = mesh;
            return mesh;
        }
    }
}
