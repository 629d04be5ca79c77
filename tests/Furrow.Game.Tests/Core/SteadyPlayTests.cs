using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Testing;
using Furrow.Testing.Autopilot;
using Furrow.TestSupport;

namespace Furrow.Game.Tests.Core;

/// <summary>Every mode, once its autopilot is at work, plays frames that allocate nothing.</summary>
public sealed class SteadyPlayTests
{
    /// <summary>Game seconds the autopilot may take to get to work.</summary>
    const float ReachWork = 300f;

    public static TheoryData<string, int> Modes() => new()
    {
        { "career level 1", 60 },
        // The largest field, over a stretch long enough for worked-off chunks to leave the physics world.
        { "career level 10", 600 },
        { "drone", 300 },
        { "harvester", 60 },
        { "open world", 300 },
        { "classic", 300 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Mode_OnceAtWork_AllocatesNothingPerFrame(string mode, int frames)
    {
        using var game = new GameHarness();
        var atWork = Start(mode, game);
        game.StepUntil(atWork, ReachWork, mode + " at work");
        game.Step(Settle(mode));
        Assert.True(atWork(), $"{mode}: the autopilot should still be at work");
        if (mode.StartsWith("career", StringComparison.Ordinal)) Assert.NotEmpty(EngineObject.FindObjectsOfType<Animal_AI>());

        // Clocks tick over, tracks grow, chunks are counted, HUDs are laid out; on the career's longer stretch the
        // herd patrols, takes fright at the tractor and calms down again on a delayed call.
        long allocated = SteadyAllocations.OfRound(() => { game.Step(frames); });
        Assert.Equal(0, allocated);
    }

    /// <summary>Frames to let the work settle before measuring; the harvester's stretch must end before the next hitch.</summary>
    static int Settle(string mode) => mode == "harvester" ? 5 : 120;

    /// <summary>Sets the mode's autopilot going and returns what says it is at its steady work.</summary>
    static Func<bool> Start(string mode, GameHarness game)
    {
        switch (mode)
        {
            case "career level 1":
            case "career level 10":
            {
                AutopilotRunner.Play(int.Parse(mode["career level ".Length..], System.Globalization.CultureInfo.InvariantCulture), 0, 1f);
                var painter = game.FindComponent<PaintDraw>(includeInactive: true);
                return () => painter.isActiveAndEnabled && painter.isDrawing;
            }
            case "drone":
            {
                // Spraying: the painter has started, so the stretch holds no starts.
                DroneAutopilotRunner.Play(1, 0, 1f);
                var pilot = game.FindComponent<DroneAutopilot>(includeInactive: true);
                var painter = game.FindComponent<PaintDraw>(includeInactive: true);
                return () => pilot.AtWork && painter.isActiveAndEnabled && painter.isDrawing;
            }
            case "harvester":
            {
                // Hitching a wagon makes one, every few seconds of harvest: the stretch measured starts just after a
                // hitch and is short enough to end before the next.
                HarvesterAutopilotRunner.Play(1, 1f);
                var pilot = game.FindComponent<HarvesterAutopilot>(includeInactive: true);
                var wagons = game.FindComponent<Furrow.Game.Harvester.IOModeManager>().hitchedTrollies;
                game.StepUntil(() => pilot.AtWork && wagons.Count > 0, ReachWork);
                int hitched = wagons.Count;
                game.StepUntil(() => wagons.Count > hitched, ReachWork);
                return () => pilot.AtWork;
            }
            case "open world":
            {
                var (_, _, pilot) = OpenWorldAutopilotRunner.Play(0, 1f);
                return () => pilot.AtWork;
            }
            case "classic":
            {
                var pilot = ClassicAutopilot.Play(1, 0, 1f);
                return () => pilot.AtWork;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "no such mode in the table");
        }
    }
}
