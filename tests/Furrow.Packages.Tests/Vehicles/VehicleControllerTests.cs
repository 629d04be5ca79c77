/*
 * Drives the tractor through its public inputs and reads back speed, heading, fuel and tilt after
 * fixed stretches of simulated time. The tests cover a full manoeuvre, coasting under drag, fuel
 * use and the ways input can arrive. Within a test the stages build on each other, so the state
 * left by one stage, such as a held throttle, is the start of the next.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Vehicles;

namespace Furrow.Packages.Tests.Vehicles;

public sealed class VehicleControllerTests : VehicleTest
{
    [Fact]
    public void Tractor_AcceleratesTurnsBrakesAndReverses()
    {
        var t = Tractor(Vector3.Zero);
        Seconds(1f);
        Assert.True(t.currentSpeed < 0.2f, $"parked tractor reads {t.currentSpeed} km/h");

        t.throttleInput = 1f;
        float lowest = 1f;
        // Five seconds, stepped singly so that a brief tilt is recorded. The minimum carries on
        // into the turn below, and one check then covers both.
        for (int i = 0; i < 250; i++) { Steps(1); lowest = MathF.Min(lowest, Upright(t)); }
        Assert.InRange(t.currentSpeed, t.topSpeed - 4f, t.topSpeed + 1.5f);
        Assert.True(t.transform.position.Z > 25f);
        Assert.InRange(t.transform.position.X, -1f, 1f);

        float yaw0 = Yaw(t);
        t.steerInput = 1f;
        for (int i = 0; i < 100; i++) { Steps(1); lowest = MathF.Min(lowest, Upright(t)); }
        // The lower bound also fixes the sign: positive steer must raise the yaw.
        Assert.InRange(Mathf.DeltaAngle(yaw0, Yaw(t)), 45f, 200f);
        Assert.True(lowest > 0.9f, $"tilted to {lowest}");

        t.steerInput = 0f;
        t.throttleInput = -1f;
        int stopSteps = 0;
        // The cap ends the loop if the tractor never stops; 500 steps are 10 s, which then fails
        // the 3 s limit.
        while (t.forwardSpeed > 0.05f && stopSteps < 500) { Steps(1); stopSteps++; }
        Assert.True(stopSteps * 0.02f < 3f, $"took {stopSteps * 0.02f} s to stop");
        // Still on the brake at a standstill: it backs up, no faster than the reverse limit.
        Seconds(4f);
        Assert.True(t.isReversing);
        Assert.InRange(t.currentSpeed, 5f, t.reverseSpeed + 1f);
    }

    /// <summary>
    /// The second case uses 1000 as no real upper limit, and any limit above 100 switches on the
    /// opposite check, that the tractor is still rolling.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, 1f)]
    [InlineData(0.01f, 2f, 1000f)]
    public void Tractor_Drag_DecidesHowSoonItComesToRest(float drag, float seconds, float maxSpeedAfter)
    {
        var t = Tractor(Vector3.Zero);
        Seconds(0.5f);
        t.throttleInput = 1f;
        Seconds(4f);
        Assert.True(t.currentSpeed > 30f);
        t.throttleInput = 0f;
        // Changed only after the run-up, so both cases gather speed under the rig's own drag of
        // 0.01.
        t.rigidBody!.drag = drag;
        Seconds(seconds);
        Assert.True(t.currentSpeed <= maxSpeedAfter, $"at {t.currentSpeed} km/h");
        if (maxSpeedAfter > 100f) Assert.True(t.currentSpeed > 10f, $"a light drag should let it roll on, at {t.currentSpeed} km/h");
    }

    [Fact]
    public void Tractor_Fuel_DrainsWithThrottleAndRefills()
    {
        var t = Tractor(Vector3.Zero);
        t.fuelConsumption = 2f;
        Seconds(0.5f);
        t.throttleInput = 1f;
        Seconds(2f);
        // Consumption is per second at full throttle: 2 x 2 s = 4. Half throttle for the next 2 s
        // takes 2 more, leaving 94, and standing idle takes nothing.
        Assert.Equal(100f - 4f, t.fuel, 1);
        t.throttleInput = 0.5f;
        Seconds(2f);
        Assert.Equal(100f - 6f, t.fuel, 1);
        t.throttleInput = 0f;
        Seconds(1f);
        Assert.Equal(100f - 6f, t.fuel, 1);

        t.fuel = 0f;
        t.throttleInput = 1f;
        // Removes the speed left from the earlier stages, so any movement afterwards would have to
        // come from the engine.
        t.rigidBody!.velocity = Vector3.Zero;
        Seconds(2f);
        Assert.True(t.currentSpeed < 1f, "an empty tank drives nothing");
        t.Refill();
        Assert.Equal(t.fuelCapacity, t.fuel);
        // The throttle is still held at 1, so refilling alone must get it moving.
        Seconds(1f);
        Assert.True(t.currentSpeed > 5f);
    }

    public enum Source { Axis, Buttons, Joystick, NoControl }

    [Theory]
    [InlineData(Source.Axis, true)]
    [InlineData(Source.Buttons, true)]
    [InlineData(Source.Joystick, true)]
    [InlineData(Source.NoControl, false)]
    public void Tractor_InputSources_DriveIt(Source source, bool moves)
    {
        // NoControl falls to the Keyboard type like Axis and gets the same full axis, so
        // canControl is the only difference between those two cases.
        var t = Tractor(Vector3.Zero, type: source switch
        {
            Source.Buttons => VehicleControllerType.Mobile,
            Source.Joystick => VehicleControllerType.Joystick,
            _ => VehicleControllerType.Keyboard,
        });
        switch (source)
        {
            case Source.Axis: Input.SetVirtualAxis("Vertical", 1f); break;
            case Source.Buttons: t.PressAccelerator(true); break;
            case Source.Joystick: t.joystickValue = new Vector2(0, 1); break;
            case Source.NoControl: Input.SetVirtualAxis("Vertical", 1f); t.canControl = false; break;
        }
        Seconds(2f);
        // The axis is static state, so it is released before the assertions, where a failure would
        // skip it.
        Input.SetVirtualAxis("Vertical", 0f);
        Assert.Equal(moves, t.transform.position.Z > 3f);
        Assert.Equal(moves, t.enginePitch > 1f);
    }
}
