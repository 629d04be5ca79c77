/*
 * Checks how LevelManager picks a level, places the stored vehicle, pauses, leaves the level,
 * opens the store page, counts vehicle use and handles a loss. The tests register a CareerFixture
 * on the harness, start a level with chosen stored keys, then click canvas buttons or call the
 * manager directly and read back objects, stored values, the active scene and reported errors.
 * Register has to come before StartLevel, and the vehicle is in place after LevelMeta.SetupDelay,
 * so tests that look at it step the game that far first.
 */
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.Settings;
using Furrow.Testing;
using static Furrow.Game.Tests.Career.CareerFixture;

namespace Furrow.Game.Tests.Career;

public sealed class LevelManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the rows of a theory do not
    /// share a harness, and Dispose ends it after the case.
    /// </summary>
    readonly GameHarness game = new(registerGameScenes: false);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Level numbers start at one and ref_Level at zero, so level 3 must show index 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    public void CheckLevel_ActivatesOnlyTheChosenLevelObject(int level, int expectedIndex)
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, level);
        // Comparing every slot, not just the expected one, also catches a second level object left
        // active.
        for (int i = 0; i < f.Manager.ref_Level.Length; i++) Assert.Equal(i == expectedIndex, f.Manager.ref_Level[i]!.activeSelf);
        Assert.Equal(f.Manager.ref_Level[expectedIndex], f.Manager.activeLevel);
        Assert.True(f.Manager.pauseBtn!.activeSelf);
    }

    /// <summary>
    /// Neither number has a level object, yet the cases differ: 0 leaves the pause button hidden,
    /// while 9, past the end of the array, still shows it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(9, true)]
    public void CheckLevel_LevelWithoutObject_ActivatesNone(int level, bool pauseShown)
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, level);
        Assert.Null(f.Manager.activeLevel);
        Assert.All(f.Manager.ref_Level, l => Assert.False(l!.activeSelf));
        Assert.Equal(pauseShown, f.Manager.pauseBtn!.activeSelf);
        Assert.Contains(game.Errors, e => e.Contains($"level {level} has no level object"));
    }

    /// <summary>
    /// LastTruckSelected wins over TruckSelected: the start overwrites the stored 0 with 1, and the
    /// vehicle placed after the delay is tractor 1.
    /// </summary>
    [Fact]
    public void Awake_TractorChosenInTheGarage_ReplacesTheInLevelChoice()
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 4, Keys(("TruckSelected", 0), ("LastTruckSelected", 1)));
        game.StepSeconds(LevelMeta.SetupDelay);
        Assert.Equal(1, StoredKeys.TruckSelected.Get());
        Assert.Equal(f.Tractor(1), f.Manager.CurrentVehicle);
        Assert.False(f.Tractor(0).activeSelf);
        Assert.Equal(1, f.Manager.playerNum);
    }

    [Fact]
    public void InitilizeTractor_StoredIndexWithoutVehicle_PlacesTheFirstAndReports()
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 4, Keys(("TruckSelected", 7), ("LastTruckSelected", 7)));
        game.StepSeconds(LevelMeta.SetupDelay);
        Assert.Equal(f.Tractor(0), f.Manager.CurrentVehicle);
        Assert.Contains(game.Errors, e => e.Contains("TruckSelected 7"));
        // The fallback to the first tractor leaves the stored index as it was.
        Assert.Equal(7, StoredKeys.TruckSelected.Get());
    }

    [Fact]
    public void PauseAndResume_OnFoot_SwapOnlyTheFootControlsAndStopTime()
    {
        var f = new CareerFixture { Start = LevelMeta.ControlType.TP_Control }.Register(game);
        f.StartLevel(game, 4, Keys(("TutorialPref", 1)));
        game.StepSeconds(LevelMeta.SetupDelay);
        Assert.True(f.Manager.tpControl!.activeSelf);

        game.Click("Canvas/PauseBtn");
        Assert.Equal(0f, Time.timeScale);
        Assert.True(f.Manager.pauseScreen!.activeSelf);
        Assert.False(f.Manager.tpControl.activeSelf);

        game.Click("Canvas/PauseScreen/Resume");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.Manager.pauseScreen.activeSelf);
        Assert.True(f.Manager.tpControl.activeSelf);
        // Resume has to bring back the controls that were in use; showing the vehicle set as well
        // would put two sets on screen.
        Assert.False(f.Manager.vehicleControl!.activeSelf);
    }

    /// <summary>
    /// Loads counts starts of the career scene: the first start makes 1, Restart makes 2, and Menu
    /// stays at 1 because it goes to another scene.
    /// </summary>
    [Theory]
    [InlineData("Restart", SceneNames.TractorCareer, 2)]
    [InlineData("Menu", SceneNames.MainMenu, 1)]
    public void PauseScreenButtons_LeaveTheLevelWithTimeRunning(string button, string scene, int fixtureLoads)
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 4);
        game.Click("Canvas/PauseBtn");
        game.Click("Canvas/PauseScreen/" + button);
        game.Step();
        Assert.Equal(scene, game.ActiveScene);
        // Pausing set the time scale to 0, and that value outlives a scene load, so the button has
        // to restore it or the next scene would stand still.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(fixtureLoads, f.Loads);
    }

    [Fact]
    public void Menu_WithoutTheMenuScene_IsReportedAndTheLevelGoesOn()
    {
        var f = new CareerFixture().Register(game, withMenu: false);
        f.StartLevel(game, 4);
        f.Manager.ButtonPressed("Menu");
        game.Step(2);
        Assert.Equal(SceneNames.TractorCareer, game.ActiveScene);
        Assert.Contains(game.Errors, e => e.Contains("'Main Menu'"));
        Assert.True(f.Manager.activeLevel!.activeSelf);
    }

    [Fact]
    public void Rate_OpensTheStorePageOfTheSettings_AndShowsTheWinScreenAfterHalfARealSecond_EvenWhilePaused()
    {
        // The level's rate button once opened an address of its own; it must follow settings.json as the menu does.
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsStore.FilePath)!);
        File.WriteAllText(SettingsStore.FilePath, "{ \"storePageAddress\": \"https://rate.example.net/app/\" }");
        SettingsStore.Load();
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 3);
        f.Manager.ratePanel!.SetActive(true);
        // With scaled time stopped, a delay measured in game time would never run out, so the win
        // screen can appear only if the wait uses real time.
        Time.timeScale = 0f;

        game.Click("Canvas/RatePanel/Rate");
        Assert.Equal("https://rate.example.net/app/" + Application.identifier, Assert.Single(game.OpenedUrls).AbsoluteUri);
        Assert.Equal(1, StoredKeys.RateUs.Get());
        // The click opens the page and stores the rating at once, but the panel stays up until
        // RateDelay has passed.
        Assert.True(f.Manager.ratePanel.activeSelf);

        game.StepSeconds(LevelManager.RateDelay);
        Assert.False(f.Manager.ratePanel.activeSelf);
        Assert.True(f.Manager.gameWinScreen!.activeSelf);
    }

    [Fact]
    public void ButtonPressed_UnknownText_ChangesNothing()
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 4);
        f.Manager.ButtonPressed("Jump");
        game.Step(3);
        Assert.Equal((1f, false, 1), (Time.timeScale, f.Manager.pauseScreen!.activeSelf, f.Loads));
        game.AssertNoErrors();
    }

    /// <summary>
    /// Three counters start at 2, a total of 6. A counted use makes it 7 and moves the named key
    /// from 2 to 3; rows with a null key must leave the total at 6, as for tractor index 3 or a
    /// role that is neither tractor nor drone.
    /// </summary>
    [Theory]
    [InlineData(RoleType.Tractor, 2, "3rdTractorUsed")]
    [InlineData(RoleType.Tractor, 0, "1stTractorUsed")]
    [InlineData(RoleType.Drone, 3, "4thDroneUsed")]
    [InlineData(RoleType.Tractor, 3, null)]
    [InlineData(RoleType.IOMode, 0, null)]
    public void CheckForVehicleUsed_CountsOneUseOfTheVehicleInUse(RoleType role, int index, string? key)
    {
        var f = new CareerFixture().Register(game);
        // The Last keys carry the same index because the start copies the garage choice over the
        // selected one.
        f.StartLevel(game, 4, Keys(("TruckSelected", index), ("LastTruckSelected", index), ("DroneSelected", index), ("LastDroneSelected", index),
            ("3rdTractorUsed", 2), ("1stTractorUsed", 2), ("4thDroneUsed", 2)));
        game.Hub.Role = role;

        f.Manager.CheckForVehicleUsed();

        int total = 0;
        foreach (var k in StoredKeys.TractorUsed) total += k.Get();
        foreach (var k in StoredKeys.DroneUsed) total += k.Get();
        Assert.Equal(key == null ? 6 : 7, total);
        if (key == null) return;
        Assert.Equal(3, PlayerPrefs.GetInt(key));
        Assert.Equal(3, role == RoleType.Drone ? game.Hub.CurrentDroneUsed : game.Hub.CurrentTractorUsed);
    }

    [Fact]
    public void GameLoss_InTheDroneScene_HidesTheDroneInUse()
    {
        var f = new CareerFixture { PlayerType = LevelManager.PlayerType.Drone, Start = LevelMeta.ControlType.Drone_Control, VehicleCount = 4 }.Register(game);
        // The drone index 3 and the truck index 0 differ on purpose, so hiding the vehicle by the
        // wrong key would leave drone 3 active.
        f.StartLevel(game, 4, Keys(("DroneSelected", 3), ("LastDroneSelected", 3), ("TruckSelected", 0)));
        game.StepSeconds(LevelMeta.SetupDelay);
        Assert.Equal(f.Tractor(3), f.Manager.CurrentVehicle);
        f.Manager.reviveScreen!.SetActive(true);

        f.Manager.GameLoss();

        Assert.False(f.Tractor(3).activeSelf);
        Assert.False(f.Manager.reviveScreen.activeSelf);
        Assert.True(f.Manager.gameOverScreen!.activeSelf);
        Assert.False(f.Manager.activeLevel!.activeSelf);
    }
}
