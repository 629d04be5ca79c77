/*
 * Checks that wheat patches fall where the cutter goes, first on three hand-built patches without
 * game scenes, then in a whole harvesting run of the classic level. The small test moves the
 * cutter by hand and compares the patches' active flags with the Standing count; the large one
 * lets AnimationManager start the run and follows the count from the full plot down to zero.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Classic;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Game.Prefabs;
using Furrow.Game.Scenes;
using Furrow.Testing;
using Activities = Furrow.Game.Fieldwork.AnimationManager.Activities;

namespace Furrow.Game.Tests.Classic;

/// <summary>The plot's wheat falling to the cutter: only where it passes, only while it is out, and all of it standing again for the next run.</summary>
public sealed class WheatCutTests
{
    [Fact]
    public void Cutter_MowsThePatchesItPasses_OnlyWhileItIsOut_AndTheWheatStandsAgainWhenShownAnew()
    {
        using var game = new GameHarness(registerGameScenes: false);
        var wheat = new GameObject("Wheat");
        wheat.SetActive(false);
        // Three patches 3 m long along +Z: their middles at z = 1.5, and x = 0, 3 and 10.
        foreach (float x in new[] { 0f, 3f, 10f }) CropRowModel.Build(wheat.transform, new Vector3(x, 0, 0), 3f, ripe: true);
        // Added while the wheat is inactive and after the patches are built, so that patches and
        // cutter are both in place when it is enabled.
        var cut = wheat.AddComponent<WheatCut>();
        var cutter = new GameObject("Cutter");
        cutter.SetActive(false);
        cut.cutter = cutter;
        wheat.SetActive(true);

        // Right over the first patch but still inactive: position alone must cut nothing.
        cutter.transform.position = new Vector3(0, 0, 1.5f);
        game.Step();
        Assert.Equal(3, cut.Standing);

        cutter.SetActive(true);
        game.Step();
        Assert.Equal(new[] { false, true, true }, Standing(wheat));
        // The second patch ends at z = 3, so the cutter stands 0.2 m past its end and still takes
        // it, while the third, 7 m to the side, stays up.
        cutter.transform.position = new Vector3(3f, 0, 3.2f);
        game.Step();
        Assert.Equal(new[] { false, false, true }, Standing(wheat));
        Assert.Equal(1, cut.Standing);

        // No step follows, so the wheat must be restored by the switching off and on itself, not
        // by a later frame.
        wheat.SetActive(false);
        wheat.SetActive(true);
        Assert.Equal(3, cut.Standing);
        Assert.All(Standing(wheat), Assert.True);
    }

    static bool[] Standing(GameObject wheat)
    {
        var result = new bool[wheat.transform.childCount];
        for (int i = 0; i < result.Length; i++) result[i] = wheat.transform.GetChild(i).gameObject.activeSelf;
        return result;
    }

    [Fact]
    public void HarvestingRun_LeavesStubbleBehindTheCutter_AndTakesTheWholePlot()
    {
        using var game = new GameHarness();
        game.Start(SceneNames.ClassicLevel, new Dictionary<string, object> { [StoredKeys.level.Name] = 2 });
        game.Step(2);
        var sequence = game.Find(ClassicLevelScene.SequenceName, includeInactive: true);
        var manager = sequence.GetComponent<AnimationManager>()!;
        var cut = game.FindComponent<WheatCut>(includeInactive: true);
        sequence.SetActive(true);
        manager.RunAnimationForActivity = Activities.harvesting;
        game.Step();
        Assert.True(cut.gameObject.activeInHierarchy);
        int all = cut.Patches;
        Assert.True(all > 50, $"only {all} wheat patches");

        var run = sequence.GetComponentInChildren<WorkRun>()!;
        var plotNorth = ClassicFarm.PlotCentre.Z + ClassicFarm.PlotDepth / 2f;
        game.StepUntil(() => run.transform.position.Z > ClassicFarm.PlotCentre.Z, 120f, "the run reaches the plot's middle");
        int midway = cut.Standing;
        // With 100 patches this allows 20 to 80 at the middle of the plot, which rules out wheat
        // that falls all at once or only at the end.
        Assert.InRange(midway, all / 5, all * 4 / 5);
        // Also stops when the run is within 2.5 m of the north edge with X above 11, so wheat left
        // standing is reported by the count below and not by a timeout.
        game.StepUntil(() => cut.Standing == 0 || run.transform.position.Z >= plotNorth - 2.5f && run.transform.position.X > 11f, 120f, "the run ends");
        game.StepSeconds(1f);
        Assert.Equal(0, cut.Standing);
    }
}
