using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs;

/// <summary>
/// A farm tractor facing +Z with its origin on the ground between the axles: big rear wheels, small front
/// wheels, hood, exhaust and a glazed cab. The wheels are child objects ("WheelFL", "WheelFR", "WheelRL",
/// "WheelRR") spinning about their local X axis, so a driver can turn and steer them.
/// </summary>
public static class TractorModel
{
    public const float RearWheelRadius = 0.78f;
    public const float FrontWheelRadius = 0.48f;
    public const float RearAxleZ = -0.85f;
    public const float FrontAxleZ = 1.35f;
    public const float TrackHalfWidth = 0.92f;

    static readonly Dictionary<Color32, Mesh> Bodies = new();
    static Mesh? rearWheel, frontWheel;

    /// <summary>Builds a tractor painted <paramref name="paint"/>, under <paramref name="parent"/> at its local origin.</summary>
    public static GameObject Build(Transform? parent, Color32 paint, string name = "Tractor")
    {
        var root = new GameObject(name, parent);
        var body = Shapes.Spawn("Body", BodyMesh(paint), root.transform, Vector3.Zero);
        body.GetComponent<MeshRenderer>()!.castShadows = true;
        rearWheel ??= WheelMesh(RearWheelRadius, 0.46f, 16);
        frontWheel ??= WheelMesh(FrontWheelRadius, 0.3f, 14);
        Shapes.Spawn("WheelRL", rearWheel, root.transform, new Vector3(-TrackHalfWidth, RearWheelRadius, RearAxleZ));
        Shapes.Spawn("WheelRR", rearWheel, root.transform, new Vector3(TrackHalfWidth, RearWheelRadius, RearAxleZ), Vectors.Euler(0, 180, 0));
        Shapes.Spawn("WheelFL", frontWheel, root.transform, new Vector3(-TrackHalfWidth + 0.12f, FrontWheelRadius, FrontAxleZ));
        Shapes.Spawn("WheelFR", frontWheel, root.transform, new Vector3(TrackHalfWidth - 0.12f, FrontWheelRadius, FrontAxleZ), Vectors.Euler(0, 180, 0));
        return root;
    }

    /// <summary>The body without wheels, cached per paint colour.</summary>
    public static Mesh BodyMesh(Color32 paint)
    {
        lock (Bodies)
        {
            if (Bodies.TryGetValue(paint, out var cached)) return cached;
            var b = new MeshBuilder();
            var dark = MeshBuilder.Shade(paint, 0.72f);
            // Chassis rail and engine hood.
            b.Box(new Vector3(0, 0.62f, 0.35f), new Vector3(0.7f, 0.3f, 3.1f), Palette.Metal);
            b.Box(new Vector3(0, 1.05f, 1.05f), new Vector3(0.92f, 0.62f, 1.7f), paint, MeshBuilder.Shade(paint, 1.08f));
            b.Box(new Vector3(0, 1.0f, 1.93f), new Vector3(0.86f, 0.52f, 0.06f), Palette.Metal);                 // grille
            b.Box(new Vector3(-0.3f, 1.12f, 1.95f), new Vector3(0.16f, 0.12f, 0.05f), Palette.Lamp);            // lamps
            b.Box(new Vector3(0.3f, 1.12f, 1.95f), new Vector3(0.16f, 0.12f, 0.05f), Palette.Lamp);
            // Exhaust stack on the hood.
            b.Cylinder(new Vector3(0.28f, 1.36f, 1.45f), 0.06f, 0.95f, 8, Palette.Metal);
            b.Cylinder(new Vector3(0.28f, 2.28f, 1.45f), 0.075f, 0.06f, 8, Palette.Tyre);
            // Cab over the rear axle: floor, glass box, corner posts and a roof.
            b.Box(new Vector3(0, 1.02f, -0.75f), new Vector3(1.3f, 0.3f, 1.4f), dark);
            b.Box(new Vector3(0, 1.78f, -0.75f), new Vector3(1.16f, 1.22f, 1.26f), Palette.Glass);
            foreach (float x in new[] { -0.6f, 0.6f })
                foreach (float z in new[] { -1.4f, -0.1f })
                    b.Box(new Vector3(x, 1.78f, z), new Vector3(0.09f, 1.26f, 0.09f), paint);
            b.Box(new Vector3(0, 2.45f, -0.75f), new Vector3(1.42f, 0.12f, 1.56f), paint, Palette.Trim);
            // Rear fenders over the big wheels.
            foreach (float x in new[] { -0.92f, 0.92f })
            {
                b.Box(new Vector3(x, 1.62f, RearAxleZ), new Vector3(0.56f, 0.08f, 1.35f), paint);
                b.Box(new Vector3(x, 1.38f, RearAxleZ + 0.68f), new Vector3(0.56f, 0.5f, 0.08f), paint);
            }
            // Steps and a tow hitch at the back.
            b.Box(new Vector3(-0.72f, 0.62f, -0.1f), new Vector3(0.3f, 0.06f, 0.3f), Palette.Metal);
            b.Box(new Vector3(0, 0.55f, -1.45f), new Vector3(0.3f, 0.12f, 0.4f), Palette.Metal);
            var mesh = b.ToMesh("Tractor Body");
            Bodies[paint] = mesh;
            return mesh;
        }
    }

    /// <summary>A wheel centred on the origin with its axle along X: tyre, tread blocks and a hub on the outer face (-X).</summary>
    public static Mesh WheelMesh(float radius, float width, int segments)
    {
        var b = new MeshBuilder();
        b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        // After the turn the cylinder's up axis runs along -X; bases sit on the X axis.
        b.Cylinder(new Vector3(0, -width / 2, 0), radius, width, segments, Palette.Tyre, MeshBuilder.Shade(Palette.Tyre, 1.3f));
        b.Cylinder(new Vector3(0, width / 2 - 0.01f, 0), radius * 0.55f, 0.05f, segments, Palette.Hub);
        b.Cylinder(new Vector3(0, width / 2 + 0.03f, 0), radius * 0.18f, 0.05f, 8, MeshBuilder.Shade(Palette.Hub, 0.8f));
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / segments;
            var p = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            b.Box(p, new Vector3(0.08f, width * 0.9f, 0.16f), rot, MeshBuilder.Shade(Palette.Tyre, 0.85f));
        }
        b.Pop();
        return b.ToMesh("Wheel");
    }
}
