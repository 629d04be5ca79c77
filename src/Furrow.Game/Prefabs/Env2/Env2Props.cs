using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs.Env2;

/// <summary>
/// The farm's own buildings and props beside the shared barn, fence, tree and rock models: a machine shed, a
/// farmhouse, a tool shed, silos, a windmill, hay bales, logs, crate stacks, the tool stand's pad, checkpoint
/// markers, the finish arch and a 3D pointer arrow. All face +Z; origins on the ground.
/// </summary>
public static class Env2Props
{
    static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = make();
            return m;
        }
    }

    static readonly Color32 Cream = new(240, 228, 200), Plank = new(150, 104, 66), Corrugated = new(150, 156, 164), Roof = new(96, 70, 60);

    /// <summary>An open-fronted machine shed, 12 x 8, its open side facing +Z... facing -Z (the yard) when yaw is 0.</summary>
    public static Mesh MachineShed() => Cached("shed", () =>
    {
        var b = new MeshBuilder { omitUndersides = true };
        b.Box(new Vector3(0, 0.1f, 0), new Vector3(12.4f, 0.2f, 8.4f), Palette.StoneDark, Palette.Stone);
        b.Box(new Vector3(0, 2.2f, 4.0f), new Vector3(12f, 4.2f, 0.2f), Corrugated);
        foreach (float x in new[] { -6f, 6f }) b.Box(new Vector3(x, 2.2f, 0.2f), new Vector3(0.2f, 4.2f, 7.6f), Corrugated);
        foreach (float x in new[] { -5.9f, -2f, 2f, 5.9f }) b.Box(new Vector3(x, 2.2f, -3.9f), new Vector3(0.3f, 4.2f, 0.3f), Palette.Wood);
        b.Box(new Vector3(0, 4.2f, -3.9f), new Vector3(12.2f, 0.35f, 0.35f), Palette.Wood);
        b.Push(new Vector3(0, 4.6f, 0), Vectors.Euler(8, 0, 0));
        b.Box(Vector3.Zero, new Vector3(12.8f, 0.15f, 9.2f), MeshBuilder.Shade(Corrugated, 0.9f), Roof);
        b.Pop();
        // Hay and sacks inside.
        b.Box(new Vector3(-4f, 0.8f, 2.6f), new Vector3(2.4f, 1.2f, 1.4f), Palette.Hay, MeshBuilder.Shade(Palette.Hay, 1.08f));
        b.Box(new Vector3(-4f, 1.9f, 2.6f), new Vector3(2.2f, 1.0f, 1.2f), Palette.Hay, MeshBuilder.Shade(Palette.Hay, 1.08f));
        for (int i = 0; i < 4; i++) b.Box(new Vector3(3.5f + i * 0.6f, 0.45f, 3.2f), new Vector3(0.5f, 0.7f, 0.4f), new Color32(214, 196, 160));
        return b.ToMesh("Machine Shed");
    });

    /// <summary>A cream farmhouse with a red roof, a porch and a chimney; its door faces -Z.</summary>
    public static Mesh Farmhouse() => Cached("house", () =>
    {
        var b = new MeshBuilder { omitUndersides = true };
        b.Box(new Vector3(0, 0.2f, 0), new Vector3(9.6f, 0.4f, 7.6f), Palette.StoneDark, Palette.Stone);
        b.Box(new Vector3(0, 1.9f, 0), new Vector3(9f, 3.2f, 7f), Cream);
        b.Wedge(new Vector3(0, 4.6f, 0), new Vector3(9.8f, 2.6f, 7.8f), Palette.BarnRed, Cream);
        b.Box(new Vector3(2.6f, 4.9f, 1.4f), new Vector3(0.7f, 1.8f, 0.7f), Palette.StoneDark);
        b.Box(new Vector3(0, 1.4f, -3.55f), new Vector3(1.1f, 2.2f, 0.1f), Palette.Wood);
        foreach (float x in new[] { -2.8f, 2.8f })
        {
            b.Box(new Vector3(x, 2.1f, -3.53f), new Vector3(1.3f, 1.2f, 0.1f), Palette.Trim);
            b.Box(new Vector3(x, 2.1f, -3.56f), new Vector3(1.0f, 0.9f, 0.1f), MeshBuilder.Shade(Palette.Glass, 0.8f));
        }
        foreach (float z in new[] { -1.5f, 1.5f })
            foreach (float x in new[] { -4.53f, 4.53f })
            {
                b.Box(new Vector3(x, 2.1f, z), new Vector3(0.1f, 1.2f, 1.3f), Palette.Trim);
                b.Box(new Vector3(x * 1.004f, 2.1f, z), new Vector3(0.1f, 0.9f, 1.0f), MeshBuilder.Shade(Palette.Glass, 0.8f));
            }
        b.Box(new Vector3(0, 2.9f, -4.4f), new Vector3(4.2f, 0.15f, 1.8f), Palette.BarnRed);
        foreach (float x in new[] { -1.9f, 1.9f }) b.Box(new Vector3(x, 1.5f, -5.1f), new Vector3(0.15f, 2.8f, 0.15f), Palette.Trim);
        b.Box(new Vector3(0, 0.3f, -4.5f), new Vector3(4.2f, 0.2f, 1.8f), Palette.WoodLight);
        return b.ToMesh("Farmhouse");
    });

    /// <summary>A small plank shed with a lean-to roof.</summary>
    public static Mesh ToolShed() => Cached("toolshed", () =>
    {
        var b = new MeshBuilder { omitUndersides = true };
        b.Box(new Vector3(0, 1.3f, 0), new Vector3(5f, 2.6f, 6f), Plank);
        for (int i = 0; i < 8; i++) b.Box(new Vector3(-2.2f + i * 0.63f, 1.3f, -3.02f), new Vector3(0.05f, 2.6f, 0.05f), MeshBuilder.Shade(Plank, 0.8f));
        b.Push(new Vector3(0, 2.9f, 0), Vectors.Euler(0, 0, -12));
        b.Box(Vector3.Zero, new Vector3(5.8f, 0.14f, 6.6f), MeshBuilder.Shade(Corrugated, 0.8f), Palette.RoofGrey);
        b.Pop();
        b.Box(new Vector3(0, 1.05f, -3.05f), new Vector3(1.6f, 2.0f, 0.08f), MeshBuilder.Shade(Plank, 0.7f));
        return b.ToMesh("Tool Shed");
    });

    /// <summary>A tall grain silo with a domed cap and a ladder.</summary>
    public static Mesh Silo() => Cached("silo", () =>
    {
        var b = new MeshBuilder { omitUndersides = true };
        b.Cylinder(Vector3.Zero, 2.6f, 0.3f, 16, Palette.StoneDark);
        b.Cylinder(new Vector3(0, 0.3f, 0), 2.5f, 9f, 16, Corrugated, false);
        for (int i = 1; i < 5; i++) b.Cylinder(new Vector3(0, 0.3f + i * 1.8f, 0), 2.53f, 0.12f, 16, MeshBuilder.Shade(Corrugated, 0.8f), false);
        b.Frustum(new Vector3(0, 9.3f, 0), 2.55f, 0.4f, 1.6f, 16, new Color32(190, 194, 200), new Color32(190, 194, 200));
        b.Box(new Vector3(0, 5f, -2.6f), new Vector3(0.5f, 10f, 0.06f), Palette.Metal);
        return b.ToMesh("Silo");
    });

    /// <summary>A lattice windmill tower; its vane is built separately so it can turn.</summary>
    public static Mesh WindmillTower() => Cached("windmill", () =>
    {
        var b = new MeshBuilder { omitUndersides = true };
        foreach (var (x, z) in new[] { (-1.2f, -1.2f), (1.2f, -1.2f), (1.2f, 1.2f), (-1.2f, 1.2f) })
            b.Box(new Vector3(x * 0.55f, 5f, z * 0.55f), new Vector3(0.14f, 10.2f, 0.14f), Vectors.Euler(z * -3.2f, 0, x * 3.2f), Palette.Metal);
        for (int i = 1; i < 5; i++) b.Box(new Vector3(0, i * 2f, 0), new Vector3(1.5f - i * 0.2f, 0.08f, 1.5f - i * 0.2f), Palette.Metal);
        b.Box(new Vector3(0, 10.2f, 0.3f), new Vector3(0.4f, 0.4f, 1.2f), Palette.Metal);
        b.Box(new Vector3(0, 10.2f, 1.6f), new Vector3(0.05f, 1.2f, 1.6f), Palette.Trim);
        return b.ToMesh("Windmill Tower");
    });

    public static Mesh WindmillVane() => Cached("vane", () =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f;
            b.Push(Vector3.Zero, Vectors.Euler(0, 0, a));
            b.Box(new Vector3(0, 1.2f, 0), new Vector3(0.38f, 1.8f, 0.04f), Vectors.Euler(0, 18, 0), i % 2 == 0 ? Palette.Trim : Palette.BarnRed);
            b.Pop();
        }
        b.Cylinder(new Vector3(0, 0, -0.15f), 0.2f, 0.3f, 8, Palette.Metal);
        return b.ToMesh("Windmill Vane");
    });

    /// <summary>A round hay bale lying on its side.</summary>
    public static Mesh Bale(float size = 1f) => Cached("bale" + size, () =>
    {
        var b = new MeshBuilder();
        b.Push(new Vector3(0, 0.75f * size, 0), Vectors.Euler(0, 0, 90));
        b.Cylinder(new Vector3(0, -0.65f * size, 0), 0.75f * size, 1.3f * size, 14, Palette.Hay, MeshBuilder.Shade(Palette.Hay, 0.9f));
        b.Cylinder(new Vector3(0, -0.2f * size, 0), 0.77f * size, 0.08f, 14, MeshBuilder.Shade(Palette.Hay, 0.8f), false);
        b.Cylinder(new Vector3(0, 0.2f * size, 0), 0.77f * size, 0.08f, 14, MeshBuilder.Shade(Palette.Hay, 0.8f), false);
        b.Pop();
        return b.ToMesh("Bale");
    });

    /// <summary>A felled log with a cut face.</summary>
    public static Mesh Log(float size = 1f) => Cached("log" + size, () =>
    {
        var b = new MeshBuilder();
        b.Push(new Vector3(0, 0.38f * size, 0), Vectors.Euler(90, 0, 0));
        b.Cylinder(new Vector3(0, -1.6f * size, 0), 0.38f * size, 3.2f * size, 10, Palette.Bark, Palette.WoodLight);
        b.Pop();
        b.Box(new Vector3(0.3f * size, 0.6f * size, 0.7f * size), new Vector3(0.12f, 0.5f, 0.12f), Vectors.Euler(0, 0, -30), Palette.Bark);
        return b.ToMesh("Log");
    });

    /// <summary>Stacked wooden crates.</summary>
    public static Mesh Crates(float size = 1f) => Cached("crates" + size, () =>
    {
        var b = new MeshBuilder { omitUndersides = true };
        void Crate(Vector3 at, float yaw)
        {
            b.Push(at, Vectors.Euler(0, yaw, 0));
            b.Box(new Vector3(0, 0.45f * size, 0), new Vector3(0.9f * size, 0.9f * size, 0.9f * size), Palette.Wood, Palette.WoodLight);
            b.Box(new Vector3(0, 0.45f * size, -0.46f * size), new Vector3(0.95f * size, 0.12f, 0.02f), Palette.WoodLight);
            b.Box(new Vector3(0, 0.45f * size, 0.46f * size), new Vector3(0.95f * size, 0.12f, 0.02f), Palette.WoodLight);
            b.Pop();
        }
        Crate(new Vector3(-0.5f, 0, 0) * size, 5);
        Crate(new Vector3(0.5f, 0, 0.1f) * size, -8);
        Crate(new Vector3(0, 0.9f, 0) * size, 20);
        return b.ToMesh("Crates");
    });

    /// <summary>
    /// The tool stand: a gravel bay entered along +Z with kerbs and painted chevrons, a buffer rail across its far
    /// end, a side bay on the right where the tool waits, and a sign post at the way in.
    /// </summary>
    public static Mesh StandPad() => Cached("stand", () =>
    {
        var b = new MeshBuilder { omitUndersides = true };
        var gravel = new Color32(186, 178, 160);
        b.Box(new Vector3(0, 0.03f, -1.5f), new Vector3(7f, 0.06f, 12f), gravel, new Color32(178, 170, 152));
        b.Box(new Vector3(5.8f, 0.03f, 0), new Vector3(4.6f, 0.06f, 8f), gravel, new Color32(170, 162, 146));
        b.Box(new Vector3(-3.6f, 0.1f, -1.5f), new Vector3(0.25f, 0.2f, 12f), Palette.Trim);
        b.Box(new Vector3(3.6f, 0.1f, -5.5f), new Vector3(0.25f, 0.2f, 3f), Palette.Trim);
        // Chevrons pointing into the bay.
        var paint = new Color32(250, 214, 90);
        foreach (float z in new[] { -5f, -2f, 1f })
        {
            b.Box(new Vector3(-0.8f, 0.065f, z), new Vector3(2.2f, 0.01f, 0.35f), Vectors.Euler(0, 35, 0), paint);
            b.Box(new Vector3(0.8f, 0.065f, z), new Vector3(2.2f, 0.01f, 0.35f), Vectors.Euler(0, -35, 0), paint);
        }
        // The buffer across the far end, striped.
        for (int i = 0; i < 7; i++) b.Box(new Vector3(-3f + i, 0.7f, 4.7f), new Vector3(1f, 0.35f, 0.3f), i % 2 == 0 ? new Color32(214, 58, 44) : Palette.Trim);
        foreach (float x in new[] { -3.4f, 3.4f }) b.Box(new Vector3(x, 0.45f, 4.7f), new Vector3(0.2f, 0.9f, 0.2f), Palette.Metal);
        b.Box(new Vector3(8.2f, 0.6f, 0), new Vector3(0.14f, 0.12f, 7.6f), Palette.Wood);
        foreach (float z in new[] { -3.8f, 3.8f }) b.Box(new Vector3(8.2f, 0.45f, z), new Vector3(0.16f, 0.9f, 0.16f), Palette.Wood, Palette.WoodLight);
        b.Box(new Vector3(-5.2f, 1.3f, -6.6f), new Vector3(0.12f, 2.6f, 0.12f), Palette.Wood);
        b.Box(new Vector3(-5.2f, 2.5f, -6.6f), new Vector3(0.08f, 0.7f, 1.2f), UiTheme.DeepGreen.ToColor32(), Palette.Trim);
        return b.ToMesh("Stand Pad");
    });

    /// <summary>A checkpoint beacon: a ring on the ground and a tall translucent column, drawn additive.</summary>
    public static Mesh MarkerRing() => Cached("marker", () =>
    {
        var b = new MeshBuilder();
        var gold = new Color32(255, 214, 90, 190);
        for (int i = 0; i < 24; i++)
        {
            float a0 = i * MathF.Tau / 24, a1 = (i + 1) * MathF.Tau / 24;
            var o0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var o1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            b.Quad(o0 * 2.6f + new Vector3(0, 0.06f, 0), o0 * 3.0f + new Vector3(0, 0.06f, 0), o1 * 3.0f + new Vector3(0, 0.06f, 0), o1 * 2.6f + new Vector3(0, 0.06f, 0), gold);
            b.Quad(o1 * 2.6f + new Vector3(0, 0.06f, 0), o1 * 3.0f + new Vector3(0, 0.06f, 0), o0 * 3.0f + new Vector3(0, 0.06f, 0), o0 * 2.6f + new Vector3(0, 0.06f, 0), gold);
            var low = new Color32(255, 226, 120, 110);
            var high = new Color32(255, 240, 170, 0);
            b.Triangle(o0 * 2.8f, o1 * 2.8f + new Vector3(0, 6f, 0), o0 * 2.8f + new Vector3(0, 6f, 0), Mix(low, high));
            b.Triangle(o0 * 2.8f, o1 * 2.8f, o1 * 2.8f + new Vector3(0, 6f, 0), low);
        }
        return b.ToMesh("Marker");
    });

    static Color32 Mix(Color32 a, Color32 b) => new((byte)((a.r + b.r) / 2), (byte)((a.g + b.g) / 2), (byte)((a.b + b.b) / 2), (byte)((a.a + b.a) / 2));

    /// <summary>A chunky down-pointing arrow that hovers over what the player should reach.</summary>
    public static Mesh DownArrow() => Cached("downarrow", () =>
    {
        var b = new MeshBuilder();
        var c = new Color32(255, 204, 60);
        var d = new Color32(230, 150, 30);
        b.Box(new Vector3(0, 1.4f, 0), new Vector3(0.5f, 1.2f, 0.5f), c, MeshBuilder.Shade(c, 1.1f));
        b.Frustum(new Vector3(0, 0.8f, 0), 0f, 0f, 0f, 4, c, null);
        // Head: an upside-down pyramid.
        var top = 0.8f;
        Vector3 P(float x, float z) => new(x, top, z);
        var tip = Vector3.Zero;
        b.Triangle(P(-0.7f, -0.7f), P(0.7f, -0.7f), tip, d);
        b.Triangle(P(0.7f, -0.7f), P(0.7f, 0.7f), tip, c);
        b.Triangle(P(0.7f, 0.7f), P(-0.7f, 0.7f), tip, d);
        b.Triangle(P(-0.7f, 0.7f), P(-0.7f, -0.7f), tip, c);
        b.Quad(P(-0.7f, -0.7f), P(-0.7f, 0.7f), P(0.7f, 0.7f), P(0.7f, -0.7f), MeshBuilder.Shade(c, 1.1f));
        return b.ToMesh("Down Arrow");
    });

    /// <summary>
    /// The pointer arrow: a thick flat arrow in the XY plane, tip along +Y, its gold face towards +Z, framed by a
    /// white rim and a dark outer line so it stands out against sky and grass alike.
    /// </summary>
    public static Mesh PointerArrow() => Cached("pointer", () =>
    {
        var b = new MeshBuilder();
        var gold = new Color32(255, 204, 40);
        var side = new Color32(214, 120, 20);
        var rim = new Color32(255, 252, 235);
        var line = new Color32(70, 40, 20);
        // Corners from the tip round the right side; the shaft is the last four before the left barb.
        Vector2[] outline = { new(0, 1f), new(0.72f, 0.08f), new(0.24f, 0.08f), new(0.24f, -0.9f), new(-0.24f, -0.9f), new(-0.24f, 0.08f), new(-0.72f, 0.08f) };
        ArrowSlab(b, outline, 0f, 0.18f, gold, side);
        ArrowSlab(b, Grown(outline, 0.09f), -0.1f, 0.04f, rim, rim);
        ArrowSlab(b, Grown(outline, 0.15f), -0.13f, 0.02f, line, line);
        return b.ToMesh("Pointer Arrow");
    });

    // An arrow outline extruded from z - depth/2 to z + depth/2: head triangle and shaft quad on both faces, walls round the edge.
    static void ArrowSlab(MeshBuilder b, Vector2[] o, float z, float depth, Color32 face, Color32 walls)
    {
        float f = z + depth * 0.5f, k = z - depth * 0.5f;
        Vector3 At(int i, float atZ) => new(o[i].X, o[i].Y, atZ);
        void Facing(Vector3 a, Vector3 c, Vector3 d, Vector3 normal, Color32 color)
        {
            if (Vector3.Dot(Vector3.Cross(c - a, d - a), normal) >= 0) b.Triangle(a, c, d, color);
            else b.Triangle(a, d, c, color);
        }
        foreach (var (atZ, n, color) in new[] { (f, Vector3.UnitZ, face), (k, -Vector3.UnitZ, MeshBuilder.Shade(face, 0.8f)) })
        {
            Facing(At(6, atZ), At(0, atZ), At(1, atZ), n, color);
            Facing(At(2, atZ), At(3, atZ), At(4, atZ), n, color);
            Facing(At(2, atZ), At(4, atZ), At(5, atZ), n, color);
        }
        for (int i = 0; i < o.Length; i++)
        {
            int j = (i + 1) % o.Length;
            // The outline runs clockwise seen from the face, so +Z crossed with an edge points out of the shape.
            var outward = Vector3.Cross(Vector3.UnitZ, At(j, z) - At(i, z));
            Facing(At(i, k), At(j, k), At(j, f), outward, walls);
            Facing(At(i, k), At(j, f), At(i, f), outward, walls);
        }
    }

    // The outline pushed out by r along each corner's mitre, for the rims behind the face.
    static Vector2[] Grown(Vector2[] o, float r)
    {
        var grown = new Vector2[o.Length];
        for (int i = 0; i < o.Length; i++)
        {
            var prev = o[(i + o.Length - 1) % o.Length];
            var next = o[(i + 1) % o.Length];
            Vector2 Out(Vector2 a, Vector2 c) { var d = Vector2.Normalize(c - a); return new Vector2(-d.Y, d.X); }
            var n1 = Out(prev, o[i]);
            var n2 = Out(o[i], next);
            var mitre = Vector2.Normalize(n1 + n2);
            grown[i] = o[i] + mitre * (r / Vector2.Dot(mitre, n1));
        }
        return grown;
    }

    /// <summary>The finish: a timber arch with a chequered banner over the end spot.</summary>
    public static Mesh FinishArch() => Cached("finish", () =>
    {
        var b = new MeshBuilder { omitUndersides = true };
        foreach (float x in new[] { -4.2f, 4.2f })
        {
            b.Box(new Vector3(x, 2.4f, 0), new Vector3(0.35f, 4.8f, 0.35f), Palette.Wood, Palette.WoodLight);
            b.Box(new Vector3(x, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), Palette.Hay, MeshBuilder.Shade(Palette.Hay, 1.1f));
        }
        b.Box(new Vector3(0, 4.6f, 0), new Vector3(8.8f, 0.3f, 0.3f), Palette.Wood);
        for (int i = 0; i < 16; i++)
            for (int j = 0; j < 2; j++)
                b.Box(new Vector3(-3.75f + i * 0.5f, 3.95f + j * 0.4f, 0), new Vector3(0.5f, 0.4f, 0.06f), (i + j) % 2 == 0 ? new Color32(34, 34, 38) : Palette.Trim);
        foreach (float x in new[] { -4.2f, 4.2f })
            b.Box(new Vector3(x, 5.2f, 0.4f), new Vector3(0.04f, 0.8f, 0.6f), Palette.BarnRed);
        return b.ToMesh("Finish Arch");
    });

    /// <summary>A soft additive disc for glows under tools and markers.</summary>
    public static Mesh GlowDisc(Color32 colour) => Cached("glow" + colour, () =>
    {
        var b = new MeshBuilder();
        var clear = colour with { a = 0 };
        for (int i = 0; i < 20; i++)
        {
            float a0 = i * MathF.Tau / 20, a1 = (i + 1) * MathF.Tau / 20;
            var o0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var o1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            b.Triangle(new Vector3(0, 0.05f, 0), o1 * 2.4f + new Vector3(0, 0.05f, 0), o0 * 2.4f + new Vector3(0, 0.05f, 0), colour);
            b.Quad(o0 * 2.4f + new Vector3(0, 0.05f, 0), o1 * 2.4f + new Vector3(0, 0.05f, 0), o1 * 3.4f + new Vector3(0, 0.05f, 0), o0 * 3.4f + new Vector3(0, 0.05f, 0), Mix(colour, clear));
        }
        return b.ToMesh("Glow");
    });

    static Material? glow;

    /// <summary>Glow material: blended by vertex alpha, seen from both sides.</summary>
    public static Material Glow => glow ??= new Material(MaterialShading.Transparent, Color.white, "Env2 Glow") { doubleSided = true };
}
