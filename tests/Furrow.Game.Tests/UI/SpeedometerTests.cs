/*
 * Checks the speed readout in km/h, from the bare conversion of a velocity up to a meter running
 * in a scene. The conversion is tested alone; the other tests start a scene in their own harness,
 * step time forward and then compare shownKmh with how the vehicle moves. The vehicle is driven by
 * a held key, by a small script component or by the autopilot, so the readout is tried with and
 * without a Rigidbody on it.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.UI;
using Furrow.Testing;

namespace Furrow.Game.Tests.UI;

public sealed class SpeedometerTests
{
    /// <summary>
    /// The expected number is the length of (x, z) times 3.6, rounded: 10 m/s gives 36, and 0.1 m/s
    /// gives 0.36, shown as 0. A huge speed stops at MaxShown and NaN reads as 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 36)]
    [InlineData(3f, 9f, 4f, 18)]      // climbing adds nothing: 5 m/s over the ground
    [InlineData(0f, -20f, 0f, 0)]     // a falling drone is not moving over the ground
    [InlineData(-0.1f, 0f, 0.1f, 1)]  // 0.51 km/h rounds to 1
    [InlineData(0.1f, 0f, 0f, 0)]
    [InlineData(1e6f, 0f, 0f, Speedometer.MaxShown)]
    [InlineData(float.NaN, 0f, 0f, 0)]
    public void Kmh_IsTheWholeGroundSpeed(float x, float y, float z, int kmh)
        => Assert.Equal(kmh, Speedometer.Kmh(new Vector3(x, y, z)));

    [Fact]
    public void Readout_FollowsTheTractorAsItIsDriven()
    {
        using var game = new GameHarness();
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = 3);
        var opening = game.FindComponent<TutorialScreen>().panelImg[0]!;
        var play = opening.transform.Find("tutorialPanel/Card/Play Button")!.gameObject;
        // The level opens on a tutorial card, so Return waits until its Play button is up; the
        // tractor then stands undriven and must read 0.
        game.StepUntil(() => play.activeInHierarchy, 5f);
        game.PressKey(KeyCode.Return);
        game.StepSeconds(0.5f);
        var meter = game.FindComponent<Speedometer>();
        Assert.Equal(0, meter.shownKmh);
        Assert.Equal("0", meter.value!.text);

        game.HoldKey(KeyCode.W);
        game.StepSeconds(3f);
        var body = game.FindComponent<LevelManager>().CurrentVehicle!.GetComponent<Rigidbody>()!;
        Assert.InRange(meter.shownKmh, 5, Speedometer.MaxShown);
        // The body's velocity is read at this instant and both sides are whole numbers, so 1 km/h
        // either way is allowed.
        Assert.InRange(meter.shownKmh, Speedometer.Kmh(body.velocity) - 1, Speedometer.Kmh(body.velocity) + 1);
        Assert.Equal(meter.shownKmh.ToString(System.Globalization.CultureInfo.InvariantCulture), meter.value.text);
    }

    /// <summary>Carries its object along x at a set speed from a script, through its kinematic body when it has one.</summary>
    sealed class Carrier : Behaviour
    {
        public float metresPerSecond;

        protected override void FixedUpdate()
        {
            // Scaling by the fixed step makes the distance per second equal metresPerSecond
            // whatever the step length.
            var to = transform.position + new Vector3(metresPerSecond * Time.fixedDeltaTime, 0f, 0f);
            if (GetComponent<Rigidbody>() is { } body) body.MovePosition(to);
            else transform.position = to;
        }
    }

    [Theory]
    [InlineData(true, 10f, 36)]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 7.5f, 27)]
    public void Readout_FollowsAVehicleMovedByScript(bool kinematicBody, float metresPerSecond, int kmh)
    {
        using var game = new GameHarness();
        Speedometer? meter = null;
        GameObject? truck = null;
        // The builder runs when the scene starts, so truck and meter stay null until then.
        game.AddScene("Scripted Run", () =>
        {
            truck = new GameObject("Truck");
            if (kinematicBody)
            {
                var body = truck.AddComponent<Rigidbody>();
                body.isKinematic = true;
                body.useGravity = false;
            }
            // Without a body there is no velocity to read, so 7.5 m/s can only show as 27 if the
            // meter works from the change in position.
            truck.AddComponent<Carrier>().metresPerSecond = metresPerSecond;
            meter = new GameObject("Meter").AddComponent<Speedometer>();
            meter.vehicleSource = () => truck;
        });
        game.Start("Scripted Run");
        game.StepSeconds(1f);
        Assert.Equal(kmh, meter!.shownKmh);

        // Put somewhere far off is no burst of speed; being stopped reads 0 once the moment has passed.
        truck!.GetComponent<Carrier>()!.enabled = false;
        if (truck.GetComponent<Rigidbody>() is { } b) b.MovePosition(new Vector3(500f, 0f, 0f));
        else truck.transform.position = new Vector3(500f, 0f, 0f);
        // After one step the old speed may still show, but the 500 m jump must not push the number
        // above it.
        game.Step();
        Assert.InRange(meter.shownKmh, 0, Math.Max(kmh, 0));
        // Two sample spans and a little more leave the jump behind, so only standing still is
        // measured.
        game.StepSeconds(Speedometer.SampleSeconds * 2f + 0.05f);
        Assert.Equal(0, meter.shownKmh);
    }

    [Fact]
    public void ClassicWorkRun_ShowsTheWorkingTrucksSpeedAndPutsTheControlsAway()
    {
        using var game = new GameHarness();
        game.Start(SceneNames.LevelSelection);
        Furrow.Testing.Autopilot.ClassicAutopilot.Attach(level: 2, truck: 1, continueAfterResult: false);
        game.StepUntil(() => game.TryFind("HUD Canvas/Work Banner") != null, 30f);
        var banner = game.Find("HUD Canvas/Work Banner");
        // Taken now, while the reference can be kept, so the same object can be checked both
        // hidden and shown again.
        var layouts = game.FindComponent<ControlSwitcher>(includeInactive: true).gameObject;
        game.StepUntil(() => banner.activeInHierarchy, 120f);
        game.StepSeconds(2f);
        var meter = game.FindComponent<Speedometer>();
        Assert.False(layouts.activeInHierarchy);
        Assert.InRange(meter.shownKmh, 5, Speedometer.MaxShown);

        // The run hands the truck back with its controls.
        game.StepUntil(() => !banner.activeInHierarchy, 120f);
        game.Step();
        Assert.True(layouts.activeInHierarchy);
    }
}
