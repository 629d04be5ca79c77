using Furrow.Engine;
using Furrow.Game.Classic;
using Furrow.Game.Core;
using Furrow.Game.Scenes;

namespace Furrow.Testing.Autopilot;

/// <summary>The classic levels on the command line: <c>--scene "Level Selection" --level N --autoplay</c>.</summary>
public sealed class ClassicLevelsMode : IModeAutopilot
{
    public string Scene => SceneNames.LevelSelection;

    public int VehicleCount => ClassicArt.TruckCount;

    public string VehicleKind => "truck";

    public int LevelCount => ClassicLevels.Count;

    /// <summary>The truck number (1 to 4) is what the truck choice keeps; <paramref name="vehicle"/> counts from 0.</summary>
    public void ChooseVehicle(int vehicle) => StoredKeys.Truck.Set(Math.Clamp(vehicle + 1, 1, ClassicArt.TruckCount));

    public (string line, bool ok) RunHeadless(int level, int vehicle, float maxSeconds) => ClassicAutopilot.RunHeadless(level, vehicle, maxSeconds);

    public IAutopilot Attach()
    {
        int truck = StoredKeys.Truck.Get() is >= 1 and <= ClassicArt.TruckCount and var t ? t : 1;
        return ClassicAutopilot.Attach(Math.Clamp(Game_Controller.Instance.levelNum, 1, ClassicLevels.Count), truck, continueAfterResult: true);
    }
}
