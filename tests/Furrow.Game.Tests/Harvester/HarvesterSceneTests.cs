/*
 * Plays the real harvester scene through its buttons, input and timers, and checks which screens,
 * counters and stored values result. Start opens a level with a chosen unlock state; Playing goes
 * on past the loading panel and closes the opening message, which a test needs before it can drive
 * or pause. Wins are forced by calling GameDone on the current level progress instead of cutting
 * crops. Next and Restart load the scene again, so the tests look up a new IOModeManager
 * afterwards rather than use the old one.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Harvester;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Game.Tests.Harvester;

/// <summary>The real "DroneHarvesterMode" scene: its opening, scenery, result screens, rate panel, restart and wreck.</summary>
public sealed class HarvesterSceneTests : IDisposable
{
    readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// With unlocked at 0 the key is not written at all, which stands for a player who has not
    /// opened a level yet. The hub is also given the name of the stored key that holds the
    /// harvester unlocks.
    /// </summary>
    IOModeManager Start(int level, int unlocked = 0)
    {
        var keys = new Dictionary<string, object>();
        if (unlocked > 0) keys[StoredKeys.HarvesterLevelSelection.Name] = unlocked;
        game.Start(SceneNames.HarvesterMode, keys, hub =>
        {
            hub.levelNum = level;
            hub.unlockLevelPref = StoredKeys.HarvesterLevelSelection.Name;
        });
        game.Step();
        return game.FindComponent<IOModeManager>();
    }

    /// <summary>Past the loading panel, with the opening message closed by its button.</summary>
    IOModeManager Playing(int level)
    {
        var m = Start(level, 1);
        // Waits a little beyond the opening delay, because the message and its button come up only
        // when the loading panel goes.
        game.StepSeconds(IOModeLevelMeta.OpeningDelay + 0.2f);
        // Asserted, so that a renamed or moved button fails here and not later as a combine that
        // will not drive.
        Assert.True(game.Click("Panel Canvas/tutorialPanel (6)/tutorialPanel/Card/Ok Button"));
        game.Step(2);
        return m;
    }

    [Fact]
    public void Opening_HoldsTheCombineUnderTheMessage_AndClosingItLetsItDrive()
    {
        var m = Start(1);
        Assert.True(m.loadingScreen!.activeSelf);
        Assert.False(m.joyStickCanvas!.enabled);
        game.StepSeconds(IOModeLevelMeta.OpeningDelay + 0.2f);
        Assert.False(m.loadingScreen.activeSelf);
        var harvester = m.PlayerHarvester!;
        Assert.True(harvester.activeInHierarchy);
        // Being kinematic is what holds the combine still while the message is open; closing the
        // message must clear it.
        Assert.True(harvester.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(game.Find("Panel Canvas/tutorialPanel (6)").activeSelf);
        Assert.Equal(HarvesterLevels.Get(1)!.message, game.FindComponent<Furrow.Game.Career.TutorialScreen>().messageTxt[6]!.text);
        Assert.Equal(RoleType.IOMode, game.Hub.Role);

        var follow = m.FollowCamera!;
        game.Step();
        Assert.False(follow.enabled, "the follow camera waits while the message is up");
        // Z above 0 means the combine is in front of the camera, not behind it. Y is measured up
        // from the bottom, so on a screen 1000 high the combine must appear below 300.
        var seen = follow.GetComponent<Camera>()!.WorldToScreenPoint(harvester.transform.position);
        Assert.True(seen.Z > 0f && seen.Y > 0f && seen.Y < Screen.height * 0.3f, $"the combine at {seen} shows low in the frame, under the message");

        Assert.True(game.Click("Panel Canvas/tutorialPanel (6)/tutorialPanel/Card/Ok Button"));
        game.Step(2);
        Assert.True(follow.enabled);
        Assert.False(harvester.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(m.joyStickCanvas.enabled);
        var progress = IOModeLevelProgress.Current!;
        // The bar's total must match the level file's counting blocks, or the share needed to win
        // would be wrong.
        Assert.Equal(HarvesterLevels.Get(1)!.CountingBlocks, progress.totalBox);
        Assert.True(m.levelProgressSlider!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void TheFollowCamera_OrbitsWithAMouseDragOnTheField_AndWithTheRightStick()
    {
        var m = Playing(1);
        var follow = m.FollowCamera!;
        var at = new Vector2(640, 300);
        // Hover, press, move and release each get a step of their own, because the camera needs to
        // see the press before the movement to take it as a drag.
        game.Pointer(at, false);
        game.Step();
        game.Pointer(at, true);
        game.Step();
        game.Pointer(at + new Vector2(60, 0), true);
        game.Step();
        game.Pointer(at + new Vector2(60, 0), false);
        game.Step();
        float dragged = follow.dragInput.X;
        Assert.True(dragged > 5f, $"a drag to the right swung the view by {dragged:F1} degrees");

        Input.device.gamepadConnected = true;
        // The stick is pushed left, against the drag, so a response can't be mistaken for leftover
        // motion from the mouse.
        Input.device.rightStick = new Vector2(-1f, 0f);
        game.StepSeconds(0.5f);
        Input.device.rightStick = Vector2.Zero;
        game.Step();
        Assert.True(follow.dragInput.X < dragged - 5f, "the right stick did not swing the view back");
    }

    /// <summary>
    /// Levels 5 and 6 sit on either side of the change. Level 11 still loads a level object
    /// although the mode is complete at ten.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(11, false)]
    public void TheTreesGrowRoundTheFirstFiveLevelsOnly(int level, bool trees)
    {
        var m = Start(level);
        Assert.Equal(trees, m.levelsTrees!.activeSelf);
        Assert.Equal("Level_" + level, m.activeLevel!.name);
    }

    [Fact]
    public void ALevelWithoutAResource_LoadsNothing_AndStillFadesIn()
    {
        var m = Start(12);
        Assert.Null(m.activeLevel);
        Assert.Empty(game.Errors);
        // Gives the fade time to end; its image must be off even though there is no level to show.
        game.StepSeconds(3f);
        Assert.False(m.gameObject.GetComponent<IOModeManager>()!.activeLevel.IsAlive());
        Assert.False(game.FindComponent<UIFader>().img!.enabled);
    }

    /// <summary>
    /// Winning level 2 with 5 already open leaves 5 stored, so replaying an early level never takes
    /// progress away, yet Next goes to 3, the level after the one played. Winning 4 with 4 open
    /// stores 5 and plays 5.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 5, 5)]
    [InlineData(2, 5, 5, 3)]
    [InlineData(9, 9, 10, 10)]
    public void Winning_OpensTheNextLevel_AndNextPlaysIt(int level, int unlocked, int storedAfter, int next)
    {
        var m = Start(level, unlocked);
        game.StepSeconds(1f);
        IOModeLevelProgress.Current!.GameDone();
        game.Step();
        Assert.True(m.gameWinScreen!.activeSelf);
        Assert.Equal(storedAfter, StoredKeys.HarvesterLevelSelection.Get());
        Assert.Equal(HarvesterLevels.Get(level)!.reward, StoredKeys.Cash.Get());
        Assert.True(game.Click("Panel Canvas/Game Win Screen/Card/Next Button"));
        game.StepSeconds(0.5f);
        Assert.Equal(next, game.FindComponent<IOModeManager>().level_No);
    }

    [Fact]
    public void WinningTheTenth_CompletesTheMode_WithoutNext_AndRestartReplaysIt()
    {
        var m = Start(10, 10);
        game.StepSeconds(1f);
        IOModeLevelProgress.Current!.GameDone();
        game.Step();
        Assert.True(game.Find("Panel Canvas/Game Win Screen/Card/Mode Complete").activeInHierarchy);
        // Looked up with inactive objects included, because a hidden button would otherwise not be
        // found.
        Assert.False(game.Find("Panel Canvas/Game Win Screen/Card/Next Button", includeInactive: true).activeSelf);
        Assert.Equal(10, StoredKeys.HarvesterLevelSelection.Get());
        // The reward is paid once, however often the screen shows.
        m.gameWinScreen!.SetActive(false);
        m.gameWinScreen.SetActive(true);
        Assert.Equal(HarvesterLevels.Get(10)!.reward, StoredKeys.Cash.Get());
        Assert.True(game.Click("Panel Canvas/Game Win Screen/Card/Restart Button"));
        game.StepSeconds(0.5f);
        Assert.Equal(10, game.FindComponent<IOModeManager>().level_No);
    }

    /// <summary>
    /// Winning level 6 has already moved the hub's levelNum to 7, so Restart can't simply replay
    /// the hub's number; it has to return to the level just won.
    /// </summary>
    [Fact]
    public void RestartOnTheWinScreen_ReplaysTheLevelJustWon_WhenEveryLevelIsOpen()
    {
        Start(6, 10);
        game.StepSeconds(1f);
        IOModeLevelProgress.Current!.GameDone();
        game.Step();
        Assert.Equal(7, game.Hub.levelNum);
        Assert.True(game.Click("Panel Canvas/Game Win Screen/Card/Restart Button"));
        game.StepSeconds(0.5f);
        Assert.Equal(6, game.FindComponent<IOModeManager>().level_No);
    }

    [Fact]
    public void LevelThree_AsksForARatingFirst_AndRateShowsTheWinHalfASecondLater_EvenPaused()
    {
        var m = Start(3, 3);
        game.StepSeconds(1f);
        IOModeLevelProgress.Current!.GameDone();
        game.Step();
        Assert.True(m.ratePanel!.activeSelf);
        Assert.False(m.gameWinScreen!.activeSelf);
        // The reward belongs to the win screen, so nothing is paid while the rating panel stands
        // in front of it.
        Assert.Equal(0, StoredKeys.Cash.Get());

        // With time stopped, the win screen must still be hidden after 0.4 seconds and shown after
        // 0.6, so the half second has to run on unscaled time.
        Time.timeScale = 0f;
        m.ButtonPressed("Rate");
        Assert.Equal(1, StoredKeys.RateUs.Get());
        Assert.Single(game.OpenedUrls);
        game.StepSeconds(0.4f);
        Assert.False(m.gameWinScreen.activeSelf);
        game.StepSeconds(0.2f);
        Assert.True(m.gameWinScreen.activeSelf);
        Assert.False(m.ratePanel.activeSelf);
        Assert.Equal(HarvesterLevels.Get(3)!.reward, StoredKeys.Cash.Get());
    }

    /// <summary>
    /// Pausing takes the joystick away together with time; resuming must restore both, or the
    /// player would be left without controls.
    /// </summary>
    [Fact]
    public void PauseStopsTime_AndResumeBringsTheJoystickBack()
    {
        var m = Playing(1);
        Assert.True(game.Click("HUD Canvas/" + Furrow.Game.Prefabs.Hud.HudKit.BelowBannerName + "/Pause Button"));
        game.Step();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(m.pauseScreen!.activeSelf);
        Assert.False(m.joyStickCanvas!.enabled);
        Assert.True(game.Click("Panel Canvas/Pause Screen/Card/Resume Button"));
        game.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(m.joyStickCanvas.enabled);
    }

    /// <summary>
    /// Both counters are static and so outlive the scene. Restart must clear blocksTriggered, from
    /// 40 to 0, but leave trolliesNo at 2.
    /// </summary>
    [Fact]
    public void RestartKeepsTheCameraCounter_ButStartsTheBlockCountAfresh()
    {
        var m = Playing(1);
        IOModeManager.blocksTriggered = 40;
        IOModeManager.trolliesNo = 2;
        m.ButtonPressed("Restart");
        game.Step(3);
        // A different manager proves that the scene was really loaded again.
        Assert.NotSame(m, game.FindComponent<IOModeManager>());
        Assert.Equal(0, IOModeManager.blocksTriggered);
        Assert.Equal(2, IOModeManager.trolliesNo);
    }

    [Fact]
    public void RunningIntoARock_WrecksTheCombine_AndTheGameOverScreenPaysNothing()
    {
        var m = Playing(1);
        // Takes the rock from the level data, so moving it in the file does not break the test.
        var rock = HarvesterLevels.Get(1)!.obstacles[0];
        var harvester = m.PlayerHarvester!;
        var body = harvester.GetComponent<Rigidbody>()!;
        // Lined up just short of the rock, rolling at it.
        harvester.transform.SetPositionAndRotation(rock.Position + new Vector3(0, 0.1f, -8f), Quaternion.Identity);
        // At 6 units a second the 8 units to the rock take about 1.3 seconds, well within the 3
        // allowed below.
        body.velocity = new Vector3(0, 0, 6f);
        // The body turning kinematic marks the wreck. The mesh is hidden after one delay and the
        // game over screen follows after another, so the waits are made in that order.
        game.StepUntil(() => body.isKinematic, 3f);
        game.StepSeconds(SelfDamage.HideDelay + 0.1f);
        Assert.False(m.harvestorMesh[0]!.activeSelf);
        game.StepSeconds(SelfDamage.GameOverDelaySeconds);
        Assert.True(m.gameOverScreen!.activeSelf);
        Assert.False(m.activeLevel!.activeSelf);
        Assert.Equal(0, StoredKeys.Cash.Get());
        // Losing leaves the unlocked level where it was and, as checked just above, pays nothing.
        Assert.Equal(1, StoredKeys.HarvesterLevelSelection.Get());
        Assert.True(game.Click("Panel Canvas/Game Over Screen/Card/Restart Button"));
        game.StepSeconds(0.5f);
        Assert.Equal(1, game.FindComponent<IOModeManager>().level_No);
    }

    [Fact]
    public void TheOpponent_JoinsOnItsCue_AndTakesBlocksThatCountForNobody()
    {
        var m = Playing(4);
        var data = HarvesterLevels.Get(4)!;
        var opponent = m.opponentHarvestor[0]!;
        Assert.False(opponent.activeSelf);
        game.StepSeconds(data.opponent!.introduceAfter + 0.5f);
        Assert.True(opponent.activeSelf);
        // Compared at zero decimals, so the opponent only has to be near the last of its start
        // points across the field.
        Assert.Equal(data.opponent.starts[^1].Position.X, opponent.transform.position.X, 0);
        game.StepSeconds(20f);
        Assert.True(opponent.GetComponent<OpponentHarvester>()!.taken > 10);
        // The player has not moved, so any block counted here would have come from the opponent's
        // cutting.
        Assert.Equal(0, IOModeLevelProgress.Current!.visitedChunks);
    }
}
