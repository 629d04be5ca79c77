using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// A wheeled physics vehicle whose pedals and steering another component sets: the engine's pull from the
/// accelerator, a centre of mass that moves while braking, and visible wheels turned by their colliders' spin.
/// </summary>
public abstract class ExternalDrive : Behaviour
{
    /// <summary>Degrees a wheel turns per second for each revolution per minute.</summary>
    public const float DegreesPerRpmSecond = 6f;

    public float enginePower = 30f;
    public float engineStart = 1f;
    public float power;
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

    /// <summary>This frame's engine pull and centre of mass, from the pedals as they are set.</summary>
    protected void ReadPedals()
    {
        power = accelerator * enginePower * engineStart;
        CenterOfMass = brake > 0 ? centerOfMass_brake : centerOfMass_;
    }

    /// <summary>Turns a visible wheel as far as its collider spun over <paramref name="dt"/> seconds.</summary>
    protected static void Spin(Transform wheel, WheelCollider collider, float dt) => wheel.Rotate(collider.rpm * DegreesPerRpmSecond * dt, 0, 0);
}
