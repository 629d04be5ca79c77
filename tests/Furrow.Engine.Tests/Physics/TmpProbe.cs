/*
 * Drives a towed body and a spinning body through the physics world and prints their state to the
 * console. Nothing is asserted, so the probes fail only by throwing, and the numbers are meant to
 * be read. Both stand on the ground from the base class and advance it with Steps, printing at
 * intervals.
 */
using System.Numerics;
namespace Furrow.Engine.Tests.Physics;
public sealed class TmpProbe : PhysicsTest
{
    [Fact]
    public void Probe_OneWagon()
    {
        Ground(400f);
        var mover = new GameObject("Mover");
        mover.transform.position = new Vector3(0, 0.6f, 0);
        mover.AddComponent<BoxCollider>().size = new Vector3(2, 1.2f, 3);
        var mrb = mover.AddComponent<Rigidbody>();
        mrb.isKinematic = true;
        var w = new GameObject("W");
        w.transform.position = new Vector3(0, 0.6f, -4f);
        w.AddComponent<BoxCollider>().size = new Vector3(2, 1.2f, 3);
        var rb = w.AddComponent<Rigidbody>(); rb.mass = 400;
        // The anchor is local to W: z -4 + 2 puts the hinge at -2, midway between the mover's back
        // face at -1.5 and W's front face at -2.5.
        var h = w.AddComponent<HingeJoint>(); h.anchor = new Vector3(0, 0, 2); h.axis = Vector3.UnitY; h.connectedBody = mrb;
        float R = 10, speed = 6;
        for (int i = 0; i < 500; i++)
        {
            float t = i * 0.02f;
            float s = t * speed;
            Vector3 p; float yaw;
            // Ten metres straight, then a circle of radius R towards +X. Both branches give z 10
            // and yaw 0 at s = 10, so the path has no jump.
            if (s < 10) { p = new Vector3(0, 0.6f, s); yaw = 0; }
            else { float a = (s - 10) / R; p = new Vector3(R - R * MathF.Cos(a), 0.6f, 10 + R * MathF.Sin(a)); yaw = a * Mathf.Rad2Deg; }
            mover.transform.SetPositionAndRotation(p, Vectors.Euler(0, yaw, 0));
            Steps(1);
            if (i % 25 == 0) Console.WriteLine($"t{t:F1} M {yaw:F0} W {Vectors.ToEuler(w.transform.rotation).Y:F0} wv {rb.angularVelocity.Y:F2} hinge {h.angle:F0} pos {w.transform.position}");
        }
    }
}
public sealed class TmpProbe2 : PhysicsTest
{
    [Fact]
    public void Probe_SpinStops()
    {
        Ground(400f);
        var w = new GameObject("W");
        w.transform.position = new Vector3(0, 0.6f, 0);
        w.AddComponent<BoxCollider>().size = new Vector3(2, 1.2f, 3);
        var rb = w.AddComponent<Rigidbody>(); rb.mass = 400;
        Steps(5);
        rb.angularVelocity = new Vector3(0, 3, 0);
        rb.velocity = new Vector3(3, 0, 0);
        for (int i = 0; i < 100; i++) { Steps(1); if (i % 10 == 0) Console.WriteLine($"spin {rb.angularVelocity.Y:F2} v {rb.velocity.X:F2} y {w.transform.position.Y:F3}"); }
    }
}
