using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Cameras;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Career.Navigation;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Game.Prefabs;
using Furrow.Game.Prefabs.Env2;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Util;
using Furrow.Packages.Character;
using Furrow.Packages.Minimap;
using Furrow.Packages.Vehicles;

namespace Furrow.Game.Scenes;

/// <summary>
/// The tractor career scene "Env2": the farm, the three tractors with their tools, the walker, the cameras and
/// minimap, the route line and pointer arrow, the field painter, the HUD, and the eleven level objects read from
/// the level files, all wired to the career components. The level manager is switched on last, once everything
/// it reaches is in place.
/// </summary>
public static class Env2Scene
{
    /// <summary>The levels as last read (one per file), and the problems found in the files.</summary>
    public static CareerLevelData?[] Levels { get; private set; } = new CareerLevelData?[CareerLevelReader.LevelCount];
    public static IReadOnlyList<CareerLevelFormatException> LevelErrors { get; private set; } = Array.Empty<CareerLevelFormatException>();

    /// <summary>Where the level files are read from; tests point it elsewhere.</summary>
    public static string LevelFolder = "";

    static Env2Farm.Layout? layout;
    static string layoutFolder = "";

    /// <summary>The folder the level files are read from.</summary>
    static string Folder => LevelFolder.Length > 0 ? LevelFolder : Path.Combine(Resources.ContentRoot, CareerLevelReader.Folder);

    /// <summary>Why <paramref name="level"/> can't be played (its file is damaged or missing), or null when it can.</summary>
    public static string? LevelProblem(int level) => CareerSceneOpening.LevelProblem(Folder, drone: false, level);

    public static void Build()
    {
        var hub = Game_Controller.Instance;
        PrepareProgress(hub, RoleType.Tractor);
        var scene = CareerSceneOpening.Open("Env2", Folder, drone: false, hub.levelNum, ref layout, ref layoutFolder);
        var (levels, active, hud) = (scene.levels, scene.active, scene.hud);
        Levels = levels;
        LevelErrors = scene.errors;

        var levelTools = new ToolKind?[levels.Length];
        for (int i = 0; i < levels.Length; i++) levelTools[i] = levels[i]?.tool;

        var painter = Painter(active, levels);
        var vehicles = new GameObject("Vehicles");
        var rigs = new Env2TractorRig[Env2TractorModels.Count];
        for (int i = 0; i < rigs.Length; i++) rigs[i] = Env2TractorRig.Build(i, vehicles.transform, levelTools, painter, hud.healthSlider);
        painter.wheelColliderPool = Array.ConvertAll(rigs, r => new WheelColliderPool { rearLeftWheelCol = r.rearLeft, rearRightWheelCol = r.rearRight });
        painter.positionPool = Array.ConvertAll(rigs, r => new PositionPool { paintPoitions = r.paintPoints });
        var roots = Array.ConvertAll(rigs, r => r.root);
        CareerSceneOpening.MapArrows(roots);

        Env2Life.Place(active, roots);

        var walker = Walker(hud);
        var (vehicleCamera, walkerCamera) = Cameras(walker, active);
        Minimap(walker, active);

        CareerSceneOpening.ToolSwitcher(ToolBehaviour.ModeType.TractorMode, Array.ConvertAll(rigs, r => r.tools), () => StandEquipment(active));

        Route();
        PointerArrow(walker.transform, 4.5f);
        var bursts = CompletionEffects(walker.transform);

        var levelObjects = CareerSceneOpening.LevelObjects(levels, (data, root) => Env2LevelBuilder.Build(data, root, hud.progressSlider, hud.taskPanel));

        CareerSceneOpening.HudInputAndFlow(hud, active, Env2LevelBuilder.StandTriggerCentre);

        CareerSceneOpening.StartLevelManager(scene, LevelManager.PlayerType.Tractor,
            new(hud.vehicleControl, walker, roots, vehicleCamera, walkerCamera, bursts, painter, levelObjects),
            m => m.allTractorArrowPos = Array.ConvertAll(rigs, r => r.arrowPos));
    }

    /// <summary>The level manager's panels, buttons, crop badge and hint arrows: the parts of the career HUD it works.</summary>
    internal static void WireHud(LevelManager m, CareerHudRefs hud)
    {
        m.tpControl = hud.tpControl;
        m.currentCropObj = hud.currentCropObj;
        m.currentCrop = hud.currentCrop;
        m.cropText = hud.cropText;
        m.wheatImg = HudIcons.Wheat;
        m.sunflowerImg = HudIcons.Sunflower;
        m.TaskCompleteSound = hud.taskCompleteSound;
        m.attachToolBtn = hud.attachToolBtn;
        m.deAttachToolBtn = hud.deAttachToolBtn;
        m.gameWinScreen = hud.gameWinScreen;
        m.gameOverScreen = hud.gameOverScreen;
        m.reviveScreen = hud.reviveScreen;
        m.pauseScreen = hud.pauseScreen;
        m.loadingScreen = hud.loadingScreen;
        m.ratePanel = hud.ratePanel;
        m.pauseBtn = hud.pauseBtn;
        m.buttonclick = hud.buttonclick;
        m.joystick = hud.joystick;
        m.joyStickArrow = hud.joyStickArrow;
        m.raceBtn = hud.raceBtn;
        m.raceBtnArrow = hud.raceBtnArrow;
        m.brakeBtn = hud.brakeBtn;
        m.brakeBtnArrow = hud.brakeBtnArrow;
        m.leftBtn = hud.leftBtn;
        m.leftBtnArrow = hud.leftBtnArrow;
        m.rightBtn = hud.rightBtn;
        m.rightBtnArrow = hud.rightBtnArrow;
    }

    /// <summary>
    /// A level opened without the menus (from the command line, or a test) gets the progress key the level
    /// selection would have set: the <paramref name="career"/>'s key, with the level counted as unlocked and picked.
    /// </summary>
    internal static void PrepareProgress(Game_Controller hub, RoleType career)
    {
        if (!string.IsNullOrEmpty(hub.unlockLevelPref)) return;
        var key = StoredKeys.UnlockedLevelsOf(career);
        var picked = StoredKeys.PickedLevelOf(career);
        hub.unlockLevelPref = key.Name;
        hub.levelSelectedPref = picked.Name;
        int level = Math.Clamp(hub.levelNum, 1, CareerLevelReader.LevelCount);
        if (key.Get() < level) key.Set(level);
        picked.Set(level);
    }

    static PaintDraw Painter(CareerLevelData? active, CareerLevelData?[] levels)
    {
        var painter = CareerSceneOpening.Painter(TrackPainter.ModeType.TractorMode, levels, "Track",
            static level => level?.tool switch { ToolKind.SprayMachine => 0.45f, ToolKind.Watering => 0.6f, ToolKind.cutter => 0.7f, _ => 0.85f });
        if (active != null)
        {
            painter.black = Env2FieldModels.TrackColour(active.tool);
            painter.MARK_WIDTH = Env2ToolModels.ShapeOf(active.tool).width;
        }
        return painter;
    }

    internal static GameObject Walker(CareerHudRefs hud)
    {
        var go = new GameObject("Farmer") { tag = "Player" };
        go.SetActive(false);
        go.layer = Math.Max(0, LayerMask.NameToLayer("Player"));
        var model = new GameObject("Model", go.transform);
        Shapes.Spawn("Body", Env2FarmerModel.Body(), model.transform, Vector3.Zero).GetComponent<MeshRenderer>()!.castShadows = true;
        Shapes.Spawn("Legs", Env2FarmerModel.Legs(), model.transform, Vector3.Zero).GetComponent<MeshRenderer>()!.castShadows = true;
        var pc = go.AddComponent<PlayerCharacter>();
        pc.walkSpeed = 4.2f;
        pc.joystick = hud.joystickLogic;
        var bob = go.AddComponent<WalkBob>();
        bob.walker = pc;
        bob.model = model.transform;
        new GameObject("Head", go.transform).transform.localPosition = new Vector3(0, 1.6f, 0);
        var icon = go.AddComponent<MapIcon>();
        icon.shape = MapIconShape.Circle;
        icon.color = UiTheme.SkyBlue;
        icon.size = 6f;
        return go;
    }

    /// <summary>What a player's view draws: everything but the minimap's own layer.</summary>
    public static int PlayerViewMask => ~(1 << MapIcon.MinimapLayer);

    /// <summary>An inactive player view with the level's listener, blind to the minimap's layer.</summary>
    public static GameObject ViewCamera(string name, float near) => ViewCamera(name, near, PlayerViewMask);

    /// <summary>An inactive player view with the level's listener, drawing the layers of <paramref name="cullingMask"/>.</summary>
    public static GameObject ViewCamera(string name, float near, int cullingMask)
    {
        var go = new GameObject(name) { tag = Camera.MainCameraTag };
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClipPlane = near;
        cam.farClipPlane = 700f;
        cam.cullingMask = cullingMask;
        go.AddComponent<AudioListener>();
        return go;
    }

    static (GameObject vehicle, GameObject walker) Cameras(GameObject walker, CareerLevelData? active)
    {
        var vehicle = ViewCamera("Vehicle Camera", 0.3f);
        var follow = vehicle.AddComponent<VehicleCamera>();
        follow.distance = 10f;
        follow.height = 4.4f;
        follow.lookHeight = 1.6f;
        follow.damping = 5f;
        vehicle.AddComponent<VehicleCameraRig>();

        var (onFoot, orbit) = CareerSceneOpening.WalkerCamera(walker);
        onFoot.transform.rotation = Vectors.Euler(22f, active?.player.yaw ?? 0f, 0f);
        orbit.xSpeed = 6f;
        orbit.ySpeed = 4f;
        orbit.layerMask = LayerMask.GetMask(Env2World.HitAbleLayer, Env2World.GroundLayer);

        CareerSceneOpening.PreviewCamera(active, vehicle, onFoot);
        return (vehicle, onFoot);
    }

    internal static void Minimap(GameObject walker, CareerLevelData? active)
    {
        MinimapCamera(walker.transform, 48f);
        Env2World.Map(active);
    }

    /// <summary>The minimap: a top-down camera over <paramref name="walker"/> drawing the map layer into the HUD's corner.</summary>
    public static Camera MinimapCamera(Transform walker, float orthographicSize)
    {
        var go = new GameObject("Minimap Camera");
        go.transform.rotation = Vectors.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = orthographicSize;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 220f;
        cam.depth = -1f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.29f, 0.46f, 0.23f);
        cam.cullingMask = 1 << MapIcon.MinimapLayer;
        cam.targetTexture = new RenderTexture(256, 256) { name = "Minimap" };
        cam.renderInterval = 2;
        var follow = go.AddComponent<FollowPlayer>();
        follow.walker = walker;
        follow.offset = new Vector3(0, 60f, 0);
        follow.keepHeight = true;
        var view = go.AddComponent<MinimapView>();
        view.source = cam;
        view.corner = ScreenCorner.TopRight;
        view.size = 200f;
        view.circular = true;
        view.frameColor = new Color(1f, 0.97f, 0.88f, 0.95f);
        return cam;
    }

    /// <summary>The tool models at the stand of the level being played: child 0 an arrow over it, child 1 a glow under it.</summary>
    static GameObject?[] StandEquipment(CareerLevelData? active)
    {
        var root = new GameObject("Stand Equipment");
        if (active != null)
            root.transform.SetPositionAndRotation(active.stand.Position + Vector3.Transform(Env2LevelBuilder.StandToolSpot, active.stand.Rotation),
                active.stand.Rotation * Vectors.Euler(0, Env2LevelBuilder.StandToolYaw, 0));
        var list = new GameObject?[6];
        for (int i = 0; i < 6; i++)
        {
            var kind = (ToolKind)i;
            var tool = new GameObject(ToolNames.Of(kind) + " (stand)", root.transform);
            tool.SetActive(false);
            var arrow = Shapes.Spawn("Arrow", Env2Props.DownArrow(), tool.transform, new Vector3(0, 3.6f, -1.2f));
            var bob = arrow.AddComponent<RealTimeBob>();
            bob.height = 0.6f;
            bob.period = 1.2f;
            Shapes.Spawn("Glow", Env2Props.GlowDisc(new Color32(255, 214, 90, 120)), tool.transform, new Vector3(0, 0, -1.2f), Env2Props.Glow);
            // The tool rests on the ground in the bay, its hitch towards the lane.
            Shapes.Spawn("Model", Env2ToolModels.Mesh(kind), tool.transform, Vector3.Zero).GetComponent<MeshRenderer>()!.castShadows = true;
            list[i] = tool;
        }
        return list;
    }

    static void Route()
    {
        var go = new GameObject("Route");
        go.SetActive(false);
        var mini = new GameObject("Minimap Line", go.transform);
        mini.transform.rotation = Vectors.Euler(90, 0, 0);
        var ml = mini.AddComponent<LineRenderer>();
        ml.alignment = LineAlignment.TransformZ;
        ml.material = new Material(MaterialShading.Unlit, Color.white, "Minimap Route");
        ml.startColor = ml.endColor = new Color(1f, 0.86f, 0.25f);
        var road = new GameObject("Road Line", go.transform);
        road.transform.rotation = Vectors.Euler(90, 0, 0);
        var rl = road.AddComponent<LineRenderer>();
        rl.alignment = LineAlignment.TransformZ;
        rl.material = new Material(MaterialShading.Transparent, new Color(1, 1, 1, 0.85f), "Road Route");
        rl.startColor = new Color(1f, 0.88f, 0.3f, 0.9f);
        rl.endColor = new Color(1f, 0.72f, 0.2f, 0.9f);
        rl.castShadows = false;
        var path = go.AddComponent<mapPathCreator>();
        path.minimapLineRenderer = ml;
        path.onRoadLineRenderer = rl;
        path.showOnRoadLine = true;
        path.onRoadYPosition = 0.12f;
        path.width = 5f;
        path.onRoadLineWidth = 1.2f;
        go.SetActive(true);
    }

    /// <summary>How much the pointer arrow mesh is scaled down over the vehicle.</summary>
    internal const float PointerArrowScale = 0.8f;

    /// <summary>The 3D arrow that rides <paramref name="height"/> m over the vehicle (a little lower over the walker) and points the way.</summary>
    internal static void PointerArrow(Transform walker, float height)
    {
        var follower = new GameObject("Pointer Arrow Rig").AddComponent<FollowPlayer>();
        follower.walker = walker;
        follower.offset = new Vector3(0, height, 0);
        follower.walkerOffset = new Vector3(0, 2.9f, 0);
        var arrow = new GameObject("Pointer Arrow", follower.transform);
        arrow.AddComponent<ArrowPointerTarget>();
        // Unlit: with the sun behind it the gold face would turn a muddy olive.
        var arrowMesh = Shapes.Spawn("Mesh", Env2Props.PointerArrow(), arrow.transform, Vector3.Zero, new Material(MaterialShading.VertexColoredUnlit, Color.white, "Pointer Arrow"));
        arrowMesh.transform.localScale = new Vector3(PointerArrowScale);
    }

    /// <summary>The two bursts the field task's completion switches on, riding over the player.</summary>
    internal static (GameObject a, GameObject b) CompletionEffects(Transform walker)
    {
        var rig = new GameObject("Completion Effects").AddComponent<FollowPlayer>();
        rig.walker = walker;
        rig.offset = new Vector3(0, 3f, 0);
        return CompletionBursts(rig.transform, Vector3.Zero, new Vector3(0, 1f, 0));
    }

    /// <summary>
    /// The confetti and sparkle bursts a finished task switches on, switched off under <paramref name="parent"/>
    /// at the two given spots; each plays once when shown.
    /// </summary>
    internal static (GameObject confetti, GameObject sparkles) CompletionBursts(Transform parent, Vector3 confettiAt, Vector3 sparklesAt)
    {
        GameObject Burst(string name, ParticlePreset preset, Vector3 at)
        {
            var go = new GameObject(name, parent);
            go.transform.localPosition = at;
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            ps.ApplyPreset(preset);
            ps.playOnAwake = true;
            if (preset == ParticlePreset.Sparks) { ps.burstCount = 60; ps.startSpeed = 8f; }
            return go;
        }
        return (Burst("Confetti", ParticlePreset.Confetti, confettiAt), Burst("Sparkles", ParticlePreset.Sparks, sparklesAt));
    }
}
