using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Career.Navigation;
using Furrow.Game.Fieldwork;
using Furrow.Game.Prefabs;
using Furrow.Game.Prefabs.Env2;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.UI;

namespace Furrow.Game.Scenes;

/// <summary>
/// Turns one level's content into its level object: the definition (<see cref="LevelMeta"/>), the checkpoint
/// markers (each marking itself as the route's target while it shows), the parked tractor of an on-foot start,
/// the tool stand, the field with its work chunks and finished look, the end spot, the obstacles and the
/// steering hints. Built inactive; the level manager activates the one being played.
/// </summary>
public static class Env2LevelBuilder
{
    /// <summary>Height the tractor and walker are put at, just above the ground, so the suspension settles.</summary>
    const float SpawnLift = 0.05f;

    /// <summary>
    /// Stand geometry in the stand's own space: a bay entered along +Z; the trigger waits at its far end, the
    /// tool in the side bay to the right.
    /// </summary>
    public static readonly Vector3 StandTriggerCentre = new(0, 1.3f, 2.2f), StandTriggerSize = new(6.5f, 2.6f, 3f);
    public static readonly Vector3 StandToolSpot = new(4.4f, 0, 0);
    public const float StandToolYaw = -90f;

    public static GameObject Build(CareerLevelData d, Transform parent, Slider progressSlider, GameObject progressPanel)
    {
        int hit = LayerMask.NameToLayer(Env2World.HitAbleLayer);
        var root = new GameObject("Level " + d.level, parent);
        root.SetActive(false);
        var t = root.transform;

        Meta(root, d, new Sprite?[] { HudIcons.Tool(d.tool), HudIcons.Tool(d.tool), HudIcons.Tractor(0), HudIcons.Tractor(1), HudIcons.Tractor(2) });

        if (d.StartsOnFoot) ParkedTractor(t, d);
        Stand(t, d);
        Field(t, d, progressSlider, progressPanel);
        // A level that ends when the tool is returned has no finish to drive to.
        if (Array.IndexOf(d.markers, MarkerSpot.end) >= 0) EndSpot(t, d);

        var obstacles = new GameObject("Obstacles", t);
        foreach (var o in d.obstacles)
        {
            switch (o.kind)
            {
                case ObstacleKind.rock:
                    Env2World.Rock(obstacles.transform, o.Position, (int)(o.x * 7 + o.z * 13), o.size, hit);
                    break;
                case ObstacleKind.bale:
                    Env2World.Bale(obstacles.transform, o.Position, o.yaw, o.size, hit);
                    break;
                case ObstacleKind.log:
                {
                    var log = Shapes.Spawn("Log", Env2Props.Log(o.size), obstacles.transform, o.Position, Vectors.Euler(0, o.yaw, 0));
                    log.GetComponent<MeshRenderer>()!.castShadows = true;
                    log.layer = hit;
                    var c = log.AddComponent<BoxCollider>();
                    c.size = new Vector3(0.8f * o.size, 0.8f * o.size, 3.2f * o.size);
                    c.center = new Vector3(0, 0.4f * o.size, 0);
                    break;
                }
                default:
                {
                    var crates = Shapes.Spawn("Crates", Env2Props.Crates(o.size), obstacles.transform, o.Position, Vectors.Euler(0, o.yaw, 0));
                    crates.GetComponent<MeshRenderer>()!.castShadows = true;
                    crates.layer = hit;
                    var c = crates.AddComponent<BoxCollider>();
                    c.size = new Vector3(1.9f * o.size, 1.8f * o.size, 1f * o.size);
                    c.center = new Vector3(0, 0.9f * o.size, 0);
                    break;
                }
            }
        }

        var hints = new GameObject("Hints", t);
        foreach (var h in d.hints)
        {
            var go = new GameObject("Hint " + h.type, hints.transform);
            go.transform.SetPositionAndRotation(h.pose.Position, h.pose.Rotation);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(Env2Farm.RoadWidth + 3f, 3f, 3f);
            box.center = new Vector3(0, 1.5f, 0);
            go.AddComponent<TutorialTrigger>().tutorialType = h.type;
        }
        return root;
    }

    /// <summary>The level's definition on <paramref name="root"/>: its settings from the file, its start points and its checkpoint markers.</summary>
    internal static LevelMeta Meta(GameObject root, CareerLevelData d, Sprite?[] icons)
    {
        var t = root.transform;
        var meta = root.AddComponent<LevelMeta>();
        meta.instructionImages = icons;
        meta.dialogues = (string[])d.dialogues.Clone();
        meta.LevelTime = d.levelTime;
        meta.levelReward = d.reward;
        meta.truckPos = Spot(t, "Truck Pos", d.tractor);
        meta.truckPos2 = Spot(t, "Truck Pos 2", d.tractorAfterReturn);
        meta.tpPos = Spot(t, "TP Pos", d.StartsOnFoot ? d.player : d.tractor);
        meta.controlType = d.start;
        meta.cropType = d.crop;
        meta.showTrialReward = d.waitForFirstMessage;
        meta.checkPointnum = 0;

        var markers = new GameObject("Markers", t);
        meta.positionParticle = new GameObject?[d.markers.Length];
        for (int i = 0; i < d.markers.Length; i++)
            meta.positionParticle[i] = Marker(markers.transform, i, d.markers[i], d);
        return meta;
    }

    internal static Transform Spot(Transform parent, string name, GroundPose pose)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(pose.Position + new Vector3(0, SpawnLift, 0), pose.Rotation);
        return go.transform;
    }

    /// <summary>
    /// A checkpoint marker: a glowing ring and light column with a bobbing arrow. While it shows, it is the
    /// first active end-spot marker, so the route and the pointer lead to it.
    /// </summary>
    internal static GameObject Marker(Transform parent, int index, MarkerSpot spot, CareerLevelData d)
    {
        var pose = d.PoseOf(spot);
        var at = pose.Position;
        var go = new GameObject("Marker " + index + " (" + spot + ")", parent) { tag = ArrowPointerTarget.DestinationTag };
        go.transform.position = at;
        go.SetActive(false);
        Shapes.Spawn("Ring", Env2Props.MarkerRing(), go.transform, Vector3.Zero, Env2Props.Glow);
        var arrow = Shapes.Spawn("Arrow", Env2Props.DownArrow(), go.transform, new Vector3(0, 4.2f, 0));
        var bob = arrow.AddComponent<RealTimeBob>();
        bob.height = 0.8f;
        bob.period = 1.4f;
        var spin = arrow.AddComponent<Util.ObjectRotation>();
        spin.speed = 90f;
        spin.y = true;
        go.AddComponent<ArrowEndSpotIdentifier>();
        var icon = go.AddComponent<Packages.Minimap.MapIcon>();
        icon.shape = Packages.Minimap.MapIconShape.Diamond;
        icon.color = UiTheme.Focus;
        icon.size = 10f;
        return go;
    }

    /// <summary>The tractor waiting for the walker: a still model of the chosen tractor and the trigger that boards it.</summary>
    static void ParkedTractor(Transform parent, CareerLevelData d)
    {
        var group = new GameObject("Parked Tractor", parent);
        group.transform.SetPositionAndRotation(d.tractor.Position, d.tractor.Rotation);
        var dummy = new GameObject("Dummy Tractor", group.transform);
        for (int i = 0; i < Env2TractorModels.Count; i++)
        {
            var model = Env2TractorModels.Build(i, dummy.transform, "Tractor " + i);
            model.SetActive(false);
        }
        dummy.AddComponent<TractorEnable>().selectedMode = TractorEnable.SelectedMode.TractorMode;
        var solid = dummy.AddComponent<BoxCollider>();
        solid.size = new Vector3(2.2f, 2.2f, 4f);
        solid.center = new Vector3(0, 1.3f, 0.2f);
        VehicleTrigger(group.transform, new Vector3(5.5f, 3f, 7f), new Vector3(0, 1.5f, 0.2f), dummy);
    }

    /// <summary>The trigger round a parked vehicle that hands it over to the walker; <paramref name="dummy"/> is the still model it hides.</summary>
    internal static void VehicleTrigger(Transform group, Vector3 size, Vector3 centre, GameObject dummy)
    {
        var trigger = new GameObject("Vehicle Trigger", group);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = centre;
        var col = trigger.AddComponent<TriggerCol>();
        col.toolType = TriggerCol.ToolType.None;
        col.truckParkType = TriggerCol.TruckParkType.None;
        col.dummyTractor = dummy;
    }

    /// <summary>The tool stand: a gravel pad with a rack, and the trigger that hitches and takes back the tool.</summary>
    static void Stand(Transform parent, CareerLevelData d)
    {
        var stand = new GameObject("Tool Stand", parent);
        stand.transform.SetPositionAndRotation(d.stand.Position, d.stand.Rotation);
        Shapes.Spawn("Pad", Env2Props.StandPad(), stand.transform, Vector3.Zero);
        var trigger = new GameObject("Stand Trigger", stand.transform);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = StandTriggerSize;
        box.center = StandTriggerCentre;
        var col = trigger.AddComponent<TriggerCol>();
        col.toolType = Enum.Parse<TriggerCol.ToolType>(d.tool.ToString());
        col.truckParkType = TriggerCol.TruckParkType.BackPark;
        // Rails round the bay: the trigger is reached only through the way in.
        foreach (var (a, c) in Env2Farm.StandWalls(d))
        {
            // The walls come in world coordinates: the rails hang under the level object, which sits at the origin.
            var rail = FenceModel.Build(parent, new Vector3(a.X, 0, a.Y), new Vector3(c.X, 0, c.Y));
            float len = Vector2.Distance(a, c);
            var railBox = rail.AddComponent<BoxCollider>();
            railBox.size = new Vector3(len, 1.2f, 0.3f);
            railBox.center = new Vector3(len / 2f, 0.6f, 0);
        }
    }

    static void Field(Transform parent, CareerLevelData d, Slider progressSlider, GameObject progressPanel)
    {
        var f = d.field;
        var field = new GameObject("Field", parent);
        field.transform.position = new Vector3(f.x, 0, f.z);
        var ft = field.transform;
        var (finished, outline) = FieldLooks(ft, d);

        var kind = f.chunks == ChunkKind.Complex ? Detector.FieldTypeCrashed.Complex : Detector.FieldTypeCrashed.Simple;
        var block = f.chunks == ChunkKind.Complex ? Env2FieldModels.WheatBlock(f.ChunkSize.X, f.ChunkSize.Y) : null;
        var chunks = Chunks(ft, f, 3f, kind, block);

        FieldTrigger(ft, d, 4f, LevelProgreass.ControlType.Tractor_Control, chunks, finished, outline, progressSlider, progressPanel);
    }

    /// <summary>
    /// The field's two looks under <paramref name="ft"/>: as found (shown) and as finished (hidden, swapped in when
    /// the task completes), and the glowing outline that marks it until it is entered (hidden).
    /// </summary>
    internal static (GameObject finished, GameObject outline) FieldLooks(Transform ft, CareerLevelData d)
    {
        var f = d.field;
        var (before, after) = Env2FieldModels.LooksFor(d.tool, d.crop);

        var beforeGo = new GameObject("Field Before", ft);
        var finished = new GameObject("Field Finished", ft);
        finished.SetActive(false);
        finished.AddComponent<FieldLookSwap>().before = beforeGo;
        // The meshes come when the level is first shown (see FieldLookMeshes).
        var meshes = ft.gameObject.AddComponent<FieldLookMeshes>();
        meshes.before = beforeGo;
        meshes.finished = finished;
        (meshes.beforeGround, meshes.beforeCrop) = before;
        (meshes.finishedGround, meshes.finishedCrop) = after;
        meshes.width = f.width;
        meshes.depth = f.depth;

        var outline = Shapes.Spawn("Field Outline", Env2FieldModels.Outline(f.width, f.depth), ft, Vector3.Zero, Env2Props.Glow);
        outline.SetActive(false);
        return (finished, outline);
    }

    /// <summary>
    /// The field's work chunks under <paramref name="ft"/>: a grid of trigger boxes <paramref name="height"/> m tall,
    /// each with its <see cref="Detector"/> (and a crop block on it when <paramref name="block"/> is given).
    /// </summary>
    internal static GameObject Chunks(Transform ft, FieldData f, float height, Detector.FieldTypeCrashed kind, Mesh? block = null, string tag = "Untagged", int layer = 0)
    {
        var chunks = new GameObject("Chunks", ft);
        var size = f.ChunkSize;
        for (int row = 0; row < f.rows; row++)
            for (int col = 0; col < f.columns; col++)
            {
                var chunk = new GameObject($"Chunk {col},{row}", chunks.transform) { tag = tag, layer = layer };
                chunk.transform.position = f.ChunkCentre(col, row);
                var box = chunk.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(size.X, height, size.Y);
                box.center = new Vector3(0, height / 2f, 0);
                chunk.AddComponent<Detector>().carshFieldsType = kind;
                if (block != null) Shapes.Spawn("Wheat", block, chunk.transform, Vector3.Zero, CropShapes.Foliage).GetComponent<MeshRenderer>()!.castShadows = true;
            }
        return chunks;
    }

    /// <summary>
    /// The field's trigger, <paramref name="height"/> m tall over the plot: it lights the field up until entered and
    /// carries the task's progress over <paramref name="chunks"/>, shown on the HUD's task bar.
    /// </summary>
    internal static LevelProgreass FieldTrigger(Transform ft, CareerLevelData d, float height, LevelProgreass.ControlType control,
        GameObject chunks, GameObject finished, GameObject outline, Slider progressSlider, GameObject progressPanel)
    {
        var f = d.field;
        var trigger = new GameObject("Field Trigger", ft);
        var tbox = trigger.AddComponent<BoxCollider>();
        tbox.isTrigger = true;
        tbox.size = new Vector3(f.width + 1f, height, f.depth + 1f);
        tbox.center = new Vector3(0, height / 2f, 0);
        trigger.AddComponent<MeshFilter>().mesh = Env2FieldModels.Highlight(f.width, f.depth);
        trigger.AddComponent<MeshRenderer>().material = Env2Props.Glow;
        var progress = trigger.AddComponent<LevelProgreass>();
        progress.controlType = control;
        progress.isDrawPaint = true;
        progress.feildCheckPoint = outline;
        progress.progressSlider = progressSlider;
        progress.boxContainer = chunks;
        progress.finalChunksContainer = finished;
        progress.taskCompleteValue = d.taskCompleteValue;
        var barSwitch = trigger.AddComponent<TaskBarSwitch>();
        barSwitch.bar = progressSlider.gameObject;
        barSwitch.panel = progressPanel;
        return progress;
    }

    /// <summary>The end spot: a finish arch and its trigger, with the celebration's confetti and the barrier it lifts.</summary>
    internal static void EndSpot(Transform parent, CareerLevelData d)
    {
        var end = new GameObject("End Spot", parent);
        end.transform.SetPositionAndRotation(d.endSpot.Position, d.endSpot.Rotation);
        // The arch spans the way in, across the heading.
        Shapes.Spawn("Arch", Env2Props.FinishArch(), end.transform, new Vector3(0, 0, 3f)).GetComponent<MeshRenderer>()!.castShadows = true;
        var stop = Shapes.Spawn("Stop", new MeshBuilder().Box(new Vector3(0, 1.1f, 0), new Vector3(7.6f, 0.18f, 0.18f), new Color32(214, 58, 44)).Box(new Vector3(0, 1.1f, 0.01f), new Vector3(1.2f, 0.2f, 0.2f), Palette.Trim).ToMesh("Barrier"), end.transform, new Vector3(0, 0, 3.6f));
        var confetti = new GameObject("Particles", end.transform);
        confetti.transform.localPosition = new Vector3(0, 5f, 3f);
        var ps = confetti.AddComponent<ParticleSystem>();
        ps.ApplyPreset(ParticlePreset.Confetti);
        ps.loop = true;
        ps.emissionRate = 60f;
        confetti.SetActive(false);
        var marks = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            var flag = Shapes.Spawn("Tutorial Mark " + i, new MeshBuilder().Box(new Vector3(0, 0.4f, 0), new Vector3(0.7f, 0.5f, 0.05f), i == 2 ? new Color32(214, 58, 44) : new Color32(255, 204, 60)).ToMesh("Mark"), end.transform, new Vector3(-1.5f + i * 1.5f, 4.9f, 3.1f));
            marks[i] = flag;
        }
        var drone = new GameObject("Drone Position", end.transform);
        var trigger = new GameObject("End Trigger", end.transform);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(8f, 4f, 6f);
        box.center = new Vector3(0, 2f, 0);
        var et = trigger.AddComponent<EndTrigger>();
        et.isLateGameOver = d.lateCelebration;
        et.stop = stop;
        et.particles = confetti;
        et.tutorialMaterials = marks;
        et.dronePosition = drone.transform;
        var icon = end.AddComponent<Packages.Minimap.MapIcon>();
        icon.shape = Packages.Minimap.MapIconShape.Square;
        icon.color = new Color(0.2f, 0.2f, 0.22f);
        icon.size = 7f;
    }
}
