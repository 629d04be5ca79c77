/*
 * Flies a DroneController through simulated physics and checks its height, speed, reported forces
 * and landing. Drone assembles the body, and each test then sets liftInput and moveInput directly
 * or lets a DroneJoystick write them. Assertions follow a stretch of simulated time because the
 * drone needs it to reach a steady state.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.DroneFlight;
using Furrow.Packages.Tests.Vehicles;

namespace Furrow.Packages.Tests.Drone;

public sealed class DroneControllerTests : VehicleTest
{
    /// <summary>
    /// The collider, rigid body and mass are in place before the controller is added. The model is
    /// a child object, so it can lean while the test reads position and velocity from the root.
    /// </summary>
    static DroneController Drone(float height)
    {
        var go = new GameObject("Drone") { tag = "Drone" };
        go.transform.position = new Vector3(0, height, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.3f, 0.8f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 3f;
        var model = new GameObject("Model", go.transform);
        var d = go.AddComponent<DroneController>();
        d.tiltModel = model.transform;
        return d;
    }

    [Fact]
    public void Drone_Hovering_HoldsHeightAndCostsNoThrust()
    {
        var d = Drone(5f);
        Seconds(3f);
        Assert.InRange(d.transform.position.Y, 4.95f, 5.05f);
        Assert.InRange(d.heightAboveGround, 4.95f, 5.05f);
        Assert.True(d.rigidBody!.velocity.Length() < 0.05f);
        // The drone holds its height while both forces read exactly zero, so they report the
        // thrust asked for by input and not the effort of staying up.
        Assert.Equal(0f, d.liftForce);
        Assert.Equal(0f, d.driveForce);
    }

    [Fact]
    public void Drone_ClimbsFliesForwardAndLands()
    {
        var d = Drone(2f);
        Seconds(0.5f);
        d.liftInput = 1f;
        Seconds(2f);
        Assert.True(d.liftForce > 0f);
        d.liftInput = 0f;
        // The climb gets a second to die out before cruise is sampled, because the later check
        // allows only 0.2 m of drift around it.
        Seconds(1f);
        float cruise = d.transform.position.Y;
        Assert.True(cruise > 8f, $"climbed only to {cruise}");

        d.moveInput = new Vector2(0, 1);
        Seconds(3f);
        Assert.True(d.transform.position.Z > 20f);
        Assert.InRange(d.rigidBody!.velocity.Z, d.forwardSpeed - 0.5f, d.forwardSpeed + 0.3f);
        Assert.InRange(d.transform.position.Y, cruise - 0.2f, cruise + 0.2f);
        Assert.True(d.driveForce > 0f);
        // The Y part of a unit forward vector is the sine of its pitch, so -0.1 means the nose is
        // at least about 6 degrees down.
        Assert.True(Vector3.Dot(d.tiltModel!.forward, Vector3.UnitY) < -0.1f, "leans into forward flight");

        d.moveInput = Vector2.Zero;
        d.liftInput = -1f;
        Seconds(6f);
        Assert.True(d.isGrounded, $"still {d.heightAboveGround} m up");
        Assert.True(d.rigidBody.velocity.Length() < 0.5f);
        // The box is 0.3 m tall and centred on the object, so a drone resting on the ground has
        // its centre near 0.15.
        Assert.InRange(d.transform.position.Y, 0.1f, 0.3f);
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(-1f, -5f)]
    public void Drone_ForwardAndBackward_KeepTheirOwnSpeedLimits(float input, float expected)
    {
        var d = Drone(6f);
        d.moveInput = new Vector2(0, input);
        Seconds(4f);
        // Zero decimal places compares rounded values, so 9.6 passes for 10 while 9.4 does not.
        Assert.Equal(expected, d.rigidBody!.velocity.Z, 0);
        Assert.Equal(MathF.Sign(input), MathF.Sign(d.driveForce));
    }

    [Fact]
    public void Drone_MotorOff_Drops()
    {
        var d = Drone(6f);
        Seconds(1f);
        d.MotorOff();
        Seconds(2.5f);
        Assert.True(d.isGrounded);
        Assert.Equal(0f, d.liftForce);
    }

    [Fact]
    public void DroneJoystick_DragFlies_AndReleaseTouchCentres()
    {
        var d = Drone(6f);
        var stickGo = new GameObject("Stick");
        var stick = stickGo.AddComponent<DroneJoystick>();
        stick.drone = d;
        stick.stick = DroneStick.MoveAndTurn;
        stick.center = new Vector2(100, 100);
        Steps(1);
        stick.PointerDown(new Vector2(100, 100));
        // A drag of one full radius is full deflection, which moveInput receives as forward
        // flight.
        stick.Drag(new Vector2(100, 100 + stick.radius));
        Seconds(2f);
        Assert.True(d.rigidBody!.velocity.Z > 8f);

        stick.ReleaseTouch();
        Seconds(2f);
        Assert.Equal(Vector2.Zero, d.moveInput);
        Assert.True(d.rigidBody.velocity.Length() < 0.3f);
        Assert.Equal(0f, d.driveForce);

        stick.PointerDown(new Vector2(100, 100));
        stick.Drag(new Vector2(100, 100 + stick.radius));
        Steps(2);
        // The stick is disabled while still pressed, with no release call, so disabling it must
        // itself clear the drone's input or the drone would fly on.
        stick.enabled = false;
        Steps(1);
        Assert.Equal(Vector2.Zero, d.moveInput);
    }
}
