using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Testing.Autopilot;

/// <summary>The classic levels on the command line: <c>--scene "Level Selection" --level N --autoplay</c>.</summary>
public sealed class ClassicLevelsMode : IModeAutopilot
{
    public string Scene => SceneNames.LevelSelection;

    /// <summary>The truck number (1 to 4) is what the truck choice keeps; <paramref name="vehicle"/> counts from 0.</summary>
    public void ChooseVehicle(int vehicle) => StoredKeys.Truck.Set(Math.Clamp(vehicle + 1, 1, 4));

    public (string line, bool ok) RunHeadless(int level, int vehicle, float maxSeconds) => ClassicAutopilot.RunHeadless(level, vehicle, maxSeconds);

    public void Attach()
    {
        int truck = StoredKeys.Truck.Get() is >= 1 and <= 4 and var t ? t : 1;
        ClassicAutopilot.Attach(Math.Clamp(Game_Controller.Instance.levelNum, 1, 10), truck, continueAfterResult: true);
    }
}
