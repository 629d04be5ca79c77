/*
 * Checks how bodies move, rest, sleep, wake, copy and survive scene loads, by building small
 * scenes and running fixed steps of 0.02 s. A test builds its objects, steps, changes something
 * through the body or its transform, steps again and compares positions or velocities. With the
 * ground's top at y = 0, a landed one-metre crate has its centre at 0.5, which is why the range
 * 0.45 to 0.55 recurs. Tests of pure motion use a body without gravity and no ground, so nothing
 * else changes its speed.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

public sealed class RigidbodyTests : PhysicsTest
{
    /// <summary>
    /// A one-metre crate without gravity and with no ground beneath it, so its motion comes only
    /// from what the test applies.
    /// </summary>
    static Rigidbody Floating(float mass = 2f)
    {
        var rb = Crate(new Vector3(0, 10, 0), mass: mass);
        rb.useGravity = false;
        return rb;
    }

    [Fact]
    public void Rigidbody_FallsAndRests_OnGround()
    {
        Ground();
        var crate = Crate(new Vector3(0, 5, 0));
        Seconds(3f);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
        Assert.True(crate.velocity.Length() < 0.05f);
    }

    [Fact]
    public void Rigidbody_Kinematic_FreezesWhereItIsAndResumesWhenReleased()
    {
        Ground();
        var crate = Crate(new Vector3(0, 6, 0));
        // Half a second leaves the crate still in the air, so it has a falling speed to lose when
        // it turns kinematic.
        Seconds(0.5f);
        crate.isKinematic = true;
        float frozenAt = crate.transform.position.Y;
        Seconds(1f);
        Assert.Equal(frozenAt, crate.transform.position.Y, 4);
        // Turning kinematic drops the fall speed; the body does not keep it for later.
        Assert.Equal(Vector3.Zero, crate.velocity);

        crate.isKinematic = false;
        Seconds(2f);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Rigidbody_KinematicMovedByTransform_PushesDynamicBodies()
    {
        Ground();
        var crate = Crate(new Vector3(2, 0.5f, 0), name: "Pushed");
        var pusher = Crate(new Vector3(0, 0.5f, 0), mass: 100f, name: "Pusher");
        pusher.isKinematic = true;
        Steps(5);
        for (int i = 0; i < 75; i++)
        {
            pusher.transform.position += new Vector3(0.04f, 0, 0);   // 2 m/s
            Steps(1);
        }
        // 75 moves of 0.04 make exactly 3 m, so contact with the crate must not hold the pusher
        // back.
        Assert.Equal(3f, pusher.transform.position.X, 3);
        // The pusher's front face ends at 3.5, which puts the crate's centre at 4 or beyond; 3.9
        // leaves a little room for overlap.
        Assert.True(crate.transform.position.X > 3.9f, $"pushed crate at {crate.transform.position.X}");
    }

    /// <summary>
    /// Drag is a rate per second. At 0.01 for 2 s the speed falls to about 10 * e^-0.02 = 9.8;
    /// taking off 1% at each of the 100 steps would leave about 3.7. At 5 almost nothing remains.
    /// </summary>
    [Theory]
    [InlineData(0f, 9.9f, 10.1f)]
    [InlineData(0.01f, 9.7f, 10f)]
    [InlineData(5f, 0f, 0.05f)]
    public void Rigidbody_Drag_SlowsPerSecond(float drag, float minSpeed, float maxSpeed)
    {
        var rb = Floating();
        rb.drag = drag;
        rb.velocity = new Vector3(10, 0, 0);
        Seconds(2f);
        Assert.InRange(rb.velocity.Length(), minSpeed, maxSpeed);
    }

    /// <summary>
    /// Mass divides Force and Impulse, and the step time scales Force and Acceleration.
    /// VelocityChange uses neither, so 10 stays 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]           // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]    // 10 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]           // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Rigidbody_AddForce_ModesScaleAsDocumented(ForceMode mode, float expectedSpeed)
    {
        var rb = Floating(2f);
        Steps(1);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Steps(1);
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
        Steps(1);
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);   // a force lasts one step
    }

    [Fact]
    public void Rigidbody_ForceOffCentre_AlsoSpins()
    {
        var rb = Floating(2f);
        Steps(1);
        // The arm (0.5, 0, 0) crossed with the push (0, 0, 10) gives -5 about Y, hence the
        // negative spin expected below.
        rb.AddForceAtPosition(new Vector3(0, 0, 10), rb.transform.position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        // A zero torque must not cancel the spin already asked for.
        rb.AddTorque(Vector3.Zero);
        Steps(1);
        // An off-centre push moves the body as much as a central one: 10 / 2 = 5.
        Assert.Equal(5f, rb.velocity.Z, 3);
        Assert.True(rb.angularVelocity.Y < -1f, $"spin {rb.angularVelocity}");
    }

    [Fact]
    public void Rigidbody_ChildColliders_FormOneBodyAroundTheirCentreOfMass()
    {
        Ground();
        var cart = new GameObject("Cart");
        cart.transform.position = new Vector3(0, 3, 0);
        cart.AddComponent<BoxCollider>().size = Vector3.One;
        var load = new GameObject("Load", cart.transform);
        load.transform.localPosition = new Vector3(2, 0, 0);
        load.AddComponent<BoxCollider>().size = Vector3.One;
        // The body is added last, on the parent, and has to gather the colliders already on both
        // objects.
        var rb = cart.AddComponent<Rigidbody>();
        Steps(1);
        // Two equal boxes at x = 0 and x = 2 balance at x = 1, given in the cart's own space. It
        // is read after a step, once the colliders have been taken in.
        Assert.Equal(new Vector3(1, 0, 0), rb.centerOfMass);
        Seconds(3f);
        // Both halves landed flat: equal weight on both ends, no tipping.
        Assert.InRange(cart.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(load.transform.position.Y, 0.45f, 0.55f);
        // The child has no body of its own, so its collider reports the parent's.
        Assert.Same(rb, load.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void Rigidbody_CustomCentreOfMass_ChangesHowItBalances()
    {
        Ground();
        // A tall box with its mass low stays upright when tilted; with the default centre it would fall over.
        var post = new GameObject("Post");
        post.transform.position = new Vector3(0, 1.05f, 0);
        post.transform.rotation = Vectors.Euler(0, 0, 20);
        post.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
        var rb = post.AddComponent<Rigidbody>();
        // This puts the mass 0.1 above the base. With a half width of 0.5 the box would have to
        // lean about 79 degrees before its weight passed the lower edge.
        rb.centerOfMass = new Vector3(0, -0.9f, 0);
        Seconds(4f);
        // 0.98 allows a lean of about 11 degrees, so the post must really have righted itself from
        // 20.
        Assert.True(Vector3.Dot(post.transform.up, Vector3.UnitY) > 0.98f, $"up {post.transform.up}");
    }

    [Fact]
    public void Rigidbody_FreezeRotation_KeepsOrientation()
    {
        var rb = Floating();
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        Steps(1);
        // The same push that spins a free body in the test above; here it may only move it, at
        // about 10 / 2 = 5.
        rb.AddForceAtPosition(new Vector3(0, 0, 10), rb.transform.position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Seconds(1f);
        Assert.True(Quaternion.Dot(rb.transform.rotation, Quaternion.Identity) > 0.9999f);
        Assert.True(rb.velocity.Z > 4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rigidbody_SleepingOnAFloorSwitchedOff_Falls(bool deactivate)
    {
        Ground();
        // The extra resting colliders make the floor one of many still objects, so waking the
        // crate cannot depend on a nearly empty scene.
        RestingField();
        var floor = StaticBox(new Vector3(0, 3, 0), new Vector3(4, 0.5f, 4), name: "Floor");
        var crate = Crate(new Vector3(0, 3.8f, 0));
        Seconds(4f);
        // The crate must really be asleep here, or the wake-up below would prove nothing.
        Assert.True(crate.IsSleeping());
        // Switching off the whole object and switching off only its collider must both wake what
        // rests on it.
        if (deactivate) floor.gameObject.SetActive(false);
        else floor.enabled = false;
        // The floor has rested for long, yet the crate wakes and falls in the very next step.
        Steps(1);
        Assert.False(crate.IsSleeping());
        // Under gravity one step of 0.02 s adds a little under -0.2, so -0.15 shows a full step of
        // free fall.
        Assert.True(crate.velocity.Y < -0.15f, $"velocity {crate.velocity}");
        Seconds(1.5f);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Rigidbody_TransformSet_TeleportsAndKeepsSimulating()
    {
        Ground();
        var crate = Crate(new Vector3(0, 0.5f, 0));
        // The crate first comes to rest, so the move must also get a settled body going again.
        Seconds(1f);
        crate.transform.position = new Vector3(20, 4, 0);
        Steps(1);
        // The step has to take the new transform in; writing the body's old pose back would return
        // the crate to x = 0.
        Assert.Equal(20f, crate.transform.position.X, 3);
        Assert.True(crate.transform.position.Y < 4f);
        Seconds(2f);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Rigidbody_InactiveObject_LeavesTheSimulationUntilActiveAgain()
    {
        Ground();
        var crate = Crate(new Vector3(0, 5, 0));
        Steps(10);
        crate.gameObject.SetActive(false);
        float y = crate.transform.position.Y;
        // The ray may still hit the ground, so only a hit on the crate counts as failure.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit) && hit.collider.name == "Crate");
        Seconds(1f);
        Assert.Equal(y, crate.transform.position.Y);
        crate.gameObject.SetActive(true);
        // No step has run since the object came back, so queries must see it at once.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Crate", hit.collider.name);
        Steps(1);
        Assert.True(crate.transform.position.Y < y, "falls again in the first step");
        Seconds(2f);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Rigidbody_Instantiated_SimulatesApartFromItsTemplate()
    {
        Ground();
        var template = Crate(new Vector3(0, 0.5f, 0), name: "Wagon");
        // The copy takes over this flag, so it is released on its own below, and the template must
        // stay kinematic.
        template.isKinematic = true;
        Steps(2);
        var copy = EngineObject.Instantiate(template.gameObject, new Vector3(5, 4, 0), Quaternion.Identity).GetComponent<Rigidbody>()!;
        copy.isKinematic = false;
        Seconds(2f);
        Assert.InRange(copy.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(5f, copy.transform.position.X, 2);
        // Compared exactly: the copy's fall must not move the template at all.
        Assert.Equal(new Vector3(0, 0.5f, 0), template.transform.position);
        Assert.True(template.isKinematic);
    }

    [Fact]
    public void Rigidbody_CopyChangedBeforeAnyStep_LeavesItsTemplateAlone()
    {
        // The copy's links to the world are its own from the start, not the template's until a step.
        var template = Crate(new Vector3(0, 5, 0), name: "Template");
        template.useGravity = false;
        // Gives the template its place in the simulation before it is copied, so there are links a
        // copy could wrongly share.
        Steps(2);
        var copy = EngineObject.Instantiate(template.gameObject, new Vector3(10, 5, 0), Quaternion.Identity);
        // Switching off the collider, pushing the body and toggling the object all come before the
        // copy's first step, when a shared link would change the template instead.
        copy.GetComponent<BoxCollider>()!.enabled = false;
        copy.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        copy.SetActive(false);
        copy.SetActive(true);

        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(template.gameObject, hit.collider.gameObject);
        // The copy's collider stays off even after the object is switched off and on again.
        Assert.False(Engine.Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, 20f));
        Steps(5);
        Assert.Equal(new Vector3(0, 5, 0), template.transform.position);
        Assert.Equal(Vector3.Zero, template.velocity);
        // The push made before the toggle still takes effect, and 3 is unchanged because the copy
        // also has gravity off.
        Assert.Equal(3f, copy.GetComponent<Rigidbody>()!.velocity.Y, 3);
        Assert.True(template.GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void Rigidbody_SleepAndWakeUp_StopAndResume()
    {
        var crate = Crate(new Vector3(0, 10, 0));
        Steps(5);
        // The crate is falling with nothing under it, so only this call can hold it in place.
        crate.Sleep();
        Steps(2);
        float y = crate.transform.position.Y;
        Assert.True(crate.IsSleeping());
        Seconds(1f);
        Assert.Equal(y, crate.transform.position.Y);
        crate.WakeUp();
        Seconds(0.5f);
        Assert.False(crate.IsSleeping());
        // The fall starts again from rest; half a second of it covers more than a metre, so 0.5 is
        // an easy bound.
        Assert.True(crate.transform.position.Y < y - 0.5f);
    }

    [Fact]
    public void Physics_SameScene_RunsTheSameTwice()
    {
        // Each run resets the runtime first, so both start from the same state and not from the
        // other's leftovers.
        string Run()
        {
            Runtime.Reset();
            Ground();
            var crates = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
            {
                // Columns 0.6 apart are narrower than the one-metre crates, so they strike each
                // other on the way down and a small difference would grow.
                var c = Crate(new Vector3(i % 3 * 0.6f, 1 + i * 1.1f, i % 2 * 0.3f));
                c.transform.rotation = Vectors.Euler(i * 7, i * 13, 0);
                crates.Add(c);
            }
            Seconds(4f);
            // Text with five decimals in a fixed culture, in creation order, so the two runs
            // compare as plain strings.
            return string.Join(";", crates.Select(c => c.transform.position.ToString("F5", System.Globalization.CultureInfo.InvariantCulture)));
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Physics_Multithreaded_StillLandsTheCrates()
    {
        Engine.Physics.multithreaded = true;
        Ground();
        // Centres 1.5 apart leave gaps of 0.5, so the crates fall from y = 2 to 5.8 without
        // touching. Only the landing range is checked, not exact positions.
        var crates = Enumerable.Range(0, 20).Select(i => Crate(new Vector3(i * 1.5f - 15f, 2f + i * 0.2f, 0))).ToList();
        Seconds(3f);
        Assert.All(crates, c => Assert.InRange(c.transform.position.Y, 0.45f, 0.55f));
    }

    [Fact]
    public void Rigidbody_BadValues_AreRefusedWithAnError()
    {
        var rb = Floating();
        // Each of the three bad values is dropped with one logged error and no exception; the base
        // class collects the errors.
        rb.mass = -3f;
        rb.velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        // Stepping shows that no NaN or infinity reached the simulation to surface later.
        Steps(2);
        Assert.Equal(2f, rb.mass);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(3, Errors.Count);
    }

    [Fact]
    public void Physics_KeptAliveBody_SurvivesSceneLoad()
    {
        SceneManager.Register("A", () => Ground(name: "GroundA"));
        SceneManager.Register("B", () => Ground(name: "GroundB"));
        SceneManager.LoadScene("A");
        Steps(1);
        var keeper = Crate(new Vector3(0, 3, 0), name: "Keeper");
        // This must come before the next load, which destroys the unmarked crate beside it.
        EngineObject.DontDestroyOnLoad(keeper.gameObject);
        var stray = Crate(new Vector3(4, 3, 0), name: "Stray");
        // Five steps are too few to land, so the keeper has to come down on the ground of the
        // second scene.
        Steps(5);
        SceneManager.LoadScene("B");
        Seconds(2f);
        Assert.True(stray.IsDestroyed);
        Assert.InRange(keeper.transform.position.Y, 0.45f, 0.55f);
        // The ray goes down where the stray crate was, so its collider must have left the world
        // along with the object.
        Assert.True(Engine.Physics.Raycast(new Vector3(4, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("GroundB", hit.collider.name);
    }
}
