/*
 * Checks that interpolated bodies are shown moving evenly between fixed steps while the simulation
 * stays exactly as it would be without interpolation. Two positions are compared throughout:
 * transform.position, the shown pose as LateUpdate reads it, and worldCenterOfMass, the simulated
 * one. Small behaviours record what each phase sees, and Runtime.Step runs a number of frames of a
 * given length against steps of 0.02 s. Frame lengths that don't divide evenly into steps are
 * essential, since only then does time remain over and the two positions differ. Most tests warm
 * up first and then clear what was recorded.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

public sealed class InterpolationTests : PhysicsTest
{
    /// <summary>Notes in LateUpdate where its target is shown, as a following camera reads it.</summary>
    sealed class Watcher : Behaviour
    {
        public Transform target = null!;
        public readonly List<Vector3> seen = new();
        /// <summary>
        /// LateUpdate comes after the frame's fixed steps, so it reads the pose that is on show in
        /// that frame.
        /// </summary>
        protected override void LateUpdate() => seen.Add(target.position);
    }

    /// <summary>Steers in FixedUpdate from the transform it reads, as vehicle controllers do; notes what it read.</summary>
    sealed class Steerer : Behaviour
    {
        public readonly List<Vector3> read = new();
        Rigidbody rb = null!;
        protected override void Start() => rb = GetComponent<Rigidbody>()!;
        protected override void FixedUpdate()
        {
            var p = transform.position;
            // Must be the simulated pose even while a blended one is on show between steps.
            read.Add(p);
            // A pull towards (0, 4) in X and Z plus a push along the body's heading. The force
            // depends on the pose read, so a blended pose leaking into FixedUpdate would change
            // the whole path, not just the notes.
            rb.AddForce(new Vector3(-p.X, 0, 4f - p.Z) * 20f + transform.forward * 5f);
            rb.AddTorque(new Vector3(0, 3f, 0));
        }
    }

    static Rigidbody Mover(Vector3 at, Vector3 velocity, RigidbodyInterpolation mode, string name = "Mover", Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        // Set after parenting and in world space, so a child body starts at the given place
        // wherever its parent is.
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity the speed stays constant, and expected positions are simply speed ×
        // time.
        rb.useGravity = false;
        rb.velocity = velocity;
        rb.interpolation = mode;
        return rb;
    }

    static Watcher Watch(Transform target)
    {
        var w = new GameObject("Camera").AddComponent<Watcher>();
        w.target = target;
        return w;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(30)]
    public void Interpolation_ConstantVelocity_ShowsEvenlySpacedPositionsEveryFrame(int frameRate)
    {
        var smooth = Mover(new Vector3(0, 1, 0), new Vector3(6, 0, 0), RigidbodyInterpolation.Interpolate, "Smooth");
        var plain = Mover(new Vector3(0, 1, 5), new Vector3(6, 0, 0), RigidbodyInterpolation.None, "Plain");
        var onSmooth = Watch(smooth.transform);
        var onPlain = Watch(plain.transform);
        float frame = 1f / frameRate;
        // A warm-up of about 0.1 s, whose frames are thrown away so that only settled blending is
        // measured over the following second.
        Runtime.Step(frameRate / 10, frame);
        onSmooth.seen.Clear();
        onPlain.seen.Clear();
        Runtime.Step(frameRate, frame);

        // At 60 frames per second this is 6 / 60 = 0.1 m.
        float spacing = 6f * frame;
        for (int i = 1; i < onSmooth.seen.Count; i++)
        {
            float dx = onSmooth.seen[i].X - onSmooth.seen[i - 1].X;
            Assert.True(MathF.Abs(dx - spacing) < 2e-4f, $"frame {i}: moved {dx}, every frame should move {spacing}");
            Assert.Equal(1f, onSmooth.seen[i].Y);
        }
        // One step behind the simulation, never ahead of it.
        float lag = smooth.worldCenterOfMass.X - onSmooth.seen[^1].X;
        // One step covers 6 × 0.02 = 0.12 m, the most the shown pose may lag. The small positive
        // lower bound rules out a pose level with or ahead of the simulation.
        Assert.InRange(lag, 6f * 0.02f * 0.01f, 6f * 0.02f + 1e-4f);

        // Without it, frames between steps repeat a pose (or, below the step rate, skip unevenly).
        var plainSteps = new HashSet<float>();
        // At 60 or 144 frames per second a frame advances 0 or 0.12 m, at 30 it is 0.12 or 0.24 m.
        // Rounding to millimetres keeps float noise from counting as different steps, so more than
        // one value means real judder.
        for (int i = 1; i < onPlain.seen.Count; i++) plainSteps.Add(MathF.Round(onPlain.seen[i].X - onPlain.seen[i - 1].X, 3));
        Assert.True(plainSteps.Count > 1, "a plain body should judder at this frame rate");
    }

    [Fact]
    public void Interpolation_LeavesTheSimulationExactlyAsWithout()
    {
        (string state, string read) Run(RigidbodyInterpolation mode)
        {
            // Both runs must start from the same empty world, or their results could not be
            // compared digit by digit.
            Runtime.Reset();
            Ground();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                // Tilted, offset crates tumble into each other, so even a tiny disturbance from
                // interpolation would grow into a different end state.
                var c = Crate(new Vector3(i % 2 * 0.7f, 1 + i * 1.2f, i % 3 * 0.4f));
                c.transform.rotation = Vectors.Euler(i * 11, i * 17, 0);
                c.interpolation = mode;
                bodies.Add(c);
            }
            var car = Crate(new Vector3(3, 0.5f, 0), 1f, 50f, "Car");
            car.interpolation = mode;
            var steer = car.gameObject.AddComponent<Steerer>();
            bodies.Add(car);
            // A hitched body under it in the hierarchy that does not interpolate, and one that does.
            var trailer = Mover(new Vector3(3, 0.6f, -2), new Vector3(0, 0, 1), RigidbodyInterpolation.None, "Trailer", car.transform);
            // Two bodies under the car test both directions of the hierarchy: writing the car's
            // blended pose must disturb neither the plain child nor the blended one.
            var drone = Mover(new Vector3(3, 3, 0), new Vector3(1, 0, 1), mode, "Drone", car.transform);
            bodies.Add(trailer);
            bodies.Add(drone);

            // 137 frames of 1/60 s are about 2.28 s, and few of them end exactly on a step.
            Runtime.Step(137, 1f / 60f);
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            // The round-trip format keeps full float precision, so comparing the strings also
            // reveals a difference in the last digit.
            string state = string.Join(";", bodies.Select(b => string.Join(",", new[] { b.worldCenterOfMass, b.velocity, b.angularVelocity }.Select(v => v.ToString("R", inv)))));
            return (state, string.Join(";", steer.read.Select(v => v.ToString("R", inv))));
        }

        var plain = Run(RigidbodyInterpolation.None);
        var smooth = Run(RigidbodyInterpolation.Interpolate);
        Assert.Equal(plain.state, smooth.state);
        // Equal end states are not enough: what the steering script read in each fixed step must
        // match as well.
        Assert.Equal(plain.read, smooth.read);
    }

    [Fact]
    public void Interpolation_GameTeleport_JumpsThereWithoutBlendingFromTheOldPlace()
    {
        var rb = Mover(new Vector3(0, 1, 0), new Vector3(6, 0, 0), RigidbodyInterpolation.Interpolate);
        var cam = Watch(rb.transform);
        // 20 frames are 0.333 s, or 16.7 steps, so the body is caught between two steps.
        Runtime.Step(20, 1f / 60f);

        // Set between frames (as from Update) while a blended pose is shown.
        rb.transform.position = new Vector3(0, 1, 50);
        cam.seen.Clear();
        Runtime.Step(30, 1f / 60f);

        // Blending across the jump would show some Z between 0 and 50.
        Assert.All(cam.seen, p => Assert.Equal(50f, p.Z));
        // The first frame blends from where it was put to where the first step took it, no further back.
        Assert.InRange(cam.seen[0].X, 0f, 0.12f);
        // X restarts at 0 and may only grow; a step back would mean an old pose was mixed in.
        for (int i = 1; i < cam.seen.Count; i++) Assert.True(cam.seen[i].X >= cam.seen[i - 1].X);
        // The simulation went on from the new place at the same speed: 30 frames at 60 Hz is half a second.
        Assert.Equal(3f, rb.worldCenterOfMass.X, 2);
        Assert.Equal(6f, rb.velocity.X, 3);
        Assert.Equal(50f, rb.worldCenterOfMass.Z, 4);
        // Evenly again from the first step after the jump.
        var tail = cam.seen.Skip(5).ToList();
        // 6 m/s at 60 frames per second is 0.1 m a frame.
        for (int i = 1; i < tail.Count; i++) Assert.Equal(0.1f, tail[i].X - tail[i - 1].X, 3);
    }

    /// <summary>
    /// Writing the parent's pose would normally drag a child transform along. The parent is shown
    /// up to 0.12 m behind its simulated place, so a child that is not put back would show an X
    /// other than 0, whether or not it interpolates itself.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Interpolation_ChildBodyUnderInterpolatedParent_IsNotCarriedByIt(bool childInterpolates)
    {
        var parent = Mover(new Vector3(0, 1, 0), new Vector3(6, 0, 0), RigidbodyInterpolation.Interpolate, "Tractor");
        var child = Mover(new Vector3(0, 1, -3), new Vector3(0, 0, -3), childInterpolates ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None, "Wagon", parent.transform);
        var cam = Watch(child.transform);
        Runtime.Step(90, 1f / 60f);

        // The parent ran 9 m along X; the child, its own body, keeps X = 0 in the simulation and on screen.
        Assert.Equal(9f, parent.worldCenterOfMass.X, 2);
        Assert.Equal(0f, child.worldCenterOfMass.X, 4);
        Assert.All(cam.seen, p => Assert.Equal(0f, p.X, 4));
        Assert.Equal(-3f - 4.5f, child.worldCenterOfMass.Z, 2);
        // Only an interpolating child moves evenly, by -3 / 60 = -0.05 m a frame; a plain one
        // moves in whole steps, so its spacing is not checked.
        if (childInterpolates)
            for (int i = 10; i < cam.seen.Count; i++) Assert.Equal(-0.05f, cam.seen[i].Z - cam.seen[i - 1].Z, 3);
    }

    /// <summary>Notes in LateUpdate how far apart the two shown halves of a hitch are.</summary>
    sealed class HitchWatcher : Behaviour
    {
        public HingeJoint hitch = null!;
        public Transform tower = null!;
        /// <summary>
        /// The hitch point in the tower's local space. It must match the joint's anchor at the
        /// start, or the distance measured would include a constant offset.
        /// </summary>
        public Vector3 onTower;
        public float widest;
        protected override void LateUpdate()
            => widest = MathF.Max(widest, Vector3.Distance(hitch.worldAnchor, tower.TransformPoint(onTower)));
    }

    /// <summary>
    /// The trailer asks for no interpolation but is hinged to a body that has it. It must then be
    /// shown blended as well, or the hitch would seem to open and close between steps.
    /// </summary>
    [Fact]
    public void Interpolation_BodyHingedToAnInterpolatedOne_IsShownTheSameWay()
    {
        var tractor = Mover(new Vector3(0, 1, 0), new Vector3(8, 0, 0), RigidbodyInterpolation.Interpolate, "Tractor");
        tractor.mass = 1000f;
        var trailer = Mover(new Vector3(-2, 1, 0), new Vector3(8, 0, 0), RigidbodyInterpolation.None, "Trailer");
        var hitch = trailer.gameObject.AddComponent<HingeJoint>();
        // The anchor lies at -2 + 1 = -1 on X, the same point as the tractor's local (-1, 0, 0)
        // given to the watcher below.
        hitch.anchor = new Vector3(1, 0, 0);
        hitch.axis = Vector3.UnitY;
        hitch.connectedBody = tractor;
        var watcher = new GameObject("Camera").AddComponent<HitchWatcher>();
        watcher.hitch = hitch;
        watcher.tower = tractor.transform;
        watcher.onTower = new Vector3(-1, 0, 0);
        Runtime.Step(10, 1f / 60f);
        // Drops the widest gap of the warm-up frames, so that only the next second counts.
        watcher.widest = 0f;

        Runtime.Step(60, 1f / 60f);

        // Shown one step apart, the two halves would be up to 8 m/s × 0.02 s = 0.16 m apart.
        Assert.True(watcher.widest < 0.01f, $"hitch seemed to open by {watcher.widest:F3} m");
        // 70 frames at 8 m/s are about 9.3 m; this keeps the gap check from passing on bodies that
        // never moved.
        Assert.True(tractor.transform.position.X > 7f);
    }

    [Fact]
    public void Interpolation_TurnedOffOrDeactivated_ShowsTheSimulatedPoseAgain()
    {
        var rb = Mover(new Vector3(0, 1, 0), new Vector3(6, 0, 0), RigidbodyInterpolation.Interpolate);
        // 21 frames are 0.35 s, or 17.5 steps. The half step left over makes the shown and
        // simulated positions differ, which the next check needs.
        Runtime.Step(21, 1f / 60f);
        Assert.NotEqual(rb.worldCenterOfMass.X, rb.transform.position.X);

        rb.interpolation = RigidbodyInterpolation.None;
        // The changed mode shows at the next frame, and from then on the two positions must be
        // exactly equal.
        Runtime.Step(1, 1f / 60f);
        Assert.Equal(rb.worldCenterOfMass.X, rb.transform.position.X);

        rb.interpolation = RigidbodyInterpolation.Interpolate;
        Runtime.Step(4, 1f / 60f);
        // Noted while the blended pose lags behind, so the checks below can tell which of the two
        // the transform is given.
        float simulated = rb.worldCenterOfMass.X;
        Assert.NotEqual(simulated, rb.transform.position.X);
        rb.gameObject.SetActive(false);
        Engine.Physics.SyncTransforms();   // leaves the world now, between frames
        // On leaving the world the transform must be handed the simulated pose; keeping the
        // blended one would set the body back a little each time it is switched off.
        Assert.Equal(simulated, rb.transform.position.X);
        rb.gameObject.SetActive(true);
        Runtime.Step(1, 0.02f);
        // The body returns where the simulation left it. Coming back at the blended pose, or
        // already moving a step at 6 m/s (0.12 m), would fail here.
        Assert.Equal(simulated, rb.worldCenterOfMass.X, 4);
    }

    [Fact]
    public void Interpolation_SteadyFrames_AllocateNothing()
    {
        Ground();
        // Thirty static triggers under one parent make the scene hold many idle colliders. They
        // lie well below the movers, so no contacts take part in the measurement.
        var field = new GameObject("Field");
        for (int i = 0; i < 30; i++)
        {
            var c = new GameObject("Chunk", field.transform);
            c.transform.position = new Vector3(i * 2f, 0.5f, 10f);
            var box = c.AddComponent<BoxCollider>();
            box.size = new Vector3(1.8f, 1, 1.8f);
            box.isTrigger = true;
        }
        var movers = new List<Rigidbody>();
        for (int i = 0; i < 3; i++) movers.Add(Mover(new Vector3(0, 5 + i * 2, 10), new Vector3(2, 0, 0), RigidbodyInterpolation.Interpolate, "Mover" + i));
        // A plain body under an interpolated one brings in the work of holding a child's pose
        // against its parent's, which must not allocate either.
        var trailer = Mover(new Vector3(0, 5, 8), new Vector3(2, 0, 0), RigidbodyInterpolation.None, "Trailer", movers[0].transform);
        // Past the first second, when the resting chunks move to the slow poll.
        Runtime.Step(90, 1f / 60f);

        long allocated = SteadyAllocations.OfRound(() => Runtime.Step(60, 1f / 60f));
        Assert.Equal(0, allocated);
        // The 90 warm-up frames carry the trailer 3 m and one measured round 2 m, so passing 6 m
        // takes at least two rounds and shows that the bodies kept moving while allocations were
        // counted.
        Assert.True(trailer.transform.position.X > 6f);
    }
}
