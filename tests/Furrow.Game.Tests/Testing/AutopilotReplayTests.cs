using Furrow.Game.Core;
using Furrow.Game.Scenes;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Game.Tests.Testing;

/// <summary>
/// A mode's autopilot kept in one process plays a level again exactly as it did the first time, and follows the
/// win screen's Next even though it reloads the scene that is already running.
/// </summary>
public sealed class AutopilotReplayTests
{
    const float Bound = 300f;

    [Fact]
    public void Harvester_SameLevelTwice_AndOnWithNext_GiveTheOutcomesOfFreshRuns()
    {
        using var game = new GameHarness();
        var first = HarvesterAutopilotRunner.Play(2, Bound).Line;
        var again = HarvesterAutopilotRunner.Play(2, Bound).Line;
        Assert.StartsWith("level 2: won in", first, StringComparison.Ordinal);
        Assert.Equal(first, again);

        // Next on the win screen loads the harvester scene once more, for level 3.
        var pilot = HarvesterAutopilotRunner.Attach(continueAfterWin: true);
        game.StepUntil(() => game.Hub.levelNum == 3 && pilot.outcome == TractorAutopilot.Outcome.Playing, 30f);
        game.StepUntil(() => pilot.outcome != TractorAutopilot.Outcome.Playing, Bound);
        var byNext = new AutopilotResult(3, pilot.outcome == TractorAutopilot.Outcome.Won, pilot.lossReason, pilot.playedSeconds, 0).Line;
        Assert.Equal(HarvesterAutopilotRunner.Play(3, Bound).Line, byNext);
    }

    [Fact]
    public void Classic_SameLevelTwice_InOneProcess_GivesTheSameOutcome()
    {
        using var game = new GameHarness();
        var (first, ok) = ClassicAutopilot.RunHeadless(3, 1, 400f);
        Assert.True(ok, first);
        // Some frames on the result screen, so the second run starts at another point of the process's clock.
        game.Step(37);
        var (again, _) = ClassicAutopilot.RunHeadless(3, 1, 400f);
        Assert.Equal(first, again);
        Assert.Equal(SceneNames.GameOver, game.ActiveScene);
    }

    [Fact]
    public void Classic_LevelReachedWithNext_GivesTheOutcomeOfAFreshRun()
    {
        using var game = new GameHarness();
        GameScenes.RegisterAll();
        game.Start(SceneNames.LevelSelection);
        // Next on level 3's result goes straight on to level 4.
        var pilot = ClassicAutopilot.Attach(3, 2, continueAfterResult: true);
        game.StepUntil(() => pilot.level == 4 && game.ActiveScene == SceneNames.ClassicLevel, 400f);
        pilot.continueAfterResult = false;
        game.StepUntil(() => pilot.outcome != ClassicAutopilot.Outcome.Playing, 400f);
        var byNext = pilot.Line;
        Assert.StartsWith("classic level 4: complete in", byNext, StringComparison.Ordinal);

        var (fresh, _) = ClassicAutopilot.RunHeadless(4, 1, 400f);
        Assert.Equal(fresh, byNext);
    }
}
