using System.Numerics;
using Furrow.Engine;

namespace Furrow.Packages.Vehicles;

/// <summary>Where the controller takes its driving input from.</summary>
public enum VehicleControllerType
{
    /// <summary>The "Vertical" and "Horizontal" input axes (keys, gamepad, and on-screen controls that write those axes).</summary>
    Keyboard,
    /// <summary>On-screen controls, as chosen by <see cref="MobileInputMode"/>.</summary>
    Mobile,
    /// <summary>The assigned <see cref="Joystick.Joystick"/> (or <see cref="VehicleController.joystickValue"/>).</summary>
    Joystick,
    /// <summary>Nothing is read: a script or the autopilot writes the input fields directly.</summary>
    Scripted,
}

/// <summary>Which on-screen layout feeds the mobile controller type.</summary>
public enum MobileInputMode
{
    /// <summary>Accelerator, brake, left and right buttons.</summary>
    TouchScreen,
    /// <summary>The on-screen joystick.</summary>
    Joystick,
}

public enum DriveWheels { Rear, Front, All }

/// <summary>
/// Arcade driving for tractors and harvesters on wheel colliders: throttle, brakes (reversing when braking at a
/// standstill), speed-limited motor, speed-sensitive steering, a fuel tank that drains with throttle, and the
/// aids that keep a tall vehicle upright (low centre of mass, anti-roll, downforce, self-righting). Input comes
/// from the axes, on-screen buttons, a joystick or scripts (<see cref="controllerType"/>). Speeds are km/h.
/// </summary>
public class VehicleController : Behaviour
{
    public List<WheelCollider> frontWheels = new();
    public List<WheelCollider> rearWheels = new();
    /// <summary>Visual wheels, posed from the colliders of the same index every frame (optional).</summary>
    public List<Transform> frontWheelModels = new();
    public List<Transform> rearWheelModels = new();
    public DriveWheels driveWheels = DriveWheels.Rear;

    /// <summary>Forward speed limit, km/h.</summary>
    public float topSpeed = 40f;
    /// <summary>Reverse speed limit, km/h.</summary>
    public float reverseSpeed = 12f;
    /// <summary>Motor torque (N·m) per driven wheel at full throttle.</summary>
    public float motorTorque = 1600f;
    /// <summary>Brake torque (N·m) per wheel at full brake.</summary>
    public float brakeTorque = 3500f;
    public float handbrakeTorque = 6000f;
    /// <summary>Brake torque per wheel when rolling with no input, so a released vehicle comes to rest.</summary>
    public float engineBrakeTorque = 250f;
    /// <summary>Front-wheel angle at full lock when slow, and at top speed.</summary>
    public float maxSteerAngle = 32f;
    public float highSpeedSteerAngle = 12f;
    /// <summary>How fast the wheels turn towards the steering input, degrees per second.</summary>
    public float steerSpeed = 160f;

    /// <summary>Centre of mass in the vehicle's local space, low so it stays upright.</summary>
    public Vector3 centerOfMass = new(0f, -0.4f, 0f);
    /// <summary>Down-force per m/s of speed, newtons.</summary>
    public float downforce = 60f;
    /// <summary>Roll stiffness per axle: newtons per unit of compression difference between its wheels.</summary>
    public float antiRoll = 9000f;
    /// <summary>Beyond this tilt (degrees) a torque rights the vehicle.</summary>
    public float selfRightAngle = 35f;

    public VehicleControllerType controllerType = VehicleControllerType.Keyboard;
    public MobileInputMode mobileInputMode = MobileInputMode.TouchScreen;
    /// <summary>False: input is ignored and the vehicle coasts to rest.</summary>
    public bool canControl = true;

    /// <summary>Throttle -1..1 (negative: brake, then reverse), as last read or written.</summary>
    public float throttleInput;
    /// <summary>Steering -1 (left) .. 1 (right).</summary>
    public float steerInput;
    /// <summary>Extra brake 0..1 on every wheel.</summary>
    public float brakeInput;
    public bool handbrake;

    /// <summary>On-screen buttons (mobile touch-screen layout).</summary>
    public bool acceleratorPressed, brakePressed, leftPressed, rightPressed;
    public Joystick.Joystick? joystick;
    /// <summary>Joystick value used when no joystick component is assigned.</summary>
    public Vector2 joystickValue;

    /// <summary>The follow camera that shows this vehicle (optional); the camera settings below go to it.</summary>
    public VehicleCamera? followCamera;

    public bool useFuel = true;
    public float fuelCapacity = 100f;
    public float fuel = 100f;
    /// <summary>Fuel per second at full throttle; it drains in proportion to the throttle.</summary>
    public float fuelConsumption = 0.5f;

    Rigidbody? body;
    float steer;
    float speedMs;

    /// <summary>Speed over the ground, km/h.</summary>
    public float currentSpeed => MathF.Abs(speedMs) * 3.6f;
    /// <summary>Signed speed along the vehicle's forward axis, m/s.</summary>
    public float forwardSpeed => speedMs;
    public bool isReversing => speedMs < -0.3f;
    public bool hasFuel => !useFuel || fuel > 0f;
    public float fuelFraction => fuelCapacity > 0 ? Math.Clamp(fuel / fuelCapacity, 0f, 1f) : 0f;
    /// <summary>Pitch for the engine sound, 0.8 at idle to 2 at top speed with full throttle.</summary>
    public float enginePitch { get; private set; } = 0.8f;
    public Rigidbody? rigidBody => body;
    /// <summary>The steering angle the front wheels have now.</summary>
    public float currentSteerAngle => steer;

    /// <summary>Follow-camera distance behind the vehicle (metres), on <see cref="followCamera"/>.</summary>
    public float cameraDistance
    {
        get => followCamera?.distance ?? 0f;
        set { if (followCamera != null) followCamera.distance = value; }
    }

    /// <summary>Follow-camera height above the vehicle (metres), on <see cref="followCamera"/>.</summary>
    public float cameraHeight
    {
        get => followCamera?.height ?? 0f;
        set { if (followCamera != null) followCamera.height = value; }
    }

    /// <summary>The player camera's drag orbit (degrees): what the active camera has gathered from drag events.</summary>
    public Vector2 dragInput
    {
        get => (followCamera ?? VehicleCamera.active)?.dragInput ?? Vector2.Zero;
        set { if ((followCamera ?? VehicleCamera.active) is { } cam) cam.dragInput = value; }
    }

    public void PressAccelerator(bool down) => acceleratorPressed = down;
    public void PressBrake(bool down) => brakePressed = down;
    public void PressLeft(bool down) => leftPressed = down;
    public void PressRight(bool down) => rightPressed = down;

    /// <summary>Fills the tank.</summary>
    public void Refill() => fuel = fuelCapacity;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (body == null) Debug.LogError($"VehicleController on '{name}' needs a Rigidbody on the same object");
        else body.centerOfMass = centerOfMass;
        if (body != null) body.interpolation = RigidbodyInterpolation.Interpolate;
    }

    protected override void FixedUpdate()
    {
        if (body == null) return;
        float dt = Time.fixedDeltaTime;
        ReadInput();
        speedMs = Vector3.Dot(body.velocity, transform.forward);
        float kmh = speedMs * 3.6f;

        float throttle = canControl ? Math.Clamp(throttleInput, -1f, 1f) : 0f;
        float drive = 0f, brake = canControl ? Math.Clamp(brakeInput, 0f, 1f) : 0f;
        // Throttle against the motion brakes first; at a standstill the brake pedal reverses.
        if (throttle > 0.01f) { if (speedMs < -0.5f) brake = MathF.Max(brake, throttle); else drive = throttle; }
        else if (throttle < -0.01f) { if (speedMs > 0.5f) brake = MathF.Max(brake, -throttle); else drive = throttle; }
        if (!hasFuel) drive = 0f;
        if ((drive > 0f && kmh >= topSpeed) || (drive < 0f && -kmh >= reverseSpeed)) drive = 0f;

        if (useFuel && drive != 0f) fuel = MathF.Max(0f, fuel - MathF.Abs(drive) * fuelConsumption * dt);

        bool coasting = drive == 0f && brake == 0f;
        float wheelBrake = brake * brakeTorque + (coasting ? engineBrakeTorque : 0f);
        bool hand = canControl && handbrake;
        ApplyAxle(frontWheels, motorTorque, driveWheels != DriveWheels.Rear, drive, wheelBrake);
        ApplyAxle(rearWheels, motorTorque, driveWheels != DriveWheels.Front, drive, hand ? MathF.Max(wheelBrake, handbrakeTorque) : wheelBrake);

        float speedFactor = topSpeed > 0 ? Math.Clamp(MathF.Abs(kmh) / topSpeed, 0f, 1f) : 0f;
        float lockAngle = Mathf.Lerp(maxSteerAngle, highSpeedSteerAngle, speedFactor);
        float target = (canControl ? Math.Clamp(steerInput, -1f, 1f) : 0f) * lockAngle;
        steer = Mathf.MoveTowards(steer, target, steerSpeed * dt);
        for (int i = 0; i < frontWheels.Count; i++) if (frontWheels[i] != null) frontWheels[i].steerAngle = steer;

        Stabilise();
        enginePitch = Math.Clamp(0.8f + 1.0f * speedFactor + 0.2f * MathF.Abs(drive), 0.8f, 2f);
    }

    static void ApplyAxle(List<WheelCollider> wheels, float torque, bool driven, float drive, float brake)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w == null) continue;
            w.motorTorque = driven ? drive * torque : 0f;
            w.brakeTorque = brake;
        }
    }

    void Stabilise()
    {
        var rb = body!;
        AntiRoll(rb, frontWheels);
        AntiRoll(rb, rearWheels);
        bool anyGrounded = Grounded(frontWheels) || Grounded(rearWheels);
        if (anyGrounded && downforce > 0f) rb.AddForce(-transform.up * (downforce * MathF.Abs(speedMs)));
        // A vehicle tipped past the limit gets a righting torque, as arcade vehicles do.
        Vector3 up = transform.up;
        float tilt = Vectors.Angle(up, Vector3.UnitY);
        if (tilt > selfRightAngle)
        {
            Vector3 axis = Vector3.Cross(up, Vector3.UnitY);
            if (axis.LengthSquared() > 1e-6f)
                rb.AddTorque(Vector3.Normalize(axis) * ((tilt - selfRightAngle) * Mathf.Deg2Rad * 8f - Vector3.Dot(rb.angularVelocity, Vector3.Normalize(axis)) * 2f), ForceMode.Acceleration);
        }
    }

    void AntiRoll(Rigidbody rb, List<WheelCollider> axle)
    {
        if (axle.Count != 2 || axle[0] == null || axle[1] == null || antiRoll <= 0f) return;
        var a = axle[0];
        var b = axle[1];
        float diff = a.compression - b.compression;
        if (MathF.Abs(diff) < 1e-4f) return;
        float force = diff * antiRoll;
        Vector3 up = transform.up;
        // The more compressed side is pushed up, the other pulled down.
        if (a.isGrounded) rb.AddForceAtPosition(up * force, a.transform.position);
        if (b.isGrounded) rb.AddForceAtPosition(-up * force, b.transform.position);
    }

    static bool Grounded(List<WheelCollider> wheels)
    {
        for (int i = 0; i < wheels.Count; i++) if (wheels[i] != null && wheels[i].isGrounded) return true;
        return false;
    }

    void ReadInput()
    {
        switch (controllerType)
        {
            case VehicleControllerType.Keyboard:
                throttleInput = Input.GetAxis("Vertical");
                steerInput = Input.GetAxis("Horizontal");
                handbrake = Input.GetButton(InputBindings.Handbrake);
                break;
            case VehicleControllerType.Mobile when mobileInputMode == MobileInputMode.TouchScreen:
                throttleInput = acceleratorPressed ? 1f : brakePressed ? -1f : 0f;
                steerInput = (rightPressed ? 1f : 0f) - (leftPressed ? 1f : 0f);
                break;
            case VehicleControllerType.Mobile:
            case VehicleControllerType.Joystick:
                var v = joystick != null && joystick.isActiveAndEnabled ? joystick.value : joystickValue;
                throttleInput = v.Y;
                steerInput = v.X;
                break;
        }
    }

    protected override void LateUpdate()
    {
        Pose(frontWheels, frontWheelModels);
        Pose(rearWheels, rearWheelModels);
    }

    static void Pose(List<WheelCollider> wheels, List<Transform> models)
    {
        int n = Math.Min(wheels.Count, models.Count);
        for (int i = 0; i < n; i++)
        {
            if (wheels[i] == null || models[i] == null) continue;
            wheels[i].GetWorldPose(out var p, out var q);
            models[i].SetPositionAndRotation(p, q);
        }
    }
}
