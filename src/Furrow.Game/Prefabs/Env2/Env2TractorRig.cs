using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Content;
using Furrow.Game.Fieldwork;
using Furrow.Game.Garage;
using Furrow.Packages.Vehicles;

namespace Furrow.Game.Prefabs.Env2;

/// <summary>
/// A drivable career tractor: rigid body and wheel colliders under the vehicle controller, the tagged body and
/// back colliders the level's triggers look for, the health trigger, the six tools mounted at the hitch (each
/// with its pose animator on the first child and a "Cutter" collider on its working part), the paint points of
/// every level, dust, exhaust and engine sound. Built inactive: the level manager activates the one in use.
/// </summary>
public sealed class Env2TractorRig
{
    public const string VehicleLayer = "Vehicle";

    public GameObject root = null!;
    public VehicleController controller = null!;
    public HealthSyatem health = null!;
    /// <summary>The mounted tools by tool index, all hidden.</summary>
    public readonly GameObject?[] tools = new GameObject?[6];
    /// <summary>Per level (index level - 1), the point under that level's tool that paints the track.</summary>
    public Transform?[] paintPoints = Array.Empty<Transform?>();
    public WheelCollider rearLeft = null!, rearRight = null!;
    /// <summary>The point the route line starts from.</summary>
    public Transform arrowPos = null!;

    /// <summary>Radius of the rounded front corners of the body in plan.</summary>
    public const float NoseCornerRadius = 0.5f;

    /// <summary>
    /// The solid body: a box of <paramref name="size"/> whose two front corners are rounded in plan, so a post met
    /// by a corner of the bonnet pushes the nose aside instead of stopping the tractor on a sharp edge.
    /// </summary>
    static void AddBodyColliders(GameObject root, Vector3 centre, Vector3 size)
    {
        float r = MathF.Min(NoseCornerRadius, size.X / 4f);
        float front = centre.Z + size.Z / 2f;
        var main = root.AddComponent<BoxCollider>();
        main.center = centre - new Vector3(0, 0, r / 2f);
        main.size = size - new Vector3(0, 0, r);
        var nose = root.AddComponent<BoxCollider>();
        nose.center = new Vector3(centre.X, centre.Y, front - r / 2f);
        nose.size = new Vector3(size.X - 2f * r, size.Y, r);
        for (int side = -1; side <= 1; side += 2)
        {
            var corner = root.AddComponent<CapsuleCollider>();
            corner.direction = 1;
            corner.radius = r;
            corner.height = size.Y;
            corner.center = new Vector3(centre.X + side * (size.X / 2f - r), centre.Y, front - r);
        }
    }

    /// <summary>
    /// Builds tractor <paramref name="index"/> under <paramref name="parent"/>. <paramref name="levelTools"/> gives
    /// each level's tool (null for a level that failed to load), so every level gets a paint point.
    /// </summary>
    public static Env2TractorRig Build(int index, Transform? parent, IReadOnlyList<ToolKind?> levelTools, PaintDraw? painter, Slider? healthSlider)
    {
        var spec = Env2TractorModels.Specs[index];
        int layer = LayerMask.NameToLayer(VehicleLayer);
        var rig = new Env2TractorRig();
        var root = new GameObject("Tractor " + index, parent) { tag = "Tractor" };
        root.SetActive(false);
        rig.root = root;

        float s = index == 2 ? 1f : spec.scale;
        var model = new GameObject("Model", root.transform);
        model.transform.localScale = new Vector3(s);
        Shapes.Spawn("Body", Env2TractorModels.BodyMesh(index), model.transform, Vector3.Zero).GetComponent<MeshRenderer>()!.castShadows = true;

        // Physics: a body box kept clear of the ground, a slightly larger trigger for the hits that cost health.
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = spec.mass;
        rb.drag = 0.01f;
        rb.angularDrag = 0.5f;
        float length = spec.frontZ - spec.rearZ + spec.frontRadius + spec.rearRadius;
        float midZ = (spec.frontZ + spec.rearZ) / 2f + (spec.frontRadius - spec.rearRadius) / 2f;
        float width = spec.rearX * 2f + 0.2f;
        float height = index == 2 ? 2.4f : 1.9f * s;
        var bodyCentre = new Vector3(0, 0.55f * s + height / 2f, midZ);
        AddBodyColliders(root, bodyCentre, new Vector3(width, height, length));
        var hitBox = root.AddComponent<BoxCollider>();
        hitBox.isTrigger = true;
        hitBox.center = bodyCentre;
        hitBox.size = new Vector3(width, height, length) + new Vector3(0.5f, 0.3f, 0.6f);

        var vc = root.AddComponent<VehicleController>();
        vc.controllerType = VehicleControllerType.Keyboard;
        vc.topSpeed = spec.topSpeed;
        vc.reverseSpeed = 12f;
        vc.motorTorque = spec.motorTorque;
        vc.brakeTorque = 3200f + spec.mass;
        vc.maxSteerAngle = spec.maxSteerAngle;
        vc.highSpeedSteerAngle = spec.maxSteerAngle * 0.45f;
        vc.driveWheels = spec.allWheelDrive ? DriveWheels.All : DriveWheels.Rear;
        vc.centerOfMass = new Vector3(0, 0.45f, midZ);
        vc.fuelCapacity = 100f;
        vc.fuel = 100f;
        vc.fuelConsumption = spec.fuelConsumption;
        rig.controller = vc;

        // Wheels: colliders on the body, models posed from them every frame.
        var (rr, rw, fr, fw) = Env2TractorModels.WheelSizes(index);
        foreach (var (pos, front, right) in Env2TractorModels.WheelPlaces(index))
        {
            var (wc, mesh) = RigWheel.Add(vc, pos, front, right, front ? spec.frontRadius : spec.rearRadius, front ? 25f : 45f, Env2TractorModels.Wheel(index, front), mirrorRight: true);
            mesh.transform.localScale = new Vector3(s);
            if (!front && !right) rig.rearLeft = wc;
            if (!front && right) rig.rearRight = wc;
        }

        var back = new GameObject("BackCol", root.transform) { tag = "BackCol" };
        back.transform.localPosition = new Vector3(0, 0.8f, spec.hitchZ - 0.2f);
        var backBox = back.AddComponent<BoxCollider>();
        backBox.isTrigger = true;
        backBox.size = new Vector3(width - 0.2f, 1.2f, 0.9f);

        rig.arrowPos = new GameObject("ArrowPos", root.transform).transform;
        rig.arrowPos.localPosition = new Vector3(0, 0.2f, spec.frontZ + spec.frontRadius + 0.5f);

        // The tools, behind the hitch.
        var hitch = new GameObject("Hitch", root.transform);
        hitch.transform.localPosition = new Vector3(0, 0, spec.hitchZ);
        var toolPaint = new Transform?[6];
        for (int t = 0; t < 6; t++)
        {
            var kind = (ToolKind)t;
            var tool = BuildMountedTool(kind, hitch.transform, painter, out var paintPoint);
            rig.tools[t] = tool;
            toolPaint[t] = paintPoint;
        }
        rig.paintPoints = new Transform?[levelTools.Count];
        for (int l = 0; l < levelTools.Count; l++)
            rig.paintPoints[l] = levelTools[l] is { } k ? toolPaint[(int)k] : toolPaint[0];

        // Dust behind the tool: the painter finds the active tractor's carrier by its tag and shows its first child.
        var dustCarrier = new GameObject("Dust Carrier", hitch.transform) { tag = TrackPainter.DustTag };
        dustCarrier.transform.localPosition = new Vector3(0, 0.15f, -1.4f);
        var dust = new GameObject("Dust", dustCarrier.transform);
        var dps = dust.AddComponent<ParticleSystem>();
        dps.ApplyPreset(ParticlePreset.Dust);
        dps.emissionRate = 30f;
        dps.shapeRadius = 1.2f;
        dust.SetActive(false);

        var exhaust = new GameObject("Exhaust", root.transform);
        exhaust.transform.localPosition = index == 2 ? new Vector3(-0.4f, 3.0f, 1.7f) : new Vector3(0.28f * s, 2.36f * s, 1.45f * s);
        var eps = exhaust.AddComponent<ParticleSystem>();
        eps.ApplyPreset(ParticlePreset.Dust);
        eps.startColor = new Color(0.35f, 0.35f, 0.36f, 0.45f);
        eps.endColor = new Color(0.6f, 0.6f, 0.62f, 0f);
        eps.startSize = 0.15f;
        eps.endSize = 0.9f;
        eps.startSpeed = 1.6f;
        eps.spreadAngle = 12f;
        eps.shapeRadius = 0.02f;
        eps.emissionRate = 6f;
        eps.maxParticles = 40;

        RigParts.EngineHum(root).exhaust = eps;

        rig.health = root.AddComponent<HealthSyatem>();
        rig.health.healthSlider = healthSlider;

        RigParts.SetLayer(root.transform, layer);
        return rig;
    }


    /// <summary>
    /// A mounted tool: root (hidden) → "Pose" (the animator: transport pose at rest, "changeState" lowers it) →
    /// model, working-part collider tagged "Cutter" and moving parts; the paint point stays on the ground under it.
    /// </summary>
    public static GameObject BuildMountedTool(ToolKind kind, Transform hitch, PaintDraw? painter, out Transform paintPoint)
    {
        var shape = Env2ToolModels.ShapeOf(kind);
        var root = new GameObject(ToolNames.Of(kind), hitch);
        root.SetActive(false);
        var pose = new GameObject("Pose", root.transform);
        pose.transform.localPosition = new Vector3(0, shape.lowerBy, 0);
        var animator = pose.AddComponent<Animator>();
        animator.runtimeAnimatorController = ToolPose.Controller(shape.lowerBy, shape.tilt, 0.8f);
        Shapes.Spawn("Model", Env2ToolModels.Mesh(kind), pose.transform, Vector3.Zero).GetComponent<MeshRenderer>()!.castShadows = true;
        if (Env2ToolModels.SpinnerMesh(kind) is { } spinner)
        {
            var reel = Shapes.Spawn("Reel", spinner, pose.transform, new Vector3(0, 0.45f, -0.95f));
            var spin = reel.AddComponent<ReelSpin>();
            spin.animator = animator;
            spin.degreesPerSecond = 720f;
        }

        var cutter = new GameObject("Cutter", pose.transform) { tag = "Cutter" };
        cutter.transform.localPosition = new Vector3(0, 0.45f - shape.lowerBy * 0.5f, shape.workZ);
        var box = cutter.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(shape.width, 1.1f, shape.workDepth);

        paintPoint = new GameObject("PaintPoint", root.transform).transform;
        // High enough that the track lies over every plot surface (the furrow ridges still show through).
        paintPoint.localPosition = new Vector3(0, 0.12f, shape.workZ);

        var dustSwitch = root.AddComponent<PlayDustParticle>();
        dustSwitch.ref_PaintDraw = painter;
        dustSwitch.isShowDustParticles = shape.dust;

        // Work effects that run while the tool is lowered: spray under the booms, chaff from the cutter, the soil
        // under the rest.
        switch (kind)
        {
            case ToolKind.SprayMachine:
            case ToolKind.Watering:
                int nozzles = kind == ToolKind.SprayMachine ? 5 : 3;
                for (int i = 0; i < nozzles; i++)
                {
                    float x = (i - (nozzles - 1) / 2f) * shape.width / nozzles;
                    var fx = new GameObject("Spray " + i, pose.transform);
                    fx.transform.localPosition = new Vector3(x, 0.45f, shape.workZ);
                    fx.transform.localRotation = Vectors.Euler(180, 0, 0);
                    var ps = fx.AddComponent<ParticleSystem>();
                    ps.ApplyPreset(ParticlePreset.Spray);
                    ps.emissionRate = kind == ToolKind.Watering ? 50f : 36f;
                    ps.startSpeed = 2.5f;
                    ps.spreadAngle = 28f;
                    if (kind == ToolKind.SprayMachine) ps.startColor = new Color(0.85f, 0.95f, 0.8f, 0.6f);
                    AddWorkEffect(fx, animator, ps, i == 0 ? "spray" : null);
                }
                break;
            case ToolKind.cutter:
                var chaff = new GameObject("Chaff", pose.transform);
                chaff.transform.localPosition = new Vector3(0, 0.8f, -1.6f);
                chaff.transform.localRotation = Vectors.Euler(-50, 0, 0);
                var cps = chaff.AddComponent<ParticleSystem>();
                cps.ApplyPreset(ParticlePreset.Dust);
                cps.startColor = new Color(0.93f, 0.8f, 0.4f, 0.8f);
                cps.endColor = new Color(0.95f, 0.85f, 0.5f, 0f);
                cps.startSize = 0.18f;
                cps.endSize = 0.35f;
                cps.gravityModifier = 0.3f;
                cps.startSpeed = 3f;
                cps.squareParticles = true;
                cps.maxSpin = 200f;
                cps.shapeRadius = 1.2f;
                AddWorkEffect(chaff, animator, cps, "clatter");
                break;
            default:
                // The ground tools raise their dust through the painter; what they add here is the sound of the soil.
                AddWorkEffect(pose, animator, null, "soil");
                break;
        }
        return root;
    }

    static void AddWorkEffect(GameObject at, Animator animator, ParticleSystem? ps, string? loopSound)
    {
        if (ps != null) ps.playOnAwake = false;
        var fx = at.AddComponent<WorkEffect>();
        fx.animator = animator;
        fx.particles = ps;
        if (loopSound == null) return;
        var src = at.AddComponent<AudioSource>();
        src.clip = SoundBank.Get(loopSound);
        // Repeats for as long as the tool works, a one-shot clip too.
        src.loop = true;
        src.volume = 0.3f;
        src.playOnAwake = false;
        fx.sound = src;
    }
}
