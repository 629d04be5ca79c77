/*
 * Drives a full tractor over trigger colliders and checks how often each one is entered. Autopilot
 * steers the tractor round a loop of waypoints in the fixed update, while Chunk and TagLog record
 * what enters their triggers. The tractor enters with two tagged colliders, its body and its back
 * collider, so counting a chunk once depends on the chunk switching its own collider off.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Vehicles;

namespace Furrow.Packages.Tests.Vehicles;

public sealed class CourseTests : VehicleTest
{
    /// <summary>A field chunk as the game counts them: the first tractor or back collider to enter counts it, then it switches itself off.</summary>
    sealed class Chunk : Behaviour
    {
        public int counted;
        public int entries;

        protected override void OnTriggerEnter(Collider other)
        {
            // Counted before the tag check, so entries also shows contacts that do not count.
            entries++;
            if (!other.CompareTag("Tractor") && !other.CompareTag("BackCol")) return;
            counted++;
            // With the collider off, neither the tractor's other collider nor the second lap can
            // enter again, so both counters stay at 1.
            GetComponent<BoxCollider>()!.enabled = false;
        }
    }

    /// <summary>Steers towards each waypoint in turn, slowing for the corners.</summary>
    sealed class Autopilot : Behaviour
    {
        public Vector3[] route = Array.Empty<Vector3>();
        public int next;
        public int laps;
        VehicleController car = null!;

        /// <summary>
        /// Looks for the controller on the same object, so the pilot must be added to a vehicle
        /// that already has one.
        /// </summary>
        protected override void Start() => car = GetComponent<VehicleController>()!;

        protected override void FixedUpdate()
        {
            var to = route[next] - transform.position;
            to.Y = 0;
            // A waypoint counts as reached within 4 m, measured flat. The return leaves the
            // previous steering and throttle in force for one step, and a lap is counted when the
            // index wraps to 0, on reaching the last waypoint.
            if (to.Length() < 4f)
            {
                next = (next + 1) % route.Length;
                if (next == 0) laps++;
                return;
            }
            float angle = Vectors.SignedAngle(transform.forward, to, Vector3.UnitY);
            // Steering is proportional up to 25 degrees and full beyond: 10 degrees gives 0.4, 50
            // gives 1. At 50 degrees and a speed of 20 the throttle is -0.3, but at a speed of 10
            // it stays at 0.8.
            car.steerInput = Math.Clamp(angle / 25f, -1f, 1f);
            car.throttleInput = MathF.Abs(angle) > 35f && car.currentSpeed > 15f ? -0.3f : 0.8f;
        }
    }

    [Fact]
    public void Tractor_DrivingACourseTwice_CountsEachChunkOnce()
    {
        // A 60 m by 30 m loop; the chunk row lies across the first straight's path.
        var route = new[] { new Vector3(0, 0, 60), new Vector3(30, 0, 60), new Vector3(30, 0, 0), new Vector3(0, 0, 0) };
        var chunks = new List<Chunk>();
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("Chunk" + i);
            // The centres run from Z = 12 to 45, so the whole row lies on the first 60 m straight,
            // 3 m to either side of it.
            go.transform.position = new Vector3(0, 0.5f, 12f + i * 3f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(6f, 1f, 1f);
            box.isTrigger = true;
            chunks.Add(go.AddComponent<Chunk>());
        }
        var decoy = new GameObject("OffPath");
        // In the middle of the loop, 15 m from both long straights, so any entry here would mean a
        // trigger fired without being driven through.
        decoy.transform.position = new Vector3(15f, 0.5f, 30f);
        var decoyBox = decoy.AddComponent<BoxCollider>();
        decoyBox.isTrigger = true;
        var decoyChunk = decoy.AddComponent<Chunk>();

        var t = Tractor(Vector3.Zero);
        var pilot = t.gameObject.AddComponent<Autopilot>();
        pilot.route = route;
        float lowest = 1f;
        // The step limit ends the loop if the tractor gets stuck; the lap check below then fails
        // instead of the test hanging.
        for (int i = 0; i < 3000 && pilot.laps < 2; i++)
        {
            Steps(1);
            lowest = MathF.Min(lowest, Upright(t));
        }

        Assert.Equal(2, pilot.laps);
        Assert.All(chunks, c => Assert.Equal(1, c.counted));
        Assert.All(chunks, c => Assert.Equal(1, c.entries));
        Assert.Equal(0, decoyChunk.entries);
        Assert.True(lowest > 0.85f, $"tilted to {lowest}");
    }

    [Fact]
    public void Tractor_BodyAndBackCollider_EachEnterAChunkThatStaysOn()
    {
        var go = new GameObject("Gate");
        go.transform.position = new Vector3(0, 0.5f, 15f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(6f, 1f, 1f);
        box.isTrigger = true;
        var tags = new List<string>();
        go.AddComponent<TagLog>().tags = tags;

        var t = Tractor(Vector3.Zero);
        t.throttleInput = 0.6f;
        Seconds(6f);

        Assert.True(t.transform.position.Z > 25f);
        // Sorted because the order in which the two colliders enter is not what is tested; the
        // exact list still demands one entry from each.
        Assert.Equal(new[] { "BackCol", "Tractor" }, tags.OrderBy(x => x, StringComparer.Ordinal).ToArray());
    }

    sealed class TagLog : Behaviour
    {
        public List<string> tags = null!;
        protected override void OnTriggerEnter(Collider other) => tags.Add(other.tag);
    }
}
