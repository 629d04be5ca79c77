using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Testing;

namespace Furrow.Game.Tests.Drone;

/// <summary>The drone's health and battery: what costs, what is free, and how each failure is revived.</summary>
public sealed class DroneHealthAndPowerTests : IDisposable
{
    readonly GameHarness game = new();
    readonly DroneFixture scene = new();

    public DroneHealthAndPowerTests() => scene.Register(game);

    public void Dispose() => game.Dispose();

    /// <summary>Touches the post: the drone is put into it and taken out again after a few steps.</summary>
    void Bump(Vector3 post)
    {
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
        game.StepSeconds(1.1f);
        Bump(post);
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
        scene.HealthBar.value = 6f;
        Bump(post);

        Assert.True(scene.Manager.gameOver);
        Assert.Equal(LevelManager.GameOverScenario.HealthEnd, scene.Manager.gameOverScenario);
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
        game.StepSeconds(2f);
        // Full drive is 10 units of thrust: 10 / 100 * 5 per second.
        Assert.InRange(scene.Power.powerTank, 100f - 0.5f * 2.1f, 100f - 0.5f * 1.9f);
        Assert.Equal(scene.Power.powerTank, scene.PowerBar.value);
    }

    [Fact]
    public void PowerReachingExactlyFive_EndsTheFlight_WithTheTankFullAtOnce_AndTheReviveGoesOn()
    {
        scene.Start(game);
        scene.Power.powerTank = 5f;
        game.Step(2);

        Assert.True(scene.Manager.gameOver);
        Assert.Equal(LevelManager.GameOverScenario.FuelEnd, scene.Manager.gameOverScenario);
        Assert.True(scene.Manager.reviveScreen!.activeSelf);
        Assert.Equal(100f, scene.Power.powerTank);
        Assert.Equal(scene.PowerBar.maxValue, scene.PowerBar.value);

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
}
