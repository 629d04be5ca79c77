using System.Collections;
using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;

namespace Furrow.Game.Garage;

/// <summary>
/// What the career's repair panels share (the win screen's health panel and the worn-out screen): the mode's
/// repair price on show, the short delay before a press acts, the low-cash message and the way back to the
/// garage. Each panel decides what a repair that went through does next.
/// </summary>
public abstract class RepairPanel : Behaviour
{
    /// <summary>Game seconds between a press and its action, and that a panel's messages and effects stay up.</summary>
    public const float ButtonDelay = 0.2f, MessageSeconds = 2f;

    public Text? repairCostText;
    public GameObject? buttonclick;
    public GameObject? lowCoinMessage;
    public int RepairCost;
    /// <summary>The message or effect routine started last.</summary>
    public Coroutine? wait;

    /// <summary>Takes the repair price of the mode in play (or keeps the configured one) and writes it on the panel.</summary>
    protected void ShowPrice() => RepairCost = ShowPrice(Game_Controller.Instance.Role, RepairCost, repairCostText);

    /// <summary>
    /// The repair price of a <paramref name="kind"/>, or <paramref name="configured"/> for a kind without one, written
    /// on <paramref name="label"/>; the garages show their price the same way.
    /// </summary>
    public static int ShowPrice(RoleType kind, int configured, Text? label)
    {
        int price = VehicleWear.RepairPrice(kind) ?? configured;
        if (label != null) label.text = price.ToString(CultureInfo.InvariantCulture);
        return price;
    }

    /// <summary>
    /// Answers "Repair" or "MainMenu" once the press delay is over (other texts do nothing): the menu leads back to
    /// the garage; a repair too dear shows the low-cash message. True when a repair step went through.
    /// </summary>
    protected bool AnswerPress(string input)
    {
        var hub = Game_Controller.Instance;
        switch (input)
        {
            case "Repair":
                CareerLinks.Click(buttonclick);
                switch (VehicleWear.TryRepair(hub.Role))
                {
                    case VehicleWear.RepairResult.CashShort:
                        StopWait();
                        lowCoinMessage?.SetActive(true);
                        wait = StartCoroutine(AssignWait());
                        return false;
                    case VehicleWear.RepairResult.Repaired:
                        return true;
                }
                return false;
            case "MainMenu":
                CareerLinks.Click(buttonclick);
                BackToGarage(hub);
                return false;
        }
        return false;
    }

    /// <summary>Stops the routine started last, so a new one can take its place.</summary>
    protected virtual void StopWait()
    {
        if (wait != null) StopCoroutine(wait);
        wait = null;
    }

    /// <summary>Sends the player to the menu, which opens the garage of the mode's vehicles at once.</summary>
    static void BackToGarage(Game_Controller hub)
    {
        if (hub.Role == RoleType.Tractor) hub.backForTractorMaintance = true;
        else if (hub.Role == RoleType.Drone) hub.backForDroneMaintance = true;
        SceneManager.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>Lowers the usage count of the vehicle in use by one step.</summary>
    public void RepairUsedVehicle() => VehicleWear.RepairStep(Game_Controller.Instance.Role);

    /// <summary>Hides the low-cash message after <see cref="MessageSeconds"/>.</summary>
    public IEnumerator AssignWait()
    {
        yield return new WaitForSeconds(MessageSeconds);
        lowCoinMessage?.SetActive(false);
        wait = null;
    }
}
