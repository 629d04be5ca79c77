using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.DroneFlight;

namespace Furrow.Game.Drone;

/// <summary>Spins a drone's rotors with its motor: idle speed while hovering, faster with thrust, winding down when the motor stops.</summary>
public sealed class DroneRotors : Behaviour
{
    public DroneController? drone;
    public Transform[] rotors = Array.Empty<Transform>();
    /// <summary>Degrees per second hovering, and the extra at full thrust.</summary>
    public float hoverSpeed = 1400f, thrustSpeed = 900f;
    /// <summary>The motor's hum, pitched with the rotor speed.</summary>
    public AudioSource? hum;

    float speed;

    protected override void Update()
    {
        float want = 0f;
        if (drone != null && drone.motorOn)
        {
            float thrust = (MathF.Abs(drone.liftForce) + MathF.Abs(drone.driveForce)) / MathF.Max(drone.maxLiftForce + drone.maxDriveForce, 0.01f);
            want = hoverSpeed + thrustSpeed * thrust;
        }
        speed = Mathf.MoveTowards(speed, want, 2400f * Time.deltaTime);
        float step = speed * Time.deltaTime;
        // Neighbouring rotors turn opposite ways, as real ones do.
        for (int i = 0; i < rotors.Length; i++) rotors[i].Rotate(new Vector3(0f, (i & 1) == 0 ? step : -step, 0f));
        if (hum != null) hum.pitch = 0.7f + speed / (hoverSpeed + thrustSpeed) * 0.6f;
    }
}
