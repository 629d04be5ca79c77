using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Fieldwork;

/// <summary>
/// The self-driving tractor of a scripted work scene. The scripted run feeds <see cref="accelerator"/> and
/// <see cref="steer"/>; this turns them into wheel torque and steering, shifts the centre of mass forward while
/// braking, and spins the wheel models. The chosen truck sets how strong the engine is.
/// </summary>
public sealed class DriveScriptForAnimation : Behaviour
{
    public const float DefaultEnginePower = 30f;
    /// <summary>Extra engine power while under an overhead marker.</summary>
    public const float OverheadBoost = 5f;
    public const string HurdleTag = "Hardle", UnderPassTag = "UnderPass", OverHeadTag = "overHead";

    /// <summary>Set when a scripted run has handed the controls back to the player.</summary>
    public static bool activity_perform;

    public Transform?[] frontWheels = Array.Empty<Transform?>();
    public Transform?[] visibleFrontWheels = Array.Empty<Transform?>();
    public Transform?[] powerWheels = Array.Empty<Transform?>();
    public Transform?[] wheels = Array.Empty<Transform?>();
    public Transform?[] visibleWheels = Array.Empty<Transform?>();
    public GameObject? tailLights;
    public float enginePower = DefaultEnginePower;
    public float engineStart = 1f;
    public float power, brake;
    public float brakeValue = 0.05f;
    /// <summary>Steering, in degrees.</summary>
    public float steer;
    /// <summary>Turn rate of the reference wheel, in revolutions per minute.</summary>
    public float busSpeed;
    public float accelerator;
    /// <summary>Where the run starts from.</summary>
    public Transform? trctor_transform;
    /// <summary>The player's tractor, and the scripted scene hidden when the run ends.</summary>
    public GameObject? tractor, anim;
    public Vector3 centerOfMass_, centerOfMass_brake, CenterOfMass;

    Rigidbody? body;
    WheelCollider?[] frontCols = Array.Empty<WheelCollider?>(), powerCols = Array.Empty<WheelCollider?>(), allCols = Array.Empty<WheelCollider?>();

    /// <summary>Engine power for a stored truck number; numbers without a truck keep the default.</summary>
    public static float PowerForTruck(int truck) => truck switch
    {
        1 or 3 => 45f,
        2 or 4 => 40f,
        _ => DefaultEnginePower,
    };

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        activity_perform = false;
        if (trctor_transform != null) transform.SetPositionAndRotation(trctor_transform.position, trctor_transform.rotation);
        Debug.Log("OnEnable");
    }

    protected override void Start()
    {
        int truck = StoredKeys.Truck.Get();
        if (truck is >= 1 and <= 4) enginePower = PowerForTruck(truck);
        CenterOfMass = centerOfMass_;
        frontCols = Array.ConvertAll(frontWheels, Collider);
        powerCols = Array.ConvertAll(powerWheels, Collider);
        allCols = Array.ConvertAll(wheels, Collider);
        foreach (var c in frontCols) if (c != null) c.steerAngle = 0f;
    }

    protected override void Update()
    {
        // Set only when it moves: the physics body rebuilds its mass properties on every change.
        if (body != null && body.centerOfMass != CenterOfMass) body.centerOfMass = CenterOfMass;
        power = accelerator * enginePower * engineStart;
        foreach (var c in frontCols) if (c != null) c.steerAngle = steer;
        if (brake > 0f)
        {
            CenterOfMass = centerOfMass_brake;
            foreach (var c in frontCols) if (c != null) c.brakeTorque = brake / 1.5f;
            foreach (var c in powerCols) if (c != null) c.brakeTorque = brake;
        }
        else
        {
            CenterOfMass = centerOfMass_;
            foreach (var c in frontCols) if (c != null) c.brakeTorque = 0f;
            foreach (var c in allCols) if (c != null) c.brakeTorque = 0f;
            foreach (var c in powerCols) if (c != null) c.motorTorque = power;
        }
        // A run that moves the tractor itself writes the wheel speed instead.
        if (allCols.Length > 1 && allCols[1] is { } reference) busSpeed = reference.rpm;
        var turn = Vectors.Euler(0f, steer, 0f);
        for (int i = 0; i < visibleFrontWheels.Length && i < 2; i++)
            if (visibleFrontWheels[i] is { } v) v.localRotation = turn;
        float spin = busSpeed * 6f * Time.deltaTime;
        foreach (var v in visibleWheels) v?.Rotate(spin, 0f, 0f);
    }

    public void applyBreak()
    {
        brake = (body?.mass ?? 1f) * brakeValue;
        tailLights?.SetActive(true);
    }

    public void releaseBreak()
    {
        brake = 0f;
        tailLights?.SetActive(false);
    }

    public Transform? getWheel(int n) => (uint)n < (uint)wheels.Length ? wheels[n] : null;
    public Transform? getVisibleWheel(int n) => (uint)n < (uint)visibleWheels.Length ? visibleWheels[n] : null;
    public WheelCollider? GetCollider(int n) => Collider(getWheel(n));

    /// <summary>End of the scripted run: the player's tractor is back and the scene's level goes on.</summary>
    public void loalevel()
    {
        tractor?.SetActive(true);
        GameConstants.activity_complete = false;
        activity_perform = true;
        anim?.SetActive(false);
    }

    // Hooks the scripted runs call at their marks; the tools' looks come from the activity instead.
    public void lowerTines() { }
    public void pullUpTines() { }
    public void lowerLoader() { }
    public void pullUpLoader() { }
    public void startCutter() { }
    public void stopCutter() { }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag(HurdleTag)) Handheld.Vibrate();
        else if (collision.gameObject.CompareTag(UnderPassTag)) Debug.Log("Underpass detected");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(OverHeadTag)) enginePower += OverheadBoost;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(OverHeadTag)) enginePower -= OverheadBoost;
        else if (other.CompareTag(UnderPassTag)) Debug.Log("Left the underpass");
    }

    static WheelCollider? Collider(Transform? t) => t?.GetComponent<WheelCollider>();
}
