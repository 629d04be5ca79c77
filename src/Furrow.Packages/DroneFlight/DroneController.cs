using System.Numerics;
using Furrow.Engine;

namespace Furrow.Packages.DroneFlight;

/// <summary>
/// Flies a drone on its rigid body: with the motor on it hovers where it is, climbs and descends with
/// <see cref="liftInput"/>, flies forward, back and sideways with <see cref="moveInput"/> and turns with
/// <see cref="turnInput"/>; centred controls hold position and height. With the motor off it drops.
/// <see cref="liftForce"/> and <see cref="driveForce"/> are the commanded thrust (signed, 0 while hovering on
/// centred controls) for power gauges; <see cref="heightAboveGround"/> comes from a ray straight down.
/// </summary>
public class DroneController : Behaviour
{
    public bool motorOn = true;
    /// <summary>Speed limits, m/s.</summary>
    public float forwardSpeed = 10f;
    public float backwardSpeed = 5f;
    public float sideSpeed = 6f;
    public float climbSpeed = 4f;
    public float descendSpeed = 3f;
    /// <summary>Degrees per second at full turn input.</summary>
    public float turnSpeed = 90f;
    /// <summary>How hard it chases the commanded velocity, m/s² at most.</summary>
    public float maxAcceleration = 8f;
    /// <summary>Thrust reported at full input, for power gauges.</summary>
    public float maxLiftForce = 10f;
    public float maxDriveForce = 10f;
    /// <summary>Tilt of <see cref="tiltModel"/> at full speed, degrees.</summary>
    public float maxTilt = 18f;
    /// <summary>The visual body that leans with the motion (a child; the physics body stays level).</summary>
    public Transform? tiltModel;
    /// <summary>Length of the ground ray, and what it hits.</summary>
    public float groundRayLength = 200f;
    public int groundMask = Physics.DefaultRaycastLayers;
    /// <summary>Read the "Vertical" and "Horizontal" axes (plus E/Q for lift) instead of the input fields.</summary>
    public bool useKeyboard;

    /// <summary>x: sideways (right +), y: forward (+) and back (-); each -1..1.</summary>
    public Vector2 moveInput;
    /// <summary>-1 descend .. 1 climb.</summary>
    public float liftInput;
    /// <summary>-1 turn left .. 1 turn right.</summary>
    public float turnInput;

    Rigidbody? body;
    float holdHeight;
    bool holding;
    readonly RaycastHit[] hits = new RaycastHit[8];

    /// <summary>Commanded vertical thrust: + climbing, - descending, 0 hovering.</summary>
    public float liftForce { get; private set; }
    /// <summary>Commanded horizontal thrust: + forward, - backward, 0 with centred controls.</summary>
    public float driveForce { get; private set; }
    /// <summary>Distance to the ground below, or <see cref="groundRayLength"/> when none is found.</summary>
    public float heightAboveGround { get; private set; }
    public bool isGrounded => heightAboveGround < 0.3f;
    public Rigidbody? rigidBody => body;

    public void MotorOn() { motorOn = true; holding = false; }
    public void MotorOff() => motorOn = false;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (body == null) { Debug.LogError($"DroneController on '{name}' needs a Rigidbody on the same object"); return; }
        body.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.useGravity = true;
        body.interpolation = RigidbodyInterpolation.Interpolate;
    }

    protected override void FixedUpdate()
    {
        if (body == null) return;
        float dt = Time.fixedDeltaTime;
        if (useKeyboard)
        {
            moveInput = new Vector2(0f, Input.GetAxis("Vertical"));
            turnInput = Input.GetAxis("Horizontal");
            liftInput = (Input.GetKey(KeyCode.E) ? 1f : 0f) - (Input.GetKey(KeyCode.Q) ? 1f : 0f);
        }
        MeasureHeight();

        var move = Vector2.Clamp(moveInput, -Vector2.One, Vector2.One);
        float lift = Math.Clamp(liftInput, -1f, 1f);
        float turn = Math.Clamp(turnInput, -1f, 1f);
        if (!motorOn)
        {
            liftForce = driveForce = 0f;
            holding = false;
            return;
        }

        liftForce = lift * maxLiftForce;
        float planar = MathF.Min(1f, move.Length());
        driveForce = planar * maxDriveForce * (move.Y < 0f ? -1f : 1f);

        // Target velocity in the drone's heading frame; centred controls hold the height it was left at.
        var yaw = Vectors.Euler(0f, Vectors.ToEuler(transform.rotation).Y, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, yaw);
        var right = Vector3.Transform(Vector3.UnitX, yaw);
        float along = move.Y >= 0f ? move.Y * forwardSpeed : move.Y * backwardSpeed;
        var want = forward * along + right * (move.X * sideSpeed);
        float y = transform.position.Y;
        if (MathF.Abs(lift) > 0.01f)
        {
            want.Y = lift > 0f ? lift * climbSpeed : lift * descendSpeed;
            holding = false;
        }
        else
        {
            if (!holding)
            {
                // Hold where a climb or descent can stop, so letting go does not bounce back.
                float vy = body.velocity.Y;
                holding = true;
                holdHeight = y + vy * MathF.Abs(vy) / (2f * MathF.Max(maxAcceleration, 0.1f));
            }
            want.Y = Math.Clamp((holdHeight - y) * 2f, -descendSpeed, climbSpeed);
        }

        var v = body.velocity;
        var accel = (want - v) * 4f;
        float max = MathF.Max(maxAcceleration, 0.1f);
        // Height is held on its own budget, so speeding up does not cost altitude.
        var flat = new Vector3(accel.X, 0f, accel.Z);
        if (flat.Length() > max) flat *= max / flat.Length();
        accel = new Vector3(flat.X, Math.Clamp(accel.Y, -max, max), flat.Z);
        // Hovering itself is free: gravity is cancelled outside the commanded thrust.
        body.AddForce(accel - Physics.gravity, ForceMode.Acceleration);
        body.angularVelocity = new Vector3(0f, turn * turnSpeed * Mathf.Deg2Rad, 0f);

        if (tiltModel != null)
        {
            var local = Vector3.Transform(v, Quaternion.Inverse(yaw));
            var lean = Vectors.Euler(Math.Clamp(local.Z / MathF.Max(forwardSpeed, 0.1f), -1f, 1f) * maxTilt, 0f,
                                     -Math.Clamp(local.X / MathF.Max(sideSpeed, 0.1f), -1f, 1f) * maxTilt);
            tiltModel.localRotation = Quaternion.Slerp(tiltModel.localRotation, lean, Math.Clamp(dt * 6f, 0f, 1f));
        }
    }

    void MeasureHeight()
    {
        heightAboveGround = groundRayLength;
        int n = Physics.RaycastNonAlloc(transform.position, -Vector3.UnitY, hits, groundRayLength, groundMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            // The drone's own parts are not ground.
            if (hits[i].rigidbody == body) continue;
            heightAboveGround = hits[i].distance;
            break;
        }
        Array.Clear(hits, 0, n);
    }
}
