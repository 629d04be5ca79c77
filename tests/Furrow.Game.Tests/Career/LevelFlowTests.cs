using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Testing;
using static Furrow.Game.Tests.Career.CareerFixture;

namespace Furrow.Game.Tests.Career;

/// <summary>A career level played through as the player does: start, tool, field, return, end spot, win.</summary>
public sealed class LevelFlowTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    public void Dispose() => game.Dispose();

    static bool[] Shown(GameObject?[] objects)
    {
        var shown = new bool[objects.Length];
        for (int i = 0; i < objects.Length; i++) shown[i] = objects[i]!.activeSelf;
        return shown;
    }

    [Fact]
    public void CareerLevel_StartToWin_FollowsEveryStepOfTheLevel()
    {
        var f = new CareerFixture { LevelCount = 5 }.Register(game);
        f.StartLevel(game, 4, Keys(("TruckLevelSelection", 4), ("Cash", 100)));

        // The scene opens on level 4 behind the loading panel, with the first marker and no vehicle yet.
        Assert.Equal(new[] { false, false, false, true, false }, Shown(f.Manager.ref_Level));
        Assert.Equal(4, f.Manager.level_No);
        Assert.True(f.Manager.loadingScreen!.activeSelf);
        Assert.True(f.Meta.positionParticle[0]!.activeSelf);
        Assert.Null(f.Manager.CurrentVehicle);

        // Half a second in: the tractor stands at the start and the first objective ends the loading panel.
        game.StepSeconds(LevelMeta.SetupDelay);
        Assert.Equal(f.Tractor(0), f.Manager.CurrentVehicle);
        Assert.Equal(TruckStart, f.Tractor(0).transform.position);
        Assert.True(f.Manager.vehicleCamera!.activeSelf);
        Assert.True(f.Messages.panelImg[0]!.activeSelf);
        Assert.Equal("Drive to the tool stand", f.Messages.messageTxt[0]!.text);
        Assert.False(f.Manager.loadingScreen.activeSelf);
        Assert.Equal("WHEAT", f.Manager.cropText!.text);
        Assert.True(f.StandTool(TriggerCol.ToolIndexOf(f.Tool)).activeSelf);
        Assert.Equal(f.Tractor(0).transform, f.Route.StartTransform);
        Assert.Equal(EndSpot, f.Route.EndTransform!.position);

        game.StepSeconds(1f);
        f.CloseMessage(game, 0);
        Assert.False(f.Messages.panelImg[0]!.activeSelf);

        // The stand: the tractor freezes behind the fade for a second, then carries the planer and the task runs.
        f.DriveTo(game, Stand);
        Assert.True(f.Tractor(0).GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(f.Manager.startMission);
        game.StepSeconds(ToolBehaviour.ToolChangeWait);
        int planer = TriggerCol.ToolIndexOf(TriggerCol.ToolType.Planer);
        Assert.True(f.MountedTool(0, planer).activeSelf);
        Assert.False(f.StandTool(planer).activeSelf);
        Assert.False(f.Tractor(0).GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(f.Manager.startMission);
        Assert.Equal(new[] { false, true, false, false, false }, Shown(f.Meta.positionParticle));
        Assert.Equal(f.Meta.positionParticle[1]!.transform, f.Arrow.target);

        // The field: entering it lowers the tool and starts the painter; every chunk counts once.
        f.WorkChunks(game, 0, 8);
        Assert.True(f.PaintManager.activeSelf);
        Assert.True(f.ToolAnimator(0, planer).GetBool(ToolBehaviour.ChangeState));
        Assert.Equal(8, f.Field.visitedChunks);
        Assert.Equal(62.5f, f.Field.progressSlider!.value, 3);

        // The 13th of 16 chunks passes 80 %: the task completes with the full bar.
        f.WorkChunks(game, 8, 4);
        Assert.True(f.Manager.startMission);
        f.WorkChunks(game, 12, 1);
        Assert.Equal(13, f.Field.visitedChunks);
        Assert.False(f.Manager.startMission);
        Assert.True(f.Manager.endMission);
        Assert.Equal(100f, f.Field.progressSlider.value);

        game.StepSeconds(LevelProgreass.DustOffWait + LevelProgreass.EffectsWait);
        Assert.True(f.Field.finalChunksContainer!.activeSelf);
        Assert.True(f.Manager.TaskCompleteSound!.activeSelf);
        game.StepSeconds(LevelProgreass.SoundWait);
        Assert.False(f.PaintManager.activeSelf);
        Assert.False(f.Field.progressSlider.gameObject.activeSelf);
        Assert.True(f.Messages.panelImg[8]!.activeSelf);
        Assert.Equal("Bring the tool back", f.Messages.messageTxt[8]!.text);
        Assert.Equal(2, f.Meta.checkPointnum);
        Assert.False(f.ToolAnimator(0, planer).GetBool(ToolBehaviour.ChangeState));
        game.StepSeconds(LevelProgreass.AssignDelaySeconds);
        Assert.True(f.Arrow.gameObject.activeSelf);
        Assert.Equal(f.Meta.positionParticle[2]!.transform, f.Arrow.target);

        // Back at the stand: the tool goes back (without its arrow and glow) and the tractor moves clear.
        f.ReturnTool(game);
        Assert.False(f.MountedTool(0, planer).activeSelf);
        Assert.True(f.StandTool(planer).activeSelf);
        Assert.False(f.StandTool(planer).transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(TruckAfterReturn, f.Tractor(0).transform.position);
        Assert.Equal(3, f.Meta.checkPointnum);
        Assert.True(f.Messages.panelImg[10]!.activeSelf);
        Assert.Equal("Drive to the end spot", f.Messages.messageTxt[10]!.text);

        // The end spot wins: reward paid, level 5 unlocked and next, one use of the tractor counted.
        f.DriveTo(game, EndSpot);
        Assert.True(f.Manager.gameWin);
        Assert.False(f.Manager.pauseBtn!.activeSelf);
        game.StepSeconds(EndTrigger.FadeWait);
        Assert.False(f.Manager.activeLevel!.activeSelf);
        Assert.True(f.Manager.gameWinScreen!.activeSelf);
        Assert.Equal(350, StoredKeys.Cash.Get());
        Assert.Equal("250", f.WinScreen.rewardTxt!.text);
        Assert.Equal(5, StoredKeys.TruckLevelSelection.Get());
        Assert.Equal(5, game.Hub.levelNum);
        Assert.Equal(1, StoredKeys.TractorUsed[0].Get());
        Assert.Equal(1, game.Hub.CurrentTractorUsed);
        Assert.Equal("80 %", f.HealthPanel.HealthPercentage!.text);
        game.AssertNoErrors();

        // Next plays level 5.
        game.Click("Canvas/WinScreen/Next");
        game.StepSeconds(GamewinScreen.ButtonDelay);
        game.Step(2);
        Assert.Equal(2, f.Loads);
        Assert.Equal(5, f.Manager.level_No);
        Assert.Equal(new[] { false, false, false, false, true }, Shown(f.Manager.ref_Level));
    }
}
