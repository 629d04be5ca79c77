using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Harvester;

namespace Furrow.Testing.Autopilot;

/// <summary>Starts the harvester autopilot: headless until the level ends, or riding along in the window.</summary>
public static class HarvesterAutopilotRunner
{
    public const string CarrierName = "-Harvester Autopilot";

    /// <summary>
    /// Plays harvester level <paramref name="level"/> headless at fixed frames until it is won or lost or
    /// <paramref name="maxSeconds"/> of game time pass; <paramref name="afterFrame"/> sees every frame (the bench).
    /// </summary>
    public static AutopilotResult Play(int level, float maxSeconds, Action<int>? afterFrame = null, Action? beforeFrame = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        Game.Scenes.GameScenes.RegisterAll();
        var hub = Game_Controller.Instance;
        hub.Role = RoleType.IOMode;
        hub.levelNum = level;
        HeadlessRunner.Load(SceneNames.HarvesterMode);
        return AutopilotRunner.Run(level, maxSeconds, Attach(), afterFrame, beforeFrame);
    }

    /// <summary>Puts the autopilot into the running game (kept across scene loads) and returns it.</summary>
    public static HarvesterAutopilot Attach(bool continueAfterWin = false)
    {
        var pilot = AutopilotRunner.Carrier<HarvesterAutopilot>(CarrierName);
        pilot.continueAfterWin = continueAfterWin;
        return pilot;
    }
}

/// <summary>The harvester mode as the command line's <c>--autoplay</c> drives it.</summary>
public sealed class HarvesterMode : IModeAutopilot
{
    public string Scene => SceneNames.HarvesterMode;

    /// <summary>The player drives the one combine; the others on the field are rivals.</summary>
    public int VehicleCount => 1;

    public string VehicleKind => "combine";

    public int LevelCount => HarvesterLevels.Levels.Length;

    /// <summary>The mode has one combine: there is nothing to choose.</summary>
    public void ChooseVehicle(int vehicle) { }

    public (string line, bool ok) RunHeadless(int level, int vehicle, float maxSeconds)
    {
        var r = HarvesterAutopilotRunner.Play(level, maxSeconds);
        return (r.Line, r.won);
    }

    public IAutopilot Attach() => HarvesterAutopilotRunner.Attach(continueAfterWin: true);
}
