/*
 * Drives a box along a row of crop or snow blocks and checks what each contact does to the counts,
 * the wagons, the camera and the progress bar. Start builds the scene and waits until the blocks
 * have their wagon templates; Touch then moves the box onto one block and steps the game so the
 * contact is handled. IOModeManager keeps the hitched wagons and two static counters,
 * blocksTriggered and trolliesNo, while IOModeLevelProgress keeps the blocks that count towards
 * the win. Some tests set these counters by hand to begin just short of a limit.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Harvester;
using Furrow.Game.Prefabs.Harvester;
using Furrow.Packages.Vehicles;
using Furrow.Testing;
using CropType = Furrow.Game.Harvester.CropDetector.CropType;

namespace Furrow.Game.Tests.Harvester;

/// <summary>
/// Crop and snow blocks against a stand-in harvester: a tagged kinematic box put on each block in turn, under a
/// mode manager with real wagon templates and a follow camera.
/// </summary>
public sealed class HarvesterBlockTests : IDisposable
{
    readonly GameHarness game = new();
    /// <summary>
    /// These four fields are filled by the scene callback in Start, so they are null until a test
    /// has called it.
    /// </summary>
    IOModeManager manager = null!;
    GameObject harvester = null!;
    GameObject blocks = null!;
    VehicleCamera camera = null!;

    public void Dispose() => game.Dispose();

    /// <summary>A scene with <paramref name="count"/> blocks of <paramref name="crop"/> in a row (snow blocks when <paramref name="snow"/>).</summary>
    void Start(CropType crop, int count, bool snow = false, string harvesterTag = HarvestBlock.HarvesterTag, bool waitForTemplates = true)
    {
        // The order matters here. The manager stays inactive until its camera and wagon templates
        // are assigned, and it is switched on before the level, so the blocks become active with a
        // complete manager in place.
        game.AddScene("Blocks", () =>
        {
            game.Hub.levelNum = 0;
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
            harvester = new GameObject("Harvester") { tag = harvesterTag };
            // Twenty units to the side of the row, so no block is touched until a test moves the
            // harvester.
            harvester.transform.position = new Vector3(20, 0.5f, 0);
            harvester.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
            var body = harvester.AddComponent<Rigidbody>();
            body.isKinematic = true;
            var spawn = new GameObject("Spawn", harvester.transform);
            spawn.transform.localPosition = new Vector3(0, 0.5f, -4f);
            harvester.AddComponent<Furrow.Game.Util.TrollyAddingScript>().trollySpawnPos = spawn.transform;
            var cam = new GameObject("Camera");
            camera = cam.AddComponent<VehicleCamera>();
            camera.distance = 10f;
            camera.height = 4f;
            var templates = new GameObject("Templates");
            // Kept inactive so that the templates are only sources for wagons and take no part in
            // the scene themselves.
            templates.SetActive(false);
            var level = new GameObject("Level");
            level.SetActive(false);
            blocks = new GameObject("Crops", level.transform);
            for (int i = 0; i < count; i++)
            {
                var b = new GameObject("Block " + i, blocks.transform);
                // Blocks lie 3 units apart and the harvester's box is 1 unit deep, so standing on
                // one block does not reach its neighbours.
                b.transform.position = new Vector3(0, 0, i * 3f);
                var box = b.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.center = new Vector3(0, 0.5f, 0);
                if (snow) b.AddComponent<SnowDetector>().snowCube = true;
                else b.AddComponent<CropDetector>().cropType = crop;
            }
            level.AddComponent<IOModeLevelProgress>().cropContainer = blocks;
            var go = new GameObject("Manager");
            go.SetActive(false);
            manager = go.AddComponent<IOModeManager>();
            manager.vehicleCamera = cam;
            manager.cornTrolly = HarvesterRig.Wagon(templates.transform, CropType.Corn);
            manager.carrotTrolly = HarvesterRig.Wagon(templates.transform, CropType.Carrot);
            manager.snowTrolly = HarvesterRig.Wagon(templates.transform, CropType.SnowCube);
            go.SetActive(true);
            level.SetActive(true);
        });
        game.Start("Blocks");
        game.Step();
        // Blocks receive their wagon template only after this delay. Passing false for
        // waitForTemplates leaves a test inside that gap.
        if (waitForTemplates) game.StepSeconds(CropDetector.AssignDelaySeconds + 0.1f);
    }

    /// <summary>Puts the harvester on block <paramref name="i"/> and lets the contact and the hitch happen.</summary>
    void Touch(int i)
    {
        harvester.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0, 0.5f, i * 3f));
        game.Step(3);
    }

    /// <summary>
    /// The end is exclusive: TouchRange(0, 74) touches blocks 0 to 73.
    /// </summary>
    void TouchRange(int from, int to)
    {
        for (int i = from; i < to; i++) Touch(i);
    }

    static IOModeLevelProgress Progress => IOModeLevelProgress.Current!;

    /// <summary>
    /// For corn, 74 blocks hitch nothing and the 75th brings the first wagon. The wagon count then
    /// restarts at 0 while visitedChunks runs on to 150 by the second wagon, so the two must stay
    /// separate counters.
    /// </summary>
    [Theory]
    [InlineData(CropType.Corn, 75)]
    [InlineData(CropType.Carrot, 70)]
    public void AFullCountHitchesAWagon_BehindTheHarvesterThenBehindTheLastWagon(CropType crop, int perWagon)
    {
        Start(crop, perWagon * 2);
        TouchRange(0, perWagon - 1);
        Assert.Empty(manager.hitchedTrollies);
        Touch(perWagon - 1);
        Assert.Equal(perWagon, Progress.visitedChunks);
        var first = Assert.Single(manager.hitchedTrollies);
        Assert.Same(harvester.GetComponent<Rigidbody>(), first.GetComponent<HingeJoint>()!.connectedBody);
        Assert.Same(harvester.transform, first.transform.parent);
        Assert.Equal(0, IOModeManager.blocksTriggered);

        TouchRange(perWagon, perWagon * 2);
        Assert.Equal(2, manager.hitchedTrollies.Count);
        var second = manager.hitchedTrollies[1];
        // The second wagon hangs on the first one's body, not on the harvester; this is what makes
        // a chain.
        Assert.Same(first.GetComponent<Rigidbody>(), second.GetComponent<HingeJoint>()!.connectedBody);
        Assert.Same(second, manager.lastTrollyattached);
        Assert.Equal(perWagon * 2, Progress.visitedChunks);
        Assert.Equal(2, IOModeManager.trolliesNo);
    }

    /// <summary>
    /// Snow fills a wagon with 10 blocks, so 20 blocks give two. Neither visitedChunks nor
    /// trolliesNo moves, so snow brings the player no nearer to the win and does not advance the
    /// count behind the camera step.
    /// </summary>
    [Fact]
    public void EveryTenthSnowBlockHitchesAWagon_AndProgressStaysPut()
    {
        Start(CropType.SnowCube, 20, snow: true);
        TouchRange(0, 9);
        Assert.Empty(manager.hitchedTrollies);
        Touch(9);
        Assert.Single(manager.hitchedTrollies);
        TouchRange(10, 20);
        Assert.Equal(2, manager.hitchedTrollies.Count);
        Assert.Equal(0, Progress.visitedChunks);
        Assert.Equal(0, IOModeManager.trolliesNo);
    }

    [Fact]
    public void AColliderNotTaggedHarvester_LeavesTheBlockAndCountsNothing()
    {
        Start(CropType.Corn, 3, harvesterTag: "Tractor");
        Touch(1);
        // A harvested block is removed only after a delay, so the test waits before it counts the
        // blocks that are left.
        game.StepSeconds(0.5f);
        Assert.Equal(3, blocks.transform.childCount);
        Assert.Equal(0, Progress.visitedChunks);
        Assert.Equal(0, IOModeManager.blocksTriggered);
    }

    /// <summary>
    /// Starts at 80, already past corn's 75. The first touch makes it 81 but finds no template, so
    /// nothing is hitched and the count is kept. Once templates are assigned, the next touch
    /// hitches one wagon and resets the count. The limit must therefore be tested as reached or
    /// passed, since an exact match with 75 would miss it.
    /// </summary>
    [Fact]
    public void ABlockTouchedBeforeItsTemplate_CountsAndGoes_ButKeepsTheWagonCountForTheNextBlock()
    {
        Start(CropType.Corn, 3, waitForTemplates: false);
        IOModeManager.blocksTriggered = 80;
        Touch(0);
        Assert.Empty(manager.hitchedTrollies);
        Assert.Equal(81, IOModeManager.blocksTriggered);
        Assert.Equal(1, Progress.visitedChunks);
        game.StepSeconds(HarvestBlock.RemoveDelay + 0.05f);
        Assert.Equal(2, blocks.transform.childCount);

        game.StepSeconds(CropDetector.AssignDelaySeconds);
        Touch(1);
        Assert.Single(manager.hitchedTrollies);
        Assert.Equal(0, IOModeManager.blocksTriggered);
    }

    /// <summary>
    /// Setting 3 wagons and 74 blocks by hand saves cutting 300 blocks. One touch completes the
    /// fourth wagon, which returns trolliesNo to 0 and moves the camera once.
    /// </summary>
    [Fact]
    public void TheFourthCropWagon_PullsTheCameraBackOneStep()
    {
        Start(CropType.Corn, 2);
        IOModeManager.trolliesNo = 3;
        IOModeManager.blocksTriggered = 74;
        Touch(0);
        Assert.Single(manager.hitchedTrollies);
        Assert.Equal(0, IOModeManager.trolliesNo);
        Assert.Equal(10f + CropDetector.CameraStepBack, camera.distance, 3);
        Assert.Equal(4f + CropDetector.CameraStepUp, camera.height, 3);
    }

    /// <summary>
    /// The win comes at 90 of 100 blocks, and the bar is scaled to that mark rather than to the
    /// whole field: 45 blocks read as 45 / 90, or 50, and 90 blocks fill it.
    /// </summary>
    [Fact]
    public void TheBar_ShowsTheShareAgainstTheThreshold_AndTheNinetiethOfAHundredWins()
    {
        Start(CropType.Corn, 100);
        var bar = UiFactory.CreateSlider(UiFactory.CreateCanvas("Bar Canvas").transform, "Bar", 0f, 100f);
        manager.levelProgressSlider = bar;
        var progress = Progress;
        progress.progressSlider = bar;
        Assert.Equal(100, progress.totalBox);
        progress.visitedChunks = 45;
        // The bar and the completed flag are read after a step, because visitedChunks is set
        // directly here without a block being touched.
        game.Step();
        Assert.Equal(50f, bar.value, 3);
        progress.visitedChunks = 89;
        game.Step();
        Assert.False(progress.completed);
        progress.visitedChunks = 90;
        game.Step();
        Assert.True(progress.completed);
        Assert.Equal(100f, bar.value, 3);
    }
}
