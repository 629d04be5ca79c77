using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Game.Prefabs;
using Furrow.Game.Prefabs.Drone;
using Furrow.Game.Prefabs.Menus;
using Furrow.Packages.DroneFlight;

namespace Furrow.Game.Scenes;

/// <summary>
/// The drone career scene "DroneEnv3": the farm of the tractor career seen from the air, the four drones with
/// their tools, the walker, the drone camera and minimap, the pointer arrow, the spray painter, the career HUD
/// turned into the drone's, and the eleven level objects read from the drone level files, all wired to the career
/// components. The level manager is switched on last, once everything it reaches is in place.
/// </summary>
public static class DroneEnv3Scene
{
    /// <summary>The folder of the drone level files below the content root.</summary>
    public const string Folder = "DroneEnv3";
    /// <summary>The drone camera sits this many times farther out than the career's distances say (the drones are big).</summary>
    public const float CameraZoom = 2.4f;

    /// <summary>The levels as last read (one per file), and the problems found in the files.</summary>
    public static CareerLevelData?[] Levels { get; private set; } = new CareerLevelData?[CareerLevelReader.LevelCount];
    public static IReadOnlyList<CareerLevelFormatException> LevelErrors { get; private set; } = Array.Empty<CareerLevelFormatException>();

    /// <summary>Where the level files are read from; tests point it elsewhere.</summary>
    public static string LevelFolder = "";

    static Env2Farm.Layout? layout;
    static string layoutFolder = "";

    /// <summary>Why <paramref name="level"/> can't be played (its file is damaged or missing), or null when it can.</summary>
    public static string? LevelProblem(int level) => CareerSceneOpening.LevelProblem(FolderInUse, drone: true, level);

    static string FolderInUse => LevelFolder.Length > 0 ? LevelFolder : Path.Combine(Resources.ContentRoot, Folder);

    public static void Build()
    {
        var hub = Game_Controller.Instance;
        // The scene is the drone career's, however it was opened.
        hub.Role = RoleType.Drone;
        Env2Scene.PrepareProgress(hub, RoleType.Drone);
        var scene = CareerSceneOpening.Open("DroneEnv3", FolderInUse, drone: true, hub.levelNum, ref layout, ref layoutFolder);
        var (levels, active, hud) = (scene.levels, scene.active, scene.hud);
        Levels = levels;
        LevelErrors = scene.errors;

        var painter = Painter(active, levels);
        int rayMask = LayerMask.GetMask(DroneEnv3LevelBuilder.ChunkLayer, Env2World.GroundLayer);
        var vehicles = new GameObject("Drones");
        var rigs = new DroneRig[DroneModels.Count];
        for (int i = 0; i < rigs.Length; i++) rigs[i] = DroneRig.Build(i, vehicles.transform, levels.Length, painter, hud.healthSlider, rayMask);
        painter.positionPool = Array.ConvertAll(rigs, r => new PositionPool { paintPoitions = r.paintPoints });
        var roots = Array.ConvertAll(rigs, r => r.root);
        CareerSceneOpening.MapArrows(roots);

        // The same farm, so the same herds and traffic, kept off this level's way.
        Env2Life.Place(active, roots);

        var walker = Env2Scene.Walker(hud);
        var (droneCamera, walkerCamera, chase) = Cameras(walker, active);
        Env2Scene.Minimap(walker, active);

        CareerSceneOpening.ToolSwitcher(ToolBehaviour.ModeType.DroneMode, Array.ConvertAll(rigs, r => r.tools), () => PadEquipment(active));

        Env2Scene.PointerArrow(walker.transform, 3f);
        var bursts = Env2Scene.CompletionEffects(walker.transform);

        var levelObjects = CareerSceneOpening.LevelObjects(levels, (data, root) => DroneEnv3LevelBuilder.Build(data, root, hud.progressSlider, hud.taskPanel));

        var drone = DroneHud.Extend(hud, chase, usePower: true);

        CareerSceneOpening.HudInputAndFlow(hud, active, Vector3.Zero);

        CareerSceneOpening.StartLevelManager(scene, LevelManager.PlayerType.Drone,
            new(drone.controls, walker, roots, droneCamera, walkerCamera, bursts, painter, levelObjects),
            m => m.droneJoyStick = drone.stick.gameObject);
    }

    /// <summary>The spray painter: it paints where the tool's ray meets the field, in the colour of the level's work.</summary>
    static PaintDraw Painter(CareerLevelData? active, CareerLevelData?[] levels)
    {
        var painter = CareerSceneOpening.Painter(TrackPainter.ModeType.DroneMode, levels, "Spray", static _ => 0.5f);
        if (active != null) painter.black = Prefabs.Env2.Env2FieldModels.TrackColour(active.tool);
        painter.MARK_WIDTH = 2.6f;
        return painter;
    }

    static (GameObject drone, GameObject walker, DroneCamera chase) Cameras(GameObject walker, CareerLevelData? active)
    {
        var drone = Env2Scene.ViewCamera("Vehicle Camera", 0.3f);
        var chase = drone.AddComponent<DroneCamera>();
        chase.distance = CareerLinks.TravelCameraDistance;
        chase.height = 2f;
        chase.zoom = CameraZoom;
        chase.damping = 4f;

        var (onFoot, _) = CareerSceneOpening.WalkerCamera(walker);
        CareerSceneOpening.PreviewCamera(active, drone, onFoot);
        return (drone, onFoot, chase);
    }

    /// <summary>The drone tools on the pad of the level being played: child 0 an arrow over it, child 1 a glow under it.</summary>
    static GameObject?[] PadEquipment(CareerLevelData? active)
    {
        var root = new GameObject("Stand Equipment");
        if (active != null) root.transform.SetPositionAndRotation(active.stand.Position + new Vector3(0, 0.9f, 0), active.stand.Rotation);
        var list = new GameObject?[6];
        for (int i = 0; i < list.Length; i++)
        {
            var kind = (ToolKind)i;
            var tool = new GameObject(ToolNames.OfDrone(kind) + " (stand)", root.transform);
            tool.SetActive(false);
            var arrow = Shapes.Spawn("Arrow", Prefabs.Env2.Env2Props.DownArrow(), tool.transform, new Vector3(0, 4.2f, 0));
            var bob = arrow.AddComponent<RealTimeBob>();
            bob.height = 0.6f;
            bob.period = 1.2f;
            Shapes.Spawn("Glow", Prefabs.Env2.Env2Props.GlowDisc(new Color32(255, 214, 90, 120)), tool.transform, new Vector3(0, -0.85f, 0), Prefabs.Env2.Env2Props.Glow);
            var model = Shapes.Spawn("Model", DroneToolModels.Mesh(kind), tool.transform, Vector3.Zero);
            model.transform.localScale = new Vector3(DroneRig.Scale);
            model.GetComponent<MeshRenderer>()!.castShadows = true;
            list[i] = tool;
        }
        return list;
    }
}
