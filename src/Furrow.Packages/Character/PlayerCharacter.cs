using System.Numerics;
using Furrow.Engine;

namespace Furrow.Packages.Character;

/// <summary>
/// The on-foot player: an upright capsule on a rigid body that walks and turns from a joystick or the movement
/// axes, slides along walls instead of sticking to them, keeps to the ground and falls off edges. It is tagged
/// "Player" so the game's triggers recognise it. Input is a direction on the ground plane, relative to
/// <see cref="cameraTransform"/> when one is set.
/// </summary>
public class PlayerCharacter : Behaviour
{
    public float walkSpeed = 3.5f;
    /// <summary>Degrees per second towards the walking direction.</summary>
    public float turnSpeed = 540f;
    /// <summary>How fast the walking speed is reached, m/s².</summary>
    public float acceleration = 20f;
    public float radius = 0.35f;
    public float height = 1.8f;
    public Furrow.Packages.Joystick.Joystick? joystick;
    /// <summary>Read the "Horizontal" and "Vertical" axes when no joystick is held.</summary>
    public bool useAxes = true;
    /// <summary>Directions are taken relative to this camera's heading.</summary>
    public Transform? cameraTransform;
    /// <summary>x: right, y: forward, each -1..1; written by scripts or read from the controls.</summary>
    public Vector2 moveInput;

    Rigidbody? body;
    readonly RaycastHit[] hits = new RaycastHit[4];

    public bool isGrounded { get; private set; }
    /// <summary>Walking speed over the ground, m/s.</summary>
    public float speed => body == null ? 0f : Vectors.Flat(body.velocity).Length();

    protected override void Awake()
    {
        if (gameObject.tag == "Untagged") gameObject.tag = "Player";
        var capsule = GetComponent<CapsuleCollider>() ?? gameObject.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        capsule.center = new Vector3(0, height * 0.5f, 0);
        // Frictionless, so pushing along a wall slides and walking never drags on the ground.
        capsule.sharedMaterial = new PhysicsMaterial("Player") { dynamicFriction = 0f, frictionCombine = PhysicsMaterialCombine.Minimum };
        body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        body.mass = 70f;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        body.interpolation = RigidbodyInterpolation.Interpolate;
    }

    protected override void FixedUpdate()
    {
        if (body == null) return;
        float dt = Time.fixedDeltaTime;
        var input = moveInput;
        if (joystick != null && joystick.isActiveAndEnabled && joystick.isPressed) input = joystick.value;
        else if (useAxes && (joystick == null || !joystick.isPressed))
        {
            var axes = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
            if (axes.LengthSquared() > 1e-4f) input = axes;
        }
        if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);

        float heading = cameraTransform != null ? Vectors.ToEuler(cameraTransform.rotation).Y : 0f;
        var basis = Vectors.Euler(0f, heading, 0f);
        var dir = Vector3.Transform(new Vector3(input.X, 0f, input.Y), basis);

        CheckGround();
        var v = body.velocity;
        var want = dir * walkSpeed;
        var flat = Vectors.MoveTowards(new Vector3(v.X, 0, v.Z), want, acceleration * dt);
        body.velocity = new Vector3(flat.X, v.Y, flat.Z);

        if (dir.LengthSquared() > 1e-4f)
        {
            var face = Vectors.LookRotation(dir);
            body.MoveRotation(Vectors.RotateTowards(transform.rotation, face, turnSpeed * dt));
        }
    }

    void CheckGround()
    {
        isGrounded = false;
        var origin = transform.position + new Vector3(0, radius, 0);
        int n = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, hits, radius + 0.15f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
            if (hits[i].rigidbody != body) { isGrounded = true; break; }
        Array.Clear(hits, 0, n);
    }
}
