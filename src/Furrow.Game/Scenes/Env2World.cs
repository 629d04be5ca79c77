using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Content;
using Furrow.Game.Prefabs;
using Furrow.Game.Prefabs.Env2;

namespace Furrow.Game.Scenes;

/// <summary>
/// Builds the farm every tractor level shares: sky, sun and haze, the land with its hills, the dirt roads and
/// yard, the buildings, fences, trees, rocks and bales (obstacles on the "HitAble" layer), the physics ground,
/// the navigation mesh and the flat map the minimap camera looks at.
/// </summary>
public static class Env2World
{
    public const string HitAbleLayer = "HitAble";
    public const string GroundLayer = "Ground";

    /// <summary>The flat map the minimap camera draws lies this far below the world (under the route line's -120).</summary>
    public const float MapHeight = -121.5f;

    static readonly Dictionary<(Env2Farm.Layout, int), NavMeshData> NavCache = new();
    // The land, roads and yard are the same for every level: made once per process, off the main thread.
    static Task<(Mesh land, Mesh roads, Mesh yard)>? groundMeshes;

    /// <summary>Starts making the land, road and yard meshes on a worker thread, unless they are made or under way.</summary>
    public static void StartGroundMeshes() => groundMeshes ??= Task.Run(static () => (LandMesh(), RoadMesh(), YardMesh()));

    public static void Environment()
    {
        RenderSettings.ambientLight = new Color(0.44f, 0.48f, 0.56f);
        RenderSettings.skyTopColor = new Color(0.3f, 0.55f, 0.9f);
        RenderSettings.skyHorizonColor = new Color(0.82f, 0.88f, 0.93f);
        RenderSettings.skyGroundColor = new Color(0.6f, 0.68f, 0.6f);
        RenderSettings.fogColor = new Color(0.82f, 0.88f, 0.93f);
        RenderSettings.fogDensity = 0.0042f;
        RenderSettings.shadowStrength = 0.5f;
        RenderSettings.groundHeight = static p => p.X * p.X + p.Z * p.Z < Env2Farm.HillRadius * Env2Farm.HillRadius * 0.8f ? 0f : GroundModel.Height(p.X, p.Z, Env2Farm.HillRadius);

        var sun = new GameObject("Sun");
        sun.transform.rotation = Vectors.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.85f);
        light.intensity = 0.95f;
    }

    /// <summary>Builds the static farm under one root and batches it; returns the root.</summary>
    public static GameObject Farm(Env2Farm.Layout layout)
    {
        int hit = LayerMask.NameToLayer(HitAbleLayer);
        var root = new GameObject("Farm");
        var t = root.transform;

        StartGroundMeshes();
        var (landMesh, roadMesh, yardMesh) = groundMeshes!.GetAwaiter().GetResult();
        var land = Shapes.Spawn("Land", landMesh, t, Vector3.Zero);
        land.layer = Math.Max(0, LayerMask.NameToLayer(GroundLayer));
        Shapes.Spawn("Roads", roadMesh, t, Vector3.Zero);
        Shapes.Spawn("Yard", yardMesh, t, Vector3.Zero);

        foreach (var b in Env2Farm.Buildings) Building(t, b, hit);
        foreach (var (a, c) in Env2Farm.FenceRuns()) Fence(t, a, c, hit);
        foreach (var (at, seed, scale) in layout.trees) Tree(t, at, seed, scale, hit);
        foreach (var (at, seed, size) in layout.rocks) Rock(t, new Vector3(at.X, 0, at.Y), seed, size, hit);
        foreach (var (at, yaw) in layout.bales) Bale(t, new Vector3(at.X, 0, at.Y), yaw, 1f, hit);

        // Flat ground for the wheels and feet; the hills beyond the border are scenery only.
        var ground = new GameObject("Ground Collider", t) { layer = Math.Max(0, LayerMask.NameToLayer(GroundLayer)) };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(Env2Farm.FlatHalf * 2 + 20, 1f, Env2Farm.FlatHalf * 2 + 20);

        StaticBatching.Combine(root, 48f);
        return root;
    }

    /// <summary>A farm building with its collider on <paramref name="layer"/>; its door faces the yard at yaw 0.</summary>
    public static GameObject Building(Transform parent, Env2Farm.Building b, int layer)
    {
        var at = new Vector3(b.at.X, 0, b.at.Y);
        var rot = Vectors.Euler(0, b.yaw, 0);
        GameObject go = b.kind switch
        {
            Env2Farm.BuildingKind.Barn => BarnModel.Build(parent, at, b.yaw),
            Env2Farm.BuildingKind.MachineShed => Shapes.Spawn("Machine Shed", Env2Props.MachineShed(), parent, at, rot),
            Env2Farm.BuildingKind.Farmhouse => Shapes.Spawn("Farmhouse", Env2Props.Farmhouse(), parent, at, rot),
            Env2Farm.BuildingKind.ToolShed => Shapes.Spawn("Tool Shed", Env2Props.ToolShed(), parent, at, rot),
            Env2Farm.BuildingKind.Silo => Shapes.Spawn("Silo", Env2Props.Silo(), parent, at, rot),
            _ => Windmill(parent, at),
        };
        go.GetComponent<MeshRenderer>()!.castShadows = true;
        go.layer = layer;
        if (b.kind is Env2Farm.BuildingKind.Silo or Env2Farm.BuildingKind.Windmill)
        {
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = b.size.X / 2;
            c.height = 10f;
            c.center = new Vector3(0, 5f, 0);
        }
        else
        {
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(b.size.X, 6f, b.size.Y);
            box.center = new Vector3(0, 3f, 0);
        }
        return go;
    }

    /// <summary>A straight fence run from <paramref name="a"/> to <paramref name="c"/> (x, z) that stops vehicles.</summary>
    public static GameObject Fence(Transform parent, Vector2 a, Vector2 c, int layer)
    {
        var f = FenceModel.Build(parent, new Vector3(a.X, 0, a.Y), new Vector3(c.X, 0, c.Y));
        f.layer = layer;
        FenceModel.AddCollider(f, Vector2.Distance(a, c));
        return f;
    }

    /// <summary>A tree with a trunk collider.</summary>
    public static GameObject Tree(Transform parent, Vector2 at, int seed, float scale, int layer)
    {
        var tree = TreeModel.Build(parent, new Vector3(at.X, 0, at.Y), seed, scale);
        tree.layer = layer;
        var c = tree.AddComponent<CapsuleCollider>();
        c.radius = 0.4f * scale;
        c.height = 4f * scale;
        c.center = new Vector3(0, 2f * scale, 0);
        return tree;
    }

    public static GameObject Rock(Transform parent, Vector3 at, int seed, float size, int layer)
    {
        var rock = RockModel.Build(parent, at, seed, size);
        rock.layer = layer;
        var c = rock.AddComponent<SphereCollider>();
        c.radius = 0.85f * size;
        c.center = new Vector3(0, 0.35f * size, 0);
        return rock;
    }

    public static GameObject Bale(Transform parent, Vector3 at, float yaw, float size, int layer)
    {
        var bale = Shapes.Spawn("Bale", Env2Props.Bale(size), parent, at, Vectors.Euler(0, yaw, 0));
        bale.GetComponent<MeshRenderer>()!.castShadows = true;
        bale.layer = layer;
        var c = bale.AddComponent<BoxCollider>();
        c.size = new Vector3(1.3f * size, 1.5f * size, 1.5f * size);
        c.center = new Vector3(0, 0.75f * size, 0);
        return bale;
    }

    static GameObject Windmill(Transform parent, Vector3 at)
    {
        var tower = Shapes.Spawn("Windmill", Env2Props.WindmillTower(), parent, at);
        var vane = Shapes.Spawn("Vane", Env2Props.WindmillVane(), tower.transform, new Vector3(0, 10.2f, 1.0f));
        var spin = vane.AddComponent<Util.ObjectRotation>();
        spin.speed = 40f;
        spin.z = true;
        return tower;
    }

    /// <summary>
    /// Starts on the navigation mesh of the farm with <paramref name="level"/>'s obstacles: on a worker thread the
    /// first time, so the bake overlaps the rest of the scene's build, and from the cache after that. The result
    /// depends on the layout and level only; <see cref="NavMeshOf"/> waits for it.
    /// </summary>
    public static Task<NavMeshData> StartNavMesh(Env2Farm.Layout layout, CareerLevelData? level)
    {
        var key = (layout, level?.level ?? 0);
        lock (NavCache)
            if (NavCache.TryGetValue(key, out var kept)) return Task.FromResult(kept);
        return Task.Run(() =>
        {
            var data = Env2Farm.BakeNavMesh(layout, level);
            lock (NavCache) NavCache[key] = data;
            return data;
        });
    }

    /// <summary>Waits for a bake <see cref="StartNavMesh"/> began and sets up the areas its routes use.</summary>
    public static NavMeshData NavMeshOf(Task<NavMeshData> bake)
    {
        // A broken level's bake fails here with the error it would have thrown on the main thread.
        var data = bake.GetAwaiter().GetResult();
        // The area setup belongs to the runtime, which a reset clears: set it on every load.
        Env2Farm.SetNavAreas();
        return data;
    }

    // ---- meshes ----

    static Mesh LandMesh()
    {
        float size = Env2Farm.HillRadius * 2f + 160f;
        return GroundModel.Land(size, 90, Env2Farm.HillRadius, static (x, z) =>
        {
            // A mown strip along the inside of the border fence.
            float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
            if (edge > Env2Farm.FlatHalf - 1 && edge < Env2Farm.FlatHalf + 1) return Palette.GrassLight;
            return null;
        });
    }

    static Mesh RoadMesh()
    {
        var b = new MeshBuilder { omitUndersides = true };
        float half = Env2Farm.RoadWidth / 2;
        foreach (var road in Env2Farm.Roads)
        {
            for (int i = 1; i < road.Length; i++)
            {
                var q = Env2Farm.SegmentQuad(road[i - 1], road[i], half);
                var verge = Env2Farm.SegmentQuad(road[i - 1], road[i], half + 0.7f);
                FlatQuad(b, verge, 0.025f, MeshBuilder.Shade(Palette.Dirt, 0.86f));
                FlatQuad(b, q, 0.04f, Palette.Dirt);
                // Two worn wheel ruts along the middle.
                var d = Vector2.Normalize(road[i] - road[i - 1]);
                var n = new Vector2(-d.Y, d.X);
                foreach (float off in new[] { -1.3f, 1.3f })
                    FlatQuad(b, Env2Farm.SegmentQuad(road[i - 1] + n * off, road[i] + n * off, 0.35f), 0.05f, MeshBuilder.Shade(Palette.Dirt, 0.9f));
            }
            foreach (var p in road)
            {
                FlatDisc(b, p, half + 0.7f, 0.025f, MeshBuilder.Shade(Palette.Dirt, 0.86f));
                FlatDisc(b, p, half, 0.04f, Palette.Dirt);
            }
        }
        return b.ToMesh("Roads");
    }

    static Mesh YardMesh()
    {
        var b = new MeshBuilder { omitUndersides = true };
        var min = Env2Farm.YardMin;
        var max = Env2Farm.YardMax;
        var rng = new Random(11);
        // Packed earth in patches of two tones, with a gravel apron in front of the barn and shed.
        for (float x = min.X; x < max.X; x += 4f)
            for (float z = min.Y; z < max.Y; z += 4f)
            {
                var c = rng.NextDouble() > 0.5 ? MeshBuilder.Shade(Palette.Dirt, 0.95f) : MeshBuilder.Shade(Palette.Dirt, 1.02f);
                FlatQuad(b, new[] { new Vector2(x, z), new Vector2(x, z + 4), new Vector2(x + 4, z + 4), new Vector2(x + 4, z) }, 0.035f, c);
            }
        FlatQuad(b, new[] { new Vector2(-24, 26), new Vector2(-24, 32), new Vector2(28, 32), new Vector2(28, 26) }, 0.045f, new Color32(176, 172, 160));
        return b.ToMesh("Yard");
    }

    /// <summary>A flat quad facing up through four corners (x, z) given in either turning order.</summary>
    public static void FlatQuad(MeshBuilder b, Vector2[] q, float y, Color32 c)
    {
        // Clockwise from above, whatever order the corners came in.
        var a = new Vector3(q[0].X, y, q[0].Y);
        var p1 = new Vector3(q[1].X, y, q[1].Y);
        var p2 = new Vector3(q[2].X, y, q[2].Y);
        var p3 = new Vector3(q[3].X, y, q[3].Y);
        if (Vector3.Cross(p1 - a, p2 - a).Y > 0) b.Quad(a, p1, p2, p3, c);
        else b.Quad(a, p3, p2, p1, c);
    }

    /// <summary>A flat disc facing up.</summary>
    public static void FlatDisc(MeshBuilder b, Vector2 c, float r, float y, Color32 col)
    {
        const int Sides = 14;
        var centre = new Vector3(c.X, y, c.Y);
        for (int i = 0; i < Sides; i++)
        {
            float a0 = MathF.Tau * i / Sides, a1 = MathF.Tau * (i + 1) / Sides;
            var p0 = centre + new Vector3(MathF.Cos(a0) * r, 0, MathF.Sin(a0) * r);
            var p1 = centre + new Vector3(MathF.Cos(a1) * r, 0, MathF.Sin(a1) * r);
            if (Vector3.Cross(p0 - centre, p1 - centre).Y > 0) b.Triangle(centre, p0, p1, col);
            else b.Triangle(centre, p1, p0, col);
        }
    }

    /// <summary>
    /// The flat map under the world for the minimap: meadow, roads, yard, buildings and the played level's field,
    /// on the "Minimap" layer so only the minimap camera draws it.
    /// </summary>
    public static GameObject Map(CareerLevelData? level)
    {
        var b = new MeshBuilder { omitUndersides = true };
        float h = Env2Farm.FlatHalf;
        float y = MapHeight;
        FlatQuad(b, new[] { new Vector2(-h - 60, -h - 60), new Vector2(-h - 60, h + 60), new Vector2(h + 60, h + 60), new Vector2(h + 60, -h - 60) }, y - 0.2f, new Color32(74, 118, 58));
        FlatQuad(b, new[] { new Vector2(-h, -h), new Vector2(-h, h), new Vector2(h, h), new Vector2(h, -h) }, y, new Color32(112, 164, 80));
        FlatQuad(b, new[] { Env2Farm.YardMin, new Vector2(Env2Farm.YardMin.X, Env2Farm.YardMax.Y), Env2Farm.YardMax, new Vector2(Env2Farm.YardMax.X, Env2Farm.YardMin.Y) }, y + 0.1f, new Color32(206, 184, 140));
        foreach (var road in Env2Farm.Roads)
        {
            for (int i = 1; i < road.Length; i++) FlatQuad(b, Env2Farm.SegmentQuad(road[i - 1], road[i], Env2Farm.RoadWidth / 2 + 1f), y + 0.2f, new Color32(232, 212, 164));
            foreach (var p in road) FlatDisc(b, p, Env2Farm.RoadWidth / 2 + 1f, y + 0.2f, new Color32(232, 212, 164));
        }
        foreach (var bd in Env2Farm.Buildings)
        {
            var c = bd.at;
            var s = bd.size / 2;
            FlatQuad(b, new[] { c - s, new Vector2(c.X - s.X, c.Y + s.Y), c + s, new Vector2(c.X + s.X, c.Y - s.Y) }, y + 0.3f, new Color32(178, 70, 56));
        }
        if (level != null)
        {
            var f = level.field;
            FlatQuad(b, new[] { f.Min, new Vector2(f.Min.X, f.Max.Y), f.Max, new Vector2(f.Max.X, f.Min.Y) }, y + 0.3f, new Color32(150, 104, 64));
        }
        var go = Shapes.Spawn("Minimap Map", b.ToMesh("Minimap Map"), null, Vector3.Zero, MapMaterial);
        go.layer = Packages.Minimap.MapIcon.MinimapLayer;
        return go;
    }

    static Material? mapMaterial;
    static Material MapMaterial => mapMaterial ??= new Material(MaterialShading.VertexColored, Color.white, "Minimap Map");
}
