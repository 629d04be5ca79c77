using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Drone;
using Furrow.Game.Prefabs;
using Furrow.Game.Prefabs.Env2;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Prefabs.Menus;

namespace Furrow.Game.Scenes;

/// <summary>
/// Turns one drone level's content into its level object: the definition, the checkpoint markers, the tool pad,
/// the field with its ray-counted chunks (tagged "plane") and finished look, the end spot, the tall obstacles on
/// the "HitAble" layer (trees, poles, power lines, windmills) and the ponds on the "Water" layer. Built inactive;
/// the level manager activates the one being played.
/// </summary>
public static class DroneEnv3LevelBuilder
{
    public const string ChunkLayer = "Crop", FieldLayer = "Trigger", WaterLayer = "Water";
    /// <summary>The pad's trigger, centred over the pad: the drone comes down into it to take or return the tool.</summary>
    public static readonly Vector3 PadTriggerCentre = new(0, 2.5f, 0), PadTriggerSize = new(7f, 5f, 7f);
    /// <summary>Where the drone is put once it carries the tool: above the pad's trigger, so it leaves it at once.</summary>
    public static readonly Vector3 AfterAttach = new(0, 7f, 0);
    /// <summary>Height of the field's trigger: flying over the field at any working height counts as on it.</summary>
    public const float FieldTriggerHeight = 14f;
    /// <summary>Depth of a pond's trigger above the water: flying lower than this is flying into it.</summary>
    public const float WaterDepth = 1.5f;

    public static GameObject Build(CareerLevelData d, Transform parent, Slider progressSlider, GameObject progressPanel)
    {
        var root = new GameObject("Level " + d.level, parent);
        root.SetActive(false);
        var t = root.transform;

        var drone = MenuIcons.Drone;
        Env2LevelBuilder.Meta(root, d, new Sprite?[] { HudIcons.Tool(d.tool), HudIcons.Tool(d.tool), drone, drone, drone });

        if (d.StartsOnFoot) ParkedDrone(t, d);
        Pad(t, d);
        Field(t, d, progressSlider, progressPanel);
        if (Array.IndexOf(d.markers, MarkerSpot.end) >= 0) Env2LevelBuilder.EndSpot(t, d);

        int hit = LayerMask.NameToLayer(HealthLayer);
        var obstacles = new GameObject("Obstacles", t);
        foreach (var o in d.obstacles) Obstacle(obstacles.transform, o, hit);
        var ponds = new GameObject("Water", t);
        foreach (var w in d.water) Pond(ponds.transform, w);
        if (d.gusts is { } g) Wind(t, d, g);
        return root;
    }

    /// <summary>The level's wind, with a windsock beside the pad showing when the next gust blows and which way.</summary>
    static void Wind(Transform parent, CareerLevelData d, GustData g)
    {
        var wind = new GameObject("Wind", parent);
        var gust = wind.AddComponent<DroneGust>();
        (gust.yaw, gust.every, gust.seconds, gust.strength) = (g.yaw, g.every, g.seconds, g.strength);
        // Beside the pad, on the side away from the field, clear of where the drone comes down.
        var side = Vector3.Transform(Vector3.UnitX, d.stand.Rotation);
        var at = d.stand.Position + side * 9f;
        var pole = Shapes.Spawn("Windsock", WindsockPoleMesh(), wind.transform, at, Vectors.Euler(0f, g.yaw, 0f));
        pole.GetComponent<MeshRenderer>()!.castShadows = true;
        var sock = Shapes.Spawn("Sock", WindsockMesh(), pole.transform, new Vector3(0f, 4.6f, 0f));
        gust.sock = sock.transform;
    }

    static Mesh? windsockPole, windsock;

    static Mesh WindsockPoleMesh() => windsockPole ??= new MeshBuilder()
        .Cylinder(Vector3.Zero, 0.08f, 4.8f, 6, Palette.Metal)
        .ToMesh("Windsock Pole");

    /// <summary>A tapering sock along +Z in red and white bands.</summary>
    static Mesh WindsockMesh() => windsock ??= BuildSock();

    static Mesh BuildSock()
    {
        var b = new MeshBuilder();
        b.Push(Vector3.Zero, Vectors.Euler(90f, 0f, 0f));
        for (int band = 0; band < 4; band++)
        {
            float r0 = 0.36f - band * 0.06f;
            b.Frustum(new Vector3(0f, band * 0.45f, 0f), r0, r0 - 0.06f, 0.45f, 8, band % 2 == 0 ? Palette.TractorRed : Palette.Trim, null);
        }
        b.Pop();
        return b.ToMesh("Windsock");
    }

    const string HealthLayer = DroneHealthSystem.HitLayer;

    /// <summary>The drone waiting for the walker: a still model of the chosen drone and the trigger that hands over the controls.</summary>
    static void ParkedDrone(Transform parent, CareerLevelData d)
    {
        var group = new GameObject("Parked Drone", parent);
        group.transform.SetPositionAndRotation(d.tractor.Position, d.tractor.Rotation);
        var dummy = new GameObject("Dummy Drone", group.transform);
        var unused = new List<GameObject>();
        for (int i = 0; i < DroneModels.Count; i++)
        {
            var model = DroneModels.Build(i, dummy.transform, unused, "Drone " + i);
            model.transform.localScale = new Vector3(Prefabs.Drone.DroneRig.Scale);
            model.SetActive(false);
        }
        dummy.AddComponent<TractorEnable>().selectedMode = TractorEnable.SelectedMode.DroneMode;
        Env2LevelBuilder.VehicleTrigger(group.transform, new Vector3(4f, 3f, 4f), new Vector3(0, 1.5f, 0), dummy);
    }

    /// <summary>The tool pad: a landing pad with the trigger above it that hands over the tool and takes it back.</summary>
    static void Pad(Transform parent, CareerLevelData d)
    {
        var stand = new GameObject("Tool Stand", parent);
        stand.transform.SetPositionAndRotation(d.stand.Position, d.stand.Rotation);
        Shapes.Spawn("Pad", PadMesh(), stand.transform, Vector3.Zero);
        var trigger = new GameObject("Stand Trigger", stand.transform) { layer = Math.Max(0, LayerMask.NameToLayer(FieldLayer)) };
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = PadTriggerSize;
        box.center = PadTriggerCentre;
        var col = trigger.AddComponent<TriggerCol>();
        col.toolType = Enum.Parse<TriggerCol.ToolType>(d.tool.ToString());
        col.truckParkType = TriggerCol.TruckParkType.None;
        var after = new GameObject("Drone Pos After Attach", stand.transform);
        after.transform.localPosition = AfterAttach;
        col.dronePosAfterAttachTool = after;
    }

    static Mesh? padMesh;
    static Mesh PadMesh() => padMesh ??= new MeshBuilder()
        .Cylinder(new Vector3(0, 0, 0), 3.2f, 0.12f, 24, new Color32(96, 100, 104), new Color32(70, 74, 80))
        .Cylinder(new Vector3(0, 0.12f, 0), 2.6f, 0.02f, 24, new Color32(250, 204, 60))
        .Cylinder(new Vector3(0, 0.14f, 0), 2.3f, 0.02f, 24, new Color32(70, 74, 80))
        .Box(new Vector3(-0.7f, 0.17f, 0), new Vector3(0.3f, 0.02f, 1.8f), Palette.Trim)
        .Box(new Vector3(0.7f, 0.17f, 0), new Vector3(0.3f, 0.02f, 1.8f), Palette.Trim)
        .Box(new Vector3(0, 0.17f, 0), new Vector3(1.1f, 0.02f, 0.3f), Palette.Trim)
        .ToMesh("Drone Pad");

    static void Field(Transform parent, CareerLevelData d, Slider progressSlider, GameObject progressPanel)
    {
        var f = d.field;
        var field = new GameObject("Field", parent);
        field.transform.position = new Vector3(f.x, 0, f.z);
        var ft = field.transform;
        var (finished, outline) = Env2LevelBuilder.FieldLooks(ft, d);

        // Thin chunks on the ground: only the tool's ray reaches them; the drone's body flies over.
        var chunks = Env2LevelBuilder.Chunks(ft, f, 0.4f, Detector.FieldTypeCrashed.Drone, null, DroneToolGroundHitTrigger.PlaneTag, Math.Max(0, LayerMask.NameToLayer(ChunkLayer)));

        var progress = Env2LevelBuilder.FieldTrigger(ft, d, FieldTriggerHeight, LevelProgreass.ControlType.Drone_Control, chunks, finished, outline, progressSlider, progressPanel);
        progress.gameObject.layer = Math.Max(0, LayerMask.NameToLayer(FieldLayer));
    }

    static void Obstacle(Transform parent, ObstacleData o, int hit)
    {
        switch (o.kind)
        {
            case ObstacleKind.tree:
            {
                var tree = TreeModel.Build(parent, o.Position, (int)(o.x * 7 + o.z * 13), o.size * 1.4f);
                tree.layer = hit;
                var c = tree.AddComponent<CapsuleCollider>();
                c.radius = o.Radius * 2f;
                c.height = o.Height;
                c.center = new Vector3(0, o.Height / 2f, 0);
                break;
            }
            case ObstacleKind.pole:
                Pole(parent, o.Position, o.Height, hit);
                break;
            case ObstacleKind.wire:
            {
                var along = Vector3.Transform(Vector3.UnitX, Vectors.Euler(0, o.yaw, 0));
                float half = ObstacleData.WireSpan * o.size / 2f;
                Pole(parent, o.Position - along * half, o.Height, hit);
                Pole(parent, o.Position + along * half, o.Height, hit);
                var wires = Shapes.Spawn("Power Lines", WireMesh(half * 2f), parent, o.Position + new Vector3(0, o.Height - 0.5f, 0), Vectors.Euler(0, o.yaw, 0));
                wires.layer = hit;
                var box = wires.AddComponent<BoxCollider>();
                box.size = new Vector3(half * 2f, 1.2f, 0.8f);
                box.center = new Vector3(0, -0.3f, 0);
                break;
            }
            case ObstacleKind.windmill:
            {
                var tower = Shapes.Spawn("Windmill", Env2Props.WindmillTower(), parent, o.Position, Vectors.Euler(0, o.yaw, 0));
                tower.transform.localScale = new Vector3(o.size);
                tower.GetComponent<MeshRenderer>()!.castShadows = true;
                tower.layer = hit;
                var vane = Shapes.Spawn("Vane", Env2Props.WindmillVane(), tower.transform, new Vector3(0, 10.2f, 1.0f));
                var spin = vane.AddComponent<Util.ObjectRotation>();
                spin.speed = 60f;
                spin.z = true;
                var c = tower.AddComponent<CapsuleCollider>();
                c.radius = 2.5f;
                c.height = 15f;
                c.center = new Vector3(0, 7.5f, 0);
                break;
            }
            case ObstacleKind.rock:
                Env2World.Rock(parent, o.Position, (int)(o.x * 7 + o.z * 13), o.size, hit);
                break;
            default:
                Env2World.Bale(parent, o.Position, o.yaw, o.size, hit);
                break;
        }
    }

    static void Pole(Transform parent, Vector3 at, float height, int hit)
    {
        var pole = Shapes.Spawn("Pole", PoleMesh(height), parent, at);
        pole.GetComponent<MeshRenderer>()!.castShadows = true;
        pole.layer = hit;
        var c = pole.AddComponent<CapsuleCollider>();
        c.radius = 0.35f;
        c.height = height;
        c.center = new Vector3(0, height / 2f, 0);
    }

    static readonly Dictionary<float, Mesh> Poles = new(), Wires = new();

    static Mesh PoleMesh(float height)
    {
        lock (Poles)
        {
            if (Poles.TryGetValue(height, out var m)) return m;
            var wood = new Color32(122, 86, 56);
            m = new MeshBuilder()
                .Cylinder(Vector3.Zero, 0.16f, height, 8, wood)
                .Box(new Vector3(0, height - 0.5f, 0), new Vector3(2.2f, 0.14f, 0.14f), MeshBuilder.Shade(wood, 0.85f))
                .Box(new Vector3(-0.9f, height - 0.36f, 0), new Vector3(0.08f, 0.14f, 0.08f), new Color32(220, 224, 230))
                .Box(new Vector3(0.9f, height - 0.36f, 0), new Vector3(0.08f, 0.14f, 0.08f), new Color32(220, 224, 230))
                .ToMesh("Pole");
            Poles[height] = m;
            return m;
        }
    }

    static Mesh WireMesh(float length)
    {
        lock (Wires)
        {
            if (Wires.TryGetValue(length, out var m)) return m;
            var b = new MeshBuilder();
            // Two lines with a little sag: three straight pieces each.
            foreach (float z in new[] { -0.9f, 0.9f })
                for (int i = 0; i < 3; i++)
                {
                    float x0 = -length / 2f + i * length / 3f, x1 = x0 + length / 3f;
                    float y0 = i == 0 ? 0.14f : -0.35f, y1 = i == 2 ? 0.14f : -0.35f;
                    var a = new Vector3(x0, y0, 0);
                    var c = new Vector3(x1, y1, 0);
                    var mid = (a + c) / 2f;
                    float len = Vector3.Distance(a, c);
                    float tilt = MathF.Atan2(c.Y - a.Y, c.X - a.X) * Mathf.Rad2Deg;
                    b.Box(new Vector3(mid.X, mid.Y, z), new Vector3(len, 0.05f, 0.05f), Vectors.Euler(0, 0, tilt), new Color32(40, 40, 44));
                }
            m = b.ToMesh("Power Lines");
            Wires[length] = m;
            return m;
        }
    }

    /// <summary>A pond: the water's surface and, over it, the trigger that hurts a drone flying too low.</summary>
    static void Pond(Transform parent, WaterData w)
    {
        var pond = new GameObject("Pond", parent) { layer = Math.Max(0, LayerMask.NameToLayer(WaterLayer)) };
        pond.transform.position = new Vector3(w.x, 0, w.z);
        Shapes.Spawn("Bank", new MeshBuilder().Box(new Vector3(0, 0.02f, 0), new Vector3(w.width + 1.6f, 0.04f, w.depth + 1.6f), new Color32(120, 98, 64)).ToMesh("Bank"), pond.transform, Vector3.Zero);
        Shapes.Spawn("Surface", new MeshBuilder().Box(new Vector3(0, 0.05f, 0), new Vector3(w.width, 0.04f, w.depth), new Color32(62, 128, 186), new Color32(84, 156, 214)).ToMesh("Pond"), pond.transform, Vector3.Zero);
        var box = pond.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(w.width, WaterDepth, w.depth);
        box.center = new Vector3(0, WaterDepth / 2f, 0);
    }
}
