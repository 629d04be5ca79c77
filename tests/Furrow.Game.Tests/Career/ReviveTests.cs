/*
 * Plays the revive offer inside a running level and checks what it does to the manager, the
 * vehicle and the stored keys. Each test starts level 4 through StartLevel, brings about a loss or
 * opens the revive screen by hand, and then either watches the video, lets the countdown run, or
 * claims the reward directly. The ad network moves only when its manual scheduler is run, so the
 * moment a reward arrives is decided by the test. The scheduler has to be in place before the ads
 * wrapper is created, which is why the constructor sets it.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.Garage;
using Furrow.Packages.Ads;
using Furrow.Packages.Vehicles;
using Furrow.Testing;
using static Furrow.Game.Tests.Career.CareerFixture;

namespace Furrow.Game.Tests.Career;

/// <summary>The revive offer: its ten-second countdown, the rewarded video that revives, and the loss.</summary>
public sealed class ReviveTests : IDisposable
{
    const string OverlayClose = RewardedVideos.OverlayClose;
    /// <summary>40 km/h.</summary>
    static readonly Vector3 HitVelocity = new(0, 0, 40f / 3.6f);

    readonly GameHarness game = new(registerGameScenes: false);
    /// <summary>
    /// Holds back the ad network's queued work until RunPending is called, so loading and rewards
    /// happen at a known step.
    /// </summary>
    readonly ManualAdScheduler network = new();
    readonly CareerFixture f = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the game, scheduler and fixture start
    /// fresh. The scheduler itself sits in a static property and is replaced here each time.
    /// </summary>
    public ReviveTests()
    {
        AdNetwork.Scheduler = network;
        f.Register(game);
    }

    public void Dispose() => game.Dispose();

    /// <summary>Starts level 4 with the tractor placed and, when asked, a rewarded video ready.</summary>
    void StartLevel(bool videoReady)
    {
        f.StartLevel(game, 4);
        RewardedVideos.Prepare(game, network, videoReady);
        // Stepping past two seconds gives the vehicle time to be placed. The assert stops a test
        // here rather than at a later null.
        game.StepUntil(() => Time.time > 2f, 3f);
        Assert.NotNull(f.Manager.CurrentVehicle);
    }

    /// <summary>Drives the tractor into the rock at 40 km/h.</summary>
    void HitTheRock()
    {
        var tractor = f.Tractor(0);
        // The tractor starts 4 m short of the rock. At 40 km/h, about 11.1 m/s, it covers that in
        // roughly 0.36 s, so the half second below is enough to hit.
        tractor.transform.position = Rock - new Vector3(0, 0, 4);
        game.Step();
        tractor.GetComponent<Rigidbody>()!.velocity = HitVelocity;
        game.StepSeconds(0.5f);
    }

    /// <summary>
    /// Needs the revive screen open and a video loaded. The click must stop game time, which the
    /// zero time scale confirms, before the video is played out and closed.
    /// </summary>
    void WatchTheVideo()
    {
        game.Click("Canvas/ReviveScreen/Revive");
        Assert.Equal(0f, Time.timeScale);
        RewardedVideos.WatchToTheEnd(game, network);
    }

    [Fact]
    public void Revive_HealthRunOut_RewardedVideoRestoresFullHealth()
    {
        StartLevel(videoReady: true);
        var health = f.Tractor(0).GetComponent<HealthSyatem>()!;
        // Lowered so that one hit at 40 km/h uses up the health that is left.
        health.totalHealth = 15f;

        HitTheRock();
        Assert.True(f.Manager.gameOver);
        Assert.Equal(LevelManager.GameOverScenario.HealthEnd, f.Manager.gameOverScenario);
        // A health loss sets gameOver at once, but the offer opens only after the failure fade.
        // The fuel loss further down opens it within a single step.
        Assert.False(f.Manager.reviveScreen!.activeSelf);
        game.StepSeconds(HealthSyatem.FailureFadeWait);
        Assert.True(f.Manager.reviveScreen.activeSelf);

        WatchTheVideo();

        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.Manager.gameOver);
        Assert.False(f.Manager.reviveScreen.activeSelf);
        Assert.Equal((100f, 100f), (health.totalHealth, f.HealthBar.value));
        Assert.False(f.Manager.gameOverScreen!.activeSelf);
        // A revived run is not booked as a loss: the counter stays at 0, while the countdown test
        // sees it reach 1.
        Assert.Equal(0, StoredKeys.TractorUsed[0].Get());
    }

    [Fact]
    public void Revive_FuelRunOut_RewardedVideoFillsTheTank()
    {
        StartLevel(videoReady: true);
        var controller = f.Tractor(0).GetComponent<VehicleController>()!;
        controller.fuel = FuelConsumption.EmptyLevel;
        game.Step();
        Assert.True(f.Manager.gameOver);
        Assert.Equal(LevelManager.GameOverScenario.FuelEnd, f.Manager.gameOverScenario);
        Assert.True(f.Manager.reviveScreen!.activeSelf);
        Assert.Equal(f.FuelBar.maxValue, f.FuelBar.value);

        WatchTheVideo();

        Assert.False(f.Manager.gameOver);
        Assert.Equal(controller.fuelCapacity, controller.fuel);
        Assert.False(f.Manager.reviveScreen.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Revive_CountdownRunsOutAfterTenSeconds_TheLevelIsLost(bool videoReady)
    {
        StartLevel(videoReady);
        f.Manager.gameOver = true;
        f.Manager.gameOverScenario = LevelManager.GameOverScenario.HealthEnd;
        f.Manager.reviveScreen!.SetActive(true);
        game.Click("Canvas/ReviveScreen/Revive");
        if (videoReady)
        {
            // Closing the video early earns nothing; the countdown goes on.
            game.Click(OverlayClose);
        }

        // 9.7 of the ten seconds have run, so the fill should stand near 0.97. The 0.4 s that
        // follow carry the countdown to 10.1 s and past its end.
        game.StepSeconds(ReviveScreen.CountdownSeconds - 0.3f);
        Assert.True(f.Manager.reviveScreen.activeSelf);
        Assert.InRange(f.Revive.fillImage!.fillAmount, 0.9f, 1f);

        game.StepSeconds(0.4f);
        Assert.True(f.Revive.isStop);
        Assert.True(f.Manager.gameOver);
        Assert.False(f.Manager.reviveScreen.activeSelf);
        Assert.True(f.Manager.gameOverScreen!.activeSelf);
        Assert.False(f.Tractor(0).activeSelf);
        Assert.False(f.Manager.activeLevel!.activeSelf);
        Assert.Equal(1, StoredKeys.TractorUsed[0].Get());

        // A reward that arrives now is too late.
        f.Revive.ClaimToRevive();
        Assert.True(f.Manager.gameOver);
        Assert.True(f.Manager.gameOverScreen.activeSelf);
    }

    [Fact]
    public void Revive_WhilePaused_TheCountdownStands()
    {
        StartLevel(videoReady: false);
        f.Manager.reviveScreen!.SetActive(true);
        game.Step();
        f.Manager.ButtonPressed("Pause");
        // Twice the length of the countdown, so a countdown that ignored the pause would have
        // closed the screen.
        game.StepSeconds(20f);
        Assert.True(f.Manager.reviveScreen.activeSelf);
        Assert.InRange(f.Revive.fillImage!.fillAmount, 0f, 0.01f);
    }

    [Fact]
    public void Revive_RewardWithoutALossReason_DoesNotRevive()
    {
        StartLevel(videoReady: false);
        // Only gameOver is set; gameOverScenario is left as the level start had it, which gives
        // the claim no loss to undo.
        f.Manager.gameOver = true;
        f.Manager.reviveScreen!.SetActive(true);
        game.StepSeconds(3f);

        f.Revive.ClaimToRevive();

        Assert.True(f.Manager.gameOver);
        Assert.True(f.Manager.reviveScreen.activeSelf);
        // Three of ten seconds had filled the image to about 0.3, so zero shows that the refused
        // claim still resets the countdown while the screen stays open.
        Assert.Equal(0f, f.Revive.fillImage!.fillAmount);
    }
}
