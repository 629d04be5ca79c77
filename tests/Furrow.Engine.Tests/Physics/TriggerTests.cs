/*
 * Sends balls, boxes and compound bodies into trigger volumes and checks which enter, stay and
 * exit callbacks arrive, in what order and in which step. A test builds its scene with helpers
 * from the base class and Ball, attaches a ContactLog to one or both sides, advances the world
 * with Steps or Seconds, then counts the recorded strings, which join the callback's name to the
 * other object's name. The log must be attached before the world advances, or early callbacks go
 * unrecorded. Where a test needs more than counts, it hooks onTriggerEnter on the log.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsTest
{
    /// <summary>
    /// Gravity is off, so the ball keeps its height and its speed until something acts on it, and
    /// its position follows from the step count. With radius 0.25 it meets a zone when its centre
    /// is still 0.25 m outside the zone's face.
    /// </summary>
    static Rigidbody Ball(Vector3 at, Vector3 velocity, string name = "Ball", string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.25f;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = velocity;
        return rb;
    }

    [Fact]
    public void Trigger_ReportsEnterStayExitOnce_ToBothSides()
    {
        var zone = StaticBox(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "Zone");
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        // In 2 s the ball goes from x -4 to 8, crossing the whole overlap range of -1.25 to 1.25,
        // so both the enter and the exit fall within the run.
        var ball = Ball(new Vector3(-4, 1, 0), new Vector3(6, 0, 0));
        var ballLog = ball.gameObject.AddComponent<ContactLog>();

        Seconds(2f);

        Assert.Equal(1, zoneLog.Count("TriggerEnter:Ball"));
        Assert.Equal(1, zoneLog.Count("TriggerExit:Ball"));
        Assert.Equal(1, ballLog.Count("TriggerEnter:Zone"));
        Assert.Equal(1, ballLog.Count("TriggerExit:Zone"));
        // 2.5 m of overlap (2 m zone + ball) at 6 m/s: about 20 steps inside.
        Assert.InRange(zoneLog.Count("TriggerStay:Ball"), 15, 25);
        Assert.Equal(6f, ball.velocity.X, 3);   // never pushed
    }

    // The library tests overlaps before it moves the bodies, so a step's callbacks answer the poses that step began
    // from: each one comes exactly one step after the step that moved the body in or out, never two.
    [Theory]
    [InlineData(false, 8, 33)]   // a ball coasting through at 5 m/s, 0.1 m a step
    [InlineData(true, 3, 8)]     // a kinematic box put inside, held there, then put 3 m away
    public void Trigger_EnterAndExit_ArriveOneStepAfterTheBodyCrossed_WithAStayOnEveryStepBetween(bool kinematic, int inAfterStep, int outAfterStep)
    {
        var zone = StaticBox(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "Zone");
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        // Both bodies reach 0.25 m from their centre, so they overlap the 2 m zone while within 1.25 m of its middle.
        const float Reach = 1.25f;
        // The ball moves 0.1 m a step from -2: x is -1.3 after step 7 and -1.2 after step 8, then
        // 1.2 after step 32 and 1.3 after step 33. That gives the 8 and 33 of the test data, and
        // no pose lands on the 1.25 m limit, where rounding would decide.
        var body = kinematic ? Crate(new Vector3(-3, 1, 0), 0.5f, name: "Body") : Ball(new Vector3(-2, 1, 0), new Vector3(5, 0, 0), "Body");
        body.isKinematic = kinematic;
        var bodyLog = body.gameObject.AddComponent<ContactLog>();

        var zoneHeard = new List<string>();
        var bodyHeard = new List<string>();
        var insideAfter = new List<bool>();
        for (int step = 1; step <= 40; step++)
        {
            // The box is placed before the step runs, so the pose set for step 3 is the one
            // recorded as inside after step 3, and its enter is expected in step 4.
            if (kinematic) body.transform.position = new Vector3(step < 3 ? -3 : step < 8 ? 0 : 3, 1, 0);
            // The counts before the step let Skip pick out what this step alone added. Several
            // events in one step would be joined by a comma and match no expected string, so
            // doubles are caught too.
            int z = zoneLog.events.Count, b = bodyLog.events.Count;
            Steps(1);
            zoneHeard.Add(string.Join(",", zoneLog.events.Skip(z)));
            bodyHeard.Add(string.Join(",", bodyLog.events.Skip(b)));
            insideAfter.Add(MathF.Abs(body.transform.position.X) < Reach);
        }

        // The poses: inside from the end of one step to the end of another.
        Assert.Equal(inAfterStep, insideAfter.IndexOf(true) + 1);
        // The list counts from 0 and steps from 1, hence the + 1. The search starts at index
        // inAfterStep, the step after the entry, so the outside poses before the entry are passed
        // over.
        Assert.Equal(outAfterStep, insideAfter.IndexOf(false, inAfterStep) + 1);
        // For the ball (8, 33) this gives the enter in step 9, stays in steps 10 to 33 and the
        // exit in step 34; for the box (3, 8) it gives 4, 5 to 8 and 9. An empty string means the
        // step must be silent.
        string Expected(int step, string other) =>
            step == inAfterStep + 1 ? "TriggerEnter:" + other
            : step > inAfterStep + 1 && step <= outAfterStep ? "TriggerStay:" + other
            : step == outAfterStep + 1 ? "TriggerExit:" + other
            : "";
        Assert.Equal(Enumerable.Range(1, 40).Select(s => Expected(s, "Body")), zoneHeard);
        Assert.Equal(Enumerable.Range(1, 40).Select(s => Expected(s, "Zone")), bodyHeard);
    }

    [Fact]
    public void Trigger_EntriesOfOneStep_ArriveInColliderCreationOrder()
    {
        // Game rules hang off which collider of a vehicle touches first, so the order must not vary by run.
        var zone = StaticBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "Zone");
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var names = new List<string>();
        zoneLog.onTriggerEnter = (_, other) => names.Add(other.gameObject.name);
        // All six start at the same x with the same speed, so they reach the zone in the same step
        // and only the tie-break decides the order. Their centres are 0.6 m apart and they are 0.5
        // m wide, so they don't touch each other.
        for (int i = 0; i < 6; i++) Ball(new Vector3(-3, 1, -1.5f + i * 0.6f), new Vector3(8, 0, 0), "Ball" + i);

        Seconds(0.5f);

        Assert.Equal(new[] { "Ball0", "Ball1", "Ball2", "Ball3", "Ball4", "Ball5" }, names.ToArray());
    }

    [Fact]
    public void Trigger_BodyAndChildCollider_EachReportOwnEntry()
    {
        var zone = StaticBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "Zone");
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var tractor = new GameObject("Tractor") { tag = "Tractor" };
        tractor.transform.position = new Vector3(-6, 1, 0);
        tractor.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1, 1.5f);
        var back = new GameObject("BackCol", tractor.transform) { tag = "BackCol" };
        back.transform.localPosition = new Vector3(0, 0, 0.5f);
        // The child is as wide along X as the parent's box, so both front faces reach the zone
        // together although they are separate colliders under one rigid body.
        back.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1, 0.5f);
        var rb = tractor.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(5, 0, 0);
        var tractorLog = tractor.AddComponent<ContactLog>();

        var tags = new List<string>();
        zoneLog.onTriggerEnter = (_, other) => tags.Add(other.tag);
        Seconds(0.8f);

        // The tags are sorted before comparing, so this test demands one entry per collider but
        // not which comes first.
        Assert.Equal(new[] { "BackCol", "Tractor" }, tags.OrderBy(t => t).ToArray());
        Assert.Equal(1, zoneLog.Count("TriggerEnter:Tractor"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter:BackCol"));
        // The rigid body's object hears about both of its colliders.
        Assert.Equal(2, tractorLog.Count("TriggerEnter:Zone"));
    }

    [Fact]
    public void Trigger_KinematicThroughStatic_Reports()
    {
        var zone = StaticBox(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "Zone");
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var mover = Crate(new Vector3(-4, 1, 0), 0.5f, name: "Mover");
        mover.isKinematic = true;
        for (int i = 0; i < 60; i++)
        {
            // The mover is carried by its transform alone, 0.15 m before each step, 9 m in all
            // from x -4 to 5. The 2.5 m of overlap spans about 16 such jumps, so it can't skip
            // over the zone.
            mover.transform.position += new Vector3(0.15f, 0, 0);
            Steps(1);
        }
        Assert.Equal(1, zoneLog.Count("TriggerEnter:Mover"));
        Assert.Equal(1, zoneLog.Count("TriggerExit:Mover"));
    }

    [Fact]
    public void Trigger_OnMovingBody_MeetsStaticSolid()
    {
        // An obstacle entering a vehicle's trigger (the obstacle itself is a plain static box).
        var obstacle = StaticBox(new Vector3(0, 1, 0), new Vector3(1, 2, 1), name: "Obstacle");
        obstacle.gameObject.layer = LayerMask.NameToLayer("HitAble");
        var vehicle = new GameObject("Vehicle");
        vehicle.transform.position = new Vector3(-4, 1, 0);
        var sensor = vehicle.AddComponent<BoxCollider>();
        // Here the trigger sits on the moving body and the solid box stands still, the reverse of
        // the tests where a body enters a static zone.
        sensor.isTrigger = true;
        var rb = vehicle.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var log = vehicle.AddComponent<ContactLog>();
        var layers = new List<string>();
        log.onTriggerEnter = (_, other) => layers.Add(LayerMask.LayerToName(other.gameObject.layer));
        // Forty moves of 0.2 m take the vehicle from x -4 to 4, right past the obstacle, so the
        // exit can be checked as well.
        for (int i = 0; i < 40; i++)
        {
            vehicle.transform.position += new Vector3(0.2f, 0, 0);
            Steps(1);
        }
        Assert.Equal(new[] { "HitAble" }, layers);
        Assert.Equal(1, log.Count("TriggerExit:Obstacle"));
    }

    [Fact]
    public void Trigger_StaticAgainstStatic_NeverReports()
    {
        Ground();
        // The zone reaches from y -1 to 1 and so cuts through the ground's surface. The overlap is
        // real, and the log must stay empty because neither side has a rigid body.
        var zone = StaticBox(new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true, name: "Zone");
        var log = zone.gameObject.AddComponent<ContactLog>();
        Seconds(0.5f);
        Assert.Empty(log.events);
    }

    /// <summary>
    /// Ways to take a collider out of the world. Disable and Deactivate count from the next step,
    /// while Destroy is put off to the end of the frame, which shifts the expected exit by one
    /// step.
    /// </summary>
    public enum Switch { Disable, Deactivate, Destroy }

    [Theory]
    [InlineData(Switch.Disable, false)]
    [InlineData(Switch.Deactivate, false)]
    [InlineData(Switch.Destroy, false)]
    [InlineData(Switch.Disable, true)]
    [InlineData(Switch.Deactivate, true)]
    [InlineData(Switch.Destroy, true)]
    public void Trigger_ColliderSwitchedOffInside_GivesExitAndNoMoreStays(Switch how, bool switchZone)
    {
        RestingField();
        var zone = StaticBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "Zone");
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        // At 0.5 m/s the ball is about 1 m from the middle after 2 s, well within the zone's 2 m
        // half width. It never rolls out by itself, so an exit can come only from the switch.
        var ball = Ball(new Vector3(0, 1, 0), new Vector3(0.5f, 0, 0));
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        Seconds(2f);   // long enough for the zone to count as a resting static
        Assert.Equal(1, zoneLog.Count("TriggerEnter:Ball"));

        Collider target = switchZone ? zone : ball.GetComponent<SphereCollider>()!;
        switch (how)
        {
            case Switch.Disable: target.enabled = false; break;
            case Switch.Deactivate: target.gameObject.SetActive(false); break;
            case Switch.Destroy: EngineObject.Destroy(target.gameObject); break;
        }
        // The log is read on the side that was left alone, since deactivating or destroying the
        // target's object takes that object's own log with it.
        var survivor = switchZone ? ballLog : zoneLog;
        string other = switchZone ? "Zone" : "Ball";
        // Taken after the switch but before the next step, so the later comparison shows just the
        // stays that came after the switch: none, or one for Destroy.
        int stays = survivor.Count("TriggerStay:" + other);
        // Taken up in the very next step, resting static or not; Destroy waits for the end of the frame, so that
        // frame's step still sees the pair and the exit comes one step later.
        int late = how == Switch.Destroy ? 1 : 0;
        Steps(1 + late);
        Assert.Equal(1, survivor.Count("TriggerExit:" + other));
        Assert.Equal(stays + late, survivor.Count("TriggerStay:" + other));

        // Further steps show that the exit isn't repeated and that the stays don't start again.
        Steps(5);
        Assert.Equal(1, survivor.Count("TriggerExit:" + other));
        Assert.Equal(stays + late, survivor.Count("TriggerStay:" + other));
    }

    [Fact]
    public void Trigger_PooledZoneMovedWhileOff_MeetsAtItsNewPlaceInTheNextStep()
    {
        // A resting static zone is put away, placed elsewhere while hidden, then shown where a ball already waits.
        RestingField();
        var zone = StaticBox(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "Zone");
        var log = zone.gameObject.AddComponent<ContactLog>();
        var ball = Ball(new Vector3(20, 1, 0), Vector3.Zero);
        Seconds(2f);
        zone.gameObject.SetActive(false);
        // This step lets the world take up the deactivation before the zone is moved, so the move
        // happens while the zone is truly gone.
        Steps(1);
        zone.transform.position = new Vector3(20, 1, 0);
        zone.gameObject.SetActive(true);
        // No step has run since the zone was shown, so a ray query must already find it at the new
        // place. The ray comes down from y 5 and meets the zone's top at 2 before the ball's at
        // 1.25.
        Assert.True(Engine.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(zone, hit.collider);

        Steps(1);
        // The whole log is compared: the ball was 20 m away during the first 2 s, so this entry
        // must be the only event, with nothing left over from hiding the zone.
        Assert.Equal(new[] { "TriggerEnter:Ball" }, log.events);
        Assert.Equal(Vector3.Zero, ball.velocity);
    }

    [Fact]
    public void Trigger_DisabledInOwnEnter_CountsOnceAndEndsQuietly()
    {
        // A work chunk switches its own collider off when counted; body and child reach it in the same step.
        var chunk = StaticBox(new Vector3(0, 1, 0), new Vector3(1, 2, 1), trigger: true, name: "Chunk");
        var log = chunk.gameObject.AddComponent<ContactLog>();
        // The collider goes off inside the first callback, while the second collider's entry for
        // the same step may still be pending.
        log.onTriggerEnter = (_, _) => chunk.enabled = false;
        var tractor = new GameObject("Tractor");
        tractor.transform.position = new Vector3(-3, 1, 0);
        tractor.AddComponent<BoxCollider>().size = new Vector3(1, 1, 2);
        var back = new GameObject("BackCol", tractor.transform);
        back.transform.localPosition = new Vector3(0, 0, 0.5f);
        back.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        var rb = tractor.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(5, 0, 0);

        Seconds(1.5f);

        // One event in total means that neither the second collider's enter nor any stay or exit
        // follows. Which of the two came first is left open, so just the prefix is checked.
        Assert.Single(log.events);
        Assert.StartsWith("TriggerEnter:", log.events[0]);
    }

    [Fact]
    public void Trigger_SleepingBodyInside_StaysWithoutFalseExit()
    {
        Ground();
        var zone = StaticBox(new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true, name: "Zone");
        var log = zone.gameObject.AddComponent<ContactLog>();
        var crate = Crate(new Vector3(0, 0.6f, 0), 0.5f);
        Seconds(5f);
        // Guards the test itself: unless the crate has fallen asleep, the missing exit would say
        // nothing about sleeping bodies.
        Assert.True(crate.IsSleeping());
        Assert.Equal(1, log.Count("TriggerEnter:Crate"));
        Assert.Equal(0, log.Count("TriggerExit:Crate"));

        // The sleeping crate is moved through its transform, and the pair must still be ended.
        crate.transform.position = new Vector3(10, 0.3f, 0);
        Steps(3);
        Assert.Equal(1, log.Count("TriggerExit:Crate"));
    }

    [Fact]
    public void Trigger_IgnoredLayers_DoNotMeet()
    {
        int a = LayerMask.NameToLayer("Vehicle"), b = LayerMask.NameToLayer("Trigger");
        Engine.Physics.IgnoreLayerCollision(a, b);
        var zone = StaticBox(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "Zone");
        zone.gameObject.layer = b;
        var log = zone.gameObject.AddComponent<ContactLog>();
        var ball = Ball(new Vector3(-3, 1, 0), new Vector3(6, 0, 0));
        ball.gameObject.layer = a;
        // In 1 s the ball travels from x -3 to 3, straight through the zone, so an empty log comes
        // from the ignored layer pair and not from a miss.
        Seconds(1f);
        Assert.Empty(log.events);
    }
}
