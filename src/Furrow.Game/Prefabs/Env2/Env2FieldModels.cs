using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;

namespace Furrow.Game.Prefabs.Env2;

/// <summary>
/// How a field looks before and after its task: stubble, ploughed furrows, clods, smooth or dry soil under the
/// plot, and rows of crops (young wheat, sunflower seedlings, grown sunflowers in bloom, pest-bitten ones),
/// standing wheat blocks for the cutter and bales on the stubble afterwards. Meshes are centred on the plot;
/// large crops are split over several meshes so none passes the vertex limit.
/// </summary>
public static class Env2FieldModels
{
    public enum Ground { Stubble, Furrows, Clods, Smooth, Dry, Wet }
    public enum Crop { None, WheatYoung, SunflowerSeedling, SunflowerGrown, SunflowerPests, Bales }

    /// <summary>The field's look before the task and once it is done, by tool and crop.</summary>
    public static ((Ground ground, Crop crop) before, (Ground ground, Crop crop) after) LooksFor(ToolKind tool, LevelMeta.CropType crop)
    {
        bool sunflower = crop == LevelMeta.CropType.Sunflower_Crop;
        return tool switch
        {
            ToolKind.Hull => ((Ground.Stubble, Crop.None), (Ground.Furrows, Crop.None)),
            ToolKind.Seeder => ((Ground.Furrows, Crop.None), (Ground.Furrows, sunflower ? Crop.SunflowerSeedling : Crop.WheatYoung)),
            ToolKind.Planer => ((Ground.Clods, Crop.None), (Ground.Smooth, Crop.None)),
            ToolKind.Watering => ((Ground.Dry, Crop.SunflowerSeedling), (Ground.Wet, Crop.SunflowerGrown)),
            ToolKind.SprayMachine => ((Ground.Furrows, Crop.SunflowerPests), (Ground.Furrows, Crop.SunflowerGrown)),
            _ => ((Ground.Stubble, Crop.None), (Ground.Stubble, Crop.Bales)),
        };
    }

    /// <summary>The colour the tool leaves on the ground as it works (the track painter's mark colour).</summary>
    public static Color32 TrackColour(ToolKind tool) => tool switch
    {
        ToolKind.Hull => new(84, 56, 36),
        ToolKind.Seeder => new(70, 52, 34),
        ToolKind.Planer => new(150, 118, 82),
        ToolKind.Watering => new(58, 46, 40),
        ToolKind.SprayMachine => new(64, 96, 50),
        _ => new(212, 184, 104),
    };

    static readonly Dictionary<string, Mesh[]> GroundCache = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Mesh[]> CropCache = new(StringComparer.Ordinal);

    /// <summary>
    /// The plot as one mesh, for plots whose size is fixed in code and small; a field sized by a level file goes
    /// through <see cref="GroundMeshes"/>, which splits it as needed.
    /// </summary>
    public static Mesh GroundMesh(Ground look, float width, float depth) => GroundMeshes(look, width, depth) is [var only]
        ? only
        : throw new InvalidOperationException($"A {width} x {depth} plot needs more than one mesh; build it with GroundMeshes");

    /// <summary>The plot itself, <paramref name="width"/> x <paramref name="depth"/>, with a grass border, in as many meshes as its size needs.</summary>
    public static Mesh[] GroundMeshes(Ground look, float width, float depth)
    {
        string key = $"{look}{width}x{depth}";
        lock (GroundCache)
        {
            if (GroundCache.TryGetValue(key, out var m)) return m;
            var b = new MeshBuilder { omitUndersides = true };
            float hw = width / 2, hd = depth / 2;
            var rng = new Random(key.GetHashCode(StringComparison.Ordinal));
            float R() => (float)rng.NextDouble();
            switch (look)
            {
                case Ground.Furrows:
                case Ground.Wet:
                {
                    var dark = look == Ground.Wet ? new Color32(86, 60, 40) : Palette.SoilDark;
                    var light = look == Ground.Wet ? new Color32(104, 74, 50) : Palette.Soil;
                    int n = Math.Max(1, (int)(width / 0.9f));
                    float w = width / n;
                    for (int i = 0; i < n; i++)
                    {
                        float x0 = -hw + i * w, xm = x0 + w / 2, x1 = x0 + w;
                        b.Quad(new Vector3(x0, 0.03f, -hd), new Vector3(x0, 0.03f, hd), new Vector3(xm, 0.15f, hd), new Vector3(xm, 0.15f, -hd), dark);
                        b.Quad(new Vector3(xm, 0.15f, -hd), new Vector3(xm, 0.15f, hd), new Vector3(x1, 0.03f, hd), new Vector3(x1, 0.03f, -hd), light);
                    }
                    break;
                }
                case Ground.Stubble:
                {
                    b.Box(new Vector3(0, 0.02f, 0), new Vector3(width, 0.04f, depth), new Color32(150, 150, 80), new Color32(176, 164, 92));
                    // Cut stalks left in the rows the last harvest drove: short pale tufts.
                    for (float z = -hd + 0.5f; z < hd; z += 0.8f)
                        for (float x = -hw + 0.4f; x < hw; x += 1.4f)
                            CropShapes.Tuft(b, new Vector3(x + R() * 0.5f, 0.04f, z + R() * 0.3f), 3, 0.2f, 0.035f, 16f, R() * 120f, new Color32(206, 180, 100), R);
                    break;
                }
                case Ground.Clods:
                {
                    b.Box(new Vector3(0, 0.02f, 0), new Vector3(width, 0.04f, depth), Palette.Soil, new Color32(138, 98, 64));
                    for (float z = -hd + 0.6f; z < hd; z += 1.3f)
                        for (float x = -hw + 0.6f; x < hw; x += 1.3f)
                        {
                            float s = 0.2f + R() * 0.26f;
                            CropShapes.Clod(b, new Vector3(x + (R() - 0.5f) * 0.8f, 0.04f, z + (R() - 0.5f) * 0.8f), s, R() * 180f, R() > 0.5f ? Palette.SoilDark : new Color32(120, 84, 54), (int)(R() * 1000));
                        }
                    break;
                }
                case Ground.Smooth:
                    b.Box(new Vector3(0, 0.03f, 0), new Vector3(width, 0.06f, depth), new Color32(150, 112, 74), new Color32(160, 122, 82));
                    break;
                default:
                {
                    b.Box(new Vector3(0, 0.02f, 0), new Vector3(width, 0.04f, depth), new Color32(168, 130, 88), new Color32(176, 140, 96));
                    for (int i = 0; i < width * depth / 14f; i++)
                    {
                        float x = (R() - 0.5f) * width, z = (R() - 0.5f) * depth;
                        b.Box(new Vector3(x, 0.045f, z), new Vector3(0.9f + R(), 0.01f, 0.05f), Vectors.Euler(0, R() * 180, 0), new Color32(140, 104, 70));
                    }
                    break;
                }
            }
            // A grass border so the plot sits into the meadow.
            var grass = Palette.GrassDark;
            b.Box(new Vector3(0, 0.05f, -hd - 0.35f), new Vector3(width + 1.4f, 0.1f, 0.7f), grass);
            b.Box(new Vector3(0, 0.05f, hd + 0.35f), new Vector3(width + 1.4f, 0.1f, 0.7f), grass);
            b.Box(new Vector3(-hw - 0.35f, 0.05f, 0), new Vector3(0.7f, 0.1f, depth), grass);
            b.Box(new Vector3(hw + 0.35f, 0.05f, 0), new Vector3(0.7f, 0.1f, depth), grass);
            m = b.ToMeshes("Field " + look);
            GroundCache[key] = m;
            return m;
        }
    }

    /// <summary>The crops over the plot, in as many meshes as their size needs (none for <see cref="Crop.None"/>).</summary>
    public static Mesh[] CropMeshes(Crop crop, float width, float depth)
    {
        if (crop == Crop.None) return Array.Empty<Mesh>();
        string key = $"{crop}{width}x{depth}";
        lock (CropCache)
        {
            if (CropCache.TryGetValue(key, out var cached)) return cached;
            var meshes = new List<Mesh>();
            var b = new MeshBuilder { omitUndersides = true };
            var rng = new Random(key.GetHashCode(StringComparison.Ordinal));
            float R() => (float)rng.NextDouble();
            float hw = width / 2, hd = depth / 2;
            void Flush()
            {
                if (b.vertexCount == 0) return;
                meshes.Add(b.ToMesh(crop + " " + meshes.Count));
                b = new MeshBuilder { omitUndersides = true };
            }
            if (crop == Crop.Bales)
            {
                for (int i = 0; i < width * depth / 60f; i++)
                {
                    var at = new Vector3((R() - 0.5f) * (width - 3), 0, (R() - 0.5f) * (depth - 3));
                    b.Push(at + new Vector3(0, 0.7f, 0), Vectors.Euler(0, R() * 180, 90));
                    b.Cylinder(new Vector3(0, -0.6f, 0), 0.7f, 1.2f, 12, Palette.Hay, MeshBuilder.Shade(Palette.Hay, 0.9f));
                    b.Pop();
                }
                Flush();
            }
            else
            {
                float rowStep = crop == Crop.WheatYoung ? 0.9f : 1.2f;
                float plantStep = crop == Crop.WheatYoung ? 0.8f : 1.1f;
                for (float x = -hw + rowStep / 2; x < hw; x += rowStep)
                {
                    for (float z = -hd + plantStep / 2; z < hd; z += plantStep)
                    {
                        var at = new Vector3(x + (R() - 0.5f) * 0.12f, 0.12f, z + (R() - 0.5f) * 0.3f);
                        Plant(b, crop, at, R);
                    }
                    if (b.vertexCount > 48000) Flush();
                }
                Flush();
            }
            var result = meshes.ToArray();
            CropCache[key] = result;
            return result;
        }
    }

    static void Plant(MeshBuilder b, Crop crop, Vector3 at, Func<float> R)
    {
        var leaf = MeshBuilder.Shade(Palette.CropGreen, 0.9f + R() * 0.2f);
        switch (crop)
        {
            case Crop.WheatYoung:
                CropShapes.Tuft(b, at, 3, 0.4f + R() * 0.12f, 0.05f, 14f, R() * 120f, leaf, R);
                break;
            case Crop.SunflowerSeedling:
                b.Box(at + new Vector3(0, 0.12f, 0), new Vector3(0.05f, 0.24f, 0.05f), leaf);
                b.Box(at + new Vector3(0, 0.22f, 0), new Vector3(0.34f, 0.04f, 0.14f), Vectors.Euler(0, R() * 180, 0), MeshBuilder.Shade(leaf, 1.1f));
                break;
            case Crop.SunflowerGrown:
            {
                float h = 1.4f + R() * 0.5f;
                b.Box(at + new Vector3(0, h / 2, 0), new Vector3(0.08f, h, 0.08f), Palette.LeafDark);
                b.Box(at + new Vector3(0, h * 0.45f, 0), new Vector3(0.5f, 0.05f, 0.22f), Vectors.Euler(0, R() * 180, 10), leaf);
                b.Box(at + new Vector3(0, h * 0.7f, 0), new Vector3(0.44f, 0.05f, 0.2f), Vectors.Euler(0, R() * 180, -10), leaf);
                // Flower head facing roughly south-east (towards the sun), petals and a brown middle.
                var head = at + new Vector3(0.04f, h + 0.08f, -0.04f);
                b.Push(head, Vectors.Euler(-60, 30, 0));
                b.Cylinder(new Vector3(0, -0.04f, 0), 0.3f, 0.06f, 10, new Color32(244, 194, 48));
                b.Cylinder(new Vector3(0, 0.0f, 0), 0.17f, 0.06f, 8, new Color32(104, 62, 30));
                b.Pop();
                break;
            }
            case Crop.SunflowerPests:
            {
                float h = 0.8f + R() * 0.3f;
                var sick = R() > 0.5f ? new Color32(150, 140, 60) : leaf;
                b.Box(at + new Vector3(0, h / 2, 0), new Vector3(0.07f, h, 0.07f), Palette.LeafDark);
                b.Box(at + new Vector3(0, h * 0.6f, 0), new Vector3(0.46f, 0.05f, 0.2f), Vectors.Euler(0, R() * 180, -25), sick);
                b.Box(at + new Vector3(0, h * 0.85f, 0), new Vector3(0.36f, 0.05f, 0.18f), Vectors.Euler(0, R() * 180, 25), MeshBuilder.Shade(sick, 0.85f));
                b.Sphere(at + new Vector3(0, h + 0.1f, 0), 0.14f, 0, new Color32(120, 160, 70));
                break;
            }
        }
    }

    static readonly Dictionary<string, Mesh> BlockCache = new(StringComparer.Ordinal);

    /// <summary>
    /// Standing ripe wheat filling one work chunk, for the cutter to take: a grid of sheaves, drawn with
    /// <see cref="CropShapes.Foliage"/>. Every chunk of a size shares the mesh, its light stand-in of the same
    /// sheaves for low quality and, past <see cref="FarWheatDistance"/>, crossed runs along the sheaves' rows and columns.
    /// </summary>
    public static Mesh WheatBlock(float width, float depth)
    {
        string key = $"{width}x{depth}";
        lock (BlockCache)
        {
            if (BlockCache.TryGetValue(key, out var m)) return m;
            m = WheatSheaves(width, depth, light: false, "Wheat Block");
            m.lowDetail = WheatSheaves(width, depth, light: true, "Wheat Block (light)");
            m.farDetail = WheatRuns(width, depth);
            m.farDistance = FarWheatDistance;
            BlockCache[key] = m;
            return m;
        }
    }

    /// <summary>Metres from the camera past which a wheat chunk draws as crossed runs at low quality.</summary>
    public const float FarWheatDistance = 20f;

    /// <summary>
    /// The far stand-in of a chunk's sheaves: a card along each row and each column of the grid, in the sheaves'
    /// mean height and colours, so the chunk keeps its outline and ragged top on about a third of the triangles.
    /// </summary>
    static Mesh WheatRuns(float width, float depth)
    {
        var b = new MeshBuilder { omitUndersides = true };
        const float Height = 0.95f, Reach = 0.3f, Margin = 0.1f;
        // The sheaves' grid as WheatSheaves lays it; each run covers the sheaves it stands for and no more.
        float firstX = -width / 2 + 0.4f, firstZ = -depth / 2 + 0.35f;
        float lastX = firstX + MathF.Floor((width - 0.4f - 1e-4f) / 0.8f) * 0.8f, lastZ = firstZ + MathF.Floor((depth - 0.35f - 1e-4f) / 0.7f) * 0.7f;
        float x0 = MathF.Max(-width / 2 + Margin, firstX - Reach), x1 = MathF.Min(width / 2 - Margin, lastX + Reach);
        float z0 = MathF.Max(-depth / 2 + Margin, firstZ - Reach), z1 = MathF.Min(depth / 2 - Margin, lastZ + Reach);
        for (float z = firstZ; z < depth / 2; z += 0.7f)
            CropShapes.WheatRun(b, new Vector3(x0, 0, z), new Vector3(x1, 0, z), Height, 0.8f, Palette.WheatDark, Palette.Wheat);
        for (float x = firstX; x < width / 2; x += 0.8f)
            CropShapes.WheatRun(b, new Vector3(x, 0, z0), new Vector3(x, 0, z1), Height, 0.7f, Palette.WheatDark, Palette.Wheat);
        return b.ToMesh("Wheat Block (far)");
    }

    /// <summary>The chunk's grid of sheaves; the same seed places both qualities' sheaves alike.</summary>
    static Mesh WheatSheaves(float width, float depth, bool light, string name)
    {
        var b = new MeshBuilder { omitUndersides = true };
        var rng = new Random(7);
        float R() => (float)rng.NextDouble();
        for (float x = -width / 2 + 0.4f; x < width / 2; x += 0.8f)
            for (float z = -depth / 2 + 0.35f; z < depth / 2; z += 0.7f)
            {
                float h = 0.85f + R() * 0.2f;
                var stalks = MeshBuilder.Shade(Palette.WheatDark, 0.92f + R() * 0.12f);
                var ears = MeshBuilder.Shade(Palette.Wheat, 0.95f + R() * 0.1f);
                var p = new Vector3(x + (R() - 0.5f) * 0.2f, 0, z + (R() - 0.5f) * 0.2f);
                CropShapes.WheatSheaf(b, p, h, 0.62f, R() * 60f, stalks, ears, light);
            }
        return b.ToMesh(name);
    }

    /// <summary>A glowing frame around the field: the field's checkpoint until the tractor drives in.</summary>
    public static Mesh Outline(float width, float depth)
    {
        var b = new MeshBuilder();
        var gold = new Color32(255, 214, 90, 170);
        float hw = width / 2 + 0.6f, hd = depth / 2 + 0.6f, t = 0.5f, h = 0.08f;
        b.Box(new Vector3(0, h, -hd), new Vector3(hw * 2 + t, 0.04f, t), gold);
        b.Box(new Vector3(0, h, hd), new Vector3(hw * 2 + t, 0.04f, t), gold);
        b.Box(new Vector3(-hw, h, 0), new Vector3(t, 0.04f, hd * 2), gold);
        b.Box(new Vector3(hw, h, 0), new Vector3(t, 0.04f, hd * 2), gold);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -hw : hw, z = i < 2 ? -hd : hd;
            b.Cylinder(new Vector3(x, 0, z), 0.15f, 1.6f, 6, new Color32(255, 200, 70, 220));
            b.Sphere(new Vector3(x, 1.7f, z), 0.25f, 0, new Color32(255, 230, 130, 230));
        }
        return b.ToMesh("Field Outline");
    }

    /// <summary>A faint tint over the plot, shown until work starts, so the field to work stands out.</summary>
    public static Mesh Highlight(float width, float depth)
    {
        var b = new MeshBuilder();
        b.Quad(new Vector3(-width / 2, 0.2f, -depth / 2), new Vector3(-width / 2, 0.2f, depth / 2), new Vector3(width / 2, 0.2f, depth / 2), new Vector3(width / 2, 0.2f, -depth / 2), new Color32(255, 230, 120, 46));
        return b.ToMesh("Field Highlight");
    }
}
