/*
 * Builds the solid and visible ground of the open world, from fixed layout data in OpenWorldFarm
 * plus the fields passed in. Environment sets the height function, Farm spawns the scenery,
 * colliders and the two working zones, NavMeshFor supplies the surface vehicles path over, and Map
 * draws the flat copy for the minimap. Static caches carry the costly results from one scene load
 * to the next: the land, road and yard meshes depend on no field, while the trees and the
 * navigation mesh are tied to one field list. Farm and NavMeshFor both go through TreesFor, so the
 * trees that are drawn and those baked around are the same.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.OpenWorld;
using Furrow.Game.Prefabs;
using Furrow.Game.Prefabs.Env2;
using Furrow.Game.Prefabs.OpenWorld;
using Furrow.Packages.Minimap;

namespace Furrow.Game.Scenes;

/// <summary>
/// Builds the open world's land: the career farm's sky and light over a larger square of meadow, the roads and
/// farmyard, the buildings, fences and trees (obstacles on the "HitAble" layer), the order board and the fuel
/// pump with the ground that works them, the physics ground, and the flat map the minimap camera looks at.
/// </summary>
public static class OpenWorldWorld
{
    /// <summary>
    /// Built by the first Farm call and reused by later loads; that works because their shapes come
    /// from constants and OpenWorldFarm, not from the fields.
    /// </summary>
    static Mesh? landMesh, roadMesh, yardMesh;
    /// <summary>
    /// Baked around the trees, so it is valid only for the current tree list; TreesFor clears it
    /// whenever that list is replaced.
    /// </summary>
    static NavMeshData? navMesh;
    static List<(Vector2 at, int seed, float scale)>? trees;
    /// <summary>
    /// The field list the cached trees were placed for, which serves as the cache key.
    /// </summary>
    static IReadOnlyList<OpenWorldContent.Field>? treesFor;

    /// <summary>
    /// Sets the height function after the shared setup. It uses the same GroundModel and HillRadius
    /// as LandMesh, so heights asked for in code agree with the land that is drawn; change the
    /// radius in both places together.
    /// </summary>
    public static void Environment()
    {
        Env2World.Environment();
        RenderSettings.groundHeight = static p => GroundModel.Height(p.X, p.Z, OpenWorldFarm.HillRadius);
    }

    /// <summary>The trees for <paramref name="fields"/>, placed once per farm file.</summary>
    public static List<(Vector2 at, int seed, float scale)> TreesFor(IReadOnlyList<OpenWorldContent.Field> fields)
    {
        // The lists match only with equal entries in the same order. An empty list is a valid key
        // too: with no usable farm file, trees are placed for zero fields and kept.
        if (trees == null || treesFor == null || !treesFor.SequenceEqual(fields))
        {
            trees = OpenWorldFarm.Trees(fields);
            // Copied, so a caller that later alters its list cannot change the key unnoticed.
            treesFor = fields.ToArray();
            navMesh = null;
        }
        return trees;
    }

    /// <summary>The navigation mesh, baked once per farm file and kept (a bake takes a while).</summary>
    public static NavMeshData NavMeshFor(IReadOnlyList<OpenWorldContent.Field> fields)
    {
        // Must come before the null check below: this call may drop the old mesh, and in the other
        // order a mesh baked for other fields could be returned.
        var t = TreesFor(fields);
        navMesh ??= OpenWorldFarm.BakeNavMesh(t);
        // The area setup belongs to the runtime, which a reset clears: set it on every load.
        NavMesh.SetAreaName(Env2Farm.RoadArea, "Road");
        NavMesh.SetAreaCost(Env2Farm.GroundArea, OpenWorldFarm.GroundCost);
        return navMesh;
    }

    /// <summary>
    /// Returns the root of the scenery. The two working zones are separate top-level objects, so
    /// moving or removing the root does not affect them.
    /// </summary>
    public static GameObject Farm(IReadOnlyList<OpenWorldContent.Field> fields, GameObject orderPanel)
    {
        int hit = LayerMask.NameToLayer(Env2World.HitAbleLayer);
        var root = new GameObject("Farm");
        var t = root.transform;
        // A negative layer number, for a name that is not found, becomes layer 0.
        Shapes.Spawn("Land", landMesh ??= LandMesh(), t, Vector3.Zero).layer = Math.Max(0, LayerMask.NameToLayer(Env2World.GroundLayer));
        Shapes.Spawn("Roads", roadMesh ??= RoadMesh(), t, Vector3.Zero);
        Shapes.Spawn("Yard", yardMesh ??= YardMesh(), t, Vector3.Zero);

        foreach (var b in OpenWorldFarm.Buildings) Env2World.Building(t, b, hit);
        foreach (var (a, c) in OpenWorldFarm.FenceRuns()) Env2World.Fence(t, a, c, hit);
        foreach (var (at, seed, scale) in TreesFor(fields)) Env2World.Tree(t, at, seed, scale, hit);
        // Bales stacked by the barn.
        for (int i = 0; i < 4; i++) Env2World.Bale(t, new Vector3(-27 + (i % 2) * 1.6f, 0, 20 - (i / 2) * 1.8f), 0f, 1f, hit);

        var board = Shapes.Spawn("Order Board", OpenWorldModels.OrderBoard(), t, OpenWorldFarm.OrderBoard);
        board.GetComponent<MeshRenderer>()!.castShadows = true;
        board.layer = hit;
        var boardBox = board.AddComponent<BoxCollider>();
        boardBox.size = new Vector3(4.2f, 3f, 0.5f);
        // Half the box's height of 3, so the collider stands on the board's foot instead of being
        // sunk halfway into the ground; the pump's box does the same with 2 and 1.
        boardBox.center = new Vector3(0, 1.5f, 0);
        var pump = Shapes.Spawn("Fuel Pump", OpenWorldModels.FuelPump(), t, OpenWorldFarm.FuelPump);
        pump.GetComponent<MeshRenderer>()!.castShadows = true;
        pump.layer = hit;
        var pumpBox = pump.AddComponent<BoxCollider>();
        pumpBox.size = new Vector3(1.6f, 2f, 1.2f);
        pumpBox.center = new Vector3(0, 1f, 0);

        var ground = new GameObject("Ground Collider", t) { layer = Math.Max(0, LayerMask.NameToLayer(Env2World.GroundLayer)) };
        // The box is 1 thick and centred at -0.5, which puts its top face exactly at height 0. Its
        // sides reach 10 past the flat land on each edge.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(OpenWorldFarm.FlatHalf * 2 + 20, 1f, OpenWorldFarm.FlatHalf * 2 + 20);

        // Runs once the static pieces hang under the root; the icon markers join the root only
        // afterwards.
        StaticBatching.Combine(root, 48f);

        // The working spots stay out of the batch: they are triggers with behaviour.
        var boardZone = Zone("Order Board Zone", OpenWorldFarm.OrderBoardZone, new Vector3(7f, 3f, 6f));
        boardZone.AddComponent<OrderBoardZone>().boardPanel = orderPanel;
        // The pad repeats the zone's 7 by 6 footprint, so the painted frame shows where the
        // trigger reacts. Change both sizes together, here and at the pump.
        Shapes.Spawn("Board Pad", Pad(7f, 6f, new Color32(255, 214, 90, 150)), boardZone.transform, Vector3.Zero, Env2Props.Glow);
        var pumpZone = Zone("Fuel Pump Zone", OpenWorldFarm.FuelPumpZone, new Vector3(5f, 3f, 5f));
        pumpZone.AddComponent<FuelPump>();
        Shapes.Spawn("Pump Pad", Pad(5f, 5f, new Color32(255, 120, 80, 140)), pumpZone.transform, Vector3.Zero, Env2Props.Glow);
        foreach (var (name, at, colour) in new[] { ("Order Board Icon", OpenWorldFarm.OrderBoard, new Color(1f, 0.84f, 0.3f)), ("Fuel Pump Icon", OpenWorldFarm.FuelPump, new Color(0.92f, 0.3f, 0.24f)) })
        {
            var marker = new GameObject(name, t);
            marker.transform.position = at;
            var icon = marker.AddComponent<MapIcon>();
            icon.shape = MapIconShape.Square;
            icon.color = colour;
            icon.size = 8f;
        }
        return root;
    }

    /// <summary>
    /// A trigger box standing on the given point: with a height of 3 the centre is raised 1.5, so
    /// it spans 0 to 3 above it. As a trigger it lets tractors drive in rather than blocking them.
    /// </summary>
    static GameObject Zone(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = new Vector3(0, size.Y / 2, 0);
        return go;
    }

    /// <summary>
    /// An open frame of four thin strips centred on the rectangle's edges; for 7 by 6 they lie at x
    /// = ±3.5 and z = ±3.
    /// </summary>
    static Mesh Pad(float width, float depth, Color32 colour)
    {
        var b = new MeshBuilder();
        float hw = width / 2, hd = depth / 2, e = 0.3f;
        b.Box(new Vector3(0, 0.06f, -hd), new Vector3(width, 0.03f, e), colour);
        b.Box(new Vector3(0, 0.06f, hd), new Vector3(width, 0.03f, e), colour);
        b.Box(new Vector3(-hw, 0.06f, 0), new Vector3(e, 0.03f, depth), colour);
        b.Box(new Vector3(hw, 0.06f, 0), new Vector3(e, 0.03f, depth), colour);
        return b.ToMesh("Pad");
    }

    // ---- meshes ----

    static Mesh LandMesh() => GroundModel.Land(OpenWorldFarm.HillRadius * 2f + 160f, 100, OpenWorldFarm.HillRadius, static (x, z) =>
    {
        // The larger of the two distances gives a square outline, so this tints a band 2 wide
        // along the border of the flat land. Null leaves the colour to GroundModel.
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        return edge > OpenWorldFarm.FlatHalf - 1 && edge < OpenWorldFarm.FlatHalf + 1 ? Palette.GrassLight : null;
    });

    /// <summary>
    /// Y of the corners is world z. Each part of min must be below that of max, or the corner order
    /// turns round.
    /// </summary>
    static void LayRect(MeshBuilder b, Vector2 min, Vector2 max, float y, Color32 c) =>
        Env2World.FlatQuad(b, new[] { min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y) }, y, c);

    /// <summary>
    /// Heights decide what covers what: verge 0.025, yard 0.035, road 0.04, gravel 0.045. A road
    /// thus stays visible across the yard while its verge vanishes under it.
    /// </summary>
    static Mesh RoadMesh()
    {
        var b = new MeshBuilder { omitUndersides = true };
        float half = Env2Farm.RoadWidth / 2;
        var verge = MeshBuilder.Shade(Palette.Dirt, 0.86f);
        foreach (var road in OpenWorldFarm.Roads)
        {
            for (int i = 1; i < road.Length; i++)
            {
                Env2World.FlatQuad(b, Env2Farm.SegmentQuad(road[i - 1], road[i], half + 0.7f), 0.025f, verge);
                Env2World.FlatQuad(b, Env2Farm.SegmentQuad(road[i - 1], road[i], half), 0.04f, Palette.Dirt);
            }
            // Discs at every point round off the road ends and fill the wedge left open between
            // two segments at a bend.
            foreach (var p in road)
            {
                Env2World.FlatDisc(b, p, half + 0.7f, 0.025f, verge);
                Env2World.FlatDisc(b, p, half, 0.04f, Palette.Dirt);
            }
        }
        return b.ToMesh("Roads");
    }

    static Mesh YardMesh()
    {
        var b = new MeshBuilder { omitUndersides = true };
        // The fixed seed gives the same pattern of light and dark tiles on every run.
        var rng = new Random(5);
        for (float x = OpenWorldFarm.YardMin.X; x < OpenWorldFarm.YardMax.X; x += 4f)
            for (float z = OpenWorldFarm.YardMin.Y; z < OpenWorldFarm.YardMax.Y; z += 4f)
                LayRect(b, new Vector2(x, z), new Vector2(x + 4, z + 4), 0.035f, MeshBuilder.Shade(Palette.Dirt, rng.NextDouble() > 0.5 ? 0.95f : 1.02f));
        // Gravel in front of the board and the pump.
        LayRect(b, new Vector2(-12, -17), new Vector2(18, -5), 0.045f, new Color32(176, 172, 160));
        return b.ToMesh("Yard");
    }

    /// <summary>
    /// The flat map under the world for the minimap: meadow, roads, yard, buildings and every field, on the
    /// "Minimap" layer so only the minimap camera draws it.
    /// </summary>
    public static GameObject Map(IReadOnlyList<OpenWorldContent.Field> fields)
    {
        // Rebuilt on each call because it contains the fields. Layers rise in small steps from y -
        // 0.2 to y + 0.35, so that seen from above the later ones cover the earlier.
        var b = new MeshBuilder { omitUndersides = true };
        float h = OpenWorldFarm.FlatHalf, y = Env2World.MapHeight;
        LayRect(b, new Vector2(-h - 60), new Vector2(h + 60), y - 0.2f, new Color32(74, 118, 58));
        LayRect(b, new Vector2(-h), new Vector2(h), y, new Color32(112, 164, 80));
        LayRect(b, OpenWorldFarm.YardMin, OpenWorldFarm.YardMax, y + 0.1f, new Color32(206, 184, 140));
        var road = new Color32(232, 212, 164);
        foreach (var r in OpenWorldFarm.Roads)
        {
            for (int i = 1; i < r.Length; i++) Env2World.FlatQuad(b, Env2Farm.SegmentQuad(r[i - 1], r[i], Env2Farm.RoadWidth / 2 + 1f), y + 0.2f, road);
            foreach (var p in r) Env2World.FlatDisc(b, p, Env2Farm.RoadWidth / 2 + 1f, y + 0.2f, road);
        }
        foreach (var bd in OpenWorldFarm.Buildings) LayRect(b, bd.at - bd.size / 2, bd.at + bd.size / 2, y + 0.3f, new Color32(178, 70, 56));
        foreach (var f in fields)
        {
            var half = new Vector2(f.width / 2, f.depth / 2);
            var centre = new Vector2(f.x, f.z);
            LayRect(b, centre - half, centre + half, y + 0.3f, new Color32(150, 104, 64));
            // The crop colour is inset by 1.5 on each side, leaving a rim of earth; this needs
            // fields more than 3 wide and deep.
            LayRect(b, centre - half + new Vector2(1.5f), centre + half - new Vector2(1.5f), y + 0.35f, OpenWorldField.CropColour(f.crop) * 0.8f);
        }
        var go = Shapes.Spawn("Minimap Map", b.ToMesh("Minimap Map"), null, Vector3.Zero, MapMaterial);
        go.layer = MapIcon.MinimapLayer;
        return go;
    }

    static Material? mapMaterial;
    static Material MapMaterial => mapMaterial ??= new Material(MaterialShading.VertexColored, Color.white, "Open World Map");
}
