/*
 * Checks that a hinged trailer stays attached to the tractor and follows it through a turn. The
 * trailer is built by hand on the flat ground from the shared rig, with its own wheels and body,
 * and joined to the tractor's Rigidbody. The run is then stepped one physics tick at a time, so
 * that the widest opening of the hitch is caught, not just the final one.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Vehicles;

namespace Furrow.Packages.Tests.Vehicles;

public sealed class TowingTests : VehicleTest
{
    [Fact]
    public void Tractor_TowsAHingedTrailerFromItsBack_ThroughATurn()
    {
        var t = Tractor(Vector3.Zero);
        var back = t.transform.Find("BackCol")!;
        // The trailer's hitch sits at the tractor's back collider.
        var trailer = new GameObject("Trailer");
        // With the tractor at the origin the back collider is at (0, 1, -2), so the trailer's
        // centre lands at (0, 1, -4.2). The anchor 2.2 m ahead of it then meets the collider
        // exactly, and the joint starts closed.
        trailer.transform.position = back.position + new Vector3(0, 0, -2.2f);
        trailer.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.8f, 3f);
        foreach (float x in new[] { -0.85f, 0.85f })
        {
            var w = new GameObject("Wheel", trailer.transform);
            // The height is relative to the trailer: 0.45 + 0.15 - 1 = -0.4, which puts the wheel
            // centre 0.6 m above the ground.
            w.transform.localPosition = new Vector3(x, 0.45f + 0.15f - trailer.transform.position.Y, -0.4f);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.45f;
            wc.suspensionDistance = 0.3f;
            wc.suspensionSpring = new JointSpring(20000f, 2500f, 0.5f);
        }
        var rb = trailer.AddComponent<Rigidbody>();
        rb.mass = 500f;
        var hitch = trailer.AddComponent<HingeJoint>();
        hitch.anchor = new Vector3(0, 0, 2.2f);
        hitch.axis = Vector3.UnitY;
        hitch.connectedBody = t.rigidBody;
        // Taken before any step, while the joint is closed; it fixes the hitch point in tractor
        // space, so later distance from it is separation.
        Vector3 local = t.transform.InverseTransformPoint(trailer.transform.TransformPoint(hitch.anchor));

        t.throttleInput = 0.7f;
        float maxGap = 0f;
        for (int i = 0; i < 400; i++)
        {
            // Three seconds straight, then five in the bend.
            if (i == 150) t.steerInput = 0.6f;
            Steps(1);
            maxGap = MathF.Max(maxGap, Vector3.Distance(hitch.worldAnchor, t.transform.TransformPoint(local)));
        }
        Assert.True(maxGap < 0.05f, $"hitch opened to {maxGap:F3} m");
        Assert.True(Upright(t) > 0.95f && Vector3.Dot(trailer.transform.up, Vector3.UnitY) > 0.95f);
        // It follows round the bend: heading within a few tens of degrees of the tractor's.
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(Yaw(t), Vectors.ToEuler(trailer.transform.rotation).Y)), 0f, 45f);
        // Without this, a pair that never turned would pass the heading comparison above.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, Yaw(t))) > 60f, "the tractor turned");
    }
}
