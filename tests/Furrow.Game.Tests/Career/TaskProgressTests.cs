/*
 * Checks how a field's chunks are counted, how the count becomes progress and when it ends the
 * task. A test registers a fixture set up for its case, starts a level, usually plays up to the
 * task start, and then drives over chunks or calls the detectors' ray method. The results are read
 * from the field's visitedChunks and slider and from the manager's startMission and endMission
 * flags. Chunk contacts count only while the task runs, so the order of mounting the tool and
 * touching the chunks matters.
 */
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Testing;
using static Furrow.Game.Tests.Career.CareerFixture;

namespace Furrow.Game.Tests.Career;

/// <summary>Counting the work chunks of a field and completing its task.</summary>
public sealed class TaskProgressTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The field has 16 chunks and the bar shows the worked share as a percentage of the threshold.
    /// With a threshold of 80, 4 chunks are 25 percent of the field and 25 / 80 gives 31.25. With a
    /// threshold of 50, 8 chunks are exactly half, so the bar reaches 100 and the task completes.
    /// </summary>
    [Theory]
    [InlineData(80f, 4, 31.25f, false)]
    [InlineData(80f, 12, 93.75f, false)]
    [InlineData(50f, 4, 50f, false)]
    [InlineData(50f, 8, 100f, true)]
    [InlineData(100f, 15, 93.75f, false)]
    [InlineData(100f, 16, 100f, true)]
    public void ProgressBar_ShowsTheShareOfChunksAgainstTheThreshold(float threshold, int chunks, float bar, bool complete)
    {
        var f = new CareerFixture { Threshold = threshold }.Register(game);
        f.StartLevel(game, 4);
        f.PlayToTaskStart(game);

        f.WorkChunks(game, 0, chunks);

        Assert.Equal(chunks, f.Field.visitedChunks);
        Assert.Equal(bar, f.Field.progressSlider!.value, 3);
        Assert.Equal(complete, f.Manager.endMission);
        // The two flags swap on completion: startMission drops in the same run that raises
        // endMission.
        Assert.Equal(!complete, f.Manager.startMission);
    }

    [Fact]
    public void Chunk_TouchedBeforeTheTaskRuns_IsNotCounted_AndCountsLaterOnlyOnce()
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 4);
        // Stops as soon as the vehicle exists, before the tool is mounted, so the task is not
        // running at the first contact.
        game.StepUntil(() => f.Manager.CurrentVehicle != null, 2f);

        f.DriveTo(game, Chunk(0, 0));
        Assert.Equal(0, f.Field.visitedChunks);
        Assert.False(f.PaintManager.activeSelf);

        f.DriveTo(game, Away);
        // The stand ignores contacts early in the level, so this wait comes before the visit that
        // mounts the tool and starts the task.
        game.StepSeconds(1.5f);
        f.DriveTo(game, Stand);
        game.StepSeconds(ToolBehaviour.ToolChangeWait + 0.1f);
        // Three passes over one chunk must add 1, not 3. The early contact must not have used the
        // chunk up either.
        for (int pass = 0; pass < 3; pass++)
        {
            f.DriveTo(game, Chunk(0, 0));
            f.DriveTo(game, Away);
        }
        Assert.Equal(1, f.Field.visitedChunks);
    }

    [Fact]
    public void Chunks_AfterTheTaskCompleted_AreNotCounted()
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 4);
        f.PlayToTaskStart(game);
        // 13 of 16 chunks are 81.25 percent, which is enough for the fixture's default threshold.
        // Chunks 13 to 15 are still untouched, so the later pass would raise the count to 16 if
        // counting went on.
        f.WorkChunks(game, 0, 13);
        Assert.True(f.Manager.endMission);
        f.WorkChunks(game, 13, 3);
        Assert.Equal(13, f.Field.visitedChunks);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void ComplexChunk_CountsOnlyTheToolsWorkingPart(bool toolMounted, int expected)
    {
        var f = new CareerFixture { Chunks = Detector.FieldTypeCrashed.Complex }.Register(game);
        f.StartLevel(game, 4);
        f.PlayToTaskStart(game);
        int tool = TriggerCol.ToolIndexOf(f.Tool);
        // Without its tool the tractor's body and back cross the chunk and count nothing.
        if (!toolMounted) f.MountedTool(0, tool).SetActive(false);
        var chunk = f.Field.boxContainer!.transform.GetChild(0).gameObject;

        f.DriveTo(game, Chunk(0, 0));

        Assert.Equal(expected, f.Field.visitedChunks);
        // A counted complex chunk is destroyed, while one crossed by the body alone stays in the
        // field.
        Assert.Equal(toolMounted, chunk.IsDestroyed);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void DroneChunk_CountsAContactOnlyWhileTheToolRayTouchesGround(bool groundHit, int expected)
    {
        var f = new CareerFixture { Chunks = Detector.FieldTypeCrashed.Drone }.Register(game);
        f.StartLevel(game, 4);
        f.PlayToTaskStart(game);
        // Set by hand after the task has started, to fix what the contact below finds.
        f.Manager.droneGroundHit = groundHit;

        f.DriveTo(game, Chunk(0, 0));
        Assert.Equal(expected, f.Field.visitedChunks);

        // The ray counts each chunk once, and never one a contact counted already.
        var detectors = f.Field.boxContainer!.GetComponentsInChildren<Detector>();
        // Both cases end at 2 by different ways. With a ground hit the contact counted chunk 0, so
        // the ray adds only chunk 1. Without one the ray adds chunk 0 and chunk 1. The repeated
        // call on chunk 1 adds nothing.
        detectors[0].DetectCooliderByRay();
        detectors[1].DetectCooliderByRay();
        detectors[1].DetectCooliderByRay();
        Assert.Equal(2, f.Field.visitedChunks);
    }

    [Fact]
    public void DroneChunk_CountedByTheRayFirst_IsNotCountedAgainByAContact()
    {
        var f = new CareerFixture { Chunks = Detector.FieldTypeCrashed.Drone }.Register(game);
        f.StartLevel(game, 4);
        f.PlayToTaskStart(game);
        f.Manager.droneGroundHit = true;
        var detectors = f.Field.boxContainer!.GetComponentsInChildren<Detector>();

        detectors[0].DetectCooliderByRay();
        Assert.Equal(1, f.Field.visitedChunks);
        // The ray leaves the chunk's collider on, so the drone then touches it as well.
        Assert.True(detectors[0].GetComponent<BoxCollider>()!.enabled);
        // The collider is still on, so this is a real contact, and only the chunk's own memory of
        // being counted keeps the total at 1.
        f.DriveTo(game, Chunk(0, 0));
        Assert.Equal(1, f.Field.visitedChunks);

        // A contact with a chunk the ray never saw still counts.
        f.DriveTo(game, Chunk(0, 1));
        Assert.Equal(2, f.Field.visitedChunks);
    }

    [Fact]
    public void Field_WithoutChunks_IsReported_AndItsTaskCompletesOnceItRuns()
    {
        var f = new CareerFixture { FieldChunks = false }.Register(game);
        f.StartLevel(game, 4);
        Assert.Contains(game.Errors, e => e.Contains("no work chunks"));
        f.PlayToTaskStart(game);
        Assert.True(f.Manager.endMission);
        // With no chunks there is no share to work out, yet the bar must read full and the task
        // must end as soon as it runs.
        Assert.Equal(100f, f.Field.progressSlider!.value);
    }

    [Fact]
    public void Field_EnteringAndLeavingTwice_LowersAndRaisesTheSameTool()
    {
        var f = new CareerFixture().Register(game);
        f.StartLevel(game, 4);
        f.PlayToTaskStart(game);
        var animator = f.ToolAnimator(0, TriggerCol.ToolIndexOf(f.Tool));
        // Records the animator flag after each entry and each exit, so the order of the changes is
        // checked as well as the last state.
        var poses = new List<bool>();
        for (int i = 0; i < 2; i++)
        {
            f.DriveTo(game, Chunk(0, i));
            poses.Add(animator.GetBool(ToolBehaviour.ChangeState));
            Assert.True(f.PaintManager.activeSelf);
            f.DriveTo(game, Away);
            poses.Add(animator.GetBool(ToolBehaviour.ChangeState));
        }
        Assert.Equal(new[] { true, false, true, false }, poses);
        Assert.Same(animator, f.Tools.anim);
        // Two visits must log the line exactly twice; a repeat while the tool stays inside the
        // field would raise the count.
        Assert.Equal(2, game.Log.Count(l => l.Text == "progres work"));
    }

    [Fact]
    public void Level2_TaskRunsFromTheStart_WithTheFirstToolShown()
    {
        var f = new CareerFixture().Register(game);
        // The stored keys select vehicle 1. This level needs no visit to the stand: the mission
        // runs at once and tool 0 is already mounted.
        f.StartLevel(game, 2, Keys(("TruckSelected", 1), ("LastTruckSelected", 1)));
        Assert.True(f.Manager.startMission);
        Assert.True(f.MountedTool(1, 0).activeSelf);
        game.StepSeconds(LevelMeta.SetupDelay);
        f.WorkChunks(game, 0, 2);
        Assert.Equal(2, f.Field.visitedChunks);
        // The field's arrow is looked up only when the first message closes.
        Assert.Null(f.Field.arrow);
        f.CloseMessage(game, 0);
        Assert.Same(f.Arrow.gameObject, f.Field.arrow);
    }
}
