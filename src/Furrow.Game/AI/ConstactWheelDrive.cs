using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// A physics vehicle held at a steady throttle: engine torque from the accelerator on every wheel, steering on
/// the front ones, and brake torque instead of power whenever a brake is set from outside.
/// </summary>
public sealed class ConstactWheelDrive : Behaviour
{
    /// <summary>Degrees a wheel turns per second for each revolution per minute.</summary>
    public const float DegreesPerRpmSecond = 6f;

    public Transform[] Wheels = Array.Empty<Transform>();
    public Transform[] FrontWheels = Array.Empty<Transform>();
    public bool enable = true;
    public float enginePower = 30f;
    public float engineStart = 1f;
    public float power = 30f;
    public float brake;
    public float brakeValue = 0.05f;
    public float steer;
    public float maxSteer = 25f;
    public float busSpeed;
    public bool raceOn;
    public float accelerator;
    public Vector3 centerOfMass_;
    public Vector3 centerOfMass_brake;
    public Vector3 CenterOfMass;

    WheelCollider?[] wheelColliders = Array.Empty<WheelCollider?>();
    WheelCollider?[] frontColliders = Array.Empty<WheelCollider?>();
    // The log hears of each switch between braking and driving, not of every frame of it.
    bool? loggedBraking;

    protected override void Start()
    {
        wheelColliders = Array.ConvertAll(Wheels, w => w?.GetComponent<WheelCollider>());
        frontColliders = Array.ConvertAll(FrontWheels, w => w?.GetComponent<WheelCollider>());
    }

    protected override void Update()
    {
        power = accelerator * enginePower * engineStart;
        foreach (var front in frontColliders)
            if (front != null) front.steerAngle = steer;

        if (brake > 0)
        {
            if (loggedBraking != true) Debug.Log("breake");
            loggedBraking = true;
            CenterOfMass = centerOfMass_brake;
            foreach (var w in wheelColliders)
                if (w != null) w.brakeTorque = brake;
            return;
        }

        CenterOfMass = centerOfMass_;
        if (loggedBraking != false) Debug.Log("applying power:" + power.ToString(System.Globalization.CultureInfo.InvariantCulture));
        loggedBraking = false;
        float dt = Time.deltaTime;
        for (int i = 0; i < wheelColliders.Length; i++)
        {
            var w = wheelColliders[i];
            if (w == null) continue;
            w.motorTorque = power;
            busSpeed = w.rpm;
            Wheels[i].Rotate(w.rpm * DegreesPerRpmSecond * dt, 0, 0);
        }
    }
}
