/*
 * Puts together the harvester scene's vehicles in code, part by part. Both combines start from
 * Body, which returns a switched-off root with a painted model and a turning reel; each then gets
 * its own rigidbody and collision box, the shared box from Header and its own scripts. Wagon
 * builds its tree alone, yet it is tied to the player's combine through WagonHitch and WagonRide,
 * which place the spawn points so that a wagon set down there has its hinge on the hitch. The
 * builders hand back inactive roots, so the caller has to switch on what it wants to use.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Harvester;
using Furrow.Game.Util;
using Furrow.Packages.Vehicles;
using CropType = Furrow.Game.Harvester.CropDetector.CropType;

namespace Furrow.Game.Prefabs.Harvester;

/// <summary>
/// Builds the harvester mode's machines: the player's combine on the vehicle controller (tagged "Harvester", its
/// header the part that takes the blocks), the rival combine, and one wagon template per crop. All built inactive.
/// </summary>
public static class HarvesterRig
{
    /// <summary>
    /// VehicleLayer is looked up by name through NameToLayer, so it has to match a registered
    /// layer. The player's tag comes from HarvestBlock instead.
    /// </summary>
    public const string VehicleLayer = "Vehicle", OpponentTag = "Opponent";
    /// <summary>Where a wagon's hinge sits in its own space: at the end of its tow bar.</summary>
    public static readonly Vector3 WagonHitch = new(0, 0, 2.0f);
    /// <summary>How high a wagon's centre rides, and its rear hitch.</summary>
    public const float WagonRide = 1.0f, WagonRearHitchZ = -1.7f;

    /// <summary>The built combine and the parts the scene wires up.</summary>
    public sealed record Combine(GameObject root, GameObject model, VehicleController controller);

    public static Combine PlayerCombine(Transform? parent)
    {
        var root = Body(parent, "Harvester", HarvestBlock.HarvesterTag, HarvesterModels.CombineGreen, out var model);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 6000f;
        // Taken from IOModeLevelProgress, so a change to that value changes how the combine rolls
        // as well.
        rb.drag = IOModeLevelProgress.DrivingDrag;
        rb.angularDrag = 0.5f;
        var body = root.AddComponent<BoxCollider>();
        body.center = new Vector3(0, 1.55f, -0.6f);
        // Covers y 0.5 to 2.6, leaving the space near the ground to the wheel colliders that carry
        // the machine.
        body.size = new Vector3(2.6f, 2.1f, 4.8f);
        Header(root);

        var vc = root.AddComponent<VehicleController>();
        vc.topSpeed = 20f;
        vc.reverseSpeed = 8f;
        vc.motorTorque = 4200f;
        vc.brakeTorque = 9000f;
        vc.engineBrakeTorque = 600f;
        vc.maxSteerAngle = 40f;
        vc.highSpeedSteerAngle = 22f;
        vc.driveWheels = DriveWheels.All;
        vc.centerOfMass = new Vector3(0, 0.55f, 0.2f);
        vc.useFuel = false;
        foreach (var (x, z, radius, front) in new[] { (-1.35f, 1.4f, 0.78f, true), (1.35f, 1.4f, 0.78f, true), (-1.2f, -2.4f, 0.52f, false), (1.2f, -2.4f, 0.52f, false) })
        {
            // The height equals the radius (0.78 in front, 0.52 behind), so both sizes of wheel
            // touch the ground at the root's y = 0.
            var (wc, _) = RigWheel.Add(vc, new Vector3(x, radius, z), front, x > 0, radius, front ? 60f : 35f, HarvesterModels.Wheel(radius, front ? 0.55f : 0.4f));
            // Set on the collider that RigWheel.Add returns, so it has to follow that call.
            wc.suspensionSpring = new JointSpring(90000f, 9000f, 0.5f);
        }

        var spawn = new GameObject("Trolly Spawn", root.transform);
        // A wagon's hinge lies 2.0 ahead of its centre, so its centre goes 2.0 behind the
        // combine's hitch; the hinge then lands exactly on HitchZ.
        spawn.transform.localPosition = new Vector3(0, WagonRide, HarvesterModels.HitchZ - WagonHitch.Z);
        root.AddComponent<TrollyAddingScript>().trollySpawnPos = spawn.transform;

        // Chaff thrown out behind for every block taken.
        var chaff = new GameObject("Chaff", root.transform);
        chaff.transform.localPosition = new Vector3(0, 1.0f, 3.6f);
        chaff.transform.localRotation = Vectors.Euler(-60f, 0, 0);
        var ps = chaff.AddComponent<ParticleSystem>();
        // The preset goes first so that the values below win over whatever it sets.
        ps.ApplyPreset(ParticlePreset.Dust);
        // A rate of zero means no steady stream; the system is handed to HarvestEffect below.
        ps.emissionRate = 0f;
        ps.startColor = new Color(0.93f, 0.8f, 0.4f, 0.85f);
        ps.endColor = new Color(0.95f, 0.85f, 0.5f, 0f);
        ps.startSize = 0.22f;
        ps.endSize = 0.4f;
        ps.startSpeed = 3f;
        ps.gravityModifier = 0.4f;
        ps.squareParticles = true;
        ps.maxSpin = 200f;
        ps.shapeRadius = 2f;
        ps.maxParticles = 120;
        root.AddComponent<HarvestEffect>().chaff = ps;

        RigParts.EngineHum(root);
        RigParts.SetLayer(root.transform, LayerMask.NameToLayer(VehicleLayer));
        return new Combine(root, model, vc);
    }

    /// <summary>The rival combine: a heavy body that glides on the ground, driven along its loop.</summary>
    public static GameObject OpponentCombine(Transform? parent)
    {
        var root = Body(parent, "Opponent Harvester", OpponentTag, HarvesterModels.CombineRed, out var model);
        // These wheels are only models hung under Model, with no wheel colliders; their places and
        // sizes repeat the player's.
        foreach (var (x, z, radius, front) in new[] { (-1.35f, 1.4f, 0.78f, true), (1.35f, 1.4f, 0.78f, true), (-1.2f, -2.4f, 0.52f, false), (1.2f, -2.4f, 0.52f, false) })
            Shapes.Spawn("Wheel", HarvesterModels.Wheel(radius, front ? 0.55f : 0.4f), model.transform, new Vector3(x, radius, z));
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 6000f;
        // While kinematic, the body is not moved by gravity or knocks, so a script has to move it.
        rb.isKinematic = true;
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var body = root.AddComponent<BoxCollider>();
        body.center = new Vector3(0, 1.2f, -0.6f);
        // Reaches from y 0 to 2.4, lower than the player's box, as no wheel colliders hold this
        // machine up.
        body.size = new Vector3(2.6f, 2.4f, 4.8f);
        body.sharedMaterial = new PhysicsMaterial { dynamicFriction = 0f, frictionCombine = PhysicsMaterialCombine.Minimum };
        Header(root);
        root.AddComponent<OpponentHarvester>();
        RigParts.SetLayer(root.transform, LayerMask.NameToLayer(VehicleLayer));
        return root;
    }

    /// <summary>
    /// Hull and reel hang under Model, apart from the root that carries tag and colliders. The
    /// model is handed out so that callers can add to it or pass it on.
    /// </summary>
    static GameObject Body(Transform? parent, string name, string tag, Color32 paint, out GameObject model)
    {
        var root = new GameObject(name, parent) { tag = tag };
        // Switched off before any component is added, so that scripts do not start on a half-built
        // machine.
        root.SetActive(false);
        model = new GameObject("Model", root.transform);
        Shapes.Spawn("Body", HarvesterModels.Combine(paint), model.transform, Vector3.Zero).GetComponent<MeshRenderer>()!.castShadows = true;
        var reel = Shapes.Spawn("Reel", HarvesterModels.Reel(), model.transform, new Vector3(0, 1.35f, 3.55f));
        var spin = reel.AddComponent<ObjectRotation>();
        spin.speed = 140f;
        spin.x = true;
        return root;
    }

    /// <summary>The header's box, on the combine's own object, so what it runs into is touched by the combine.</summary>
    static void Header(GameObject root)
    {
        var header = root.AddComponent<BoxCollider>();
        // Runs from z 2.8 to 4.1, a full unit ahead of the body box's front face at 1.8, so a
        // block in the path meets the header first.
        header.center = new Vector3(0, 0.85f, 3.45f);
        header.size = new Vector3(HarvesterModels.HeaderWidth, 0.9f, 1.3f);
    }

    /// <summary>A wagon template for <paramref name="crop"/>: box, axle, hinge and load, under <paramref name="parent"/>.</summary>
    public static GameObject Wagon(Transform? parent, CropType crop)
    {
        var paint = crop is CropType.SnowCandy or CropType.SnowCube ? new Color32(70, 120, 190) : HarvesterModels.CombineGreen;
        var root = new GameObject(crop + " Trolly", parent);
        root.SetActive(false);
        Shapes.Spawn("Model", HarvesterModels.Wagon(paint), root.transform, Vector3.Zero).GetComponent<MeshRenderer>()!.castShadows = true;
        var load = Shapes.Spawn("Load", HarvesterModels.Load(crop), root.transform, new Vector3(0, -0.28f, 0));
        root.AddComponent<WagonFill>().load = load.transform;
        root.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 3f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 400f;
        rb.angularDrag = 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            var wheel = new GameObject("Wheel", root.transform);
            wheel.transform.localPosition = new Vector3(side * 0.9f, -0.5f, -0.6f);
            var wc = wheel.AddComponent<WheelCollider>();
            wc.radius = 0.4f;
            wc.suspensionDistance = 0.2f;
            wc.suspensionSpring = new JointSpring(20000f, 2500f, 0.5f);
            // The tyre is drawn 0.1 under its collider, half of the 0.2 suspension travel. Less
            // the 0.4 radius, its foot is at -1.0, which is the ground when the centre rides at
            // WagonRide.
            Shapes.Spawn("Tyre", HarvesterModels.Wheel(0.4f, 0.3f), root.transform, new Vector3(side * 1.12f, -0.6f, -0.6f));
        }
        var hinge = root.AddComponent<HingeJoint>();
        // The wagon swings about the vertical at the end of its tow bar. The template leaves the
        // connected body unset.
        hinge.anchor = WagonHitch;
        hinge.axis = Vector3.UnitY;
        var spawn = new GameObject("Trolly Spawn", root.transform);
        // -1.7 - 2.0 = -3.7: the next wagon's centre goes there, and its hinge, 2.0 ahead, meets
        // this one's rear hitch at -1.7.
        spawn.transform.localPosition = new Vector3(0, 0, WagonRearHitchZ - WagonHitch.Z);
        root.AddComponent<TrollyAddingScript>().trollySpawnPos = spawn.transform;
        RigParts.SetLayer(root.transform, LayerMask.NameToLayer(VehicleLayer));
        return root;
    }
}
