/*
 * Drives rigid bodies into static, kinematic and compound colliders and checks the contact
 * callbacks, the effect of friction and the replacement of static colliders. Scenes are built with
 * helpers from the PhysicsTest base, a ContactLog component records the callbacks an object
 * receives, and Steps or Seconds advances the simulation. A log must be attached before the
 * contact it should count. Expected figures follow from 1 m crates, whose centre rests 0.5 m above
 * a surface, and from steps of 0.02 s.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

public sealed class CollisionTests : PhysicsTest
{
    [Fact]
    public void Collision_CrateLanding_ReachesBothSidesWithContactDetails()
    {
        var ground = Ground();
        var groundLog = ground.gameObject.AddComponent<ContactLog>();
        var crate = Crate(new Vector3(0, 2, 0), mass: 10f);
        var crateLog = crate.gameObject.AddComponent<ContactLog>();

        Seconds(1.5f);

        // Enter is counted once per contact however long the crate then rests there; the steps
        // that follow count as Stay.
        Assert.Equal(1, crateLog.Count("CollisionEnter:Ground"));
        Assert.Equal(1, groundLog.Count("CollisionEnter:Crate"));
        Assert.True(crateLog.Count("CollisionStay:Ground") > 0);
        var hit = crateLog.lastContact;
        Assert.InRange(hit.point.Y, -0.1f, 0.1f);
        // The normal is given from the receiver's side: it points up for the crate and down for
        // the ground.
        Assert.True(Vector3.Dot(hit.normal, Vector3.UnitY) > 0.95f, $"normal {hit.normal} should push the crate up");
        Assert.True(Vector3.Dot(groundLog.lastContact.normal, Vector3.UnitY) < -0.95f);
        // Fell 1.5 m: about 5.4 m/s downward at impact, relative to the resting ground.
        Assert.InRange(crateLog.enterRelativeVelocity.Y, -6f, -4.5f);
        Assert.Same(ground, crateLog.lastCollision!.collider);
        // The ground has a collider but no Rigidbody, so only the collider can identify it.
        Assert.Null(crateLog.lastCollision.rigidbody);

        // Lifts the crate 4.5 m clear of its resting height. Two steps are enough to report the
        // exit and far too few for it to fall back and enter again.
        crate.transform.position = new Vector3(0, 5, 0);
        Steps(2);
        Assert.Equal(1, crateLog.Count("CollisionExit:Ground"));
        Assert.Equal(1, groundLog.Count("CollisionExit:Crate"));
    }

    /// <summary>
    /// The sphere sits on the child and the Rigidbody on the parent, so the sphere acts as the
    /// body's shape. One landing must reach both objects, once each.
    /// </summary>
    [Fact]
    public void Collision_ChildCollider_ReportsToBodyObjectToo()
    {
        Ground();
        var body = new GameObject("Body");
        body.transform.position = new Vector3(0, 2, 0);
        var child = new GameObject("Foot", body.transform);
        child.transform.localPosition = new Vector3(0, -0.5f, 0);
        child.AddComponent<SphereCollider>().radius = 0.3f;
        body.AddComponent<Rigidbody>();
        var bodyLog = body.AddComponent<ContactLog>();
        var footLog = child.AddComponent<ContactLog>();
        Seconds(1.5f);
        Assert.Equal(1, bodyLog.Count("CollisionEnter:Ground"));
        Assert.Equal(1, footLog.Count("CollisionEnter:Ground"));
    }

    [Fact]
    public void Collision_KinematicPusher_IsReportedOnBothSides()
    {
        Ground();
        var crate = Crate(new Vector3(2, 0.5f, 0), name: "Crate");
        var crateLog = crate.gameObject.AddComponent<ContactLog>();
        // At a height of 0.6 the pusher's underside is 0.1 m above the ground, so it touches
        // nothing but the crate.
        var pusher = Crate(new Vector3(0, 0.6f, 0), name: "Pusher");
        pusher.isKinematic = true;
        var pusherLog = pusher.gameObject.AddComponent<ContactLog>();
        // Moves 0.05 m a step, which is 2.5 m/s. The 1 m gap between the two faces closes after
        // about 20 steps, and the rest of the loop pushes.
        for (int i = 1; i <= 40; i++)
        {
            pusher.MovePosition(new Vector3(0.05f * i, 0.6f, 0));
            Steps(1);
        }
        Assert.Equal(1, pusherLog.Count("CollisionEnter:Crate"));
        Assert.Equal(1, crateLog.Count("CollisionEnter:Pusher"));
        Assert.Same(pusher, crateLog.lastCollision!.rigidbody);
        // Sliding along, the crate never lost the ground.
        Assert.Equal(0, crateLog.Count("CollisionExit:Ground"));
        // Relative velocity is the receiver's own minus the other's: the crate stands still and
        // the pusher comes at +2.5 m/s, which gives about -2.5 on X.
        Assert.True(crateLog.enterRelativeVelocity.X < -1f, $"relative {crateLog.enterRelativeVelocity}");
    }

    [Theory]
    [InlineData(0f, 0f, 5.9f)]  // no friction: keeps its 4 m/s
    [InlineData(1f, 0f, 0.5f)]  // grippy: stops quickly
    public void Collision_Material_FrictionDecidesSlide(float friction, float bounce, float minDistance)
    {
        // Both surfaces share one material, so the combined friction is exactly the row's value.
        // Without friction 4 m/s × 1.5 s gives 6 m; with friction 1 the crate stops after about 4²
        // / (2 × 9.81) = 0.8 m, between the bounds 0.5 and 2.
        var ground = Ground();
        var ice = new PhysicsMaterial { dynamicFriction = friction, bounciness = bounce, frictionCombine = PhysicsMaterialCombine.Minimum };
        ground.sharedMaterial = ice;
        var crate = Crate(new Vector3(0, 0.5f, 0));
        crate.GetComponent<BoxCollider>()!.sharedMaterial = ice;
        // Lets the crate settle on the ground before it is launched.
        Steps(3);
        crate.velocity = new Vector3(4, 0, 0);
        Seconds(1.5f);
        float x = crate.transform.position.X;
        Assert.True(x >= minDistance, $"slid {x} m");
        if (friction > 0.5f) Assert.True(x < 2f, $"slid {x} m on grip");
    }

    [Fact]
    public void Collision_StaticDestroyedThenAnotherMade_TheNewOneAloneIsThereAndHolds()
    {
        // Worked-off chunks give way to new static colliders somewhere else: the new one must stand where it was
        // put, under its own name, and carry what lands on it, while the old place is empty.
        var first = StaticBox(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), name: "First");
        var crate = Crate(new Vector3(0, 1, 0), name: "Crate");
        Seconds(1f);
        EngineObject.Destroy(first.gameObject);
        // Its top is at -10, so the crate must come to rest at -9.5. The 10 m fall takes about 1.4
        // s of the 3 s allowed.
        var second = StaticBox(new Vector3(0, -10.5f, 0), new Vector3(4, 1, 4), name: "Second");
        var log = second.gameObject.AddComponent<ContactLog>();
        Seconds(3f);

        Assert.True(first.IsDestroyed);
        Assert.Equal(1, log.Count("CollisionEnter:Crate"));
        Assert.InRange(crate.transform.position.Y, -9.6f, -9.4f);
        Assert.True(Furrow.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(crate.gameObject, hit.collider.gameObject);
        // This ray passes beside the crate (±0.5) but inside the slab's ±2, so it would stop at y
        // = 0 if anything of the first box were left there.
        Assert.True(Furrow.Engine.Physics.Raycast(new Vector3(1.8f, 5, 1.8f), -Vector3.UnitY, out hit, 100f));
        Assert.Same(second, hit.collider);
        Assert.InRange(hit.point.Y, -10.01f, -9.99f);
    }
}
