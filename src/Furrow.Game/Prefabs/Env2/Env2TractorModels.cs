using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs.Env2;

/// <summary>
/// The three career tractors as models: a nimble small green one, a red all-rounder with a beacon and front
/// weights, and a big blue four-wheel-drive machine. Each faces +Z with its origin on the ground between the
/// axles. The garage shows these same models.
/// </summary>
public static class Env2TractorModels
{
    /// <summary>What sets one tractor apart: its look, its size and how it drives.</summary>
    public sealed record Spec(
        string name, Color32 paint, float scale,
        float rearRadius, float frontRadius, float rearX, float frontX, float rearZ, float frontZ, float hitchZ,
        float mass, float topSpeed, float motorTorque, float maxSteerAngle, float fuelConsumption, bool allWheelDrive);

    public static readonly Spec[] Specs =
    {
        new("Sprout", Palette.TractorGreen, 0.95f,
            TractorModel.RearWheelRadius * 0.95f, TractorModel.FrontWheelRadius * 0.95f, TractorModel.TrackHalfWidth * 0.95f, (TractorModel.TrackHalfWidth - 0.12f) * 0.95f,
            TractorModel.RearAxleZ * 0.95f, TractorModel.FrontAxleZ * 0.95f, -1.45f * 0.95f,
            1400f, 30f, 1500f, 36f, 0.2f, false),
        new("Rosie", Palette.TractorRed, 1.06f,
            TractorModel.RearWheelRadius * 1.06f, TractorModel.FrontWheelRadius * 1.06f, TractorModel.TrackHalfWidth * 1.06f, (TractorModel.TrackHalfWidth - 0.12f) * 1.06f,
            TractorModel.RearAxleZ * 1.06f, TractorModel.FrontAxleZ * 1.06f, -1.45f * 1.06f,
            1750f, 36f, 2000f, 33f, 0.24f, false),
        new("Bluebell", Palette.TractorBlue, 1f,
            0.92f, 0.74f, 1.08f, 1.02f, -1.05f, 1.7f, -1.85f,
            2400f, 42f, 1900f, 30f, 0.28f, true),
    };

    public static int Count => Specs.Length;

    static readonly Dictionary<int, Mesh> Bodies = new();
    static readonly Dictionary<(float, float, int), Mesh> Wheels = new();

    /// <summary>The body without wheels (cached), in the tractor's own units (scale not applied).</summary>
    public static Mesh BodyMesh(int index)
    {
        lock (Bodies)
        {
            if (Bodies.TryGetValue(index, out var m)) return m;
            m = index switch
            {
                0 => TractorModel.BodyMesh(Specs[0].paint),
                1 => RedBody(),
                _ => BigBody(),
            };
            Bodies[index] = m;
            return m;
        }
    }

    public static Mesh WheelMesh(float radius, float width, int segments)
    {
        lock (Wheels)
        {
            var key = (radius, width, segments);
            if (!Wheels.TryGetValue(key, out var m)) Wheels[key] = m = TractorModel.WheelMesh(radius, width, segments);
            return m;
        }
    }

    /// <summary>Wheel sizes in the tractor's own units: (rear radius, rear width, front radius, front width).</summary>
    public static (float rr, float rw, float fr, float fw) WheelSizes(int index) => index == 2
        ? (0.92f, 0.6f, 0.74f, 0.5f)
        : (TractorModel.RearWheelRadius, 0.46f, TractorModel.FrontWheelRadius, 0.3f);

    /// <summary>
    /// A still model of tractor <paramref name="index"/> (for the garage and the parked placeholder): the body and
    /// four wheels under one root named <paramref name="name"/>.
    /// </summary>
    public static GameObject Build(int index, Transform? parent, string name = "Tractor Model")
    {
        index = Math.Clamp(index, 0, Specs.Length - 1);
        var spec = Specs[index];
        var root = new GameObject(name, parent);
        var scaled = new GameObject("Scaled", root.transform);
        float s = index == 2 ? 1f : spec.scale;
        scaled.transform.localScale = new Vector3(s);
        var body = Shapes.Spawn("Body", BodyMesh(index), scaled.transform, Vector3.Zero);
        body.GetComponent<MeshRenderer>()!.castShadows = true;
        foreach (var (pos, front, right) in WheelPlaces(index))
        {
            var mesh = Wheel(index, front);
            var w = Shapes.Spawn(front ? "Front Wheel" : "Rear Wheel", mesh, root.transform, pos, right ? Vectors.Euler(0, 180, 0) : Quaternion.Identity);
            w.transform.localScale = new Vector3(s);
            w.GetComponent<MeshRenderer>()!.castShadows = true;
        }
        return root;
    }

    /// <summary>The wheel mesh of tractor <paramref name="index"/>, front or rear, in the tractor's own units.</summary>
    public static Mesh Wheel(int index, bool front)
    {
        var (rr, rw, fr, fw) = WheelSizes(index);
        return front ? WheelMesh(fr, fw, 14) : WheelMesh(rr, rw, 18);
    }

    /// <summary>Where each wheel's centre sits (front-left, front-right, rear-left, rear-right), in metres.</summary>
    public static IEnumerable<(Vector3 pos, bool front, bool right)> WheelPlaces(int index)
    {
        var s = Specs[index];
        yield return (new Vector3(-s.frontX, s.frontRadius, s.frontZ), true, false);
        yield return (new Vector3(s.frontX, s.frontRadius, s.frontZ), true, true);
        yield return (new Vector3(-s.rearX, s.rearRadius, s.rearZ), false, false);
        yield return (new Vector3(s.rearX, s.rearRadius, s.rearZ), false, true);
    }

    static Mesh RedBody()
    {
        // The shared tractor body with extras: front ballast weights, a roof beacon, mirrors and a toolbox.
        var paint = Specs[1].paint;
        var b = new MeshBuilder();
        var baseMesh = TractorModel.BodyMesh(paint);
        var v = baseMesh.vertices;
        var c = baseMesh.colors;
        var tris = baseMesh.triangles;
        for (int i = 0; i < tris.Length; i += 3)
            b.Triangle(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]], c[tris[i]]);
        for (int i = 0; i < 5; i++)
            b.Box(new Vector3(0, 0.55f, 2.12f + i * 0.09f), new Vector3(0.78f, 0.42f, 0.08f), i % 2 == 0 ? Palette.Metal : MeshBuilder.Shade(Palette.Metal, 1.2f));
        b.Cylinder(new Vector3(0.35f, 2.51f, -0.5f), 0.08f, 0.14f, 8, new Color32(242, 160, 44));
        foreach (float x in new[] { -0.78f, 0.78f })
        {
            b.Box(new Vector3(x, 2.1f, -0.1f), new Vector3(0.05f, 0.05f, 0.3f), Palette.Metal);
            b.Box(new Vector3(x * 1.06f, 2.1f, 0.05f), new Vector3(0.08f, 0.22f, 0.14f), Palette.Tyre);
        }
        b.Box(new Vector3(-0.45f, 0.78f, 0.35f), new Vector3(0.3f, 0.28f, 0.45f), MeshBuilder.Shade(paint, 0.75f));
        return b.ToMesh("Red Tractor Body");
    }

    static Mesh BigBody()
    {
        var paint = Specs[2].paint;
        var dark = MeshBuilder.Shade(paint, 0.72f);
        var b = new MeshBuilder();
        // A long frame, a tall hood with a grille and lamps, a big glazed cab with a white roof and work lights.
        b.Box(new Vector3(0, 0.85f, 0.3f), new Vector3(0.9f, 0.36f, 3.8f), Palette.Metal);
        b.Box(new Vector3(0, 1.42f, 1.25f), new Vector3(1.12f, 0.8f, 2.0f), paint, MeshBuilder.Shade(paint, 1.1f));
        b.Wedge(new Vector3(0, 1.86f, 1.25f), new Vector3(1.1f, 0.1f, 2.0f), MeshBuilder.Shade(paint, 1.1f), paint);
        b.Box(new Vector3(0, 1.35f, 2.27f), new Vector3(1.0f, 0.66f, 0.06f), Palette.Metal);
        for (int i = 0; i < 4; i++) b.Box(new Vector3(0, 1.1f + i * 0.16f, 2.31f), new Vector3(0.9f, 0.04f, 0.03f), MeshBuilder.Shade(Palette.Metal, 1.4f));
        foreach (float x in new[] { -0.42f, 0.42f }) b.Box(new Vector3(x, 1.62f, 2.28f), new Vector3(0.2f, 0.12f, 0.05f), Palette.Lamp);
        b.Cylinder(new Vector3(-0.4f, 1.8f, 1.7f), 0.08f, 1.1f, 8, Palette.Metal);
        b.Cylinder(new Vector3(-0.4f, 2.9f, 1.7f), 0.1f, 0.08f, 8, Palette.Tyre);
        b.Box(new Vector3(0, 1.2f, -0.8f), new Vector3(1.7f, 0.35f, 1.8f), dark);
        b.Box(new Vector3(0, 2.15f, -0.8f), new Vector3(1.55f, 1.55f, 1.6f), Palette.Glass);
        foreach (float x in new[] { -0.8f, 0.8f })
            foreach (float z in new[] { -1.62f, 0.0f })
                b.Box(new Vector3(x, 2.15f, z), new Vector3(0.1f, 1.6f, 0.1f), paint);
        b.Box(new Vector3(0, 3.0f, -0.8f), new Vector3(1.85f, 0.14f, 1.95f), paint, Palette.Trim);
        for (int i = 0; i < 4; i++) b.Box(new Vector3(-0.6f + i * 0.4f, 3.05f, 0.18f), new Vector3(0.18f, 0.12f, 0.08f), Palette.Lamp);
        // Mudguards over all four wheels, steps and the rear linkage.
        foreach (float x in new[] { -1.08f, 1.08f })
        {
            b.Box(new Vector3(x, 1.95f, -1.05f), new Vector3(0.66f, 0.1f, 1.6f), paint);
            b.Box(new Vector3(x * 0.98f, 1.6f, 1.7f), new Vector3(0.56f, 0.08f, 1.1f), paint);
        }
        b.Box(new Vector3(-0.86f, 0.75f, -0.1f), new Vector3(0.34f, 0.06f, 0.34f), Palette.Metal);
        b.Box(new Vector3(-0.86f, 1.05f, -0.1f), new Vector3(0.34f, 0.06f, 0.34f), Palette.Metal);
        b.Box(new Vector3(0, 0.8f, -1.75f), new Vector3(0.9f, 0.2f, 0.3f), Palette.Metal);
        return b.ToMesh("Big Tractor Body");
    }
}
