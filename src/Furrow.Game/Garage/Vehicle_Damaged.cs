using System.Collections;
using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;

namespace Furrow.Game.Garage;

/// <summary>
/// Stands in for the next level when the vehicle is used up: pay for a repair to replay at once, or head for the
/// garage through the menu.
/// </summary>
public sealed class Vehicle_Damaged : Behaviour
{
    public const float ButtonDelay = 0.2f, MessageSeconds = 2f;

    public Text? repairCostText;
    public GameObject? buttonclick;
    public GameObject? lowCoinMessage;
    public int RepairCost;
    /// <summary>The low-cash message's routine.</summary>
    public Coroutine? wait;

    bool busy;

    protected override void Start()
    {
        RepairCost = VehicleWear.RepairPrice(Game_Controller.Instance.Role) ?? RepairCost;
        if (repairCostText != null) repairCostText.text = RepairCost.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable() => busy = false;

    /// <summary>Button target: "Repair" or "MainMenu".</summary>
    public void ButtonClicked(string input)
    {
        // A repair reloads the level; a second press before it acts must not pay twice.
        if (busy) return;
        busy = true;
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
                switch (VehicleWear.TryRepair(hub.Role))
                {
                    case VehicleWear.RepairResult.CashShort:
                        if (wait != null) StopCoroutine(wait);
                        lowCoinMessage?.SetActive(true);
                        wait = StartCoroutine(AssignWait());
                        break;
                    case VehicleWear.RepairResult.Repaired:
                        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
                        yield break;
                }
                break;
            case "MainMenu":
                CareerLinks.Click(buttonclick);
                CurrentVehicleHealth.BackToGarage(hub);
                break;
        }
        busy = false;
    }

    /// <summary>Lowers the usage count of the vehicle in use by one step.</summary>
    public void RepairUsedVehicle() => VehicleWear.RepairStep(Game_Controller.Instance.Role);

    /// <summary>Hides the low-cash message after two seconds.</summary>
    public IEnumerator AssignWait()
    {
        yield return new WaitForSeconds(MessageSeconds);
        lowCoinMessage?.SetActive(false);
        wait = null;
    }
}
