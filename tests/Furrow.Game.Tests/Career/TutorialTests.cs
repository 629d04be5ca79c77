/*
 * Checks what the player is told during a level: the message panels, the crop badge, the
 * accelerator and steering hints, the explanation panel and the cycling suggestions. Most tests
 * register a fixture, start level 4 and close message 0, because closing it is what places a
 * waiting vehicle and can bring the accelerator hint. The last two tests build their objects by
 * hand in a bare scene instead. Several tests depend on Time.timeScale, which the hints and the
 * panel set to 0 and TutorialContinue sets back to 1.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Packages.Tween;
using Furrow.Testing;
using static Furrow.Game.Tests.Career.CareerFixture;

namespace Furrow.Game.Tests.Career;

/// <summary>Message panels, the level's opening and the control hints.</summary>
public sealed class TutorialTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    public void Dispose() => game.Dispose();

    [Fact]
    public void WaitingVehicle_IsPlacedWhenTheFirstMessageCloses_AndOnlyThen()
    {
        var f = new CareerFixture { WaitForFirstMessage = true }.Register(game);
        f.StartLevel(game, 4);
        // Two seconds pass with the message open, to show that time alone does not place the
        // vehicle.
        game.StepSeconds(2f);
        Assert.True(f.Messages.panelImg[0]!.activeSelf);
        Assert.False(f.Manager.loadingScreen!.activeSelf);
        Assert.Null(f.Manager.CurrentVehicle);
        Assert.False(f.Manager.currentCropObj!.activeSelf);

        f.CloseMessage(game, 0);
        Assert.Equal(f.Tractor(0), f.Manager.CurrentVehicle);
        Assert.True(f.Manager.vehicleControl!.activeSelf);
        Assert.True(f.Manager.currentCropObj.activeSelf);
        Assert.False(f.Meta.showTrialReward);

        // A later message closes without moving the tractor again.
        f.DriveTo(game, Away);
        // The number chooses the panel that the manual message uses, so it is set before printing
        // and the same number is closed afterwards. If closing any message placed the vehicle, the
        // tractor would jump from Away back to its start.
        f.Messages.messageNum = 8;
        f.Messages.ManualPrintMessage("later");
        game.Step();
        f.CloseMessage(game, 8);
        Assert.Equal(Away, f.Tractor(0).transform.position);
    }

    [Theory]
    [InlineData(LevelMeta.CropType.Wheat_Crop, "wheat", "WHEAT", 1f)]
    [InlineData(LevelMeta.CropType.Sunflower_Crop, "sunflower", "SUNFLOWER", 1f)]
    [InlineData(LevelMeta.CropType.None, null, "", 0f)]
    public void CropBadge_ShowsTheLevelsCrop(LevelMeta.CropType crop, string? picture, string text, float scale)
    {
        var f = new CareerFixture { Crop = crop }.Register(game);
        f.StartLevel(game, 4);
        game.StepSeconds(LevelMeta.SetupDelay);
        f.CloseMessage(game, 0);
        // A level without a crop has no sprite, hence the null-conditional, and its badge is
        // hidden by a scale of 0 rather than by being switched off.
        Assert.Equal(picture, f.Manager.currentCrop!.sprite?.name);
        Assert.Equal(text, f.Manager.cropText!.text);
        Assert.Equal(new Vector3(scale), f.Manager.currentCropObj!.transform.localScale);
    }

    [Theory]
    [InlineData(1, RoleType.Tractor, true)]
    [InlineData(0, RoleType.Tractor, false)]
    [InlineData(2, RoleType.Tractor, false)]
    [InlineData(1, RoleType.Drone, false)]
    public void AcceleratorHint_FollowsTheFirstClosedMessageOnlyAtTutorialStage1(int stage, RoleType role, bool hint)
    {
        var f = new CareerFixture().Register(game);
        // The callback sets the role on the hub as part of starting the level, so the role is
        // already known when the first message closes.
        f.StartLevel(game, 4, Keys(("TutorialPref", stage)), hub => hub.Role = role);
        game.StepSeconds(LevelMeta.SetupDelay);
        f.CloseMessage(game, 0);
        game.StepSeconds(TutorialScreen.NextTutorialDelay);
        Assert.Equal(hint, f.Manager.raceBtnArrow!.activeSelf);
        Assert.Equal(hint, f.Manager.raceBtn!.GetComponent<AttentionAnimation>()!.isPlaying);
        // Showing the hint also moves the stored stage from 1 to 2, so it does not come again. In
        // the other cases the stage stays as it was, for example 0 stays 0.
        Assert.Equal(hint ? 2 : stage, StoredKeys.TutorialPref.Get());
    }

    [Fact]
    public void PrintMessage_WithAnEmptyText_ShowsNothing()
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 4);
        // Panel 3 has no text in this fixture. Printing it must neither open the panel nor leave a
        // message routine running.
        f.Messages.messageNum = 3;
        f.Messages.PrintMessage();
        game.Step();
        Assert.False(f.Messages.panelImg[3]!.activeSelf);
        Assert.Null(f.Messages.messageRoutine);
    }

    [Theory]
    [InlineData(TutorialTrigger.TutorialType.Left, "Left")]
    [InlineData(TutorialTrigger.TutorialType.Right, "Right")]
    [InlineData(TutorialTrigger.TutorialType.Brake, "Brake")]
    public void SteeringHint_TheTractorEntering_FreezesTimeAndPointsAtTheButtonOnce(TutorialTrigger.TutorialType type, string button)
    {
        // The trigger box is 3 by 2 by 3 around this point, so it reaches from z -15.5 to -12.5
        // and the tractor enters it when driven here.
        var hintSpot = new Vector3(0, 0, -14);
        var f = new CareerFixture
        {
            ConfigureLevel = (meta, _) =>
            {
                // The hint is a child of the level, which lets the test look it up by name under
                // the level later.
                var go = new GameObject("Hint", meta.transform);
                go.transform.position = hintSpot;
                var box = go.AddComponent<BoxCollider>();
                // A trigger reports the tractor coming in without blocking it.
                box.isTrigger = true;
                box.size = new Vector3(3, 2, 3);
                go.AddComponent<TutorialTrigger>().tutorialType = type;
            },
        }.Register(game);
        f.StartLevel(game, 4);
        game.StepUntil(() => f.Manager.CurrentVehicle != null, 2f);
        // Leaving for Away first makes the next drive a fresh entry into the box.
        f.DriveTo(game, Away);

        f.DriveTo(game, hintSpot);

        Assert.Equal(0f, Time.timeScale);
        var m = f.Manager;
        // Comparing all three flags at once shows that the matching one is set and the other two
        // are not.
        Assert.Equal((type == TutorialTrigger.TutorialType.Left, type == TutorialTrigger.TutorialType.Right, type == TutorialTrigger.TutorialType.Brake),
            (m.startLeftTutorial, m.startRightTutorial, m.startBrakeTutorial));
        Assert.True(game.Find("Canvas/" + button + "Arrow").activeSelf);
        Assert.True(game.Find("Canvas/VehicleControls/" + button).GetComponent<AttentionAnimation>()!.isPlaying);
        // The hint object is gone from the level after one use, so driving through again cannot
        // freeze time a second time.
        Assert.Null(f.Meta.transform.Find("Hint"));

        // Time stays frozen until the scene lets it run (here the explanation panel's continue).
        game.StepSeconds(1f);
        Assert.Equal(0f, Time.timeScale);
        // A manager with none of its panel fields filled is enough here, since continuing has only
        // to let time run.
        new GameObject("Help").AddComponent<TutorialManager>().TutorialContinue();
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(1, TutorialManager.AttachButtonText, true, false)]
    [InlineData(2, TutorialManager.SwitchText, false, true)]
    [InlineData(0, "", false, false)]
    public void ExplanationPanel_PausesAndExplainsTheAttachButtonOrTheSwitch(int index, string text, bool attach, bool toolSwitch)
    {
        game.AddScene("Help", static () => { });
        game.Start("Help");
        var go = new GameObject("Help");
        var manager = go.AddComponent<TutorialManager>();
        manager.tutorialPanel = new GameObject("Panel");
        manager.tutorialPanel.SetActive(false);
        manager.mainText = new GameObject("Text").AddComponent<Text>();
        // Both objects start active, so a false in the expected pair proves that ShowTutorial
        // switched that one off.
        manager.attachButtonTutorial = new GameObject("Attach");
        manager.switchTutorial = new GameObject("Switch");

        manager.ShowTutorial(index);

        Assert.Equal(0f, Time.timeScale);
        Assert.True(manager.tutorialPanel.activeSelf);
        Assert.Equal(text, manager.mainText.text);
        // Index 0 still pauses and opens the panel, but with an empty text; the two pictures are
        // not checked for it.
        if (index == 0) return;
        Assert.Equal((attach, toolSwitch), (manager.attachButtonTutorial.activeSelf, manager.switchTutorial.activeSelf));
    }

    /// <summary>
    /// Each array lists the hint visible in successive cycles, with -1 for none. A single hint
    /// shows once and stays away, while three hints wrap round from 2 to 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, -1, -1, -1 })]
    [InlineData(3, new[] { 0, 1, 2, 0 })]
    public void HintCycle_MovesOnEveryTwoRealSeconds_EvenWhilePaused(int hintCount, int[] shownAfterEachCycle)
    {
        GameObject[] hints = Array.Empty<GameObject>();
        game.AddScene("Hints", () =>
        {
            var go = new GameObject("Hints");
            // The object stays inactive until its hints are assigned, so the handler does not
            // start with an empty list.
            go.SetActive(false);
            hints = new GameObject[hintCount];
            for (int i = 0; i < hintCount; i++)
            {
                hints[i] = new GameObject("Hint" + i, go.transform);
                hints[i].SetActive(false);
            }
            go.AddComponent<SuggestionHandler>().hints = hints;
            go.SetActive(true);
        });
        game.Start("Hints");
        game.Step();
        game.StepSeconds(SuggestionHandler.FirstDelay + 0.1f);
        Time.timeScale = 0f;
        // Checked half-way through each showing.
        game.StepSeconds(SuggestionHandler.CycleSeconds / 2);
        // Standing at the middle of a showing keeps each check half a cycle away from the switch.
        // Each pass checks first and then moves on by one full cycle, with time scale still 0.
        for (int cycle = 0; cycle < shownAfterEachCycle.Length; cycle++)
        {
            int expected = shownAfterEachCycle[cycle];
            // An expected value of -1 equals no index, so every hint must then be off.
            for (int i = 0; i < hintCount; i++) Assert.Equal(i == expected, hints[i].activeSelf);
            game.StepSeconds(SuggestionHandler.CycleSeconds);
        }
    }
}
