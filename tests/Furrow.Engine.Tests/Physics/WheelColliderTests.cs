/*
 * Builds a small four-wheeled car and checks its suspension, drive, steering, brakes and wheel
 * pose through the motion that results. Car makes the body and wheels, a test sets torques or
 * angles on the wheels, and the base class advances the world. Tests on the ground first let the
 * car settle, since it starts above its rest height.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

public sealed class WheelColliderTests : PhysicsTest
{
    /// <summary>A 1000 kg box on four wheels, centre 1 m above the ground at start.</summary>
    static (Rigidbody body, WheelCollider[] wheels) Car(Vector3 at)
    {
        var car = new GameObject("Car");
        car.transform.position = at;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 4f);
        var wheels = new List<WheelCollider>();
        // The order matters to callers: indices 0 and 1 are the front wheels at z 1.4, and 2 and 3
        // the rear ones.
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var w = new GameObject("Wheel", car.transform);
            w.transform.localPosition = new Vector3(x, -0.3f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.4f;
            wc.suspensionDistance = 0.3f;
            wheels.Add(wc);
        }
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        rb.centerOfMass = new Vector3(0, -0.3f, 0);
        return (rb, wheels.ToArray());
    }

    [Fact]
    public void Wheel_Suspension_CarriesTheBodyAtItsRestPoint()
    {
        Ground();
        var (car, wheels) = Car(new Vector3(0, 1.2f, 0));
        Seconds(3f);
        // Mount at body - 0.3; rest extension = half of 0.3; wheel centre one radius above the ground.
        Assert.InRange(car.transform.position.Y, 0.3f + 0.15f + 0.4f - 0.03f, 0.3f + 0.15f + 0.4f + 0.03f);
        foreach (var w in wheels)
        {
            Assert.True(w.isGrounded);
            // Compression is a fraction of the suspension distance: 0 is fully extended, and the
            // rest point lies near 0.5.
            Assert.InRange(w.compression, 0.4f, 0.6f);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(hit.force, 2200f, 2700f);   // a quarter of the weight each
            w.GetWorldPose(out var pos, out _);
            Assert.InRange(pos.Y, 0.37f, 0.43f);
        }
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.999f);
    }

    [Theory]
    [InlineData(600f, 0f, 1f, 0f)]     // motor forward: moves along +Z
    [InlineData(-600f, 0f, -1f, 0f)]   // motor back: reverses
    [InlineData(600f, 25f, 1f, 1f)]    // steered right: heads off to +X
    [InlineData(600f, -25f, 1f, -1f)]  // steered left: to -X
    public void Wheel_MotorAndSteer_DriveTheBody(float torque, float steer, float zSign, float xSign)
    {
        Ground();
        var (car, wheels) = Car(new Vector3(0, 0.9f, 0));
        Seconds(1f);
        for (int i = 0; i < 4; i++)
        {
            // The rear wheels drive and the front ones steer.
            wheels[i].motorTorque = i >= 2 ? torque : 0f;
            if (i < 2) wheels[i].steerAngle = steer;
        }
        Seconds(3f);
        var p = car.transform.position;
        Assert.True(MathF.Sign(p.Z) == zSign && MathF.Abs(p.Z) > 2f, $"car at {p}");
        // Without steering the car must keep within 0.2 m of its line; with steering it must move
        // over 0.5 m to the expected side.
        if (xSign == 0) Assert.InRange(p.X, -0.2f, 0.2f);
        else Assert.True(MathF.Sign(p.X) == xSign && MathF.Abs(p.X) > 0.5f, $"car at {p}");
        Assert.True(wheels[2].rpm * zSign > 10f, $"rpm {wheels[2].rpm}");
    }

    [Fact]
    public void Wheel_Brakes_StopTheBodyAndHoldIt()
    {
        Ground();
        var (car, wheels) = Car(new Vector3(0, 0.9f, 0));
        Seconds(1f);
        car.velocity = new Vector3(0, 0, 10f);
        foreach (var w in wheels) w.brakeTorque = 3000f;
        Seconds(2.5f);
        Assert.True(car.velocity.Length() < 0.05f, $"still at {car.velocity}");
        // Stopping isn't enough: the position is compared after another second, to two decimals,
        // so a slow creep under the brakes fails too.
        float z = car.transform.position.Z;
        Seconds(1f);
        Assert.Equal(z, car.transform.position.Z, 2);
    }

    [Fact]
    public void Wheel_InTheAir_IsNotGroundedAndHangsFullyExtended()
    {
        var (car, wheels) = Car(new Vector3(0, 20f, 0));
        // With no gravity and no ground the body stays at y 20, which makes the wheel height
        // exact: 20 - 0.3 for the mount - 0.3 for the full suspension travel = 19.4.
        car.useGravity = false;
        Steps(2);
        foreach (var w in wheels)
        {
            Assert.False(w.isGrounded);
            Assert.Equal(0f, w.compression);
            w.GetWorldPose(out var pos, out _);
            Assert.Equal(20f - 0.3f - 0.3f, pos.Y, 3);
        }
    }
}
