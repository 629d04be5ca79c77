/*
 * Checks what the win and game over screens do when they open and where their buttons lead.
 * StartAndWin opens the win screen without playing the level, and Press clicks a button and waits
 * until the load it asked for is done; one test plays a level through instead. Opening a screen
 * pays, unlocks and counts the use first, so the worn-out check made by the buttons already
 * includes the level just finished.
 */
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.Garage;
using Furrow.Testing;
using static Furrow.Game.Tests.Career.CareerFixture;

namespace Furrow.Game.Tests.Career;

/// <summary>The win and game over screens: reward, unlocking, usage counting and the worn-out test.</summary>
public sealed class ResultScreenTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Twelve level objects leave room above level 11, the highest one won here. The step after
    /// activation lets the screen do its opening work before a test reads the results.
    /// </summary>
    CareerFixture StartAndWin(int level, params (string, object)[] keys)
    {
        var f = new CareerFixture { LevelCount = 12 }.Register(game);
        f.StartLevel(game, level, Keys(keys));
        f.Manager.gameWinScreen!.SetActive(true);
        game.Step();
        return f;
    }

    /// <summary>
    /// The button acts after ButtonDelay, and the two further steps let the scene load finish, so
    /// Loads and level_No can be read straight afterwards.
    /// </summary>
    void Press(string path)
    {
        game.Click(path);
        game.StepSeconds(GamewinScreen.ButtonDelay);
        game.Step(2);
    }

    // unlocked count, level won -> stored count and level number after the win; the button and the level it plays
    [Theory]
    [InlineData(4, 4, 5, 5, "Next", 5)]
    [InlineData(4, 4, 5, 5, "Restart", 4)]
    [InlineData(7, 2, 7, 3, "Next", 3)]
    [InlineData(7, 2, 7, 3, "Restart", 2)]
    [InlineData(1, 1, 2, 2, "Restart", 1)]
    [InlineData(10, 10, 11, 10, "Next", 11)]
    [InlineData(10, 10, 11, 10, "Restart", 10)]
    [InlineData(11, 4, 11, 4, "Next", 5)]
    [InlineData(11, 4, 11, 4, "Restart", 4)]
    [InlineData(3, 5, 3, 5, "Next", 5)]
    [InlineData(3, 5, 3, 5, "Restart", 5)]
    public void WinScreen_UnlocksAndChoosesTheLevelOfNextAndRestart(int unlocked, int won, int storedAfter, int levelAfter, string button, int plays)
    {
        var f = StartAndWin(won, ("TruckLevelSelection", unlocked));
        // The hub's number may or may not have moved on, so the buttons cannot use it blindly.
        // Winning 4 with 4 unlocked moves it to 5: Next plays 5 and Restart goes back to 4.
        // Winning 4 with 11 unlocked leaves it at 4: Next adds one and Restart keeps it. Winning 5
        // with 3 unlocked changes nothing, and both buttons play 5.
        Assert.Equal((storedAfter, levelAfter), (StoredKeys.TruckLevelSelection.Get(), game.Hub.levelNum));
        Assert.False(f.Tools.gameObject.activeSelf);

        Press("Canvas/WinScreen/" + button);

        Assert.Equal(2, f.Loads);
        Assert.Equal(plays, f.Manager.level_No);
    }

    [Fact]
    public void WinScreen_AboveTheLastLevel_CompletesTheMode()
    {
        var f = StartAndWin(11, ("TruckLevelSelection", 11));
        Assert.True(f.WinScreen.ModeCompleteText!.activeSelf);
        // A twelfth level object exists, so Next is hidden by the mode's last level and not by a
        // missing object.
        Assert.False(f.WinScreen.nextBtn!.activeSelf);
        Assert.Equal(11, game.Hub.levelNum);
        Assert.Equal(1, StoredKeys.TractorUsed[0].Get());
        Press("Canvas/WinScreen/Restart");
        Assert.Equal(11, f.Manager.level_No);
    }

    [Fact]
    public void WinScreen_ShownAgain_PaysAndCountsOnlyOnce()
    {
        var f = StartAndWin(4, ("TruckLevelSelection", 4), ("Cash", 10));
        // Hiding and showing the screen opens it a second time; reward, use and unlock must stay
        // as the first opening left them, and the text keeps the level won although the hub has
        // moved to 5.
        f.Manager.gameWinScreen!.SetActive(false);
        f.Manager.gameWinScreen.SetActive(true);
        game.Step();
        Assert.Equal(10 + f.Reward, StoredKeys.Cash.Get());
        Assert.Equal(1, StoredKeys.TractorUsed[0].Get());
        Assert.Equal(5, StoredKeys.TruckLevelSelection.Get());
        Assert.Equal("4", f.WinScreen.lvltext!.text);
    }

    [Fact]
    public void WinScreen_OpenedWithoutTheMenus_UnlocksUnderTheModesOwnKey()
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 2, Keys(("TruckLevelSelection", 2)), hub => hub.unlockLevelPref = "");
        f.Manager.gameWinScreen!.SetActive(true);
        game.Step();
        Assert.Equal(3, StoredKeys.TruckLevelSelection.Get());
        Assert.False(PlayerPrefs.HasKey(""));
    }

    [Fact]
    public void WinScreen_NextPressedTwice_MovesOnOneLevel()
    {
        // With 11 unlocked the hub stays on level 4 and Next itself adds the one. Both clicks land
        // before ButtonDelay runs out, so a second one that counted would lead to level 6.
        var f = StartAndWin(4, ("TruckLevelSelection", 11));
        game.Click("Canvas/WinScreen/Next");
        game.Click("Canvas/WinScreen/Next");
        game.StepSeconds(GamewinScreen.ButtonDelay);
        game.Step(2);
        Assert.Equal(5, f.Manager.level_No);
    }

    [Theory]
    [InlineData("Next")]
    [InlineData("Restart")]
    public void WinScreen_VehicleWornOutByThisWin_ShowsTheRepairScreenInsteadOfALevel(string button)
    {
        // Three earlier uses plus this win make 4, the count at which the buttons open the repair
        // screen; Loads stays at 1 because no level is started.
        var f = StartAndWin(4, ("TruckLevelSelection", 4), ("1stTractorUsed", 3));
        Assert.Equal(4, game.Hub.CurrentTractorUsed);
        Assert.Equal("10 %", f.HealthPanel.HealthPercentage!.text);
        Press("Canvas/WinScreen/" + button);
        Assert.Equal(1, f.Loads);
        Assert.True(f.DamageScreen.gameObject.activeSelf);
        Assert.False(f.Manager.gameWinScreen!.activeSelf);
    }

    [Fact]
    public void WornOutPath_WinThenNextThenRepair_PlaysTheNextLevelWithTheRepairedTractor()
    {
        var f = new CareerFixture { LevelCount = 5 }.Register(game);
        f.StartLevel(game, 4, Keys(("TruckLevelSelection", 4), ("1stTractorUsed", 3), ("Cash", 100)));
        f.PlayToWin(game);
        Assert.Equal((4, 350), (StoredKeys.TractorUsed[0].Get(), StoredKeys.Cash.Get()));

        Press("Canvas/WinScreen/Next");
        Assert.True(f.DamageScreen.gameObject.activeSelf);
        game.Click("Canvas/DamageScreen/Repair");
        game.StepSeconds(Vehicle_Damaged.ButtonDelay);
        game.Step(2);

        // The repair takes one use off, 4 to 3, and costs 300 of the 350 in cash. It then carries
        // on with the Next pressed before it, so level 5 loads without another click.
        Assert.Equal((3, 50), (StoredKeys.TractorUsed[0].Get(), StoredKeys.Cash.Get()));
        Assert.Equal(2, f.Loads);
        Assert.Equal(5, f.Manager.level_No);
        Assert.True(f.Manager.ref_Level[4]!.activeSelf);
    }

    [Fact]
    public void WinScreen_MainMenu_LoadsTheMenu()
    {
        StartAndWin(4, ("TruckLevelSelection", 4));
        Press("Canvas/WinScreen/MainMenu");
        Assert.Equal(SceneNames.MainMenu, game.ActiveScene);
    }

    /// <summary>
    /// The use is counted when the screen opens, before Restart checks it: 2 becomes 3 and the
    /// level loads again, while 3 becomes 4 and the repair screen appears instead.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void GameOver_CountsTheUse_AndRestartRefusesAWornOutVehicle(int usedBefore, bool wornOut)
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 4, Keys(("1stTractorUsed", usedBefore)));
        f.Manager.gameOverScreen!.SetActive(true);
        game.Step();
        Assert.Equal(usedBefore + 1, StoredKeys.TractorUsed[0].Get());

        game.Click("Canvas/GameOverScreen/Restart");
        game.StepSeconds(GameOver.ButtonDelay);
        game.Step(2);
        Assert.Equal(wornOut, f.DamageScreen.gameObject.activeSelf);
        Assert.Equal(wornOut ? 1 : 2, f.Loads);
        // The lost level is played again, not the next one.
        Assert.Equal(4, f.Manager.level_No);
    }
}
