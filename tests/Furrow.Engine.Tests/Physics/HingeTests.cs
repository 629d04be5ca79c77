using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

public sealed class HingeTests : PhysicsTest
{
    [Fact]
    public void Hinge_ToWorld_KeepsPendulumOnItsCircle()
    {
        var bob = Crate(new Vector3(2, 5, 0), 0.4f, name: "Bob");
        var hinge = bob.gameObject.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(-2, 0, 0);
        hinge.axis = Vector3.UnitZ;
        float maxError = 0f, lowest = 5f;
        for (int i = 0; i < 150; i++)
        {
            Steps(1);
            maxError = MathF.Max(maxError, MathF.Abs(Vector3.Distance(bob.transform.position, new Vector3(0, 5, 0)) - 2f));
            lowest = MathF.Min(lowest, bob.transform.position.Y);
        }
        Assert.True(maxError < 0.02f, $"radius drifted by {maxError}");
        Assert.InRange(lowest, 2.95f, 3.05f);   // swung through the bottom of its circle
        Assert.Equal(0f, bob.transform.position.Z, 2);
    }

    [Fact]
    public void Hinge_Limits_StopTheSwing()
    {
        var bob = Crate(new Vector3(2, 5, 0), 0.4f, name: "Bob");
        var hinge = bob.gameObject.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(-2, 0, 0);
        hinge.axis = Vector3.UnitZ;
        hinge.useLimits = true;
        hinge.limits = new JointLimits(-30, 30);
        float maxAngle = 0f;
        for (int i = 0; i < 150; i++)
        {
            Steps(1);
            maxAngle = MathF.Max(maxAngle, MathF.Abs(hinge.angle));
        }
        Assert.InRange(maxAngle, 25f, 35f);
        Assert.True(bob.transform.position.Y > 3.9f);
    }

    /// <summary>Drives a body along a path by setting its velocities, as an arcade vehicle does.</summary>
    sealed class PathDriver : Behaviour
    {
        public Func<float, (Vector3 pos, float yaw)> path = null!;
        public float t;
        Rigidbody rb = null!;

        protected internal override void Start() => rb = GetComponent<Rigidbody>()!;

        protected internal override void FixedUpdate()
        {
            t += Time.fixedDeltaTime;
            var (target, yaw) = path(t + 0.2f);
            var flat = target - transform.position;
            flat.Y = 0;
            var v = rb.velocity;
            rb.velocity = new Vector3(flat.X / 0.2f, v.Y, flat.Z / 0.2f);
            float yawNow = Vectors.ToEuler(transform.rotation).Y;
            rb.angularVelocity = new Vector3(0, Mathf.DeltaAngle(yawNow, yaw) * Mathf.Deg2Rad / 0.2f, 0);
        }
    }

    [Fact]
    public void Hinge_WagonChain_StaysTogetherThroughAUTurnAtSpeed()
    {
        Ground(400f);
        const float speed = 8f, radius = 10f, straight = 30f;
        // Out along +Z, round a half circle to the right, back along -Z.
        (Vector3, float) Path(float t)
        {
            // Pulls away over the first second, then holds its speed.
            float s = t < 1f ? 0.5f * speed * t * t : speed * (t - 0.5f);
            if (s < straight) return (new Vector3(0, 0, s), 0f);
            s -= straight;
            float arc = MathF.PI * radius;
            if (s < arc)
            {
                float a = s / radius;
                return (new Vector3(radius - radius * MathF.Cos(a), 0, straight + radius * MathF.Sin(a)), a * Mathf.Rad2Deg);
            }
            s -= arc;
            return (new Vector3(2 * radius, 0, straight - s), 180f);
        }

        var harvester = new GameObject("Harvester") { tag = "Harvester" };
        harvester.transform.position = new Vector3(0, 1.0f, 0);
        harvester.AddComponent<BoxCollider>().size = new Vector3(2.5f, 1.6f, 5f);
        var hrb = harvester.AddComponent<Rigidbody>();
        hrb.mass = 3000f;
        hrb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // Sliding boxes stand in for wheeled wagons: some grip, so the tail does not whip about.
        var slick = new PhysicsMaterial { dynamicFriction = 0.3f, frictionCombine = PhysicsMaterialCombine.Minimum };
        harvester.GetComponent<BoxCollider>()!.sharedMaterial = slick;

        var wagons = new List<(Rigidbody body, HingeJoint joint, Transform connected, Vector3 localOnConnected)>();
        Rigidbody previous = hrb;
        float z = -2.5f;
        for (int i = 0; i < 5; i++)
        {
            // Wagons hang under the harvester in the hierarchy, as hitched wagons do.
            var w = new GameObject("Wagon" + i, Environment.GetEnvironmentVariable("FLAT") != null ? null : harvester.transform);
            w.transform.position = new Vector3(0, 0.8f, z - 0.5f - 1.5f);
            var box = w.AddComponent<BoxCollider>();
            box.size = new Vector3(2f, 1.2f, 3f);
            box.sharedMaterial = slick;
            var rb = w.AddComponent<Rigidbody>();
            rb.mass = 400f;
            var hinge = w.AddComponent<HingeJoint>();
            hinge.anchor = new Vector3(0, 0, 2f);
            hinge.axis = Vector3.UnitY;
            hinge.connectedBody = previous;
            var anchorWorld = w.transform.TransformPoint(hinge.anchor);
            wagons.Add((rb, hinge, previous.transform, previous.transform.InverseTransformPoint(anchorWorld)));
            previous = rb;
            z -= 4f;
        }
        harvester.AddComponent<PathDriver>().path = Path;

        float maxGap = 0f;
        float duration = (2 * straight + MathF.PI * radius) / speed + 0.5f;
        for (int step = 0; step < (int)(duration / 0.02f); step++)
        {
            Steps(1);
            if (step % 25 == 0) Console.WriteLine($"t{step * 0.02f:F1} H {Vectors.ToEuler(harvester.transform.rotation).Y:F0} @{harvester.transform.position.X:F1},{harvester.transform.position.Z:F1} " + string.Join(" ", wagons.Select(w => $"{Vectors.ToEuler(w.body.transform.rotation).Y:F0}")));
            foreach (var (body, joint, connected, local) in wagons)
                maxGap = MathF.Max(maxGap, Vector3.Distance(joint.worldAnchor, connected.TransformPoint(local)));
        }

        foreach (var wg in wagons) Console.WriteLine($"{wg.body.name} {wg.body.transform.position} fwd {wg.body.transform.forward} v {wg.body.velocity}");
        Console.WriteLine($"harv {harvester.transform.position} maxgap {maxGap}");
        Assert.True(maxGap < 0.1f, $"joint gap reached {maxGap:F3} m");
        Assert.True(harvester.transform.position.X > 15f && harvester.transform.position.Z < 10f, $"harvester at {harvester.transform.position}");
        var last = wagons[^1].body.transform;
        Assert.True(Vector3.Dot(last.forward, -Vector3.UnitZ) > 0.7f, $"last wagon faces {last.forward}");
        foreach (var (body, _, _, _) in wagons)
        {
            Assert.InRange(body.transform.position.Y, 0.4f, 1.0f);
            Assert.True(body.velocity.Length() < 12f, $"{body.name} at {body.velocity.Length():F1} m/s, pos {body.transform.position}");
        }
    }
}
