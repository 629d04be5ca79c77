/*
 * Gives the vehicle tests a common world, clock and tractor. The constructor resets the static
 * Runtime and lays the ground before a test body runs, and Dispose resets it again afterwards.
 * Tests build a tractor, set its inputs, then advance time through Steps or Seconds, since physics
 * moves only when stepped.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Vehicles;

namespace Furrow.Packages.Tests.Vehicles;

/// <summary>A fresh runtime with flat ground, and a tractor built like the game's: big rear wheels, a tagged body and a "BackCol" collider behind.</summary>
public abstract class VehicleTest : IDisposable
{
    protected VehicleTest()
    {
        Runtime.Reset();
        var ground = new GameObject("Ground");
        // The box is 1 m thick and centred half a metre down, so its top is at y = 0, the level
        // the wheel heights are worked out from.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
    }

    public void Dispose()
    {
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }

    protected static void Steps(int count) => Runtime.Step(count, 0.02f);
    /// <summary>
    /// Rounds to whole 0.02 s steps, so 0.5 s is 25 steps; a bare cast could drop one when the
    /// float quotient falls just short.
    /// </summary>
    protected static void Seconds(float s) => Steps((int)MathF.Round(s / 0.02f));

    /// <summary>
    /// The point given is on the ground; the body is placed 1 m above it. The default type lets
    /// tests write throttleInput and steerInput directly.
    /// </summary>
    protected static VehicleController Tractor(Vector3 at, float yaw = 0f, VehicleControllerType type = VehicleControllerType.Scripted)
    {
        var go = new GameObject("Tractor") { tag = "Tractor" };
        go.transform.SetPositionAndRotation(at + new Vector3(0, 1f, 0), Vectors.Euler(0, yaw, 0));
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 3.4f);
        var back = new GameObject("BackCol", go.transform) { tag = "BackCol" };
        // The box spans z -2.3 to -1.7, so its front face touches the rear face of the 3.4 m long
        // body.
        back.transform.localPosition = new Vector3(0, 0, -2f);
        back.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 0.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1500f;
        rb.drag = 0.01f;
        var vc = go.AddComponent<VehicleController>();
        vc.controllerType = type;
        foreach (var (x, z, front) in new[] { (-0.85f, 1.2f, true), (0.85f, 1.2f, true), (-0.85f, -1.2f, false), (0.85f, -1.2f, false) })
        {
            // The mount height follows the radius: -0.4 for front wheels and -0.25 for rear ones,
            // which keeps the body level on unequal wheels.
            float radius = front ? 0.45f : 0.6f;
            var w = new GameObject(front ? "FrontWheel" : "RearWheel", go.transform);
            // Rest: 0.15 m down a 0.3 m travel, wheel centre one radius above the ground, body 1 m up.
            w.transform.localPosition = new Vector3(x, radius + 0.15f - 1f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = radius;
            wc.suspensionDistance = 0.3f;
            (front ? vc.frontWheels : vc.rearWheels).Add(wc);
        }
        return vc;
    }

    protected static float Yaw(VehicleController v) => Vectors.ToEuler(v.transform.rotation).Y;
    /// <summary>
    /// Cosine of the tilt: 1 is level, 0 is lying on a side, and 0.95 is about 18 degrees.
    /// </summary>
    protected static float Upright(VehicleController v) => Vector3.Dot(v.transform.up, Vector3.UnitY);
}
