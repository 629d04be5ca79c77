using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Harvester;
using CropType = Furrow.Game.Harvester.CropDetector.CropType;

namespace Furrow.Game.Prefabs.Harvester;

/// <summary>
/// Low-poly models of the harvester mode: the combine (body, header, reel, wheels), its wagon, and one crop block
/// per crop kind. Everything faces +Z with its origin on the ground.
/// </summary>
public static class HarvesterModels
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

    /// <summary>Width of the header (the cut), the rear hitch's distance behind the origin, and the body's length.</summary>
    public const float HeaderWidth = 5.4f, HitchZ = -3.4f;

    public static readonly Color32 CombineGreen = new(58, 138, 64), CombineRed = new(190, 58, 40), CombineYellow = new(232, 190, 52);

    /// <summary>The combine's body, cab, grain tank, unloading auger and the header frame (the reel turns on its own).</summary>
    public static Mesh Combine(Color32 paint) => Cached("combine" + paint, () =>
    {
        var b = new MeshBuilder { omitUndersides = true };
        var dark = MeshBuilder.Shade(paint, 0.72f);
        // Chassis and body.
        b.Box(new Vector3(0, 1.15f, -0.6f), new Vector3(2.6f, 1.3f, 4.8f), paint, MeshBuilder.Shade(paint, 1.08f));
        b.Box(new Vector3(0, 2.2f, -1.3f), new Vector3(2.3f, 0.9f, 3.1f), paint, MeshBuilder.Shade(paint, 1.1f));
        // Grain tank with its lid.
        b.Box(new Vector3(0, 2.95f, -1.1f), new Vector3(2.5f, 0.6f, 2.4f), MeshBuilder.Shade(paint, 0.95f), Palette.Hay);
        // Cab at the front, glass all round.
        b.Box(new Vector3(0, 2.35f, 1.05f), new Vector3(1.7f, 0.3f, 1.4f), dark);
        b.Box(new Vector3(0, 3.05f, 1.05f), new Vector3(1.6f, 1.1f, 1.3f), Palette.Glass);
        b.Box(new Vector3(0, 3.66f, 1.05f), new Vector3(1.8f, 0.12f, 1.5f), Palette.Trim);
        // Exhaust stack and the unloading auger folded along the left side.
        b.Cylinder(new Vector3(0.75f, 2.6f, -2.6f), 0.09f, 1.4f, 8, Palette.Metal);
        b.Push(new Vector3(-1.45f, 3.0f, -0.8f), Vectors.Euler(90f, 0f, 0f));
        b.Cylinder(new Vector3(0, -1.8f, 0), 0.16f, 3.6f, 8, Palette.Metal);
        b.Pop();
        // Rear hood and the straw spreader.
        b.Box(new Vector3(0, 1.3f, -3.15f), new Vector3(2.2f, 1.0f, 0.5f), dark);
        b.Box(new Vector3(0, 0.6f, -3.35f), new Vector3(0.5f, 0.3f, 0.3f), Palette.Metal);
        // Feeder house down to the header.
        b.Box(new Vector3(0, 1.05f, 2.2f), new Vector3(1.3f, 0.75f, 1.6f), dark);
        // Header: a long trough with side plates and the cutter bar along its lip.
        b.Box(new Vector3(0, 0.55f, 3.3f), new Vector3(HeaderWidth, 0.5f, 1.4f), MeshBuilder.Shade(paint, 0.9f), dark);
        b.Box(new Vector3(0, 0.32f, 4.05f), new Vector3(HeaderWidth, 0.08f, 0.2f), Palette.Metal);
        for (int i = 0; i < 18; i++)
            b.Box(new Vector3(-HeaderWidth / 2f + 0.15f + i * (HeaderWidth - 0.3f) / 17f, 0.3f, 4.2f), new Vector3(0.07f, 0.05f, 0.24f), Palette.Trim);
        foreach (float side in new[] { -1f, 1f })
        {
            b.Box(new Vector3(side * HeaderWidth / 2f, 0.85f, 3.5f), new Vector3(0.1f, 1.1f, 1.6f), paint);
            // Reel arms.
            b.Box(new Vector3(side * (HeaderWidth / 2f - 0.2f), 1.35f, 3.4f), new Vector3(0.1f, 0.1f, 1.4f), Palette.Metal);
        }
        // Lamps.
        b.Box(new Vector3(0.6f, 3.55f, 1.75f), new Vector3(0.2f, 0.12f, 0.06f), Palette.Lamp);
        b.Box(new Vector3(-0.6f, 3.55f, 1.75f), new Vector3(0.2f, 0.12f, 0.06f), Palette.Lamp);
        return b.ToMesh("Combine");
    });

    /// <summary>The reel: five bats on spokes round the axle (X), centred on the origin.</summary>
    public static Mesh Reel() => Cached("reel", () =>
    {
        var b = new MeshBuilder();
        const float r = 0.55f, half = HeaderWidth / 2f - 0.3f;
        b.Push(Vector3.Zero, Vectors.Euler(0f, 0f, 90f));
        b.Cylinder(new Vector3(0, -half, 0), 0.07f, half * 2f, 8, Palette.Metal);
        b.Pop();
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var at = new Vector3(0, MathF.Sin(a) * r, MathF.Cos(a) * r);
            b.Box(at, new Vector3(half * 2f, 0.06f, 0.14f), CombineYellow);
            foreach (float x in new[] { -half + 0.2f, 0f, half - 0.2f })
                b.Box(new Vector3(x, at.Y / 2f, at.Z / 2f), new Vector3(0.05f, MathF.Abs(at.Y) + 0.05f, MathF.Abs(at.Z) + 0.05f), Palette.Metal);
        }
        return b.ToMesh("Reel");
    });

    /// <summary>A combine wheel on its side (axle along X), centred on the origin.</summary>
    public static Mesh Wheel(float radius, float width) => Cached($"wheel{radius}:{width}", () =>
    {
        var b = new MeshBuilder();
        b.Push(Vector3.Zero, Vectors.Euler(0f, 0f, 90f));
        b.Cylinder(new Vector3(0, -width / 2f, 0), radius, width, 14, Palette.Tyre);
        b.Cylinder(new Vector3(0, -width / 2f - 0.02f, 0), radius * 0.55f, width + 0.04f, 10, Palette.Hub);
        b.Pop();
        return b.ToMesh("Combine Wheel");
    });

    /// <summary>The wagon: a slatted box on one axle with a tow bar to the front; centred at its box's middle.</summary>
    public static Mesh Wagon(Color32 paint) => Cached("wagon" + paint, () =>
    {
        var b = new MeshBuilder { omitUndersides = true };
        var dark = MeshBuilder.Shade(paint, 0.7f);
        b.Box(new Vector3(0, -0.35f, 0), new Vector3(2.0f, 0.14f, 3.0f), Palette.Metal);
        foreach (float side in new[] { -1f, 1f })
        {
            b.Box(new Vector3(side * 0.96f, 0.05f, 0), new Vector3(0.08f, 0.7f, 3.0f), paint, MeshBuilder.Shade(paint, 1.1f));
            b.Box(new Vector3(side * 0.97f, 0.05f, 0), new Vector3(0.1f, 0.08f, 3.02f), dark);
        }
        foreach (float end in new[] { -1f, 1f })
            b.Box(new Vector3(0, 0.05f, end * 1.46f), new Vector3(2.0f, 0.7f, 0.08f), paint, MeshBuilder.Shade(paint, 1.1f));
        // Tow bar out to the hitch ahead of the box.
        b.Box(new Vector3(0, -0.42f, 1.75f), new Vector3(0.12f, 0.1f, 0.6f), Palette.Metal);
        b.Box(new Vector3(0, -0.42f, 2.02f), new Vector3(0.3f, 0.12f, 0.12f), dark);
        // Mudguards over the wheels.
        foreach (float side in new[] { -1f, 1f })
            b.Box(new Vector3(side * 1.12f, -0.05f, -0.6f), new Vector3(0.3f, 0.06f, 1.0f), dark);
        return b.ToMesh("Wagon");
    });

    /// <summary>A wagon's load: a heap of the crop's colour filling the box, its base on the box floor.</summary>
    public static Mesh Load(CropType crop) => Cached("load" + crop, () =>
    {
        var b = new MeshBuilder { omitUndersides = true };
        var (main, accent) = Colours(crop);
        b.Box(new Vector3(0, 0.3f, 0), new Vector3(1.84f, 0.6f, 2.84f), main, MeshBuilder.Shade(main, 1.08f));
        b.Sphere(new Vector3(0, 0.6f, 0.55f), new Vector3(0.8f, 0.32f, 0.6f), 1, MeshBuilder.Shade(main, 1.05f), 0.1f, 3);
        b.Sphere(new Vector3(0.1f, 0.6f, -0.6f), new Vector3(0.75f, 0.3f, 0.6f), 1, accent, 0.1f, 5);
        return b.ToMesh("Load " + crop);
    });

    /// <summary>The main and accent colours of a crop.</summary>
    public static (Color32 main, Color32 accent) Colours(CropType crop) => crop switch
    {
        CropType.Corn => (new Color32(236, 196, 66), new Color32(104, 160, 62)),
        CropType.Wheet => (Palette.Wheat, Palette.WheatDark),
        CropType.SunFlower => (new Color32(250, 206, 40), new Color32(92, 62, 36)),
        CropType.Carrot => (new Color32(236, 122, 36), new Color32(92, 164, 58)),
        CropType.Pumpkin => (new Color32(232, 124, 28), new Color32(84, 128, 50)),
        CropType.Cabbage => (new Color32(150, 200, 100), new Color32(96, 156, 70)),
        CropType.SnowCandy => (new Color32(246, 170, 200), new Color32(250, 250, 252)),
        CropType.SnowCube => (new Color32(236, 244, 252), new Color32(180, 210, 236)),
        _ => (Palette.Hay, Palette.WheatDark),
    };

    /// <summary>
    /// A crop block: one block's worth of the crop standing on its square of soil, about 1.2 m across. A field holds
    /// hundreds of them, so at low quality the block draws a light stand-in (the same parts with fewer sides) and,
    /// past <see cref="FarBlockDistance"/>, a rough one: the soil's top alone, fewer and plainer parts, corners shared.
    /// </summary>
    public static Mesh Block(CropType crop) => Cached("block" + crop, () =>
    {
        var full = BlockShape(crop, BlockDetail.Full);
        full.lowDetail = BlockShape(crop, BlockDetail.Light);
        full.farDetail = BlockShape(crop, BlockDetail.Far);
        full.farDistance = FarBlockDistance;
        // Corn is the busiest block: farther still its four plants draw as two.
        if (crop == CropType.Corn)
        {
            full.farDetail.farDetail = BlockShape(crop, BlockDetail.Farthest);
            full.farDetail.farDistance = FarthestBlockDistance;
        }
        return full;
    });

    /// <summary>Metres from the camera past which a block draws its rough stand-in, and past which corn thins to two plants a block.</summary>
    public const float FarBlockDistance = 20f, FarthestBlockDistance = 40f;

    enum BlockDetail { Full, Light, Far, Farthest }

    static Mesh BlockShape(CropType crop, BlockDetail detail)
    {
        bool light = detail != BlockDetail.Full, far = detail >= BlockDetail.Far, farthest = detail == BlockDetail.Farthest;
        // Round parts lose two sides each (never below three); the corn's stalk tops hide inside their leaves.
        int Sides(int n) => far ? Math.Max(3, n / 2) : light ? Math.Max(3, n - 2) : n;
        // Afar a round crop is a lump of a few pixels: one step fewer of rounding.
        int Rounding(int steps) => far ? Math.Max(0, steps - 1) : steps;
        var b = new MeshBuilder { omitUndersides = true };
        var (main, accent) = Colours(crop);
        const float s = PlotData.BlockSpacing;
        bool snow = crop is CropType.SnowCandy or CropType.SnowCube;
        Color32 soilSide = snow ? new Color32(220, 230, 240) : Palette.SoilDark, soilTop = snow ? new Color32(232, 240, 248) : Palette.Soil;
        // From afar the soil's edge is under a pixel high: its top is all that shows.
        if (far) b.Quad(new Vector3(-s / 2, 0.08f, -s / 2), new Vector3(-s / 2, 0.08f, s / 2), new Vector3(s / 2, 0.08f, s / 2), new Vector3(s / 2, 0.08f, -s / 2), soilTop);
        else b.Box(new Vector3(0, 0.04f, 0), new Vector3(s, 0.08f, s), soilSide, soilTop);
        switch (crop)
        {
            case CropType.Corn:
                for (int i = 0; i < 4; i++)
                {
                    var at = new Vector3((i % 2 - 0.5f) * 0.55f, 0.08f, (i / 2 - 0.5f) * 0.55f);
                    if (farthest && (i == 1 || i == 2)) continue;
                    if (far)
                    {
                        // Seen low over the rows, the stalks hide behind the rows ahead: the leaves, drawn longer,
                        // and the cob, whose yellow shows from afar, are what is left.
                        b.Cone(at + new Vector3(0, 0.9f, 0), farthest ? 0.3f : 0.22f, 1.23f, 3, MeshBuilder.Shade(accent, 1.15f));
                        b.Cone(at + new Vector3(0.2f, 0.8f, 0), 0.12f, 0.5f, 3, main);
                        continue;
                    }
                    b.Cylinder(at, 0.07f, 1.7f, Sides(5), accent, caps: !light);
                    b.Box(at + new Vector3(0.1f, 1.0f, 0), new Vector3(0.14f, 0.34f, 0.14f), main);
                    b.Cone(at + new Vector3(0, 1.7f, 0), 0.22f, 0.35f, Sides(5), MeshBuilder.Shade(accent, 1.15f));
                }
                break;
            case CropType.Wheet:
                // Afar the ears are a fringe a few pixels high: the sheaf stands as tall as they reach and takes their colour on top.
                if (far) b.Box(new Vector3(0, 0.64f, 0), new Vector3(1.1f, 1.13f, 1.1f), MeshBuilder.Shade(main, 0.9f), MeshBuilder.Shade(main, 1.05f));
                else b.Box(new Vector3(0, 0.55f, 0), new Vector3(1.1f, 0.95f, 1.1f), MeshBuilder.Shade(main, 0.9f), main);
                for (int i = 0; i < (far ? 0 : 9); i++)
                    b.Box(new Vector3((i % 3 - 1) * 0.34f, 1.1f, (i / 3 - 1) * 0.34f), new Vector3(0.12f, 0.22f, 0.12f), MeshBuilder.Shade(main, 1.1f));
                break;
            case CropType.SunFlower:
                for (int i = 0; i < 2; i++)
                {
                    var at = new Vector3((i - 0.5f) * 0.55f, 0.08f, (i - 0.5f) * -0.3f);
                    if (far) b.Cone(at, 0.09f, 1.55f, 3, new Color32(96, 150, 60));
                    else
                    {
                        b.Cylinder(at, 0.06f, 1.5f, Sides(5), new Color32(96, 150, 60));
                        b.Box(at + new Vector3(0.18f, 0.8f, 0), new Vector3(0.3f, 0.05f, 0.2f), new Color32(96, 150, 60));
                    }
                    b.Cylinder(at + new Vector3(0, 1.5f, 0.04f), 0.32f, 0.08f, Sides(10), main);
                    b.Cylinder(at + new Vector3(0, 1.5f, 0.06f), 0.16f, 0.1f, Sides(8), accent);
                }
                break;
            case CropType.Carrot:
                for (int i = 0; i < 4; i++)
                {
                    var at = new Vector3((i % 2 - 0.5f) * 0.55f, 0.08f, (i / 2 - 0.5f) * 0.55f);
                    b.Cone(at, 0.12f, 0.25f, Sides(6), main);
                    b.Cone(at + new Vector3(0, 0.2f, 0), 0.2f, 0.55f, Sides(5), accent);
                }
                break;
            case CropType.Pumpkin:
                b.Sphere(new Vector3(0, 0.42f, 0), new Vector3(0.5f, 0.36f, 0.5f), Rounding(1), main, 0.06f, 2);
                b.Cylinder(new Vector3(0, 0.74f, 0), 0.06f, 0.2f, Sides(5), new Color32(110, 84, 44));
                b.Box(new Vector3(0.35f, 0.14f, 0.35f), new Vector3(0.35f, 0.05f, 0.28f), accent);
                break;
            case CropType.Cabbage:
                b.Sphere(new Vector3(0, 0.38f, 0), new Vector3(0.46f, 0.34f, 0.46f), Rounding(1), main, 0.12f, 4);
                b.Sphere(new Vector3(0, 0.3f, 0), new Vector3(0.58f, 0.2f, 0.58f), 0, accent, 0.15f, 6);
                break;
            case CropType.SnowCandy:
                b.Sphere(new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.4f, 0.5f), Rounding(1), accent, 0.1f, 7);
                for (int i = 0; i < 3; i++)
                    b.Box(new Vector3(0, 0.25f + i * 0.22f, 0), new Vector3(1.02f - i * 0.18f, 0.08f, 1.02f - i * 0.18f), main);
                break;
            case CropType.SnowCube:
                b.Box(new Vector3(0, 0.5f, 0), new Vector3(1.05f, 0.85f, 1.05f), accent, main);
                b.Box(new Vector3(0.2f, 1.0f, -0.15f), new Vector3(0.5f, 0.2f, 0.5f), main);
                break;
        }
        if (far) return b.ToWeldedMesh($"Block {crop} ({(farthest ? "farthest" : "far")})");
        return b.ToMesh(light ? $"Block {crop} (light)" : "Block " + crop);
    }

    /// <summary>Height of a block's trigger, tall enough for the header to run into.</summary>
    public static float BlockHeight(CropType crop) => crop switch
    {
        CropType.Corn or CropType.SunFlower => 1.8f,
        CropType.Wheet or CropType.SnowCube => 1.2f,
        _ => 0.9f,
    };
}
