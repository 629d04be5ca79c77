using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// A physics vehicle held at a steady throttle: engine torque from the accelerator on every wheel, steering on
/// the front ones, and brake torque instead of power whenever a brake is set from outside.
/// </summary>
public sealed class ConstactWheelDrive : ExternalDrive
{
    public Transform[] Wheels = Array.Empty<Transform>();
    public Transform[] FrontWheels = Array.Empty<Transform>();
    public bool enable = true;

    WheelCollider?[] wheelColliders = Array.Empty<WheelCollider?>();
    WheelCollider?[] frontColliders = Array.Empty<WheelCollider?>();
    // The log hears of each switch between braking and driving, not of every frame of it.
    bool? loggedBraking;

    protected override void Start()
    {
        wheelColliders = Array.ConvertAll(Wheels, w => w?.GetComponent<WheelCollider>());
        frontColliders = Array.ConvertAll(FrontWheels, w => w?.GetComponent<WheelCollider>());
    }

    // Until its first frame the drive shows its full rated pull.
    public ConstactWheelDrive() => power = enginePower;

    protected override void Update()
    {
        ReadPedals();
        foreach (var front in frontColliders)
            if (front != null) front.steerAngle = steer;

        if (brake > 0)
        {
            if (loggedBraking != true) Debug.Log("breake");
            loggedBraking = true;
            foreach (var w in wheelColliders)
                if (w != null) w.brakeTorque = brake;
            return;
        }

        if (loggedBraking != false) Debug.Log("applying power:" + power.ToString(System.Globalization.CultureInfo.InvariantCulture));
        loggedBraking = false;
        float dt = Time.deltaTime;
        for (int i = 0; i < wheelColliders.Length; i++)
        {
            var w = wheelColliders[i];
            if (w == null) continue;
            w.motorTorque = power;
            busSpeed = w.rpm;
            Spin(Wheels[i], w, dt);
        }
    }
}
