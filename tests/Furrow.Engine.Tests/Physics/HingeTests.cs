/*
 * Exercises hinge joints from a single pendulum up to a towed chain of wagons: holding the radius,
 * angle limits, no collision between joined bodies, hitching a copied object, and staying closed
 * in a fast turn. Anchors are given in the local space of the object that carries the joint, and a
 * hinge without a connected body is fixed to the world. The tests step the simulation and track
 * the worst error over the whole run, because a joint can open briefly and close again before the
 * end. PathDriver serves the chain test by steering the towing vehicle.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

public sealed class HingeTests : PhysicsTest
{
    [Fact]
    public void Hinge_ToWorld_KeepsPendulumOnItsCircle()
    {
        var bob = Crate(new Vector3(2, 5, 0), 0.4f, name: "Bob");
        var hinge = bob.gameObject.AddComponent<HingeJoint>();
        // The anchor is local to the bob at (2, 5, 0), which puts the pivot at (0, 5, 0). With Z
        // as the axis the bob swings in the XY plane.
        hinge.anchor = new Vector3(-2, 0, 0);
        hinge.axis = Vector3.UnitZ;
        float maxError = 0f, lowest = 5f;
        for (int i = 0; i < 150; i++)
        {
            Steps(1);
            // Measures how far the bob strays from its 2 m radius; the bottom of that circle is at
            // y = 5 - 2 = 3.
            maxError = MathF.Max(maxError, MathF.Abs(Vector3.Distance(bob.transform.position, new Vector3(0, 5, 0)) - 2f));
            lowest = MathF.Min(lowest, bob.transform.position.Y);
        }
        Assert.True(maxError < 0.02f, $"radius drifted by {maxError}");
        Assert.InRange(lowest, 2.95f, 3.05f);   // swung through the bottom of its circle
        Assert.Equal(0f, bob.transform.position.Z, 2);
    }

    /// <summary>
    /// The angle counts from the starting pose, where the arm is level. At 30 degrees the bob has
    /// dropped 2 × sin 30° = 1 m to y = 4, hence the bound of 3.9; with no limit it would swing
    /// down to 3.
    /// </summary>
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

    [Fact]
    public void Hinge_JoinedBodies_DoNotCollide()
    {
        // A door that overlaps its frame would be stuck if the two pushed on each other.
        var frame = Crate(new Vector3(0, 1, 0), 1f, mass: 50f, name: "Frame");
        frame.isKinematic = true;
        var door = new GameObject("Door");
        // The door spans x 0.2 to 1.6 and the frame reaches to 0.5, so they overlap by 0.3 m. The
        // hinge line at x = 0.9 - 0.7 = 0.2 lies inside the frame.
        door.transform.position = new Vector3(0.9f, 1, 0);
        door.AddComponent<BoxCollider>().size = new Vector3(1.4f, 1f, 0.2f);
        var rb = door.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var hinge = door.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(-0.7f, 0, 0);
        hinge.axis = Vector3.UnitY;
        hinge.connectedBody = frame;
        Steps(2);
        // Swing it about the hinge: 2 rad/s, with the matching speed of its centre 0.7 m out.
        rb.angularVelocity = new Vector3(0, 2f, 0);
        // The cross product gives (0, 0, -1.4). Spin without this centre speed would pull against
        // the hinge, and the solver would take some of the swing away.
        rb.velocity = Vector3.Cross(new Vector3(0, 2f, 0), new Vector3(0.7f, 0, 0));
        Seconds(0.5f);
        // 2 rad/s for 0.5 s is 1 rad, about 57 degrees. A door held by contact with the frame
        // would stay well below 40.
        Assert.InRange(MathF.Abs(hinge.angle), 40f, 70f);
        Assert.Equal(new Vector3(0, 1, 0), frame.transform.position);
    }

    [Fact]
    public void Hinge_CopiedWagon_HitchedAfterCopy_FollowsItsTower()
    {
        // A wagon template is copied at the spawn point, parented to the tower and hitched, all in one go.
        Ground();
        var tower = Crate(new Vector3(0, 1f, 0), 1.5f, mass: 1000f, name: "Tower");
        tower.isKinematic = true;
        var template = new GameObject("WagonTemplate");
        template.AddComponent<BoxCollider>().size = new Vector3(1.2f, 0.8f, 2f);
        template.AddComponent<Rigidbody>().mass = 200f;
        var h = template.AddComponent<HingeJoint>();
        h.anchor = new Vector3(0, 0, 1.5f);
        h.axis = Vector3.UnitY;
        // An inactive template takes no part in the simulation, which the check that it still
        // stands at the origin relies on, and its copy starts inactive as well.
        template.SetActive(false);
        Steps(2);

        var wagon = EngineObject.Instantiate(template, new Vector3(0, 0.4f, -2.5f), Quaternion.Identity);
        // Passing true keeps the world pose, so the wagon stays at the spawn point when it goes
        // under the tower.
        wagon.transform.SetParent(tower.transform, true);
        // Must come before SetActive: the joint should first enter the simulation already tied to
        // the tower, not to the world.
        wagon.GetComponent<HingeJoint>()!.connectedBody = tower;
        wagon.SetActive(true);
        for (int i = 1; i <= 100; i++)
        {
            tower.MovePosition(new Vector3(0, 1f, 0.06f * i));   // 3 m/s
            Steps(1);
        }
        Assert.Equal(6f, tower.transform.position.Z, 3);
        // The tower moved 100 × 0.06 = 6 m, and the wagon must have kept its 2.5 m distance behind
        // it.
        Assert.Equal(-2.5f + 6f, wagon.transform.position.Z, 1);
        Assert.Equal(new Vector3(0, 0, 0), template.transform.position);
        // At spawn the hitch is at y 0.4, z -2.5 + 1.5 = -1. Seen from the tower at height 1 that
        // is (0, -0.6, -1), and the two points must still meet after the drive.
        Assert.True(Vector3.Distance(wagon.GetComponent<HingeJoint>()!.worldAnchor, tower.transform.TransformPoint(new Vector3(0, -0.6f, -1f))) < 0.1f);
    }

    /// <summary>Drives a body along a path by setting its velocities, as an arcade vehicle does.</summary>
    sealed class PathDriver : Behaviour
    {
        /// <summary>
        /// Maps seconds to a ground position and a yaw in degrees. It has no default, so it must be
        /// set before the first fixed step.
        /// </summary>
        public Func<float, (Vector3 pos, float yaw)> path = null!;
        public float t;
        Rigidbody rb = null!;

        protected override void Start() => rb = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            t += Time.fixedDeltaTime;
            // Aims 0.2 s ahead and sets the velocity that covers the offset in those 0.2 s. A body
            // that is on the path at 8 m/s sees an offset of 1.6 m and so gets 8 m/s; one that
            // lags gets more and catches up.
            var (target, yaw) = path(t + 0.2f);
            var flat = target - transform.position;
            flat.Y = 0;
            var v = rb.velocity;
            // Keeps the vertical speed, so gravity and ground contact still decide the height.
            rb.velocity = new Vector3(flat.X / 0.2f, v.Y, flat.Z / 0.2f);
            float yawNow = Vectors.ToEuler(transform.rotation).Y;
            // DeltaAngle takes the short way round, so passing 180 degrees does not set off a full
            // turn back.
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
            // Here s is the distance driven; both formulas above give 4 m at t = 1, so the target
            // does not jump. Each section already passed is then subtracted from s.
            if (s < straight) return (new Vector3(0, 0, s), 0f);
            s -= straight;
            float arc = MathF.PI * radius;
            if (s < arc)
            {
                // Arc length over radius gives the angle on a circle centred at (10, 30). At half
                // a turn this yields (20, 30) and a yaw of 180, where the return leg begins.
                float a = s / radius;
                return (new Vector3(radius - radius * MathF.Cos(a), 0, straight + radius * MathF.Sin(a)), a * Mathf.Rad2Deg);
            }
            s -= arc;
            return (new Vector3(2 * radius, 0, straight - s), 180f);
        }

        var harvester = new GameObject("Harvester") { tag = "Harvester" };
        harvester.transform.position = new Vector3(0, 0.8f, 0);
        var hull = harvester.AddComponent<BoxCollider>();
        hull.size = new Vector3(2.5f, 1.6f, 5f);
        // The driver sets velocities directly, so a hull that grips the ground would brake against
        // it in each step.
        hull.sharedMaterial = new PhysicsMaterial { dynamicFriction = 0f, frictionCombine = PhysicsMaterialCombine.Minimum };
        var hrb = harvester.AddComponent<Rigidbody>();
        hrb.mass = 3000f;
        hrb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

        var wagons = new List<(Rigidbody body, HingeJoint joint, Transform connected, Vector3 localOnConnected)>();
        Rigidbody previous = hrb;
        // Position of the next coupling, at first the rear face of the 5 m hull. A wagon's centre
        // is 2 m behind its coupling and its anchor 2 m ahead of its centre, so the two coincide;
        // the next coupling is then 4 m further back, which leaves 1 m between the 3 m boxes.
        float z = -2.5f;
        for (int i = 0; i < 5; i++)
        {
            // Wagons hang under the harvester in the hierarchy, as hitched wagons do, and roll on one axle.
            var w = new GameObject("Wagon" + i, harvester.transform);
            w.transform.position = new Vector3(0, 1.0f, z - 2f);
            w.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 3f);
            foreach (float side in new[] { -0.9f, 0.9f })
            {
                var wheel = new GameObject("Wheel", w.transform);
                wheel.transform.localPosition = new Vector3(side, -0.5f, -0.6f);
                var wc = wheel.AddComponent<WheelCollider>();
                wc.radius = 0.4f;
                wc.suspensionDistance = 0.2f;
                wc.suspensionSpring = new JointSpring(20000f, 2500f, 0.5f);
            }
            var rb = w.AddComponent<Rigidbody>();
            rb.mass = 400f;
            var hinge = w.AddComponent<HingeJoint>();
            hinge.anchor = new Vector3(0, 0, 2f);
            hinge.axis = Vector3.UnitY;
            hinge.connectedBody = previous;
            // Stores the coupling in the local space of the body ahead while the chain is still
            // straight. Later its distance from the joint's own anchor is the gap.
            var anchorWorld = w.transform.TransformPoint(hinge.anchor);
            wagons.Add((rb, hinge, previous.transform, previous.transform.InverseTransformPoint(anchorWorld)));
            previous = rb;
            z -= 4f;
        }
        harvester.AddComponent<PathDriver>().path = Path;

        float maxGap = 0f;
        // The pull-away costs 4 m, or 0.5 s at 8 m/s, which the extra 0.5 makes up. After about
        // 11.9 s the path has reached the end of the return leg at (20, 0), as the position check
        // below expects.
        float duration = (2 * straight + MathF.PI * radius) / speed + 0.5f;
        for (int step = 0; step < (int)(duration / 0.02f); step++)
        {
            Steps(1);
            foreach (var (body, joint, connected, local) in wagons)
                maxGap = MathF.Max(maxGap, Vector3.Distance(joint.worldAnchor, connected.TransformPoint(local)));
        }

        Assert.True(maxGap < 0.1f, $"joint gap reached {maxGap:F3} m");
        Assert.True(harvester.transform.position.X > 15f && harvester.transform.position.Z < 10f, $"harvester at {harvester.transform.position}");
        var last = wagons[^1].body.transform;
        // The last wagon started 20.5 m behind the harvester, less than the 30 m return leg, so it
        // too should be out of the bend and facing -Z.
        Assert.True(Vector3.Dot(last.forward, -Vector3.UnitZ) > 0.7f, $"last wagon faces {last.forward}");
        foreach (var (body, _, _, _) in wagons)
        {
            // Wagons start at height 1 and travel at 8 m/s; leaving these ranges means the chain
            // has lifted, sunk or whipped.
            Assert.InRange(body.transform.position.Y, 0.8f, 1.2f);
            Assert.True(body.velocity.Length() < 12f, $"{body.name} at {body.velocity.Length():F1} m/s, pos {body.transform.position}");
        }
    }
}
