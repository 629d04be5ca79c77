using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Content;

namespace Furrow.Game.Prefabs.Env2;

/// <summary>
/// The six tractor tools, low-poly: a plough, a flail cutter, a levelling blade, a seed drill, a water tank with a
/// sprinkler bar and a crop sprayer with wide booms. Each faces +Z with its hitch at the origin and reaches back
/// along -Z; its working part sits on the ground.
/// </summary>
public static class Env2ToolModels
{
    /// <summary>How each tool works the ground: its width, where its working part is, and how it moves between poses.</summary>
    public readonly record struct ToolShape(float width, float workZ, float workDepth, float lowerBy, float tilt, bool dust);

    public static ToolShape ShapeOf(ToolKind kind) => kind switch
    {
        ToolKind.Hull => new(2.6f, -1.3f, 2.0f, 0.35f, 8f, true),
        ToolKind.cutter => new(3.2f, -1.1f, 1.5f, 0.3f, 4f, false),
        ToolKind.Planer => new(3.0f, -1.0f, 1.2f, 0.3f, 6f, true),
        ToolKind.Seeder => new(3.0f, -1.5f, 2.0f, 0.25f, 3f, true),
        ToolKind.Watering => new(3.6f, -2.6f, 1.2f, 0.2f, 0f, false),
        _ => new(5.2f, -2.0f, 1.0f, 0.45f, 0f, false),
    };

    static readonly Dictionary<ToolKind, Mesh> Meshes = new();
    static readonly Color32 Red = Palette.TractorRed, Steel = new(176, 180, 188), DarkSteel = Palette.Metal, Yellow = new(234, 186, 62);

    /// <summary>The tool's mesh (cached), in its transport pose.</summary>
    public static Mesh Mesh(ToolKind kind)
    {
        lock (Meshes)
        {
            if (Meshes.TryGetValue(kind, out var m)) return m;
            var b = new MeshBuilder();
            switch (kind)
            {
                case ToolKind.Hull: Plough(b); break;
                case ToolKind.cutter: Cutter(b); break;
                case ToolKind.Planer: Leveller(b); break;
                case ToolKind.Seeder: SeedDrill(b); break;
                case ToolKind.Watering: WaterTank(b); break;
                default: Sprayer(b); break;
            }
            m = b.ToMesh(ToolNames.Of(kind));
            Meshes[kind] = m;
            return m;
        }
    }

    /// <summary>The moving part of a tool (reel, drum), built as its own mesh so it can spin; null when it has none.</summary>
    public static Mesh? SpinnerMesh(ToolKind kind)
    {
        if (kind != ToolKind.cutter) return null;
        var b = new MeshBuilder();
        b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        b.Cylinder(new Vector3(0, -1.45f, 0), 0.12f, 2.9f, 8, DarkSteel);
        b.Pop();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            var p = new Vector3(0, MathF.Sin(a) * 0.32f, MathF.Cos(a) * 0.32f);
            b.Box(p, new Vector3(2.8f, 0.06f, 0.16f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a), Yellow);
        }
        return b.ToMesh("Cutter Reel");
    }

    static void Hitch(MeshBuilder b, float width)
    {
        // A three-point hitch: two lower arms and a top link meeting a cross bar.
        b.Box(new Vector3(0, 0.55f, -0.35f), new Vector3(width * 0.55f, 0.12f, 0.12f), DarkSteel);
        b.Box(new Vector3(-0.35f, 0.5f, -0.18f), new Vector3(0.08f, 0.08f, 0.4f), DarkSteel);
        b.Box(new Vector3(0.35f, 0.5f, -0.18f), new Vector3(0.08f, 0.08f, 0.4f), DarkSteel);
        b.Box(new Vector3(0, 0.85f, -0.22f), new Vector3(0.08f, 0.5f, 0.08f), DarkSteel);
    }

    static void Plough(MeshBuilder b)
    {
        Hitch(b, 2.2f);
        // A beam running back on the diagonal with four bodies hanging off it.
        b.Box(new Vector3(0.1f, 0.72f, -1.25f), new Vector3(0.16f, 0.16f, 2.2f), Vectors.Euler(0, -28, 0), Red);
        b.Box(new Vector3(0, 0.72f, -0.45f), new Vector3(1.2f, 0.14f, 0.14f), Red);
        for (int i = 0; i < 4; i++)
        {
            float x = -0.75f + i * 0.55f, z = -0.6f - i * 0.5f;
            b.Box(new Vector3(x, 0.48f, z), new Vector3(0.1f, 0.5f, 0.12f), DarkSteel);
            b.Box(new Vector3(x + 0.12f, 0.22f, z - 0.08f), new Vector3(0.08f, 0.32f, 0.62f), Vectors.Euler(-12, 28, 20), Steel);
            b.Box(new Vector3(x - 0.02f, 0.1f, z + 0.22f), new Vector3(0.2f, 0.06f, 0.28f), Vectors.Euler(0, 28, 0), DarkSteel);
        }
        // Gauge wheel at the back.
        b.Push(new Vector3(1.05f, 0.3f, -2.35f), Vectors.Euler(0, 0, 90));
        b.Cylinder(new Vector3(0, -0.08f, 0), 0.3f, 0.16f, 12, Palette.Tyre, Palette.Hub);
        b.Pop();
        b.Box(new Vector3(0.9f, 0.55f, -2.1f), new Vector3(0.08f, 0.5f, 0.5f), Red);
    }

    static void Cutter(MeshBuilder b)
    {
        Hitch(b, 2.4f);
        // A wide housing with an open back where the reel turns, skids at the sides.
        b.Box(new Vector3(0, 0.75f, -0.75f), new Vector3(3.2f, 0.12f, 0.9f), Yellow, MeshBuilder.Shade(Yellow, 1.08f));
        b.Box(new Vector3(0, 0.55f, -0.32f), new Vector3(3.2f, 0.45f, 0.08f), Yellow);
        foreach (float x in new[] { -1.6f, 1.6f })
        {
            b.Box(new Vector3(x, 0.45f, -0.95f), new Vector3(0.08f, 0.7f, 1.4f), Red);
            b.Box(new Vector3(x, 0.08f, -0.95f), new Vector3(0.18f, 0.08f, 1.5f), DarkSteel);
        }
        b.Box(new Vector3(0, 0.95f, -0.6f), new Vector3(0.5f, 0.3f, 0.5f), DarkSteel);
        // Guard rods over the reel and a row of knife teeth at the front lip.
        for (int i = 0; i < 8; i++) b.Box(new Vector3(-1.4f + i * 0.4f, 0.72f, -1.35f), new Vector3(0.05f, 0.05f, 0.5f), Vectors.Euler(40, 0, 0), DarkSteel);
        for (int i = 0; i < 14; i++) b.Box(new Vector3(-1.5f + i * 0.23f, 0.12f, -0.28f), new Vector3(0.06f, 0.04f, 0.2f), Steel);
    }

    static void Leveller(MeshBuilder b)
    {
        Hitch(b, 2.2f);
        // A curved blade (three facets) with end plates, and a packing roller behind it.
        b.Box(new Vector3(0, 0.22f, -0.85f), new Vector3(3.0f, 0.3f, 0.08f), Vectors.Euler(-20, 0, 0), Yellow);
        b.Box(new Vector3(0, 0.5f, -0.92f), new Vector3(3.0f, 0.3f, 0.08f), Yellow);
        b.Box(new Vector3(0, 0.76f, -0.86f), new Vector3(3.0f, 0.25f, 0.08f), Vectors.Euler(25, 0, 0), Yellow);
        b.Box(new Vector3(0, 0.06f, -0.78f), new Vector3(3.0f, 0.06f, 0.14f), Steel);
        foreach (float x in new[] { -1.52f, 1.52f }) b.Box(new Vector3(x, 0.45f, -1.1f), new Vector3(0.06f, 0.8f, 0.7f), Red);
        b.Box(new Vector3(0, 0.9f, -0.6f), new Vector3(1.2f, 0.12f, 0.6f), DarkSteel);
        b.Push(new Vector3(0, 0.28f, -1.6f), Vectors.Euler(0, 0, 90));
        b.Cylinder(new Vector3(0, -1.4f, 0), 0.28f, 2.8f, 12, DarkSteel, Steel);
        b.Pop();
        foreach (float x in new[] { -1.45f, 1.45f }) b.Box(new Vector3(x, 0.45f, -1.35f), new Vector3(0.08f, 0.08f, 0.7f), Red);
    }

    static void SeedDrill(MeshBuilder b)
    {
        Hitch(b, 2.2f);
        var green = new Color32(58, 120, 66);
        // A hopper on a frame, a row of disc coulters, two press wheels and a marker arm.
        b.Box(new Vector3(0, 0.6f, -1.2f), new Vector3(3.0f, 0.12f, 1.4f), DarkSteel);
        b.Push(new Vector3(0, 1.05f, -1.2f), Quaternion.Identity);
        b.Box(new Vector3(0, 0.05f, 0), new Vector3(2.8f, 0.5f, 0.9f), green, MeshBuilder.Shade(green, 1.1f));
        b.Box(new Vector3(0, 0.36f, 0), new Vector3(2.95f, 0.12f, 1.05f), MeshBuilder.Shade(green, 0.85f), Yellow);
        b.Pop();
        for (int i = 0; i < 10; i++)
        {
            float x = -1.35f + i * 0.3f;
            b.Box(new Vector3(x, 0.35f, -0.75f), new Vector3(0.04f, 0.5f, 0.08f), DarkSteel);
            b.Push(new Vector3(x, 0.16f, -0.72f), Vectors.Euler(0, 0, 90));
            b.Cylinder(new Vector3(0, -0.02f, 0), 0.16f, 0.04f, 10, Steel);
            b.Pop();
        }
        foreach (float x in new[] { -1.2f, 1.2f })
        {
            b.Push(new Vector3(x, 0.3f, -2.1f), Vectors.Euler(0, 0, 90));
            b.Cylinder(new Vector3(0, -0.12f, 0), 0.3f, 0.24f, 12, Palette.Tyre, Palette.Hub);
            b.Pop();
            b.Box(new Vector3(x, 0.5f, -1.85f), new Vector3(0.08f, 0.4f, 0.5f), DarkSteel);
        }
    }

    static void WaterTank(MeshBuilder b)
    {
        // A trailed tank: drawbar, round tank lying along Z, two wheels, a sprinkler bar at the back.
        b.Box(new Vector3(0, 0.55f, -0.7f), new Vector3(0.14f, 0.12f, 1.4f), DarkSteel);
        var blue = new Color32(70, 140, 196);
        b.Push(new Vector3(0, 1.25f, -1.55f), Vectors.Euler(90, 0, 0));
        b.Cylinder(new Vector3(0, -1.0f, 0), 0.7f, 2.0f, 14, blue, MeshBuilder.Shade(blue, 0.85f));
        b.Pop();
        b.Box(new Vector3(0, 1.25f, -1.55f), new Vector3(1.44f, 0.1f, 0.16f), Steel);
        b.Box(new Vector3(0, 2.0f, -1.4f), new Vector3(0.4f, 0.1f, 0.4f), Steel);
        b.Box(new Vector3(0, 0.55f, -1.55f), new Vector3(1.3f, 0.12f, 1.6f), DarkSteel);
        foreach (float x in new[] { -0.85f, 0.85f })
        {
            b.Push(new Vector3(x, 0.45f, -1.6f), Vectors.Euler(0, 0, 90));
            b.Cylinder(new Vector3(0, -0.14f, 0), 0.45f, 0.28f, 14, Palette.Tyre, Palette.Hub);
            b.Pop();
        }
        b.Box(new Vector3(0, 0.45f, -2.6f), new Vector3(3.6f, 0.08f, 0.08f), Steel);
        b.Box(new Vector3(0, 0.6f, -2.55f), new Vector3(0.1f, 0.3f, 0.1f), Steel);
        for (int i = 0; i < 9; i++) b.Box(new Vector3(-1.6f + i * 0.4f, 0.36f, -2.6f), new Vector3(0.08f, 0.12f, 0.08f), blue);
    }

    static void Sprayer(MeshBuilder b)
    {
        Hitch(b, 2.2f);
        var white = new Color32(236, 232, 222);
        // A mounted tank in a frame and two booms folded out wide, with nozzles.
        b.Box(new Vector3(0, 0.6f, -0.95f), new Vector3(1.4f, 0.12f, 1.3f), DarkSteel);
        b.Push(new Vector3(0, 1.1f, -0.95f), Quaternion.Identity);
        b.Box(Vector3.Zero, new Vector3(1.2f, 0.9f, 1.0f), white, MeshBuilder.Shade(white, 1.03f));
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(0.3f, 0.1f, 0.3f), Yellow);
        b.Pop();
        b.Box(new Vector3(0, 1.0f, -1.65f), new Vector3(0.16f, 1.0f, 0.16f), Yellow);
        b.Box(new Vector3(0, 0.52f, -1.95f), new Vector3(5.2f, 0.1f, 0.1f), Yellow);
        b.Box(new Vector3(0, 0.72f, -1.95f), new Vector3(4.0f, 0.06f, 0.06f), Yellow);
        foreach (float x in new[] { -1.3f, 1.3f })
            b.Box(new Vector3(x, 0.62f, -1.95f), new Vector3(0.06f, 0.26f, 0.06f), Yellow);
        for (int i = 0; i < 13; i++) b.Box(new Vector3(-2.4f + i * 0.4f, 0.42f, -1.95f), new Vector3(0.06f, 0.12f, 0.06f), DarkSteel);
    }
}
