using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Scenes;

namespace Furrow.Testing.Autopilot;

/// <summary>How an autopilot run ended.</summary>
public readonly record struct AutopilotResult(int level, bool won, string reason, float seconds, int frames)
{
    /// <summary>"level N: won in S s" or "level N: lost (REASON) after S s".</summary>
    public string Line => won
        ? $"level {level}: won in {seconds.ToString("0.0", CultureInfo.InvariantCulture)} s"
        : $"level {level}: lost ({reason}) after {seconds.ToString("0.0", CultureInfo.InvariantCulture)} s";
}

/// <summary>What a runner reads of an autopilot playing a level.</summary>
public interface ILevelPilot : IAutopilot
{
    TractorAutopilot.Outcome outcome { get; }
    string lossReason { get; }
    float playedSeconds { get; }
}

/// <summary>Starts the tractor-career autopilot: headless until the level ends, or riding along in the window.</summary>
public static class AutopilotRunner
{
    public const string CarrierName = "-Autopilot";

    /// <summary>
    /// Plays <paramref name="level"/> with tractor <paramref name="vehicle"/> headless at fixed 1/60 s frames until
    /// it is won or lost or <paramref name="maxSeconds"/> of game time pass. The caller has opened the store and
    /// chosen the data folder (the desktop's start-up does both). Returns the result line and whether it was won.
    /// </summary>
    public static (string line, bool won) RunHeadless(int level, int vehicle, float maxSeconds)
    {
        var r = Play(level, vehicle, maxSeconds);
        return (r.Line, r.won);
    }

    /// <summary>
    /// The same run, with the full result; <paramref name="afterFrame"/> (if given) sees every frame, for the
    /// bench's timings and the determinism hash.
    /// </summary>
    public static AutopilotResult Play(int level, int vehicle, float maxSeconds, Action<int>? afterFrame = null, Action? beforeFrame = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(vehicle);
        GameScenes.RegisterAll();
        var hub = Game_Controller.Instance;
        hub.Role = RoleType.Tractor;
        hub.levelNum = level;
        ChooseTractor(vehicle);
        HeadlessRunner.Load(SceneNames.TractorCareer);
        var pilot = Attach();
        return Run(level, maxSeconds, pilot, afterFrame, beforeFrame);
    }

    /// <summary>
    /// Steps fixed frames until <paramref name="pilot"/> has won or lost, or the time is up, and says how it went.
    /// The first frame is always stepped: a pilot kept from an earlier run still shows that run's outcome until it
    /// has seen the new scene.
    /// </summary>
    internal static AutopilotResult Run(int level, float maxSeconds, ILevelPilot pilot, Action<int>? afterFrame, Action? beforeFrame)
    {
        int max = (int)Math.Ceiling(maxSeconds / HeadlessRunner.FrameTime);
        int frame = 0;
        for (; frame < max && (frame == 0 || pilot.outcome == TractorAutopilot.Outcome.Playing) && !Application.quitRequested; frame++)
        {
            beforeFrame?.Invoke();
            Runtime.Frame(HeadlessRunner.FrameTime);
            afterFrame?.Invoke(frame);
        }
        // The game-over screen may need the revive countdown to run out; the time limit covers that too.
        float seconds = pilot.playedSeconds;
        return pilot.outcome switch
        {
            TractorAutopilot.Outcome.Won => new AutopilotResult(level, true, "", seconds, frame),
            TractorAutopilot.Outcome.Lost => new AutopilotResult(level, false, pilot.lossReason, seconds, frame),
            _ => new AutopilotResult(level, false, "time limit while " + pilot.phase, seconds, frame),
        };
    }

    /// <summary>
    /// Puts the autopilot into the running game (kept across scene loads) and returns it; the windowed
    /// <c>--autoplay</c> calls this after the first scene is built and lets it go on to the next levels.
    /// </summary>
    public static TractorAutopilot Attach(bool continueAfterWin = false)
    {
        var pilot = Carrier<TractorAutopilot>(CarrierName);
        pilot.continueAfterWin = continueAfterWin;
        return pilot;
    }

    /// <summary>As the garage would: the chosen tractor is owned, confirmed and in use (the career and the open world drive it).</summary>
    public static void ChooseTractor(int vehicle)
    {
        StoredKeys.TruckSelected.Set(vehicle);
        StoredKeys.LastTruckSelected.Set(vehicle);
        if ((uint)vehicle < (uint)StoredKeys.TractorOwned.Length) StoredKeys.TractorOwned[vehicle].Set(1);
    }

    /// <summary>The autopilot of type <typeparamref name="T"/> already riding along, or a new one on an object kept across scene loads.</summary>
    internal static T Carrier<T>(string name) where T : Behaviour, new()
    {
        var existing = EngineObject.FindObjectOfType<T>();
        if (existing != null) return existing;
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }
}
