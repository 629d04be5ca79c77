using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Packages.DroneFlight;

namespace Furrow.Game.Drone;

/// <summary>
/// The drone's battery gauge, on the power slider: thrust drains it (hovering on centred controls is free), and
/// when it runs down the level stops for the revive offer while the battery shows full again at once.
/// </summary>
public sealed class DronePower : Behaviour
{
    /// <summary>At or below this gauge value the drone cannot fly on.</summary>
    public const float EmptyLevel = 5f;

    /// <summary>The battery drains only while this is set.</summary>
    public bool usePowerConsumption;
    public float powerTankCapacity = 100f;
    public float powerTank = 100f;
    /// <summary>Drain at full lift and drive, per 100 units of thrust, per second.</summary>
    public float powerConsumptionRate = 5f;
    /// <summary>Lift and drive of the last step, both counted as positive.</summary>
    public float droneEnginePower;
    public float liftValue;
    public float driveValue;
    /// <summary>The slider on the same object.</summary>
    public Slider? fuelSlider;
    /// <summary>The drone flying now; the scene's level manager names it.</summary>
    public DroneController? droneController;

    GameObject? controllerOf;

    protected override void Start()
    {
        fuelSlider ??= GetComponent<Slider>();
        if (fuelSlider != null)
        {
            fuelSlider.maxValue = powerTankCapacity;
            fuelSlider.value = powerTank;
        }
        droneController ??= FindObjectOfType<DroneController>();
    }

    protected override void FixedUpdate()
    {
        var manager = Game_Controller.Instance.ref_LevelManager;
        if (!manager.IsAlive() || manager!.gameOver || manager.gameWin || !usePowerConsumption) return;
        // The drone in use can change (a try-out): follow the manager's current vehicle.
        var vehicle = manager.CurrentVehicle;
        if (vehicle != null && vehicle != controllerOf)
        {
            controllerOf = vehicle;
            droneController = vehicle.GetComponent<DroneController>() ?? droneController;
        }
        if (droneController == null) return;

        liftValue = MathF.Abs(droneController.liftForce);
        driveValue = MathF.Abs(droneController.driveForce);
        droneEnginePower = liftValue + driveValue;
        powerTank = Math.Clamp(powerTank - droneEnginePower / 100f * powerConsumptionRate * Time.fixedDeltaTime, 0f, powerTankCapacity);
        if (fuelSlider == null) return;
        fuelSlider.value = powerTank;
        if (fuelSlider.value > EmptyLevel) return;
        manager.gameOver = true;
        manager.gameOverScenario = LevelManager.GameOverScenario.FuelEnd;
        manager.reviveScreen?.SetActive(true);
        powerTank = powerTankCapacity;
        fuelSlider.value = fuelSlider.maxValue;
    }

    /// <summary>The share of the battery left, 0 to 1.</summary>
    public float Fraction => powerTankCapacity > 0f ? powerTank / powerTankCapacity : 0f;
}
