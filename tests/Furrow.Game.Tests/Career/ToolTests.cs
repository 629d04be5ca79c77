/*
 * Checks that the tool chosen for a level is the one shown at the stand and mounted on the
 * vehicle, what returning it does, and which vehicle model a menu group shows. The tool tests go
 * through the fixture in a fixed order: start the level, play to the task start, complete the
 * task, return the tool. The model test needs no level and builds a small scene of its own, driven
 * only by stored selection keys.
 */
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Testing;
using static Furrow.Game.Tests.Career.CareerFixture;

namespace Furrow.Game.Tests.Career;

public sealed class ToolTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(TriggerCol.ToolType.Hull, 0)]
    [InlineData(TriggerCol.ToolType.cutter, 1)]
    [InlineData(TriggerCol.ToolType.Planer, 2)]
    [InlineData(TriggerCol.ToolType.Seeder, 3)]
    [InlineData(TriggerCol.ToolType.Watering, 4)]
    [InlineData(TriggerCol.ToolType.SprayMachine, 5)]
    public void Stand_ShowsAndMountsTheToolOfItsType(TriggerCol.ToolType type, int index)
    {
        var f = new CareerFixture { Tool = type }.Register(game);
        f.StartLevel(game, 4);
        Assert.Equal(index, f.Tools.toolNum);
        // Checks all six tools, so a second tool left visible fails as surely as a missing one.
        for (int t = 0; t < 6; t++) Assert.Equal(t == index, f.StandTool(t).activeSelf);
        f.PlayToTaskStart(game);
        for (int t = 0; t < 6; t++) Assert.Equal(t == index, f.MountedTool(0, t).activeSelf);
    }

    [Fact]
    public void Return_InLevel1_WinsTheLevelAtTheStand_WithTheToolStillMounted()
    {
        var f = new CareerFixture().Register(game);
        // Level 1 is played with the stored selection at 1, and winning moves it on to 2.
        f.StartLevel(game, 1, Keys(("TruckLevelSelection", 1)));
        f.PlayToTaskStart(game);
        f.CompleteTask(game);
        f.ReturnTool(game);

        Assert.True(f.Manager.gameWin);
        Assert.True(f.Manager.gameWinScreen!.activeSelf);
        Assert.False(f.Manager.activeLevel!.activeSelf);
        Assert.False(f.Tractor(0).activeSelf);
        // The win comes on reaching the stand, and the tool is not taken off first. The level and
        // the tractor are hidden all the same.
        Assert.True(f.MountedTool(0, TriggerCol.ToolIndexOf(f.Tool)).activeSelf);
        Assert.Equal(2, StoredKeys.TruckLevelSelection.Get());
    }

    /// <summary>
    /// The icon number is the vehicle number plus two, so vehicle 0 gets icon2 and vehicle 2 gets
    /// icon4.
    /// </summary>
    [Theory]
    [InlineData(0, "icon2")]
    [InlineData(1, "icon3")]
    [InlineData(2, "icon4")]
    public void Return_ShowsTheObjectiveIconOfTheVehicleInUse(int vehicle, string icon)
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 4, Keys(("TruckSelected", vehicle), ("LastTruckSelected", vehicle)));
        f.PlayToTaskStart(game);
        f.CompleteTask(game);
        // The icon lives on panel 6, which the return message does not open itself.
        f.Messages.panelImg[6]!.SetActive(true);
        f.ReturnTool(game);
        Assert.Equal(vehicle, f.Tools.playerNum);
        Assert.Equal(icon, f.Messages.activeInstructionIcon!.GetComponent<Image>()!.sprite!.name);
    }

    /// <summary>
    /// The stored keys hold different numbers, truck 2 and drone 1, so the visible model tells
    /// which key the mode made the component read.
    /// </summary>
    [Theory]
    [InlineData(TractorEnable.SelectedMode.TractorMode, 2)]
    [InlineData(TractorEnable.SelectedMode.DroneMode, 1)]
    public void TractorEnable_ShowsTheModelOfTheSelectedVehicle(TractorEnable.SelectedMode mode, int shown)
    {
        game.AddScene("Models", () =>
        {
            var group = new GameObject("Group");
            // Inactive while it is built, so selectedMode is set before the component wakes and
            // chooses a model.
            group.SetActive(false);
            for (int i = 0; i < 3; i++) new GameObject("Model" + i, group.transform).SetActive(false);
            group.AddComponent<TractorEnable>().selectedMode = mode;
            group.SetActive(true);
        });
        game.Start("Models", Keys(("TruckSelected", 2), ("DroneSelected", 1)));
        game.Step();
        var g = game.Find("Group").transform;
        for (int i = 0; i < 3; i++) Assert.Equal(i == shown, g.GetChild(i).gameObject.activeSelf);
    }
}
