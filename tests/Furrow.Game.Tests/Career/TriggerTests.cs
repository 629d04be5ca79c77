/*
 * Drives or walks the player into the level's trigger zones and checks what each contact starts.
 * The usual path is boarding the parked tractor, mounting the tool at the stand, returning it
 * there and reaching the end spot, with checkPointnum counting the steps. Many effects come after
 * a wait, so the tests step the game by the trigger's own wait constants before they look.
 * Contacts too early in a level are ignored, so several tests let time pass, or leave the zone and
 * come back, before the contact that should count.
 */
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Testing;
using static Furrow.Game.Tests.Career.CareerFixture;

namespace Furrow.Game.Tests.Career;

/// <summary>The parked vehicle, the tool stand and the end spot.</summary>
public sealed class TriggerTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looks at vehicle 0 only, so it suits tests that keep the default vehicle.
    /// </summary>
    static bool Attached(CareerFixture f) => f.MountedTool(0, TriggerCol.ToolIndexOf(f.Tool)).activeSelf;

    [Fact]
    public void Stand_ReachedInTheFirstSecondAndAHalf_IsIgnored_ThenAttaches()
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 4);
        game.StepUntil(() => f.Manager.CurrentVehicle != null, 2f);
        f.DriveTo(game, Stand);
        game.StepSeconds(ToolBehaviour.ToolChangeWait + 0.1f);
        // The full tool change wait has passed, so this rules out a mounting that was merely
        // delayed.
        Assert.False(Attached(f));

        // Driving off and back makes a new contact; the ignored one is not taken up later.
        f.DriveTo(game, Away);
        f.DriveTo(game, Stand);
        game.StepSeconds(ToolBehaviour.ToolChangeWait + 0.1f);
        Assert.True(Attached(f));
    }

    [Theory]
    [InlineData(TriggerCol.TruckParkType.BackPark, true)]
    [InlineData(TriggerCol.TruckParkType.FrontPark, false)]
    public void Stand_TouchedByTheBackAlone_AttachesOnlyForBackParking(TriggerCol.TruckParkType park, bool attaches)
    {
        var f = new CareerFixture { Park = park }.Register(game);
        f.StartLevel(game, 4);
        // Two seconds are past the period in which the stand ignores contacts, so only the parking
        // type decides the outcome.
        game.StepSeconds(2f);
        // Only the back collider reaches into the stand from here.
        f.DriveTo(game, Stand + new System.Numerics.Vector3(0, 0, 2.1f));
        game.StepSeconds(ToolBehaviour.ToolChangeWait + 0.1f);
        Assert.Equal(attaches, Attached(f));
    }

    [Fact]
    public void Stand_ReenteredBeforeTheTaskIsDone_AttachesAgainAndAdvancesTheCheckpoint()
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 4);
        f.PlayToTaskStart(game);
        // The first mounting moved the checkpoint to 1. Coming back before the task is done runs
        // the same step again and moves it to 2, so the number counts visits rather than naming a
        // fixed stage.
        Assert.Equal(1, f.Meta.checkPointnum);
        f.DriveTo(game, Away);
        game.StepSeconds(1.5f);
        f.DriveTo(game, Stand);
        game.StepSeconds(ToolBehaviour.ToolChangeWait + 0.1f);
        Assert.Equal(2, f.Meta.checkPointnum);
        Assert.True(Attached(f));
    }

    [Fact]
    public void Stand_ReachedAgainAfterTheReturn_ChangesNothing()
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 4);
        f.PlayToTaskStart(game);
        f.CompleteTask(game);
        f.ReturnTool(game);
        Assert.Equal(3, f.Meta.checkPointnum);
        game.StepSeconds(1.5f);
        f.DriveTo(game, Stand);
        game.StepSeconds(ToolBehaviour.ToolChangeWait + 0.1f);
        Assert.Equal(3, f.Meta.checkPointnum);
        // The tractor still stands where it was driven, so the extra contact did not move it, and
        // the marker for the next step stays lit.
        Assert.Equal(Stand, f.Tractor(0).transform.position);
        Assert.True(f.Meta.positionParticle[3]!.activeSelf);
    }

    [Fact]
    public void Stand_LeftByAnything_HidesTheButtonOfTheNextStep()
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 4);
        f.PlayToTaskStart(game);
        // Both buttons are forced on, so the asserts show which one the exit hides. With the tool
        // mounted and the task open, the attach button goes and the detach button stays.
        f.Manager.attachToolBtn!.SetActive(true);
        f.Manager.deAttachToolBtn!.SetActive(true);
        f.DriveTo(game, Away);
        Assert.False(f.Manager.attachToolBtn.activeSelf);
        Assert.True(f.Manager.deAttachToolBtn.activeSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void OnFoot_Start_PlacesTheCharacter_AndGivesNewPlayersTheJoystickHint(int tutorialStage, bool hint)
    {
        var f = new CareerFixture { Start = LevelMeta.ControlType.TP_Control }.Register(game);
        // The stored tutorial stage decides the hint: at 0 the arrow shows and the joystick
        // animates, at 1 neither happens.
        f.StartLevel(game, 4, Keys(("TutorialPref", tutorialStage)));
        game.StepSeconds(LevelMeta.SetupDelay);
        Assert.True(f.Player.activeSelf);
        Assert.Equal(FootStart, f.Player.transform.position);
        Assert.True(f.Manager.tpCamera!.activeSelf);
        Assert.False(f.Manager.vehicleCamera!.activeSelf);
        Assert.False(f.Manager.loadingScreen!.activeSelf);
        // On foot there is no current vehicle, so the route has to start from the character's
        // transform.
        Assert.Null(f.Manager.CurrentVehicle);
        Assert.Equal(f.Player.transform, f.Route.StartTransform);

        // The two steps bracket the delay: 0.05 s before it the arrow must be hidden, and 0.05 s
        // after it the arrow must match the expected hint.
        game.StepSeconds(LevelMeta.JoystickHintDelay - 0.05f);
        Assert.False(f.Manager.joyStickArrow!.activeSelf);
        game.StepSeconds(0.1f);
        Assert.Equal(hint, f.Manager.joyStickArrow.activeSelf);
        Assert.Equal(hint, f.Manager.joystick!.GetComponent<Packages.Tween.AttentionAnimation>()!.isPlaying);
    }

    [Fact]
    public void OnFoot_ReachingTheParkedTractor_BoardsItBehindTheFade()
    {
        var f = new CareerFixture { Start = LevelMeta.ControlType.TP_Control }.Register(game);
        f.StartLevel(game, 4, Keys(("TutorialPref", 1)));
        game.StepSeconds(1.6f);
        Assert.True(f.Meta.positionParticle[0]!.activeSelf);

        f.WalkTo(game, ParkedTractor);
        // The checkpoint advances and the fade starts on contact, while the switch from character
        // to tractor is checked only after the boarding wait.
        Assert.Equal(1, f.Meta.checkPointnum);
        Assert.True(f.Fader.img!.enabled);
        game.StepSeconds(TriggerCol.BoardingWait);

        Assert.Equal(f.Tractor(0), f.Manager.CurrentVehicle);
        // The tractor to be driven appears at its own start point, and the parked one, a separate
        // object in the level, is hidden.
        Assert.Equal(TruckStart, f.Tractor(0).transform.position);
        Assert.False(f.Player.activeSelf);
        Assert.False(f.Manager.tpControl!.activeSelf);
        Assert.False(f.Meta.transform.Find("ParkedTractor")!.gameObject.activeSelf);
        // The marker moves on from the parked tractor at index 0 to the next target at index 1.
        Assert.Equal(new[] { false, true }, new[] { f.Meta.positionParticle[0]!.activeSelf, f.Meta.positionParticle[1]!.activeSelf });
        Assert.True(f.Messages.panelImg[6]!.activeSelf);
        Assert.Equal("Drive to the tool stand", f.Messages.messageTxt[6]!.text);
        Assert.Equal("icon0", GameObject.Find("tutorialPanel (6)/tutorialPanel/icon")!.GetComponent<Image>()!.sprite!.name);

        // Closing the message does not put the tractor back at the start after the player drove off.
        f.DriveTo(game, Away);
        f.CloseMessage(game, 6);
        Assert.Equal(Away, f.Tractor(0).transform.position);
    }

    [Fact]
    public void OnFoot_WalkingIntoTheStand_ChangesNothing()
    {
        var f = new CareerFixture { Start = LevelMeta.ControlType.TP_Control }.Register(game);
        f.StartLevel(game, 4, Keys(("TutorialPref", 1)));
        // Waits out the early period, so the stand is not ignoring the contact merely because of
        // its timing.
        game.StepSeconds(1.6f);
        f.WalkTo(game, Stand);
        game.StepSeconds(TriggerCol.BoardingWait + 0.1f);
        // Even after the boarding wait the player is still on foot, the checkpoint is 0 and the
        // stand is still there, so walking in neither boards nor mounts.
        Assert.True(f.Player.activeSelf);
        Assert.Equal(0, f.Meta.checkPointnum);
        Assert.True(f.Meta.transform.Find("Stand")!.gameObject.activeSelf);
    }

    /// <summary>
    /// The rating panel replaces the win screen only when both conditions hold: level 3, and a
    /// stored RateUs of 0. Level 3 already rated, or level 4 unrated, goes straight to the win
    /// screen. The level is won and hidden in each case.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(3, 1, false)]
    [InlineData(4, 0, false)]
    public void EndSpot_AsksForARatingInLevel3UntilThePlayerRated(int level, int rated, bool ratePanel)
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, level, Keys(("RateUs", rated)));
        game.StepUntil(() => f.Manager.CurrentVehicle != null, 2f);
        f.ReachEnd(game);
        Assert.True(f.Manager.gameWin);
        Assert.Equal(ratePanel, f.Manager.ratePanel!.activeSelf);
        Assert.Equal(!ratePanel, f.Manager.gameWinScreen!.activeSelf);
        Assert.False(f.Manager.activeLevel!.activeSelf);
    }

    [Fact]
    public void EndSpot_BodyAndBackTogether_EndTheLevelOnce()
    {
        var f = new CareerFixture().Register(game);
        // Cash starts at 0, so the final balance equals the sum of the rewards paid. A second
        // payment, from the other collider or the second visit, would show as twice the reward.
        f.StartLevel(game, 4, Keys(("Cash", 0)));
        game.StepUntil(() => f.Manager.CurrentVehicle != null, 2f);
        f.ReachEnd(game);
        // A second visit after the win screen showed opens nothing again.
        f.Manager.gameWinScreen!.SetActive(false);
        // Makes the body non-kinematic again, so the second visit is driven with a moving tractor.
        f.Tractor(0).GetComponent<Rigidbody>()!.isKinematic = false;
        f.DriveTo(game, Away);
        f.ReachEnd(game);
        Assert.False(f.Manager.gameWinScreen.activeSelf);
        Assert.Equal(f.Reward, StoredKeys.Cash.Get());
    }

    [Fact]
    public void EndSpot_LateGameOver_CelebratesForThreeSecondsFirst()
    {
        var f = new CareerFixture { LateGameOver = true }.Register(game);
        // With the stored value 1, the second tutorial material is shown and the first is hidden.
        f.StartLevel(game, 4, Keys(("LeftButtonTutorial", 1)));
        var end = f.Meta.GetComponentInChildren<EndTrigger>()!;
        Assert.False(end.tutorialMaterials[0]!.activeSelf);
        Assert.True(end.tutorialMaterials[1]!.activeSelf);
        game.StepUntil(() => f.Manager.CurrentVehicle != null, 2f);

        f.DriveTo(game, EndSpot);
        // After the fade the celebration is under way: particles on, the stop object and controls
        // off, and the win screen held back until CelebrationSeconds have also passed.
        game.StepSeconds(EndTrigger.FadeWait);
        Assert.True(end.particles!.activeSelf);
        Assert.False(end.stop!.activeSelf);
        Assert.False(f.Manager.vehicleControl!.activeSelf);
        // The tractor came straight from its start without visiting the stand, yet tool 0 is shown
        // on it.
        Assert.True(f.MountedTool(0, 0).activeSelf);
        Assert.False(f.Manager.gameWinScreen!.activeSelf);
        game.StepSeconds(EndTrigger.CelebrationSeconds);
        Assert.True(f.Manager.gameWinScreen.activeSelf);
    }

    /// <summary>
    /// Arrives twice. The first arrival falls in the first five seconds and must not win even after
    /// the fade wait; the second comes after 5.1 s and must.
    /// </summary>
    [Fact]
    public void EndSpot_Drone_IgnoredInTheFirstFiveSeconds()
    {
        var f = new CareerFixture { PlayerType = LevelManager.PlayerType.Drone, Start = LevelMeta.ControlType.Drone_Control }.Register(game);
        f.StartLevel(game, 4);
        game.StepUntil(() => f.Manager.CurrentVehicle != null, 2f);
        f.DriveTo(game, EndSpot);
        game.StepSeconds(EndTrigger.FadeWait + 0.1f);
        Assert.False(f.Manager.gameWin);

        // The drone leaves before the period ends and comes back after it, so the win comes from a
        // new contact.
        f.DriveTo(game, Away);
        game.StepUntil(() => Time.time > 5.1f, 6f);
        f.ReachEnd(game);
        Assert.True(f.Manager.gameWin);
        Assert.True(f.Manager.gameWinScreen!.activeSelf);
        // The accepted arrival also writes the vehicle's name to the log.
        Assert.Contains(game.Log, l => l.Text == f.Tractor(0).name);
    }
}
