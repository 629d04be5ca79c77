using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Packages.Vehicles;

namespace Furrow.Game.Garage;

/// <summary>The fuel gauge: follows the vehicle's tank and, in a career level, fails the level when it runs dry.</summary>
public sealed class FuelConsumption : Behaviour
{
    public enum ModeType { SimpleMode = 0, OpenWorld = 1 }

    /// <summary>At or below this gauge value a career level fails with the fuel scenario.</summary>
    public const float EmptyLevel = 5f;

    public ModeType modeType;
    /// <summary>The slider on the same object.</summary>
    public Slider? fuelSlider;

    VehicleController? tank;

    protected override void Start()
    {
        fuelSlider ??= GetComponent<Slider>();
        var manager = Game_Controller.Instance.ref_LevelManager;
        tank = CareerLinks.FindFuelTank(manager.IsAlive() ? manager : null);
    }

    protected override void Update()
    {
        if (fuelSlider == null) return;
        // A registry field can still name the previous scene's manager: a destroyed one counts as none.
        var manager = Game_Controller.Instance.ref_LevelManager;
        if (!manager.IsAlive()) manager = null;
        if (modeType == ModeType.SimpleMode && (manager == null || manager.gameOver || manager.gameWin)) return;
        // The vehicle may be placed after this gauge starts (on foot, a message, a try-out): look again until there is one.
        if (!tank.IsAlive() || !tank!.isActiveAndEnabled) tank = CareerLinks.FindFuelTank(manager);
        if (tank == null) return;
        fuelSlider.value = tank.fuel;
        if (modeType != ModeType.SimpleMode || fuelSlider.value > EmptyLevel) return;
        manager!.gameOver = true;
        manager.gameOverScenario = LevelManager.GameOverScenario.FuelEnd;
        manager.reviveScreen?.SetActive(true);
        fuelSlider.value = fuelSlider.maxValue;
    }
}
