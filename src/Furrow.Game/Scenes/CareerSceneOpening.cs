using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Cameras;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Fieldwork;
using Furrow.Game.Prefabs.Hud;
using Furrow.Packages.Character;

namespace Furrow.Game.Scenes;

/// <summary>
/// What both career scenes do first: read their level files (a broken file costs its own level only, with an
/// error naming the file and field), arrange the farm round the levels, put the field tune on, and build the farm
/// with its navigation mesh.
/// </summary>
internal static class CareerSceneOpening
{
    /// <summary>
    /// Opens the farm for level <paramref name="levelNum"/> of the files in <paramref name="folder"/> and builds the
    /// career HUD over it; the farm's arrangement is kept in <paramref name="layout"/> and made again only for another folder.
    /// </summary>
    public static CareerScene Open(string scene, string folder, bool drone, int levelNum, ref Env2Farm.Layout? layout, ref string layoutFolder)
    {
        // The farm's heavy, level-independent pieces are made on worker threads while the files are read.
        Env2World.StartGroundMeshes();
        var (levels, errors) = CareerLevelReader.ReadAll(folder, drone);
        foreach (var e in errors) Debug.LogError(scene + ": level skipped: " + e.Message);
        var active = (uint)(levelNum - 1) < (uint)levels.Length ? levels[levelNum - 1] : null;
        if (layout == null || layoutFolder != folder)
        {
            layout = Env2Farm.Arrange(levels);
            layoutFolder = folder;
        }
        var bake = Env2World.StartNavMesh(layout, active);

        Util.AudioManager.PlayGameplayMusic();

        Env2World.Environment();
        Env2World.Farm(layout);
        NavMesh.AddNavMeshData(Env2World.NavMeshOf(bake));

        var opened = new CareerScene { levels = levels, errors = errors, active = active, levelNum = levelNum };
        opened.hud = Env2Hud.Build(active, levelNum, () => opened.manager);
        ShowIfUnavailable(opened.hud, levelNum, levels, errors);
        return opened;
    }

    /// <summary>Why <paramref name="level"/> of the files in <paramref name="folder"/> can't be played, or null when it can.</summary>
    public static string? LevelProblem(string folder, bool drone, int level)
    {
        var (levels, errors) = CareerLevelReader.ReadAll(folder, drone);
        return ProblemOf(level, levels, errors);
    }

    static string? ProblemOf(int level, CareerLevelData?[] levels, IReadOnlyList<CareerLevelFormatException> errors)
    {
        if ((uint)(level - 1) >= (uint)levels.Length) return $"Level {level} does not exist. Choose another level.";
        if (levels[level - 1] != null) return null;
        string file = CareerLevelReader.FileNameOf(level);
        string why = errors.FirstOrDefault(e => e.FileName == file)?.Message ?? file + " could not be read";
        return $"Level {level} can't be played: its level file is damaged ({why}). Choose another level.";
    }

    /// <summary>
    /// When level <paramref name="levelNum"/> could not be read, puts the message over the loading screen that says
    /// which and why, with the way back to the level selection.
    /// </summary>
    static void ShowIfUnavailable(CareerHudRefs hud, int levelNum, CareerLevelData?[] levels, IReadOnlyList<CareerLevelFormatException> errors)
    {
        if (ProblemOf(levelNum, levels, errors) is not { } problem) return;
        var root = hud.top.transform;
        HudKit.Shade(root);
        var card = HudKit.Card(root, "Level Unavailable", new Vector2(900, 360), "Level unavailable", UiTheme.BarnRed);
        var text = HudKit.Body(card.transform, "Message", problem, 26, HudKit.V(0.5f, 0.5f), HudKit.V(820, 170), HudKit.V(0, -10));
        var screen = card.gameObject.AddComponent<LevelUnavailable>();
        screen.message = text;
        screen.problem = problem;
        HudKit.WideButton(card.transform, "Back", "Back to levels", UiTheme.DeepGreen, HudKit.V(0.5f, 0f), HudKit.V(320, 64), HudKit.V(0, 56), onClick: screen.Back);
    }

    /// <summary>
    /// A career's track painter, switched off until a field starts: one mark material per level, named
    /// <paramref name="materialName"/> and a number, with the level's alpha; its storage is made now, while the scene loads.
    /// </summary>
    public static PaintDraw Painter(TrackPainter.ModeType mode, CareerLevelData?[] levels, string materialName, Func<CareerLevelData?, float> alpha)
    {
        var go = new GameObject("Paint Manager");
        go.SetActive(false);
        var painter = go.AddComponent<PaintDraw>();
        painter.modeType = mode;
        painter.isDrawing = false;
        painter.skidmarksMaterial = new Material?[levels.Length];
        for (int i = 0; i < levels.Length; i++)
            painter.skidmarksMaterial[i] = new Material(MaterialShading.Transparent, new Color(1, 1, 1, alpha(levels[i])), materialName + " " + (i + 1));
        painter.EnsureStorage();
        return painter;
    }

    /// <summary>A white arrow on the minimap for each vehicle, turning as the vehicle turns.</summary>
    public static void MapArrows(GameObject[] vehicles)
    {
        foreach (var vehicle in vehicles)
        {
            var icon = vehicle.AddComponent<Packages.Minimap.MapIcon>();
            icon.shape = Packages.Minimap.MapIconShape.Arrow;
            icon.rotateWithObject = true;
            icon.color = new Color(1f, 1f, 1f);
            icon.size = 9f;
        }
    }

    /// <summary>
    /// The HUD's keyboard and pad input and the level flow that reads the level's stand; the stand's trigger sits
    /// <paramref name="standOffset"/> from its origin, in the stand's own frame.
    /// </summary>
    public static void HudInputAndFlow(CareerHudRefs hud, CareerLevelData? active, Vector3 standOffset)
    {
        var input = new GameObject("HUD Input").AddComponent<CareerHudInput>();
        input.hud = hud;
        var flowGo = new GameObject("Level Flow");
        flowGo.SetActive(false);
        var flow = flowGo.AddComponent<CareerLevelFlow>();
        flow.hud = hud;
        flow.level = active;
        if (active != null) flow.standCentre = active.stand.Position + Vector3.Transform(standOffset, active.stand.Rotation);
        flowGo.SetActive(true);
    }
    /// <summary>The walker's view: an orbit round its head, inactive until the walker is in play.</summary>
    public static (GameObject camera, CameraMovement orbit) WalkerCamera(GameObject walker)
    {
        var onFoot = Env2Scene.ViewCamera("TP Camera", 0.2f);
        var orbit = onFoot.AddComponent<CameraMovement>();
        orbit.target = walker.transform.Find("Head");
        orbit.distance = 6f;
        orbit.distanceMax = 6f;
        orbit.distanceMin = 1.2f;
        orbit.yMinLimit = 5f;
        orbit.yMaxLimit = 60f;
        walker.GetComponent<PlayerCharacter>()!.cameraTransform = onFoot.transform;
        return (onFoot, orbit);
    }

    /// <summary>Behind the opening panel, before either player view is on, the level's start is seen from the air.</summary>
    public static void PreviewCamera(CareerLevelData? active, GameObject vehicleCamera, GameObject walkerCamera)
    {
        var preview = new GameObject("Preview Camera") { tag = Camera.MainCameraTag };
        var pc = preview.AddComponent<Camera>();
        pc.fieldOfView = 50f;
        pc.farClipPlane = 700f;
        pc.cullingMask = Env2Scene.PlayerViewMask;
        pc.depth = -2f;
        var fly = preview.AddComponent<PreviewCamera>();
        fly.focus = active != null ? (active.StartsOnFoot ? active.player.Position : active.tractor.Position) : Vector3.Zero;
        fly.vehicleCamera = vehicleCamera;
        fly.walkerCamera = walkerCamera;
        preview.transform.position = fly.focus + new Vector3(0, 13f, 26f);
        preview.transform.LookAt(fly.focus);
    }

    /// <summary>The tool switcher: each vehicle's own tool models, and the stand's set that <paramref name="standEquipment"/> builds.</summary>
    public static void ToolSwitcher(ToolBehaviour.ModeType mode, GameObject?[][] vehicleTools, Func<GameObject?[]> standEquipment)
    {
        var tools = new GameObject("Tool Behaviour").AddComponent<ToolBehaviour>();
        tools.modeType = mode;
        tools.toolcontainer = Array.ConvertAll(vehicleTools, t => new ToolBehaviour.ToolContainer { tractortool = (GameObject?[])t.Clone() });
        tools.tractorEquipment = standEquipment();
    }

    /// <summary>One object per level that could be read (null for the others), built by <paramref name="build"/> under one root.</summary>
    public static GameObject?[] LevelObjects(CareerLevelData?[] levels, Func<CareerLevelData, Transform, GameObject> build)
    {
        var levelRoot = new GameObject("Levels");
        var levelObjects = new GameObject?[levels.Length];
        for (int i = 0; i < levels.Length; i++)
            if (levels[i] is { } data) levelObjects[i] = build(data, levelRoot.transform);
        return levelObjects;
    }

    /// <summary>
    /// The vehicle side of the scene a career's level manager works: the vehicles, the walker, both player views,
    /// the completion bursts, the track painter and the level objects.
    /// </summary>
    public readonly record struct ManagedParts(
        GameObject? vehicleControl, GameObject walker, GameObject[] vehicles, GameObject vehicleCamera, GameObject walkerCamera,
        (GameObject a, GameObject b) bursts, PaintDraw painter, GameObject?[] levelObjects);

    /// <summary>
    /// The level manager, wired to the HUD and to <paramref name="parts"/> and switched on last, once everything it
    /// reaches is in place; <paramref name="finish"/> fills what only one career has before it starts.
    /// </summary>
    public static LevelManager StartLevelManager(CareerScene scene, LevelManager.PlayerType player, ManagedParts parts, Action<LevelManager>? finish = null)
    {
        var managerGo = new GameObject("Level Manager");
        managerGo.SetActive(false);
        var m = managerGo.AddComponent<LevelManager>();
        Env2Scene.WireHud(m, scene.hud);
        m.playerType = player;
        // The desktop drives through the axes, which the keys, the pad and the on-screen buttons all write.
        m.ref_VehicleControl = LevelManager.VehicleControl.Keyboard;
        m.vehicleControl = parts.vehicleControl;
        m.tpCharacter = parts.walker;
        m.allTractor = parts.vehicles;
        m.progressCompleteParticals = parts.bursts.a;
        m.progressCompleteParticals1 = parts.bursts.b;
        m.vehicleCamera = parts.vehicleCamera;
        m.tpCamera = parts.walkerCamera;
        m.paintManager = parts.painter.gameObject;
        m.ref_Level = parts.levelObjects;
        finish?.Invoke(m);
        scene.manager = m;
        managerGo.SetActive(true);
        return m;
    }
}
