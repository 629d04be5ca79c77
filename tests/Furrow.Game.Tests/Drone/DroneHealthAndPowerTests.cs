/*
 * Runs a small drone scene in a harness and reads back the health bar, power tank, watering ray
 * and wind drift after measured amounts of game time. The constructor registers the fixture's
 * scene, and a test that flies the drone calls Start before it places ponds, posts or inputs. Bump
 * is the shared way to make one collision. Waits and step counts are part of what is checked,
 * since hits are limited by time and forgiven early in the flight.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Drone;
using Furrow.Testing;

namespace Furrow.Game.Tests.Drone;

/// <summary>The drone's health and battery: what costs, what is free, and how each failure is revived; and the wind that pushes it.</summary>
public sealed class DroneHealthAndPowerTests : IDisposable
{
    readonly GameHarness game = new();
    readonly DroneFixture scene = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so each one registers the scene with its own
    /// harness; this has to come before Start.
    /// </summary>
    public DroneHealthAndPowerTests() => scene.Register(game);

    public void Dispose() => game.Dispose();

    /// <summary>Touches the post: the drone is put into it and taken out again after a few steps.</summary>
    void Bump(Vector3 post)
    {
        // The drone is set 0.9 units from the post's centre along Z and held there for three steps
        // so the contact registers. Moving it away and stepping once ends the contact, so a Bump
        // takes four steps in all.
        scene.MoveDrone(post + new Vector3(0, 0, 0.9f));
        game.Step(3);
        scene.MoveDrone(new Vector3(0, 3f, 0));
        game.Step(1);
    }

    [Theory]
    [InlineData(0.5f, 95f)]
    [InlineData(1.2f, 90f)]
    public void TwoHits_CountOncePerSecond(float gap, float health)
    {
        scene.Start(game);
        var post = new Vector3(20, 3, 0);
        scene.Obstacle(post);
        // Hits in the first second of flight cost nothing, so the first bump has to come later
        // than that.
        game.StepSeconds(1.1f);
        Bump(post);
        // The four steps that Bump itself takes are subtracted, so the gap runs from the start of
        // one hit to the start of the next. At 0.5 s the second hit is ignored and 95 is left; at
        // 1.2 s both count and 90 is left.
        game.StepSeconds(gap - 4 * GameHarness.FrameTime);
        Bump(post);
        Assert.Equal(health, scene.HealthBar.value);
    }

    [Fact]
    public void HitInTheFirstSecond_IsForgiven()
    {
        scene.Start(game);
        var post = new Vector3(20, 3, 0);
        scene.Obstacle(post);
        Bump(post);
        Assert.Equal(100f, scene.HealthBar.value);
    }

    [Fact]
    public void Water_CostsFromTheFirstStep_ButItsEntryIsForgivenEarly()
    {
        scene.Start(game);
        scene.Pond(new Vector3(0, 3f, 0));
        game.StepSeconds(0.5f);
        float lost = 100f - scene.HealthBar.value;
        // At least one drain of 0.25 must have happened, and at most one per physics step, with
        // one step to spare. With a fixed step of 0.02 s, for example, half a second gives 25
        // drains, so the limit would be 6.25 + 0.25 = 6.5.
        Assert.InRange(lost, 0.25f, 0.25f * 0.5f / Time.fixedDeltaTime + 0.25f);
        // Only the steady drain: no 5-point entry hit inside the first second.
        Assert.Equal(0f, lost % 0.25f, 3);
    }

    [Fact]
    public void HealthReachingExactlyOne_EndsTheFlight_ThenTheReviveShowsAndRestoresIt()
    {
        scene.Start(game);
        var post = new Vector3(20, 3, 0);
        scene.Obstacle(post);
        game.StepSeconds(1.1f);
        // One hit costs 5, so 6 lands exactly on 1, the highest value that must end the flight.
        scene.HealthBar.value = 6f;
        Bump(post);

        Assert.True(scene.Manager.gameOver);
        Assert.Equal(LevelManager.GameOverScenario.HealthEnd, scene.Manager.gameOverScenario);
        // After a crash the revive screen comes with a delay: hidden at the moment of the loss,
        // shown 1.1 s later. An empty battery shows it without that wait.
        Assert.False(scene.Manager.reviveScreen!.activeSelf);
        game.StepSeconds(1.1f);
        Assert.True(scene.Manager.reviveScreen.activeSelf);

        scene.Revive.ClaimToRevive();
        Assert.False(scene.Manager.gameOver);
        Assert.False(scene.Manager.reviveScreen.activeSelf);
        Assert.Equal(100f, scene.HealthBar.value);
    }

    [Fact]
    public void WonLevel_IgnoresHitsAndWater()
    {
        scene.Start(game);
        scene.Manager.gameWin = true;
        scene.Pond(new Vector3(0, 3f, 0));
        // Two seconds go well past the forgiven first second, so a full bar here is owed to the
        // win and not to the early grace.
        game.StepSeconds(2f);
        Assert.Equal(100f, scene.HealthBar.value);
    }

    [Fact]
    public void Hovering_CostsNoPower_FlyingDoes()
    {
        scene.Start(game);
        game.StepSeconds(3f);
        Assert.Equal(100f, scene.Power.powerTank);

        scene.Controller.moveInput = new Vector2(0, 1);
        // At 0.5 a second, two seconds cost 1 and leave 99; the range allows a tenth of a second
        // either way, 98.95 to 99.05.
        game.StepSeconds(2f);
        // Full drive is 10 units of thrust: 10 / 100 * 5 per second.
        Assert.InRange(scene.Power.powerTank, 100f - 0.5f * 2.1f, 100f - 0.5f * 1.9f);
        Assert.Equal(scene.Power.powerTank, scene.PowerBar.value);
    }

    [Fact]
    public void PowerReachingExactlyFive_EndsTheFlight_WithTheTankFullAtOnce_AndTheReviveGoesOn()
    {
        scene.Start(game);
        // Five is the boundary itself, so the flight must end with no stick input to lower the
        // tank further.
        scene.Power.powerTank = 5f;
        game.Step(2);

        Assert.True(scene.Manager.gameOver);
        Assert.Equal(LevelManager.GameOverScenario.FuelEnd, scene.Manager.gameOverScenario);
        Assert.True(scene.Manager.reviveScreen!.activeSelf);
        Assert.Equal(100f, scene.Power.powerTank);
        Assert.Equal(scene.PowerBar.maxValue, scene.PowerBar.value);

        // Full drive would normally cost 0.5 in this second. The tank has to stay at 100, because
        // nothing is used while the game is over.
        scene.Controller.moveInput = new Vector2(0, 1);
        game.StepSeconds(1f);
        Assert.Equal(100f, scene.Power.powerTank);
        scene.Revive.ClaimToRevive();
        Assert.False(scene.Manager.gameOver);
        Assert.False(scene.Manager.reviveScreen.activeSelf);
    }

    [Fact]
    public void PowerConsumptionOff_NeverChangesThePower()
    {
        scene.Start(game, usePower: false);
        scene.Controller.moveInput = new Vector2(0, 1);
        scene.Controller.liftInput = 1f;
        game.StepSeconds(3f);
        Assert.Equal(100f, scene.Power.powerTank);
    }

    [Theory]
    [InlineData(4.0f, true)]
    [InlineData(4.1f, false)]
    public void WateringDrone_WorksTheChunkOnlyFromFourUnitsOrLower(float height, bool works)
    {
        scene.Start(game);
        scene.Manager.startMission = true;
        // A kinematic body is not moved by gravity or forces, so the drone keeps the exact height
        // under test; a small sink would blur 4.0 and 4.1.
        scene.Drone.GetComponent<Rigidbody>()!.isKinematic = true;
        scene.MoveDrone(new Vector3(0, height, 0));
        game.Step(3);

        Assert.Equal(works ? 1 : 0, scene.Field.visitedChunks);
        Assert.Equal(works, scene.Chunk.isVisited);
        Assert.Equal(works, scene.Manager.droneGroundHit);
        var pose = scene.Ray.transform.GetChild(0).GetComponent<Animator>()!;
        Assert.Equal(works, pose.GetBool(ToolBehaviour.ChangeState));
        if (works) Assert.Equal(0f, scene.Painter.drawPosition.X, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1f)]      // the middle of the gust is its peak
    [InlineData(0.75f, 0.7071f)]
    [InlineData(3f, 0f)]        // over at its end
    [InlineData(6f, 0f)]        // still air between gusts
    [InlineData(11.5f, 1f)]     // the next period's peak
    public void Gust_SwellsAndFallsOnceAPeriod(float t, float share)
    {
        var gust = new GameObject("Wind").AddComponent<DroneGust>();
        (gust.every, gust.seconds) = (10f, 3f);
        // The expected shares follow a half sine over the gust: sin(π · 0.75 / 3) is 0.7071 and
        // sin(π · 1.5 / 3) is 1. With a period of 10, t = 11.5 falls at 1.5 in the next gust and
        // gives 1 again.
        Assert.Equal(share, gust.GustAt(t), 3);
    }

    [Fact]
    public void Gust_PushesTheDroneInFlightDownwind_ButNotOneStandingOnTheGround()
    {
        scene.Start(game);
        var gust = new GameObject("Wind").AddComponent<DroneGust>();
        (gust.yaw, gust.every, gust.seconds, gust.strength) = (90f, 20f, 4f, 3f);
        scene.MoveDrone(new Vector3(0, 6f, 0));
        var start = scene.Drone.transform.position;
        game.StepSeconds(2f);
        float drift = scene.Drone.transform.position.X - start.X;
        Assert.True(drift > 0.5f, $"the drone drifted {drift:F2} m east in the gust");
        // A yaw of 90 blows towards +X, so movement along Z is sideways and must stay under a
        // third of the drift.
        Assert.True(MathF.Abs(scene.Drone.transform.position.Z - start.Z) < drift / 3f, "the push is along the wind");

        scene.MoveDrone(new Vector3(0, 0.1f, 0));
        scene.Controller.MotorOff();
        // The drone gets half a second to settle from its 0.1 height before its place is noted, or
        // the drop itself would count as movement.
        game.StepSeconds(0.5f);
        var landed = scene.Drone.transform.position;
        game.StepSeconds(1f);
        Assert.True(Vector3.Distance(landed, scene.Drone.transform.position) < 0.05f, "a landed drone stays put");
    }
}
