using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Scenes;

namespace Furrow.Testing.Autopilot;

/// <summary>The drone career's entry in the autopilot table: picks the drone as its garage would and flies the level.</summary>
public sealed class DroneAutopilotRunner : IModeAutopilot
{
    public const string CarrierName = "-Drone Autopilot";

    public string Scene => SceneNames.DroneCareer;

    public int VehicleCount => StoredKeys.DroneOwned.Length;

    public string VehicleKind => "drone";

    public int LevelCount => DroneEnv3Scene.Levels.Length;

    public void ChooseVehicle(int vehicle)
    {
        StoredKeys.DroneSelected.Set(vehicle);
        StoredKeys.LastDroneSelected.Set(vehicle);
        if ((uint)vehicle < (uint)StoredKeys.DroneOwned.Length) StoredKeys.DroneOwned[vehicle].Set(1);
    }

    public (string line, bool ok) RunHeadless(int level, int vehicle, float maxSeconds)
    {
        var r = Play(level, vehicle, maxSeconds);
        return (r.Line, r.won);
    }

    public IAutopilot Attach() => AttachPilot(continueAfterWin: true);

    /// <summary>Flies <paramref name="level"/> with drone <paramref name="vehicle"/> headless until it is won or lost or the time is up.</summary>
    public static AutopilotResult Play(int level, int vehicle, float maxSeconds, Action<int>? afterFrame = null, Action? beforeFrame = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(vehicle);
        GameScenes.RegisterAll();
        var hub = Game_Controller.Instance;
        hub.Role = RoleType.Drone;
        hub.levelNum = level;
        new DroneAutopilotRunner().ChooseVehicle(vehicle);
        HeadlessRunner.Load(SceneNames.DroneCareer);
        return AutopilotRunner.Run(level, maxSeconds, AttachPilot(), afterFrame, beforeFrame);
    }

    /// <summary>Puts the drone autopilot into the running game (kept across scene loads) and returns it.</summary>
    public static DroneAutopilot AttachPilot(bool continueAfterWin = false)
    {
        var pilot = AutopilotRunner.Carrier<DroneAutopilot>(CarrierName);
        pilot.continueAfterWin = continueAfterWin;
        return pilot;
    }
}
