/*
 * Times one 0.02 s physics step of the same scene twice, through the engine layer
 * (BuildEngineScene) and straight on Jitter (BareScene), and divides the medians. Run builds both,
 * warms them up side by side, samples them in alternating rounds and sorts the times for the
 * percentiles. The engine world holds either simulated or blended poses, and a step has to start
 * from the simulated ones, so the show and unshow calls must stay paired. Layout constants and
 * position helpers are shared, but masses, damping and wheel settings are written out in both
 * scenes and must be changed together.
 */
using System.Numerics;
using Furrow.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Bench;

/// <summary>
/// One fixed physics step of a career-sized scene: three vehicles on four wheel colliders driving circles over a
/// field of 1,500 trigger chunks, with three dozen static obstacles and the ground. The same bodies also run in a
/// bare physics world with the least bookkeeping that gives the same triggers and wheels, so the figure shows what
/// the engine layer adds. The vehicles interpolate, as the game's do; showing their blended poses after a frame's
/// steps and taking them back before the next is measured on its own (the bare world has nothing like it).
/// </summary>
public sealed class PhysicsBench : IBenchSuite
{
    const int ChunksX = 50, ChunksZ = 30, Obstacles = 36, Vehicles = 3;
    const float Dt = 0.02f;
    const int Substeps = 4;

    public string Prefix => "physics";

    /// <summary>
    /// The sign of Z decides a wheel's role in both scenes: positive steers, negative drives.
    /// </summary>
    static readonly Vector3[] WheelOffsets = { new(-0.9f, -0.3f, 1.4f), new(0.9f, -0.3f, 1.4f), new(-0.9f, -0.3f, -1.4f), new(0.9f, -0.3f, -1.4f) };
    static Vector3 Centre(int v) => new(-30f + v * 30f, 0, 0);

    public IEnumerable<Figure> Run()
    {
        try
        {
            Runtime.Reset();
            var ours = BuildEngineScene();
            using var bare = new BareScene();

            // A frame as the runtime runs it: simulated poses back, one step, blended poses shown.
            Action step = () => ours.FixedStep(Dt);
            Action show = () => ours.AfterFixedSteps(0.4f);
            Action unshow = ours.BeforeFixedSteps;
            Action frame = () => { unshow(); step(); show(); };
            // Warm up both well past the runtime's tiered compilation, so both run fully optimised code.
            var warm = System.Diagnostics.Stopwatch.StartNew();
            // Each frame ends with the blended poses shown, which is the state the sampling loop
            // expects on entry.
            while (warm.Elapsed.TotalSeconds < 2.0) { frame(); bare.Step(); }

            var mine = new List<double>();
            var theirs = new List<double>();
            var shows = new List<double>();
            // Short alternating rounds spread any drift in machine speed over both worlds; each
            // ends up with 10 * 200 = 2000 samples.
            for (int round = 0; round < 10; round++)
            {
                for (int i = 0; i < 200; i++)
                {
                    // Untimed: puts the simulated poses back so that the step starts from them.
                    unshow();
                    mine.Add(Time(step));
                    // Operands run left to right, so the poses are shown and then taken back; the
                    // untimed show that follows leaves them blended for the next pass.
                    shows.Add(Time(show) + Time(unshow));
                    show();
                }
                for (int i = 0; i < 200; i++) theirs.Add(Time(bare.Step));
            }
            var a = mine.ToArray();
            var b = theirs.ToArray();
            var c = shows.ToArray();
            Array.Sort(a);
            Array.Sort(b);
            Array.Sort(c);
            double p50 = Measure.Percentile(a, 50), bareP50 = Measure.Percentile(b, 50);
            // Counts the whole frame, so allocations from showing and taking back poses are
            // included along with the step's.
            double bytes = Measure.AllocatedPerRun(300, frame);
            // The figures are computed here, before the finally block resets the runtime, since
            // the last one still reads the engine world.
            return
            [
                new Figure("physics.step_ms_p50", p50, "ms"),
                new Figure("physics.step_ms_p95", Measure.Percentile(a, 95), "ms"),
                new Figure("physics.bare_step_ms_p50", bareP50, "ms"),
                new Figure("physics.ratio_vs_bare", p50 / bareP50, "x"),
                new Figure("physics.interpolation_ms_p50", Measure.Percentile(c, 50), "ms"),
                new Figure("physics.alloc_bytes_per_step", bytes, "bytes"),
                new Figure("physics.trigger_events_per_step", ChunkCounter.Events / (double)ChunkCounter.Steps(ours), "events"),
            ];
        }
        finally
        {
            Runtime.Reset();
        }
    }

    static double Time(Action step)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        step();
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>A chunk's behaviour: notes each entry, as the game's detectors listen for them.</summary>
    sealed class ChunkCounter : Behaviour
    {
        /// <summary>
        /// Static so that all chunks add to one total; it runs from scene building on, warm-up
        /// included, as does the step index it is divided by.
        /// </summary>
        public static long Events;
        protected override void OnTriggerEnter(Collider other) => Events++;
        protected override void OnTriggerExit(Collider other) => Events++;
        /// <summary>
        /// At least 1, so the division is defined even before the first step.
        /// </summary>
        public static int Steps(PhysicsWorld w) => Math.Max(1, w.StepIndex);
    }

    static PhysicsWorld BuildEngineScene()
    {
        ChunkCounter.Events = 0;
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        var field = new GameObject("Field");
        for (int x = 0; x < ChunksX; x++)
            for (int z = 0; z < ChunksZ; z++)
            {
                var c = new GameObject("Chunk", field.transform);
                c.transform.position = ChunkPosition(x, z);
                var box = c.AddComponent<BoxCollider>();
                box.size = new Vector3(1.8f, 1f, 1.8f);
                box.isTrigger = true;
                c.AddComponent<ChunkCounter>();
            }
        for (int i = 0; i < Obstacles; i++)
        {
            var o = new GameObject("Obstacle");
            o.transform.position = ObstaclePosition(i);
            o.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
        }
        for (int v = 0; v < Vehicles; v++)
        {
            var car = new GameObject("Vehicle") { tag = "Tractor" };
            car.transform.position = Centre(v) + new Vector3(0, 0.9f, -10f);
            // Matches the quarter turn about Y in BareScene, so the vehicles start with the same
            // heading in both worlds.
            car.transform.rotation = Vectors.Euler(0, 90, 0);
            car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 4f);
            foreach (var off in WheelOffsets)
            {
                var w = new GameObject("Wheel", car.transform);
                w.transform.localPosition = off;
                var wc = w.AddComponent<WheelCollider>();
                wc.radius = 0.4f;
                wc.suspensionDistance = 0.3f;
                // Rear wheels push and front wheels turn, which makes the vehicles circle and keep
                // crossing chunk borders.
                if (off.Z < 0) wc.motorTorque = 700f;
                else wc.steerAngle = 15f;
            }
            var rb = car.AddComponent<Rigidbody>();
            rb.mass = 1000f;
            rb.drag = 0.5f;
            rb.centerOfMass = new Vector3(0, -0.3f, 0);
            rb.interpolation = RigidbodyInterpolation.Interpolate;
        }
        Furrow.Engine.Physics.substepCount = Substeps;
        Furrow.Engine.Physics.SyncTransforms();
        return PhysicsWorld.Current!;
    }

    /// <summary>
    /// Centres are 2 m apart and boxes 1.8 m wide, leaving gaps of 0.2 m; x runs from -50 to 48 and
    /// z from -30 to 28.
    /// </summary>
    static Vector3 ChunkPosition(int x, int z) => new(-50f + x * 2f, 0.5f, -30f + z * 2f);
    /// <summary>
    /// Three rows of twelve outside the chunk field: i = 13 gives x = -70 + 1 * 12 = -58 and z =
    /// 45.
    /// </summary>
    static Vector3 ObstaclePosition(int i) => new(-70f + (i % 12) * 12f, 1f, i < 12 ? -45f : i < 24 ? 45f : 60f);

    /// <summary>The same bodies straight on the physics library: a trigger filter with enter and exit sets, and plain ray-cast wheels.</summary>
    sealed class BareScene : IDisposable, IBroadPhaseFilter
    {
        readonly World world = new() { SubstepCount = Substeps };
        readonly HashSet<RigidBodyShape> triggers = new();
        /// <summary>
        /// Trigger pairs overlapping in the previous step and in the current one; Step compares
        /// them and then swaps them.
        /// </summary>
        HashSet<ulong> inside = new(256), now = new(256);
        readonly List<(RigidBody body, RigidBodyShape shape)> cars = new();
        readonly DynamicTree.RayCastFilterPre pre;
        /// <summary>
        /// The vehicle whose wheels are being cast; the ray filter reads it, so it must be set
        /// before the first cast.
        /// </summary>
        RigidBody? castingFrom;
        public long events;

        public BareScene()
        {
            world.BroadPhaseFilter = this;
            // Built once and kept, so casting a ray needs no new delegate; it skips the vehicle's
            // own body and the trigger chunks.
            pre = p => p is RigidBodyShape s && s.RigidBody != castingFrom && !triggers.Contains(s);
            Static(new JVector(0, -0.5f, 0), new JVector(400, 1, 400), false);
            for (int x = 0; x < ChunksX; x++)
                for (int z = 0; z < ChunksZ; z++)
                    Static(ChunkPosition(x, z).J(), new JVector(1.8f, 1f, 1.8f), true);
            for (int i = 0; i < Obstacles; i++) Static(ObstaclePosition(i).J(), new JVector(1, 2, 1), false);
            for (int v = 0; v < Vehicles; v++)
            {
                var b = world.CreateRigidBody();
                var com = new JVector(0, -0.3f, 0);
                var rot = JQuaternion.CreateRotationY(MathF.PI / 2f);
                // Jitter places a body by its centre of mass, so the rotated offset is added to
                // the vehicle's origin: height 0.9 - 0.3 = 0.6.
                b.Position = (Centre(v) + new Vector3(0, 0.9f, -10f)).J() + JVector.Transform(com, rot);
                b.Orientation = rot;
                // Shifted back by the same offset, which keeps the box centred on the vehicle's
                // origin.
                var shape = new TransformedShape(new BoxShape(1.8f, 0.6f, 4f), -com);
                b.AddShape(shape);
                // Comes after AddShape, which by default recomputes the mass from the shapes and
                // would overwrite this value.
                b.SetMassInertia(1000f);
                // Turns a drag rate per second into the fraction lost over Dt: 0.5 gives 0.01 /
                // 1.01, about 0.0099, leaving 1 / 1.01 of the speed.
                b.Damping = (0.5f * Dt / (1 + 0.5f * Dt), 0.05f * Dt / (1 + 0.05f * Dt));
                cars.Add((b, shape));
            }
        }

        void Static(JVector at, JVector size, bool trigger)
        {
            var b = world.CreateRigidBody();
            b.Position = at;
            b.MotionType = MotionType.Static;
            var s = new BoxShape(size);
            b.AddShape(s);
            if (trigger) triggers.Add(s);
        }

        /// <summary>
        /// Called by the world for pairs whose bounding boxes overlap. True lets the pair collide;
        /// trigger pairs are noted in the current set and refused, so they produce no contacts.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return false;
            bool ta = triggers.Contains(sa), tb = triggers.Contains(sb);
            if (!ta && !tb) return true;
            if (ta && tb) return false;
            var t = ta ? sa : sb;
            var o = ta ? sb : sa;
            // Chunks rest on the static ground, and without this check those pairs would count as
            // trigger overlaps.
            if (o.RigidBody.MotionType == MotionType.Static) return false;
            // Bounding boxes may overlap where the shapes don't, hence the exact test. The key
            // puts the smaller id in the upper half, so shapes 7 and 12 give the same key in
            // either order.
            if (NarrowPhase.Overlap(t, o, t.RigidBody.Orientation, o.RigidBody.Orientation, t.RigidBody.Position, o.RigidBody.Position))
                now.Add(t.ShapeId < o.ShapeId ? (t.ShapeId << 32) ^ o.ShapeId : (o.ShapeId << 32) ^ t.ShapeId);
            return false;
        }

        public void Step()
        {
            // Wheel forces go in first, because the following world step is what turns them into
            // motion.
            foreach (var (body, _) in cars) Wheels(body);
            // False keeps the step on this thread, which Filter relies on when it adds to a plain
            // HashSet.
            world.Step(Dt, false);
            // A pair only in the new set is an entry, one only in the old set an exit: from {A, B}
            // to {B, C} makes two events.
            foreach (var k in now) if (!inside.Contains(k)) events++;
            foreach (var k in inside) if (!now.Contains(k)) events++;
            (inside, now) = (now, inside);
            // After the swap this is the older set; clearing it keeps its capacity for the next
            // step.
            now.Clear();
        }

        /// <summary>Spring, drive and grip per wheel, as forces for this step.</summary>
        void Wheels(RigidBody b)
        {
            var rot = b.Orientation;
            var up = JVector.Transform(JVector.UnitY, rot);
            var fwdBody = JVector.Transform(JVector.UnitZ, rot);
            // Undoes the centre-of-mass offset, since the wheel offsets are measured from the
            // vehicle's origin.
            var origin = b.Position - JVector.Transform(new JVector(0, -0.3f, 0), rot);
            castingFrom = b;
            foreach (var off in WheelOffsets)
            {
                var mount = origin + JVector.Transform(off.J(), rot);
                // The reach is 0.3 of suspension plus 0.4 of wheel radius; a wheel that finds
                // nothing within it is in the air and adds no force.
                if (!world.DynamicTree.RayCast(mount, -up, 0.7f, pre, null, out _, out var n, out float d)) continue;
                float comp = 0.7f - d;
                var p = mount - up * d;
                // In Jitter % is the cross product, so this is the velocity of the contact point,
                // spin included.
                var v = b.Velocity + (b.AngularVelocity % (p - b.Position));
                // With comp = 0.25 and no movement along up: 2452 + 35000 * 0.1 = 5952. Rising
                // lowers it, and the floor of zero stops the spring pulling the vehicle down.
                float fz = MathF.Max(0f, 2452f + 35000f * (comp - 0.15f) - 4500f * JVector.Dot(v, up));
                var fwd = off.Z > 0 ? JVector.Transform(fwdBody, JQuaternion.CreateFromAxisAngle(up, 15f * MathF.PI / 180f)) : fwdBody;
                var side = n % fwd;
                // Opposes sideways sliding: 0.1 m/s gives -0.1 * 250 / 0.02 * 0.6 = -750, limited
                // to the wheel's load. Clamp needs fz not to be negative, which the Max above
                // ensures.
                float fy = Math.Clamp(-JVector.Dot(v, side) * 250f / Dt * 0.6f, -fz, fz);
                // Torque over wheel radius, 1750 at each rear wheel.
                float fx = off.Z < 0 ? 700f / 0.4f : 0f;
                var force = up * fz + side * fy + fwd * fx;
                // Taken by reference so that the additions reach the body's own state and not a
                // copy.
                ref var data = ref b.Data;
                // One substep lasts 0.02 / 4 = 0.005 s, and the velocity changes below are sized
                // for that, not for the whole step.
                float k = Dt / Substeps;
                data.DeltaVelocity += JVector.Multiply(force, data.InverseMassVector) * k;
                // The lever arm crossed with the force gives the torque; += lets the four wheels
                // add up.
                data.DeltaAngularVelocity += JVector.Transform((p - b.Position) % force, data.InverseInertiaWorld) * k;
            }
        }

        public void Dispose() => world.Dispose();
    }
}

static class BenchConv
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);
}
