/*
 * Builds a bare chassis with a chosen number of wheel colliders, attaches one of the two drive
 * scripts, sets its public inputs and steps the game, then reads the torques and steering angles
 * back from the colliders. Each test configures the script while the body is inactive and
 * activates it last, so the first step already runs with the full setup. Later changes to brake or
 * drive inputs need another step before the wheels show them.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Core;
using Furrow.Game.Tests.Testing;

namespace Furrow.Game.Tests.AI;

/// <summary>The two scripted physics vehicles: where their torques and steering go.</summary>
public sealed class WheelDriveTests : BareSceneTests
{
    public WheelDriveTests() : base("Yard", "Sun") { }

    /// <summary>
    /// Returns the body inactive; the caller adds and fills in the drive script, then activates it.
    /// </summary>
    static (GameObject body, Transform[] wheels) Chassis(int count)
    {
        var body = new GameObject("Truck");
        body.SetActive(false);
        body.AddComponent<Rigidbody>().mass = 2000f;
        body.AddComponent<BoxCollider>().size = new Vector3(2, 1, 6);
        var wheels = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            var w = new GameObject("Wheel " + i, body.transform);
            // Even indexes go left and odd ones right, and the integer division puts two wheels on
            // each axle, one unit apart. Wheel 5, for instance, lands at x 1 and z 2.5 - 2 = 0.5.
            w.transform.localPosition = new Vector3(i % 2 == 0 ? -1 : 1, -0.2f, 2.5f - i / 2);
            w.AddComponent<WheelCollider>().radius = 0.5f;
            wheels[i] = w.transform;
        }
        return (body, wheels);
    }

    /// <summary>
    /// Every wheel made by Chassis carries a WheelCollider, which is why the null result is ruled
    /// out here.
    /// </summary>
    static WheelCollider C(Transform t) => t.GetComponent<WheelCollider>()!;

    [Fact]
    public void ConstactWheelDrive_PowersEveryWheel_OrBrakesThemInstead()
    {
        var (body, wheels) = Chassis(4);
        var drive = body.AddComponent<ConstactWheelDrive>();
        drive.Wheels = wheels;
        // Wheels and FrontWheels overlap: the first two are both driven and steered, while wheel 2
        // is driven only and must keep a steering angle of 0.
        drive.FrontWheels = new[] { wheels[0], wheels[1] };
        drive.accelerator = 0.5f;
        drive.engineStart = 2f;
        drive.steer = 12f;
        drive.centerOfMass_ = new Vector3(0, -0.3f, 0);
        drive.centerOfMass_brake = new Vector3(0, -0.3f, 1f);
        body.SetActive(true);
        game.Step(1);

        // An accelerator of 0.5 with an engineStart of 2 yields a power of 30, which each wheel
        // receives whole, not as a share.
        Assert.Equal(30f, drive.power);
        Assert.All(wheels, w => Assert.Equal(30f, C(w).motorTorque));
        Assert.Equal(12f, C(wheels[0]).steerAngle);
        Assert.Equal(0f, C(wheels[2]).steerAngle);
        Assert.Equal(drive.centerOfMass_, drive.CenterOfMass);

        // A non-zero brake puts the full 500 on every wheel and switches the centre of mass to the
        // braking one. The two differ only in Z, by 1, so the comparison can tell them apart.
        drive.brake = 500f;
        game.Step(1);
        Assert.All(wheels, w => Assert.Equal(500f, C(w).brakeTorque));
        Assert.Equal(drive.centerOfMass_brake, drive.CenterOfMass);
        Assert.True(game.LogContains("breake"));
        Assert.True(game.LogContains("applying power:30"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void SimpleDriveScript_DrivesItsPairs_TheSecondOnlyForAMarkedTruck(int truck, bool secondPair)
    {
        // The stored truck number is written before the script is added, so it is there whenever
        // the script reads it.
        GameHarness_SetTruck(truck);
        var (body, wheels) = Chassis(SimpleDriveScript.WheelCount);
        var drive = body.AddComponent<SimpleDriveScript>();
        drive.wheels = wheels;
        drive.accelerator = 1f;
        drive.steer = 10f;
        body.SetActive(true);
        game.Step(1);

        // Wheels 4 and 5 are driven for any of the truck numbers tried; wheel 8 stands for the
        // second pair, which gets torque for 1 and 3 but stays at 0 for truck 0.
        Assert.Equal(30f, C(wheels[4]).motorTorque);
        Assert.Equal(30f, C(wheels[5]).motorTorque);
        Assert.Equal(secondPair ? 30f : 0f, C(wheels[8]).motorTorque);
        Assert.Equal(10f, C(wheels[0]).steerAngle);
        Assert.Equal(10f, C(wheels[1]).steerAngle);
        Assert.Equal(0f, C(wheels[2]).steerAngle);
    }

    static void GameHarness_SetTruck(int truck) => StoredKeys.Truck.Set(truck);

    [Fact]
    public void SimpleDriveScript_Brake_SplitsTorque_CutsPower_ShowsTailLights_AndMovesTheCentreOfMass()
    {
        var (body, wheels) = Chassis(SimpleDriveScript.WheelCount);
        var lights = new GameObject("Tail Lights");
        // Starts dark, so finding the lights active later proves that braking switched them on.
        lights.SetActive(false);
        var drive = body.AddComponent<SimpleDriveScript>();
        drive.wheels = wheels;
        drive.tailLights = lights;
        drive.accelerator = 1f;
        drive.centerOfMass_brake = new Vector3(0, 0, 1.5f);
        body.SetActive(true);
        game.Step(1);
        // applyBreak only takes effect on the wheels in the next step. The brake value of 100 is
        // halved to 50 for the front two wheels and goes undivided to 2, 3, 6 and 7, while 4, 5, 8
        // and 9 are checked for having lost their motor torque.
        drive.applyBreak();
        game.Step(1);

        Assert.Equal(100f, drive.brake);
        Assert.True(lights.activeSelf);
        Assert.Equal(50f, C(wheels[0]).brakeTorque);
        Assert.Equal(50f, C(wheels[1]).brakeTorque);
        foreach (int i in new[] { 2, 3, 6, 7 }) Assert.Equal(100f, C(wheels[i]).brakeTorque);
        foreach (int i in new[] { 4, 5, 8, 9 }) Assert.Equal(0f, C(wheels[i]).motorTorque);
        Assert.Equal(drive.centerOfMass_brake, drive.CenterOfMass);
        // The Rigidbody's own centre of mass is checked one step after the script's CenterOfMass.
        game.Step(1);
        Assert.Equal(drive.centerOfMass_brake, body.GetComponent<Rigidbody>()!.centerOfMass);

        // Releasing must undo everything without new input: the accelerator is still 1, so torque
        // 30 returns to wheel 4 as soon as the brake is off.
        drive.releaseBreak();
        game.Step(1);
        Assert.False(lights.activeSelf);
        Assert.Equal(0f, C(wheels[0]).brakeTorque);
        Assert.Equal(30f, C(wheels[4]).motorTorque);
    }

    [Fact]
    public void SimpleDriveScript_WorkSounds_LoadByTheirPaths()
    {
        var (body, wheels) = Chassis(SimpleDriveScript.WheelCount);
        var drive = body.AddComponent<SimpleDriveScript>();
        drive.wheels = wheels;
        body.SetActive(true);
        game.Step(1);
        var source = body.GetComponent<AudioSource>()!;
        // All the work sounds share the body's one AudioSource, so each call replaces the clip of
        // the one before, and stopReverseSound silences that source even though the clatter clip
        // was set last.
        drive.playLifterSound();
        Assert.Equal(SoundBank.Get("hydraulic"), source.clip);
        drive.playReverseSound();
        Assert.Equal(SoundBank.Get("reverse_beep"), source.clip);
        drive.playGarbageSound();
        Assert.Equal(SoundBank.Get("clatter"), source.clip);
        drive.stopReverseSound();
        Assert.False(source.isPlaying);
    }
}
