using Furrow.Engine;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Game.Tests.Reliability;

/// <summary>Playing on in one process gives what a fresh process gives: nothing of one level's run leaks into the next.</summary>
public sealed class SoakTests
{
    const float LevelBound = 300f;

    /// <summary>The first levels share a tractor, so the second round can reach them with the win screen's Next.</summary>
    static int VehicleOf(int level) => level <= 3 ? 0 : (level - 1) % 3;

    static void ClearPilots()
    {
        foreach (var pilot in Runtime.FindObjectsOfType<TractorAutopilot>(includeInactive: true)) EngineObject.DestroyImmediate(pilot.gameObject);
    }

    static string PlayOn(GameHarness game, int level)
    {
        ClearPilots();
        // Wear is progress, not a leak: every level starts with a sound tractor, as in a fresh process.
        foreach (var used in StoredKeys.TractorUsed) used.Set(0);
        // Some frames on the result screen first, so each level starts at another point of the frame clock.
        game.Step(level);
        return AutopilotRunner.Play(level, VehicleOf(level), LevelBound).Line;
    }

    /// <summary>Plays on from the level just won with the win screen's Next, as the windowed autoplay does.</summary>
    static string PlayNext(GameHarness game, int level)
    {
        var pilot = AutopilotRunner.Attach(continueAfterWin: true);
        game.StepUntil(() => pilot.outcome == TractorAutopilot.Outcome.Playing, 30f);
        game.StepUntil(() => pilot.outcome != TractorAutopilot.Outcome.Playing, LevelBound);
        Assert.Equal(level, game.Hub.ref_LevelManager!.level_No);
        return new AutopilotResult(level, pilot.outcome == TractorAutopilot.Outcome.Won, pilot.lossReason, pilot.playedSeconds, 0).Line;
    }

    [Fact]
    public void EveryLevelTwice_InOneProcess_GivesTheSameOutcomes_AsAFreshStart()
    {
        var first = new List<string>();
        var second = new List<string>();
        using (var game = new GameHarness())
        {
            for (int level = 1; level <= CareerLevelReader.LevelCount; level++) first.Add(PlayOn(game, level));
            for (int level = 1; level <= CareerLevelReader.LevelCount; level++)
                second.Add(level is 2 or 3 ? PlayNext(game, level) : PlayOn(game, level));
        }
        Assert.Equal(first, second);
        // The level that drifted most when state leaked, against a run of its own.
        using (new GameHarness()) Assert.Equal(AutopilotRunner.Play(6, VehicleOf(6), LevelBound).Line, first[5]);
    }
}
