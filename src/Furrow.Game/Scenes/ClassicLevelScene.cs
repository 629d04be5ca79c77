/*
 * Assembles a playable classic level from stored choices and level data, wiring shared objects
 * together by reference before any of them wakes. Build settles level and truck, lays out the farm
 * and the player's rig, then creates the hidden work sequence, whose AnimationManager is handed to
 * the trigger of each step. Steps sit under one inactive root with just the first switched on, and
 * the HUD is built last because it looks up the tractor and the work run. Steps and HUD go live at
 * the end, once their references are set.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Cameras;
using Furrow.Game.Career.Content;
using Furrow.Game.Classic;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Game.Prefabs;
using Furrow.Game.Prefabs.Env2;
using Furrow.Game.UI;
using Furrow.Packages.Vehicles;

namespace Furrow.Game.Scenes;

/// <summary>
/// "ClassicLevel", one numbered level of the classic set: the farm, the chosen truck, the lit tool of each step
/// in turn, the scripted work run for each tool, the sand heaps of planer steps, the clock and the HUD. The
/// level is the stored "level"; a scene opened without the strip plays the hub's level number.
/// </summary>
public static class ClassicLevelScene
{
    /// <summary>
    /// Taken from SandPlainerScript so that both use one name; ClassicHud also finds the player's
    /// tractor by it for the speedometer.
    /// </summary>
    public const string PlayerTractorName = SandPlainerScript.TractorName;
    public const string StepsName = "Level Steps", SequenceName = "ANIMATIONs", LightName = levels1.LightName;
    /// <summary>The heap's height scale when it is untouched: two passes of the planer clear it.</summary>
    public const float HeapScale = 0.25f;

    /// <summary>The level being played, as last built.</summary>
    public static ClassicLevelData? Current { get; private set; }

    /// <summary>
    /// Drops the last level's data, so Current is null again until the next Build.
    /// </summary>
    internal static void ResetStatics() => Current = null;

    public static void Build()
    {
        // An out-of-range stored level is replaced by the hub's number, clamped to the valid range
        // and written back. For example, stored 0 with hub number 0 plays level 1 and stores 1.
        int level = StoredKeys.level.Get();
        if (level < 1 || level > ClassicLevels.Count)
        {
            level = Math.Clamp(Game_Controller.Instance.levelNum, 1, ClassicLevels.Count);
            StoredKeys.level.Set(level);
        }
        var data = ClassicLevels.Get(level);
        Current = data;
        // Truck numbers start at 1. Anything outside 1 to TruckCount plays as truck 1, but unlike
        // the level the stored value is left as it was.
        int truck = StoredKeys.Truck.Get() is >= 1 and <= ClassicArt.TruckCount and var t ? t : 1;

        Util.AudioManager.PlayGameplayMusic();
        ClassicFarm.Environment();
        var plot = ClassicFarm.Build();

        // Holder for the player's rig. Both the step controller and the scripted drive get this
        // parent, apart from the work scene, so the rig can be switched without touching the
        // animated truck.
        var tractors = new GameObject("Tractors");
        var rig = Env2TractorRig.Build(ClassicArt.ModelOf(truck), tractors.transform, Array.Empty<ToolKind?>(), null, null);
        // The name and the active state must both be in place before ClassicHud.Build, which looks
        // the tractor up with GameObject.Find.
        rig.root.name = PlayerTractorName;
        ClassicArt.Paint(truck, rig.root.transform.Find("Model/Body")?.gameObject);
        rig.root.transform.SetPositionAndRotation(data.tractor.Position, data.tractor.Rotation);
        rig.root.SetActive(true);
        var camera = DriveCamera(rig.root.transform);

        // Has to come before the steps, since each step's trigger keeps a reference to this
        // scene's manager.
        var sequence = Sequence(truck, tractors, plot);
        var manager = sequence.GetComponent<AnimationManager>()!;

        var beams = Beams();
        var stepsRoot = new GameObject(StepsName);
        // Kept inactive while the controller and steps are filled in, so their components do not
        // wake with fields still unset.
        stepsRoot.SetActive(false);
        var controller = stepsRoot.AddComponent<activity>();
        controller.ANIMATIONs = sequence;
        controller.tractors = tractors;
        controller.repos = rig.root;
        // An empty marker that carries the parking spot and heading for the player's rig after a
        // run; the controller receives the rig as repos and this as trac.
        var after = new GameObject("After Work");
        after.transform.SetPositionAndRotation(ClassicFarm.AfterWork, Vectors.Euler(0f, ClassicFarm.AfterWorkYaw, 0f));
        controller.trac = after;
        var planer = rig.tools[(int)ToolKind.Planer];
        for (int i = 0; i < data.steps.Length; i++)
        {
            var step = Step(data, i, stepsRoot, manager, planer, beams);
            // Only step 0 is switched on. It still stays dormant until the root is activated at
            // the end of Build.
            step.SetActive(i == 0);
        }

        var hud = ClassicHud.Build(data, sequence);
        var opening = camera.gameObject.AddComponent<OpeningView>();
        opening.vehicle = rig.root.transform;
        opening.card = hud.root.transform.Find(ClassicHud.ObjectivesName)?.gameObject;
        // The banner follows the work scene's active state, the reverse of the driving controls,
        // which ClassicHud hides while that scene is open.
        sequence.AddComponent<ShowWith>().target = hud.workBanner;
        var earning = new GameObject("Earning").AddComponent<ClassicLevelEarning>();
        earning.earning = data.earning;
        stepsRoot.SetActive(true);
        hud.root.SetActive(true);
    }

    static Camera DriveCamera(Transform tractor)
    {
        var go = new GameObject("Vehicle Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 600f;
        go.AddComponent<AudioListener>();
        var follow = go.AddComponent<VehicleCamera>();
        follow.target = tractor;
        follow.distance = 11f;
        follow.height = 5f;
        follow.lookHeight = 1.6f;
        follow.damping = 5f;
        // Starts at the follow height and distance, 5 up and 11 back, so there is no long glide in
        // at the opening. The offset is along world axes, not the tractor's heading.
        go.transform.position = tractor.position + new Vector3(0f, 5f, -11f);
        go.transform.LookAt(tractor.position);
        return cam;
    }

    /// <summary>
    /// The scripted work scene, hidden until a step's work starts: the animated truck with its four tools, its
    /// run, the camera that follows it (above the driving view) and the marks where that camera swings round.
    /// </summary>
    static GameObject Sequence(int truck, GameObject tractors, FarmAreaManager plot)
    {
        var root = new GameObject(SequenceName);
        // This object's active state is the signal for a run: the HUD's banner and driving
        // controls react to it, so it must start off.
        root.SetActive(false);
        var manager = root.AddComponent<AnimationManager>();
        manager.farmArea = plot;

        var start = new GameObject("Run Start", root.transform);
        // Faces along the first leg: (-20, 14) to (-13, 22) is a step of (7, 8), about 41 degrees
        // from +Z towards +X. The first two route points must differ, or there is no direction to
        // normalize.
        start.transform.SetPositionAndRotation(ClassicFarm.FieldRoute[0], Vectors.LookRotation(Vector3.Normalize(ClassicFarm.FieldRoute[1] - ClassicFarm.FieldRoute[0])));

        var animated = Env2TractorModels.Build(ClassicArt.ModelOf(truck), root.transform, "Animated Tractor");
        ClassicArt.Paint(truck, animated.transform.Find("Scaled/Body")?.gameObject);
        var body = animated.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the run's scripts place the truck and physics forces
        // do not push it off the route.
        body.isKinematic = true;
        body.useGravity = false;
        var mark = new GameObject("Mark", animated.transform) { tag = ChangeCamreaForActivity.TractorMarkTag };
        // Clear of the ground, so only the marks on the route touch it.
        mark.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        mark.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 3f);

        var tools = animated.AddComponent<FarmTractorScript>();
        var hitch = new GameObject("Hitch", animated.transform);
        hitch.transform.localPosition = new Vector3(0f, 0f, -1.6f);
        tools.plower = Tool(hitch.transform, ToolKind.Hull);
        tools.seedThrower = Tool(hitch.transform, ToolKind.Seeder);
        tools.waterTank = Tool(hitch.transform, ToolKind.Watering);
        tools.cutter = Tool(hitch.transform, ToolKind.cutter);
        // The wheat needs the animated truck's cutter, so this can only follow the cutter's
        // creation. A plot with no wheat or no WheatCut is skipped.
        if (plot.wheatField?.GetComponent<WheatCut>() is { } cut) cut.cutter = tools.cutter;
        manager.tractor = tools;

        var drive = animated.AddComponent<DriveScriptForAnimation>();
        drive.trctor_transform = start.transform;
        drive.tractor = tractors;
        drive.anim = root;
        var wheels = new List<Transform?>();
        // Looks at direct children only, with a case-sensitive match on the end of the name; a
        // wheel nested deeper or renamed would be missed.
        for (int i = 0; i < animated.transform.childCount; i++)
            if (animated.transform.GetChild(i).name.EndsWith("Wheel", StringComparison.Ordinal)) wheels.Add(animated.transform.GetChild(i));
        drive.visibleWheels = wheels.ToArray();
        var run = animated.AddComponent<WorkRun>();
        run.manager = manager;
        run.drive = drive;
        run.fieldRoute = ClassicFarm.FieldRoute;
        run.parkingRoute = ClassicFarm.ParkingRoute;

        var pivot = new GameObject("Camera Pivot", animated.transform) { tag = Cameras.SimpleSmoothFollow.TruckTag };
        var camGo = new GameObject("Work Camera", root.transform) { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.farClipPlane = 600f;
        cam.depth = 5f;
        var follow = camGo.AddComponent<Cameras.SimpleSmoothFollow>();
        follow.distance = 13f;
        follow.height = 7f;
        camGo.transform.position = ClassicFarm.FieldRoute[0] + new Vector3(0f, 7f, -13f);

        foreach (var at in ClassicFarm.CameraTurns)
        {
            var turn = new GameObject("Camera Turn", root.transform);
            turn.transform.position = at + new Vector3(0f, 1f, 0f);
            var box = turn.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // Centred 1 above the ground, the box spans -0.5 to 2.5 in height, which overlaps the
            // truck's mark at 0.5 to 2.5 as it passes.
            box.size = new Vector3(3f, 3f, 3f);
            var change = turn.AddComponent<ChangeCamreaForActivity>();
            change.smoothFollowCamera = cam;
            change.followTarger = pivot.transform;
            change.animationsObject = manager;
        }
        return root;
    }

    static GameObject Tool(Transform hitch, ToolKind kind)
    {
        var tool = Shapes.Spawn(kind.ToString(), Env2ToolModels.Mesh(kind), hitch, Vector3.Zero);
        tool.GetComponent<MeshRenderer>()!.castShadows = true;
        // All the tools hang at the same hitch point and would overlap, so each starts hidden.
        tool.SetActive(false);
        return tool;
    }

    /// <summary>The light that stands over the tool to fetch next.</summary>
    static GameObject Beams()
    {
        // Built once and shared by the steps that take a light, so moving or hiding it affects
        // whichever step is using it.
        var go = new GameObject(LightName);
        Shapes.Spawn("Glow", Env2Props.GlowDisc(new Color32(255, 214, 90, 120)), go.transform, new Vector3(0f, 0.05f, 0f), Env2Props.Glow);
        var beam = Shapes.Spawn("Beam", Shapes.Cylinder(1.3f, 14f, new Color32(255, 236, 150, 70)), go.transform, new Vector3(0f, 0f, 0f), Env2Props.Glow);
        beam.GetComponent<MeshRenderer>()!.castShadows = false;
        var arrow = Shapes.Spawn("Arrow", Env2Props.DownArrow(), go.transform, new Vector3(0f, 4.2f, 0f));
        var bob = arrow.AddComponent<RealTimeBob>();
        bob.height = 0.6f;
        bob.period = 1.2f;
        return go;
    }

    static GameObject Step(ClassicLevelData data, int index, GameObject stepsRoot, AnimationManager manager, GameObject? planer, GameObject beams)
    {
        var s = data.steps[index];
        var step = new GameObject($"Step {index + 1} {s.job}", stepsRoot.transform);
        var tool = new GameObject("Tool", step.transform);
        tool.transform.SetPositionAndRotation(s.at.Position, s.at.Rotation);
        var box = tool.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // With its centre at 1.5, the 3-high box stands on the ground, and it reaches 2.5 to each
        // side of the stand.
        box.size = new Vector3(5f, 3f, 5f);
        box.center = new Vector3(0f, 1.5f, 0f);
        var trigger = tool.AddComponent<ClassicToolTrigger>();
        trigger.job = s.job;
        trigger.sequence = manager;
        var pickup = tool.AddComponent<AudioSource>();
        pickup.clip = SoundBank.Get("click");
        // Otherwise the pickup sound would play as soon as the step is switched on.
        pickup.playOnAwake = false;
        trigger.pickupSound = pickup;
        Shapes.Spawn("Pad", Env2Props.StandPad(), tool.transform, Vector3.Zero);
        // Parking has no tool to fetch, so a ring marks the bay and KindOf is not called for it.
        if (s.job == ClassicJob.Parking)
            trigger.standModel = Shapes.Spawn("Bay", Env2Props.MarkerRing(), tool.transform, new Vector3(0f, 0.05f, 0f));
        else
        {
            var model = Shapes.Spawn("Model", Env2ToolModels.Mesh(KindOf(s.job)), tool.transform, Vector3.Zero);
            model.GetComponent<MeshRenderer>()!.castShadows = true;
            trigger.standModel = model;
        }

        int toolno = ClassicLevelData.ToolNumber(s.job);
        // Level 1 uses its own step component, which is given no light reference; later levels get
        // the shared light.
        if (data.level == 1)
        {
            var only = step.AddComponent<levels1>();
            only.currenttool = tool;
            only.toolnos = toolno;
        }
        else
        {
            var lit = step.AddComponent<levels>();
            lit.light = beams;
            lit.currenttool = tool;
            lit.toolnos = toolno;
        }
        // A planer step without sand data gets neither the mounted planer nor heaps to reveal.
        if (s.job == ClassicJob.Planer && data.sand is { } sand)
        {
            trigger.mountedTool = planer;
            trigger.reveal = Heaps(sand, step.transform, planer);
        }
        return step;
    }

    /// <summary>
    /// The default arm serves the Hull job. Parking would also land there, but Step handles it
    /// first, so a new job needs its own arm.
    /// </summary>
    static ToolKind KindOf(ClassicJob job) => job switch
    {
        ClassicJob.Seed => ToolKind.Seeder,
        ClassicJob.Harvest => ToolKind.cutter,
        ClassicJob.Water => ToolKind.Watering,
        ClassicJob.Planer => ToolKind.Planer,
        _ => ToolKind.Hull,
    };

    /// <summary>The sand heaps of a planer step in rows, hidden until the planer is hitched.</summary>
    static GameObject Heaps(ClassicSandField sand, Transform step, GameObject? planer)
    {
        var root = new GameObject("Sand Heaps", step);
        root.SetActive(false);
        root.AddComponent<FlatAreaWatch>().mountedTool = planer;
        // One mesh serves all the heaps, so a heap's height must change through its own transform
        // scale, not the mesh.
        var mesh = Shapes.Cone(1.1f, 2f, new Color32(214, 186, 128, 255), 9);
        for (int r = 0; r < sand.rows; r++)
            for (int c = 0; c < sand.columns; c++)
            {
                // Centres the grid on the field's x and z. Four columns at spacing 3 sit at -4.5,
                // -1.5, 1.5 and 4.5; a single column sits at 0.
                var at = new Vector3(sand.x + (c - (sand.columns - 1) / 2f) * sand.spacing, 0f, sand.z + (r - (sand.rows - 1) / 2f) * sand.spacing);
                var heap = Shapes.Spawn($"Heap {r + 1}-{c + 1}", mesh, root.transform, at);
                heap.transform.localScale = new Vector3(1f, HeapScale, 1f);
                // Tall enough (after the flat scale) to reach the tractor's body, which rides above the wheels.
                var box = heap.AddComponent<BoxCollider>();
                box.isTrigger = true;
                // The heap's scale of 0.25 shrinks the box too: 8 high becomes 2 and the centre at
                // 4 becomes 1, so it spans 0 to 2 above the ground. Changing HeapScale changes
                // this reach.
                box.size = new Vector3(2.2f, 8f, 2.2f);
                box.center = new Vector3(0f, 4f, 0f);
                heap.AddComponent<SandPlainerScript>();
            }
        return root;
    }
}
