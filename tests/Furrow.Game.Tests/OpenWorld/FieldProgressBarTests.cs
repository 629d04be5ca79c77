using System.Numerics;
using Furrow.Engine;
using Furrow.Game.OpenWorld;
using Furrow.Game.Scenes;
using Furrow.TestSupport;

namespace Furrow.Game.Tests.OpenWorld;

/// <summary>The bar standing over each field: it counts the field's blocks, faces the camera and costs nothing per frame.</summary>
public sealed class FieldProgressBarTests
{
    static FieldProgressBar BarOf(OpenWorldGame ow, int id) => ow.Field(id).GetComponentInChildren<FieldProgressBar>()!;

    [Fact]
    public void EveryFieldOfTheFarm_HasABarOverIt_FacingTheCamera()
    {
        using var ow = new OpenWorldGame();
        ow.Start();
        var cam = Camera.main!;
        for (int id = 0; id < OpenWorldScene.Content!.fields.Length; id++)
        {
            var bar = BarOf(ow, id);
            Assert.Same(ow.Trigger(id), bar.trigger);
            Assert.True(bar.transform.position.Y > 4f, "the bar stands clear above the field");
            var toCamera = Vector3.Normalize(Vectors.Flat(cam.transform.position - bar.transform.position));
            // Its face turns to the camera (+z away from it), so it never shows edge-on.
            Assert.True(Vector3.Dot(bar.transform.forward, toCamera) < -0.99f, $"field {id}'s bar does not face the camera");
        }
    }

    [Fact]
    public void TheBar_FillsWithTheCountedShare_AndShowsDoneAtTheThreshold()
    {
        using var ow = new OpenWorldGame(OpenWorldGame.ThreeFields);
        ow.Start();
        var bar = BarOf(ow, 1);
        var trigger = ow.Trigger(1);
        Assert.Equal(0f, bar.Fraction);
        Assert.False(bar.fill!.enabled);

        // Counted while the field is open for work: 4 of 16 blocks.
        ow.Field(1).fieldReadyForWorking = true;
        trigger.visitedChunks = 4;
        ow.game.Step();
        Assert.Equal(0.25f, bar.fillPivot!.localScale.X, 3);
        Assert.True(bar.fill.enabled);
        Assert.Same(bar.working, bar.fill.material);

        // 13 of 16 passes the field's 80 %: the work is done and the bar is full in the done colour.
        trigger.visitedChunks = 13;
        ow.game.Step(2);
        Assert.True(trigger.workDone);
        Assert.Equal(1f, bar.fillPivot.localScale.X, 3);
        Assert.Same(bar.done, bar.fill.material);
    }

    [Fact]
    public void TheBar_HidesWhenTheCameraIsRightUnderIt()
    {
        using var ow = new OpenWorldGame(OpenWorldGame.ThreeFields);
        ow.Start();
        var bar = BarOf(ow, 0);
        var frame = bar.transform.Find("Frame")!.GetComponent<MeshRenderer>()!;
        Assert.True(frame.enabled);
        Camera.main!.transform.position = bar.transform.position + new Vector3(2f, -4f, -3f);
        bar.Refresh();
        Assert.False(frame.enabled);
    }

    [Fact]
    public void Refreshing_WhileTheCountChanges_AllocatesNothing()
    {
        using var ow = new OpenWorldGame(OpenWorldGame.ThreeFields);
        ow.Start();
        var bar = BarOf(ow, 2);
        var trigger = ow.Trigger(2);
        var cam = Camera.main!.transform;
        int i = 0;
        long allocated = SteadyAllocations.OfRound(() =>
        {
            for (int n = 0; n < 200; n++, i++)
            {
                trigger.visitedChunks = i % 12;
                cam.position = new Vector3(i % 40, 5f, -30f);
                bar.Refresh();
            }
        });
        Assert.Equal(0, allocated);
    }
}
