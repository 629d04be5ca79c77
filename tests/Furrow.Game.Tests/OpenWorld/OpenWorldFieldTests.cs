/*
 * Plays the open world on a farm of three fields and checks the crop choice, the work up to a
 * field's threshold, the order board and the records that outlast the scene. Most tests place the
 * tractor in a field, which opens the crop screen and stops time, then click a crop and Continue
 * and step the game so the choice takes effect. The outcome is compared across the field, its
 * trigger, its record, the tool and the instruction line, which have to agree. A field ignores a
 * tractor contact that follows another within a second, so tests that re-enter one wait longer
 * first.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Fieldwork;
using Furrow.Game.OpenWorld;

namespace Furrow.Game.Tests.OpenWorld;

/// <summary>Fields of the open world: the crop choice, the work on a field to its threshold, and the order board.</summary>
public sealed class OpenWorldFieldTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts and disposes its
    /// own game.
    /// </summary>
    readonly OpenWorldGame ow = new(OpenWorldGame.ThreeFields);

    public OpenWorldFieldTests() => ow.Start();

    public void Dispose() => ow.Dispose();

    [Fact]
    public void EnteringAFieldWithNoTask_StopsAndPausesForTheCropChoice_SunflowerSmoothsWithTool1()
    {
        ow.Place(ow.Outside(1));
        var body = ow.Tractor.GetComponent<Rigidbody>()!;
        // The tractor is given speed before it enters, so the zero velocity checked later shows
        // that the entry stopped it.
        body.velocity = new Vector3(0, 0, 3f);
        ow.Place(ow.Centre(1));
        Assert.True(ow.Manager.cropSelectionScreen!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Same(ow.Trigger(1).gameObject, ow.Manager.activeCrop);
        // The world holds still while the player chooses.
        var at = ow.Tractor.transform.position;
        // Time scale is 0 here, so a full second of stepping must not move the tractor.
        ow.game.StepSeconds(1f);
        Assert.Equal(at, ow.Tractor.transform.position);

        Assert.True(ow.game.Click("Panel Canvas/Crop Selection/Card/Sunflower Button"));
        ow.game.Step();
        var selection = ow.game.FindComponent<CropSelection>(true);
        Assert.Equal("sun 1", selection.instructionTxt!.text);
        Assert.True(selection.continueBtn!.activeSelf);
        Assert.True(ow.game.Click("Panel Canvas/Crop Selection/Card/Continue Button"));
        ow.game.Step(2);

        // The crop decides the stage, and the stage the tool: sunflower starts at smoothing with
        // tool 1, wheat at ploughing with tool 0, corn at seeding with tool 2.
        var record = ow.Records.Field(1)!;
        Assert.Equal(FieldStages.SmoothGround, record.feildstages);
        Assert.Equal(SelectedCrop.Sunflower, record.selectedCrop);
        Assert.True(ow.Field(1).fieldReadyForWorking);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ow.Manager.cropSelectionScreen.activeSelf);
        Assert.True(ow.Tool(1).activeSelf);
        Assert.True(ow.Lowered(1));
        Assert.False(ow.Tool(0).activeSelf);
        Assert.True(ow.Manager.paintManager!.activeSelf);
        Assert.True(ow.Manager.paintManager.GetComponent<DrawField>()!.isDrawing);
        // The line is back to its default after the choice, so the next opening does not begin
        // with this crop's text.
        Assert.Equal(CropSelection.DefaultText, selection.instructionTxt.text);
    }

    [Fact]
    public void TheInstructionLine_TellsTheFieldsTask_ThenThatItIsDone_AndTheHintOffTheField()
    {
        Assert.Equal(OpenWorldManager.Hint, ow.Instruction);
        ow.Place(ow.Centre(1));
        Assert.True(ow.game.Click("Panel Canvas/Crop Selection/Card/Sunflower Button"));
        ow.game.Step();
        Assert.True(ow.game.Click("Panel Canvas/Crop Selection/Card/Continue Button"));
        ow.game.Step(2);
        // The crop's instruction for the task now under way, worded as the crop choice words it.
        Assert.Equal("sun 1", ow.Instruction);

        ow.game.StepSeconds(1.1f);
        ow.Place(ow.Outside(1));
        Assert.Equal(OpenWorldManager.Hint, ow.Instruction);
        // Re-entry within a second of the last contact would be ignored, so this wait is needed
        // for the task line to return.
        ow.game.StepSeconds(1.1f);
        ow.Place(ow.Centre(1));
        Assert.Equal("sun 1", ow.Instruction);

        ow.Work(1);
        // Finishing takes effect only after FinishDelay; the extra 0.1 s carries the clock past
        // it.
        ow.game.StepSeconds(FieldTrigger.FinishDelay + 0.1f);
        Assert.True(ow.Trigger(1).workDone);
        Assert.Equal(FieldTrigger.DoneMessage, ow.Instruction);
        ow.game.StepSeconds(1.1f);
        ow.Place(ow.Outside(1));
        Assert.Equal(OpenWorldManager.Hint, ow.Instruction);
    }

    [Theory]
    [InlineData("Pumpkin")]
    [InlineData("")]
    public void ACropButtonOtherThanTheThree_OnlyOffersContinue(string input)
    {
        ow.Place(ow.Centre(0));
        var selection = ow.game.FindComponent<CropSelection>(true);
        // Calls the handler directly with a name that matches no crop, or an empty one. Continue
        // is still offered, while the field and its record read Wheat and the instruction keeps
        // its default text.
        selection.ButtonPressed(input);
        ow.game.Step();
        Assert.True(selection.continueBtn!.activeSelf);
        Assert.Equal(CropsData.FieldType.Wheat, ow.Field(0).fieldType);
        Assert.Equal(SelectedCrop.Wheat, ow.Records.Field(0)!.selectedCrop);
        Assert.Equal(CropSelection.DefaultText, selection.instructionTxt!.text);
    }

    [Fact]
    public void EnteringAStartedFieldThatIsNotReady_DoesNothing()
    {
        // The record says work has begun, but fieldReadyForWorking is not set. Such a field must
        // neither offer the crop choice again nor bring out its tool.
        ow.Records.Field(2)!.feildstages = FieldStages.SeedingStage;
        var before = ow.Manager.activeCrop;
        ow.Place(ow.Centre(2));
        // Waits well beyond the entry so that a delayed reaction would show up too.
        ow.game.StepSeconds(1.5f);
        Assert.False(ow.Manager.cropSelectionScreen!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Same(before, ow.Manager.activeCrop);
        Assert.False(ow.Tool(2).activeSelf);
    }

    [Fact]
    public void ASecondTractorContactWithinASecond_IsIgnored()
    {
        ow.Place(ow.Centre(0));
        Assert.True(ow.Manager.cropSelectionScreen!.activeSelf);
        // Leave the screen unanswered and go back out and in at once: the second entry opens nothing.
        ow.Manager.cropSelectionScreen.SetActive(false);
        // Opening the screen stopped time, and hiding it by hand bypasses the choice that would
        // restart it, so the scale is put back here.
        Time.timeScale = 1f;
        ow.Place(ow.Outside(0));
        ow.Place(ow.Centre(0));
        Assert.False(ow.Manager.cropSelectionScreen.activeSelf);
        ow.Place(ow.Outside(0));
        // Once more than a second has passed the same move opens the screen again, so the earlier
        // refusal came from timing and not from the field's state.
        ow.game.StepSeconds(1.1f);
        ow.Place(ow.Centre(0));
        Assert.True(ow.Manager.cropSelectionScreen.activeSelf);
    }

    /// <summary>
    /// The field has 16 blocks. At 80 %, 12 blocks are 75 % and fall short, while 13 are 81.25 %
    /// and pass. At 50 %, 8 blocks are exactly the threshold and count as done, so the comparison
    /// is inclusive. At 100 %, 15 blocks are 93.75 % and not enough.
    /// </summary>
    [Theory]
    [InlineData(80, 12, false)]
    [InlineData(80, 13, true)]
    [InlineData(50, 8, true)]
    [InlineData(100, 15, false)]
    public void AField_IsDoneWhenItsShareOfBlocksReachesItsThreshold(int difficulty, int counted, bool done)
    {
        var trigger = ow.Trigger(0);
        trigger.difficultyLvl = difficulty;
        // Sets up by hand what the crop choice would leave behind: a started stage, an open field
        // and a lowered tool. The tractor then never has to enter, and the count can be written
        // directly.
        ow.Records.Field(0)!.feildstages = FieldStages.PlougingStage;
        ow.Field(0).fieldReadyForWorking = true;
        TractorToolContainer.Current!.EnableTractorTool(0);
        TractorToolContainer.Current.PlayToolAnimation(0);
        trigger.visitedChunks = counted;
        ow.game.StepSeconds(1f);

        Assert.Equal(16, trigger.totalBox);
        Assert.Equal(done, !ow.Field(0).fieldReadyForWorking);
        // The slider shows the real share while work goes on, 75 for 12 of 16, but jumps to 100
        // once the field is done, even if only 13 blocks were counted.
        Assert.Equal(done ? 100f : counted * 100f / 16f, trigger.progressSlider!.value, 3);
        // Finishing swaps the blocks for the final crop and raises the tool; short of the
        // threshold, all three stay as they were.
        Assert.Equal(done, trigger.finalCrop!.activeSelf);
        Assert.Equal(!done, trigger.boxContainer!.activeSelf);
        Assert.Equal(!done, ow.Lowered(0));
        if (done) Assert.Equal(FieldTrigger.DoneMessage, ow.game.Hub.ref_PrintInstruction!.instructionTxt!.text);
        // The stage stays where the crop choice put it.
        Assert.Equal(FieldStages.PlougingStage, ow.Records.Field(0)!.feildstages);
    }

    [Fact]
    public void WorkingAChosenField_CountsItsBlocksOnceEach_AndShowsTheChosenCropWhenDone()
    {
        ow.Place(ow.Centre(2) + new Vector3(-8, 0, -6));
        Assert.True(ow.game.Click("Panel Canvas/Crop Selection/Card/Corn Button"));
        ow.game.Step();
        Assert.True(ow.game.Click("Panel Canvas/Crop Selection/Card/Continue Button"));
        ow.game.Step(2);
        Assert.True(ow.Lowered(2));
        // Complex blocks count by the tool's working part: touch each block of the field with the seeder.
        var trigger = ow.Trigger(2);
        ow.Work(2);
        ow.game.StepSeconds(1f);
        Assert.False(ow.Field(2).fieldReadyForWorking);
        Assert.True(trigger.workDone);
        // The field can finish before every block is touched, so the exact count is left open.
        // More than 16 would mean that a block was counted twice.
        Assert.InRange(trigger.visitedChunks, 13, 16);
        var final = trigger.finalCrop!.transform;
        // The final crop has a child for each kind, and the one matching the choice has to be
        // active.
        Assert.True(final.Find("Corn")!.gameObject.activeSelf);
        Assert.False(final.Find("Wheat")!.gameObject.activeSelf);
        Assert.False(ow.Lowered(2));
    }

    [Fact]
    public void TakingAnOrder_GivesEachFieldItsStageAndCrop_OpensThemAll_AndLowersThePlough()
    {
        ow.Place(Scenes.OpenWorldFarm.OrderBoardZone);
        var board = ow.game.FindComponent<OrderGenerator>(true);
        Assert.True(board.transform.parent!.gameObject.activeInHierarchy);
        Assert.Equal(OrderGenerator.Prompt, board.dropDown!.captionText!.text);
        Assert.True(ow.game.Click("HUD Canvas/Order Board/Orders"));
        // Gives the list time to open before its rows are read and clicked.
        ow.game.StepSeconds(0.3f);
        // Before a pick no order reads as taken.
        Assert.All(board.toogles, t => Assert.False(t.isOn));
        // With activeIndex at 0 the first order can be picked and the second is still closed.
        Assert.True(board.toogles[0].IsInteractable());
        Assert.False(board.toogles[1].IsInteractable());
        Assert.Equal(0, board.activeIndex);
        // An order not open yet is a row of greyed text on the list's plain background, not a tinted bar.
        var (open, closed) = (board.toogles[0], board.toogles[1]);
        Assert.Equal(open.targetGraphic!.drawColor, closed.targetGraphic!.drawColor);
        Color Label(Toggle row) => row.transform.Find("Label")!.GetComponent<Text>()!.drawColor;
        Assert.Equal(UiStyle.TextMuted, Label(closed));
        Assert.NotEqual(Label(open), Label(closed));
        // The click needs a full hierarchy path, which is built from the row itself because the
        // rows belong to the opened list.
        Assert.True(ow.game.Click(PathOf(board.toogles[0].gameObject)));
        ow.game.Step(2);

        // One order gives the three fields different work, each stage paired with the crop that
        // starts there.
        var expected = new[] { (FieldStages.PlougingStage, SelectedCrop.Wheat), (FieldStages.SmoothGround, SelectedCrop.Sunflower), (FieldStages.SeedingStage, SelectedCrop.Corn) };
        for (int j = 0; j < 3; j++)
        {
            var r = ow.Records.Field(j)!;
            Assert.Equal(expected[j], (r.feildstages, r.selectedCrop));
            Assert.True(ow.Field(j).fieldReadyForWorking);
            Assert.True(ow.Trigger(j).GetComponent<Packages.Minimap.MapIcon>()!.enabled);
        }
        // All three fields are open now, but the tool brought down is the plough, which matches
        // field 0's stage.
        Assert.True(ow.Tool(0).activeSelf);
        Assert.True(ow.Lowered(0));
        Assert.Equal(OrderGenerator.OrderMessage, ow.game.Hub.ref_PrintInstruction!.instructionTxt!.text);
        Assert.False(board.dropDown!.isExpanded);
        Assert.Equal("Wheat order", board.dropDown.captionText!.text);
    }

    [Fact]
    public void FieldRecords_OutliveTheScene_AndAFieldKeepsItsChosenCrop()
    {
        ow.Place(ow.Centre(1));
        Assert.True(ow.game.Click("Panel Canvas/Crop Selection/Card/Corn Button"));
        ow.game.Step();
        Assert.True(ow.game.Click("Panel Canvas/Crop Selection/Card/Continue Button"));
        ow.game.Step();
        var records = ow.Records;

        // Leaving for the main menu and starting again replaces the scene. The same records object
        // must come back, not an equal copy, still holding corn's seeding stage.
        ow.game.Start(Furrow.Game.Core.SceneNames.MainMenu);
        ow.game.StepSeconds(0.5f);
        ow.Start();
        Assert.Same(records, ow.Records);
        Assert.Equal(FieldStages.SeedingStage, ow.Records.Field(1)!.feildstages);
        // The field takes the crop chosen on the last visit.
        Assert.Equal(CropsData.FieldType.Corn, ow.Field(1).fieldType);
    }

    /// <summary>
    /// Walks from the object up to its root, inserting each name at the front so that the root
    /// comes first, as in "HUD Canvas/Order Board/Orders". Siblings with the same name would give
    /// the same path.
    /// </summary>
    static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) parts.Insert(0, t.gameObject.name);
        return string.Join("/", parts);
    }
}
