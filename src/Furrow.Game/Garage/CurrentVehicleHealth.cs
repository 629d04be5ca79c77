using System.Collections;
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;

namespace Furrow.Game.Garage;

/// <summary>
/// The health panel of the win screen: shows the wear of the vehicle just used and sells repairs one step at a time.
/// </summary>
public sealed class CurrentVehicleHealth : Behaviour
{
    /// <summary>Game seconds between a press and its action, and that the repair effect and the low-cash message show.</summary>
    public const float ButtonDelay = 0.2f, MessageSeconds = 2f;

    /// <summary>Bar colours of a healthy, worn and worn-out vehicle.</summary>
    public static readonly Color Green = UiTheme.LeafGreen, Yellow = UiTheme.Wheat, Red = UiTheme.BarnRed;

    public Image? currentVehicle;
    /// <summary>Pictures of the vehicles of the current mode, by vehicle index.</summary>
    public Sprite?[] vehicleImage = Array.Empty<Sprite?>();
    /// <summary>Repair effect placed at the level of the health bar.</summary>
    public GameObject? repairParticals;
    /// <summary>Repair sound, played while active.</summary>
    public GameObject? repairSound;
    public Button? repairButton;
    public Text? repairCostText;
    public Text? HealthPercentage;
    public Image? HealthBar;
    public GameObject? buttonclick;
    public GameObject? lowCoinMessage;
    public int RepairCost;
    /// <summary>The routine started last (the repair effect's or the low-cash message's).</summary>
    public Coroutine? wait;
    /// <summary>The wear ratio while it is computed, then the shown percentage.</summary>
    public float HealthPercnt;
    public int vehicleIndex;

    bool waitIsRepairEffect;

    protected override void OnEnable()
    {
        var hub = Game_Controller.Instance;
        if (hub.Role is RoleType.Tractor or RoleType.Drone)
        {
            vehicleIndex = VehicleIndex(hub.Role);
            RepairCost = RepairCostOf(hub) ?? RepairCost;
        }
        if (currentVehicle != null && (uint)vehicleIndex < (uint)vehicleImage.Length) currentVehicle.sprite = vehicleImage[vehicleIndex];
        if (repairCostText != null) repairCostText.text = RepairCost.ToString(CultureInfo.InvariantCulture);
        AllocateHealth();
    }

    /// <summary>Shows the health of the vehicle in use from its usage count.</summary>
    public void AllocateHealth()
    {
        var hub = Game_Controller.Instance;
        if (hub.Role is RoleType.Tractor or RoleType.Drone) HealthPercnt = CurrentUsed(hub) / hub.VehicleDamageCount;
        float ratio = HealthPercnt;
        if (ratio == 0f) Show(100f, 1f, Green, 118f);
        else if (ratio == 0.25f) Show(80f, 0.8f, Green, 78f);
        else if (ratio == 0.5f) Show(60f, 0.6f, Yellow, 33f);
        else if (ratio == 0.75f) Show(40f, 0.4f, Yellow, -12f);
        else if (ratio == 1f) Show(10f, 0.1f, Red, null);
        else Show(ratio, null, null, null);
        WriteText();
        if (HealthPercnt >= 100f)
        {
            HealthPercnt = 100f;
            if (HealthBar != null) HealthBar.fillAmount = 1f;
            WriteText();
            if (repairButton != null) repairButton.interactable = false;
        }
        else if (repairButton != null) repairButton.interactable = true;
    }

    void Show(float percent, float? fill, Color? colour, float? effectHeight)
    {
        HealthPercnt = percent;
        if (HealthBar != null)
        {
            if (fill is { } f) HealthBar.fillAmount = f;
            if (colour is { } c) HealthBar.color = c;
        }
        if (effectHeight is { } y && repairParticals != null)
        {
            var p = repairParticals.transform.localPosition;
            repairParticals.transform.localPosition = new Vector3(p.X, y, p.Z);
        }
    }

    void WriteText()
    {
        if (HealthPercentage != null) HealthPercentage.text = HealthPercnt.ToString(CultureInfo.InvariantCulture) + " %";
    }

    /// <summary>Button target: "Repair" or "MainMenu".</summary>
    public void ButtonClicked(string input)
    {
        if (input == "Repair" && repairButton != null) repairButton.interactable = false;
        StartCoroutine(ButtonRoutine(input));
    }

    IEnumerator ButtonRoutine(string input)
    {
        yield return new WaitForSeconds(ButtonDelay);
        var hub = Game_Controller.Instance;
        switch (input)
        {
            case "Repair":
                CareerLinks.Click(buttonclick);
                if (StoredKeys.Cash.Get() < RepairCost)
                {
                    StopWait();
                    lowCoinMessage?.SetActive(true);
                    wait = StartCoroutine(AssignWait());
                    waitIsRepairEffect = false;
                }
                else if (StoredCount(hub) > 0)
                {
                    StoredKeys.Cash.Add(-RepairCost);
                    RepairUsedVehicle();
                    AllocateHealth();
                    repairParticals?.SetActive(true);
                    repairSound?.SetActive(true);
                    StopWait();
                    wait = StartCoroutine(RepairDone());
                    waitIsRepairEffect = true;
                }
                break;
            case "MainMenu":
                CareerLinks.Click(buttonclick);
                BackToGarage(hub);
                break;
        }
    }

    // A routine stopped early must not leave its effect on: the repair effect is put away at once.
    void StopWait()
    {
        if (wait == null) return;
        StopCoroutine(wait);
        if (waitIsRepairEffect)
        {
            repairParticals?.SetActive(false);
            repairSound?.SetActive(false);
        }
        wait = null;
    }

    /// <summary>Sends the player to the menu, which opens the garage of the mode's vehicles at once.</summary>
    internal static void BackToGarage(Game_Controller hub)
    {
        if (hub.Role == RoleType.Tractor) hub.backForTractorMaintance = true;
        else if (hub.Role == RoleType.Drone) hub.backForDroneMaintance = true;
        SceneManager.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>Lowers the usage count of the vehicle in use by one step.</summary>
    public void RepairUsedVehicle() => RepairUsedVehicle(Game_Controller.Instance);

    /// <summary>Puts the repair effect and sound away after two seconds.</summary>
    public IEnumerator RepairDone()
    {
        yield return new WaitForSeconds(MessageSeconds);
        repairParticals?.SetActive(false);
        repairSound?.SetActive(false);
        wait = null;
    }

    /// <summary>Hides the low-cash message after two seconds.</summary>
    public IEnumerator AssignWait()
    {
        yield return new WaitForSeconds(MessageSeconds);
        lowCoinMessage?.SetActive(false);
        wait = null;
    }

    // ---- the vehicle in use of the hub's mode (shared with the worn-out screen) ----

    /// <summary>The vehicle index in use, or -1 outside the tractor and drone modes.</summary>
    internal static int VehicleIndex(RoleType role) => role switch
    {
        RoleType.Tractor => StoredKeys.TruckSelected.Get(),
        RoleType.Drone => StoredKeys.DroneSelected.Get(),
        _ => -1,
    };

    /// <summary>The price of one repair step in the mode, or null outside the tractor and drone modes.</summary>
    internal static int? RepairCostOf(Game_Controller hub) => hub.Role switch
    {
        RoleType.Tractor => hub.TractorRepairCost,
        RoleType.Drone => hub.DroneRepairCost,
        _ => null,
    };

    /// <summary>The hub's copy of the usage count of the vehicle in use.</summary>
    internal static int CurrentUsed(Game_Controller hub) => hub.Role == RoleType.Drone ? hub.CurrentDroneUsed : hub.CurrentTractorUsed;

    /// <summary>The stored usage count of the vehicle in use, or null when the mode or index has none.</summary>
    internal static int? StoredCount(Game_Controller hub) => StoredKeys.UsageOf(hub.Role, VehicleIndex(hub.Role))?.Get();

    /// <summary>
    /// Lowers the usage count of the vehicle in use by one and refreshes the hub's copy. Does nothing (and answers
    /// false) outside the tractor and drone modes, for an index without a count, or for a count already at 0.
    /// </summary>
    internal static bool RepairUsedVehicle(Game_Controller hub)
    {
        var key = StoredKeys.UsageOf(hub.Role, VehicleIndex(hub.Role));
        if (key == null || key.Get() <= 0) return false;
        int count = key.Add(-1);
        if (hub.Role == RoleType.Tractor) hub.CurrentTractorUsed = count;
        else hub.CurrentDroneUsed = count;
        return true;
    }
}
