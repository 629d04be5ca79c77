using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Scenes;

namespace Furrow.Testing.Autopilot;

/// <summary>Starts the open world's autopilot: headless until every field is worked or it is stuck, or riding along in the window.</summary>
public static class OpenWorldAutopilotRunner
{
    public const string CarrierName = "-Open World Autopilot";

    /// <summary>"open world: F of F fields worked in S s" or "open world: stuck (REASON) after S s".</summary>
    public static string LineOf(OpenWorldAutopilot pilot, bool timedOut)
    {
        string s = pilot.playedSeconds.ToString("0.0", CultureInfo.InvariantCulture);
        if (pilot.outcome == OpenWorldAutopilot.Outcome.Done)
            return $"open world: {pilot.fieldsWorked} of {pilot.fieldCount} fields worked in {s} s";
        string reason = timedOut ? "time limit while " + pilot.phase : pilot.stuckReason;
        return $"open world: stuck ({reason}) after {s} s";
    }

    /// <summary>
    /// Plays the open world with tractor <paramref name="vehicle"/> headless at fixed frames until every field is
    /// worked, the autopilot is stuck, or <paramref name="maxSeconds"/> of game time pass. <paramref name="afterFrame"/>
    /// and the optional before-frame call see every frame (for the bench).
    /// </summary>
    public static (string line, bool ok, OpenWorldAutopilot pilot) Play(int vehicle, float maxSeconds, Action<int>? afterFrame = null, Action? beforeFrame = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vehicle);
        GameScenes.RegisterAll();
        Choose(vehicle);
        HeadlessRunner.Load(SceneNames.OpenWorld);
        var pilot = Attach();
        int max = (int)Math.Ceiling(maxSeconds / HeadlessRunner.FrameTime);
        int frame = 0;
        // The first frame always runs: a pilot kept from an earlier visit shows that visit's outcome until it sees the new scene.
        for (; frame < max && (frame == 0 || pilot.outcome == OpenWorldAutopilot.Outcome.Playing) && !Application.quitRequested; frame++)
        {
            beforeFrame?.Invoke();
            HeadlessRunner.Frame();
            afterFrame?.Invoke(frame);
        }
        bool done = pilot.outcome == OpenWorldAutopilot.Outcome.Done && pilot.fieldsWorked == pilot.fieldCount;
        return (LineOf(pilot, pilot.outcome == OpenWorldAutopilot.Outcome.Playing), done, pilot);
    }

    /// <summary>As the garage would: the chosen tractor is owned, confirmed and in use.</summary>
    public static void Choose(int vehicle) => AutopilotRunner.ChooseTractor(vehicle);

    /// <summary>Puts the autopilot into the running game (kept across scene loads) and returns it.</summary>
    public static OpenWorldAutopilot Attach() => AutopilotRunner.Carrier<OpenWorldAutopilot>(CarrierName);
}
