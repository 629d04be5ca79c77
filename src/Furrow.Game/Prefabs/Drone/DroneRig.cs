using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Content;
using Furrow.Game.Drone;
using Furrow.Game.Fieldwork;
using Furrow.Game.Prefabs.Env2;
using Furrow.Game.Prefabs.Menus;
using Furrow.Packages.DroneFlight;

namespace Furrow.Game.Prefabs.Drone;

/// <summary>
/// A flyable career drone: the garage's model scaled to working size, a rigid body flown by the drone controller,
/// the tagged body collider the level's triggers look for, its health, rotors that spin with the motor and a hum,
/// and the six tools under it (each with its pose animator on the first child, its work effect and the ground ray
/// that counts the field). Built inactive: the level manager activates the one in use.
/// </summary>
public sealed class DroneRig
{
    public const string DroneTag = "Drone", DroneLayer = "Drone";
    /// <summary>How much larger than the garage's model a working drone is.</summary>
    public const float Scale = 1.7f;
    /// <summary>Length of the tool's ground ray: it reaches the field from above the working height.</summary>
    public const float RayRange = 8f;

    public GameObject root = null!;
    public DroneController controller = null!;
    public DroneHealthSystem health = null!;
    /// <summary>The mounted tools by tool index, all hidden.</summary>
    public readonly GameObject?[] tools = new GameObject?[6];
    /// <summary>The point under the drone its track is painted from, for every level.</summary>
    public Transform?[] paintPoints = Array.Empty<Transform?>();

    /// <summary>Builds drone <paramref name="index"/> with a paint point for each of <paramref name="levelCount"/> levels.</summary>
    public static DroneRig Build(int index, Transform? parent, int levelCount, PaintDraw? painter, Slider? healthSlider, int rayMask)
    {
        var look = DroneModels.Looks[Math.Clamp(index, 0, DroneModels.Count - 1)];
        var rig = new DroneRig();
        var root = new GameObject("Drone " + index, parent) { tag = DroneTag };
        root.SetActive(false);
        rig.root = root;

        var tilt = new GameObject("Tilt", root.transform);
        var model = DroneModels.Build(index, tilt.transform, new List<GameObject>(), "Model");
        model.transform.localScale = new Vector3(Scale);
        var rotors = new List<Transform>();
        for (int i = 0; i < model.transform.childCount; i++)
        {
            var child = model.transform.GetChild(i);
            if (child.name.StartsWith("Rotor", StringComparison.Ordinal)) rotors.Add(child);
        }

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 2f + index;
        rb.drag = 0.2f;
        rb.angularDrag = 2f;
        float span = (look.armLength + look.rotorRadius) * 2f * Scale * 0.8f;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(span, 0.5f * Scale, span);
        box.center = new Vector3(0, DroneModels.RotorHeight * Scale * 0.7f, 0);

        var controller = root.AddComponent<DroneController>();
        controller.tiltModel = tilt.transform;
        controller.groundMask = ~(1 << Math.Max(0, LayerMask.NameToLayer(DroneLayer)));
        // Bigger drones are a little quicker to climb and turn but no faster along.
        controller.turnSpeed = 80f + index * 8f;
        controller.climbSpeed = 4f + index * 0.4f;
        rig.controller = controller;

        var hum = root.AddComponent<AudioSource>();
        hum.clip = SoundBank.Get("drone");
        hum.loop = true;
        hum.volume = 0.3f;
        hum.playOnAwake = true;
        var spin = root.AddComponent<DroneRotors>();
        spin.drone = controller;
        spin.rotors = rotors.ToArray();
        spin.hum = hum;

        rig.health = root.AddComponent<DroneHealthSystem>();
        rig.health.healthSlider = healthSlider;

        var belly = new GameObject("Tools", tilt.transform);
        belly.transform.localPosition = new Vector3(0, (DroneModels.RotorHeight - 0.25f) * Scale * 0.6f, 0);
        for (int t = 0; t < rig.tools.Length; t++) rig.tools[t] = BuildMountedTool((ToolKind)t, belly.transform, painter, rayMask);

        var paint = new GameObject("Paint Point", root.transform);
        rig.paintPoints = new Transform?[levelCount];
        for (int l = 0; l < levelCount; l++) rig.paintPoints[l] = paint.transform;

        RigParts.SetLayer(root.transform, LayerMask.NameToLayer(DroneLayer));
        return rig;
    }

    /// <summary>
    /// A tool under the drone: root (hidden, with the ground ray) → "Pose" (the animator: carried at rest,
    /// "changeState" lowers it a little and starts the spray or the falling seed).
    /// </summary>
    static GameObject BuildMountedTool(ToolKind kind, Transform belly, PaintDraw? painter, int rayMask)
    {
        var root = new GameObject(ToolNames.OfDrone(kind), belly);
        root.SetActive(false);
        var pose = new GameObject("Pose", root.transform);
        var animator = pose.AddComponent<Animator>();
        animator.runtimeAnimatorController = ToolPose.Controller(0.12f, 0f, 0.4f);
        var mesh = Shapes.Spawn("Model", DroneToolModels.Mesh(kind), pose.transform, Vector3.Zero);
        mesh.transform.localScale = new Vector3(Scale);
        mesh.GetComponent<MeshRenderer>()!.castShadows = true;

        var (preset, start, end, sound) = DroneToolModels.EffectOf(kind);
        var fx = new GameObject("Work Effect", pose.transform);
        fx.transform.localPosition = new Vector3(0, -0.9f * Scale * 0.6f, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.ApplyPreset(ParticlePreset.Spray);
        ps.startColor = start;
        ps.endColor = end;
        ps.shapeRadius = kind == ToolKind.SprayMachine ? 1.6f : kind == ToolKind.Watering ? 1.2f : 0.5f;
        // A cloud wide and thick enough to read from the chase camera.
        ps.emissionRate = 90f;
        ps.startSize = 0.16f;
        ps.endSize = 0.5f;
        if (preset == ParticlePreset.Dust)
        {
            // Seeds and granules: fewer, bigger, heavier than droplets.
            ps.squareParticles = true;
            ps.startSize = 0.09f;
            ps.endSize = 0.07f;
            ps.gravityModifier = 1f;
            ps.emissionRate = 40f;
        }
        ps.playOnAwake = false;
        var work = fx.AddComponent<WorkEffect>();
        work.animator = animator;
        work.particles = ps;
        var src = fx.AddComponent<AudioSource>();
        src.clip = SoundBank.Get(sound);
        src.loop = SoundBank.IsLoop(sound);
        src.volume = 0.25f;
        src.playOnAwake = false;
        work.sound = src;

        var ray = root.AddComponent<DroneToolGroundHitTrigger>();
        ray.toolType = kind == ToolKind.Seeder ? DroneToolGroundHitTrigger.ToolType.Seeder : DroneToolGroundHitTrigger.ToolType.Watener;
        ray.rayRange = RayRange;
        ray.rayMask = rayMask;
        ray.ref_PaintDraw = painter;
        return root;
    }
}
