using System.Collections;
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Garage;

/// <summary>
/// The win screen's health panel: how worn this level left the vehicle, with repairs sold one step per press.
/// </summary>
public sealed class CurrentVehicleHealth : RepairPanel
{
    /// <summary>Bar colours of a healthy, worn and worn-out vehicle.</summary>
    public static readonly Color Green = UiTheme.LeafGreen, Yellow = UiTheme.Wheat, Red = UiTheme.BarnRed;

    // The repair effect rides up and down with the end of the bar; at count 4 it stays where it was.
    static readonly float[] EffectHeights = { 118f, 78f, 33f, -12f };

    public Image? currentVehicle;
    /// <summary>Pictures of the vehicles of the current mode, by vehicle index.</summary>
    public Sprite?[] vehicleImage = Array.Empty<Sprite?>();
    /// <summary>Sparkle that marks a repair; it is moved to sit at the bar's current end.</summary>
    public GameObject? repairParticals;
    /// <summary>Repair sound, played while active.</summary>
    public GameObject? repairSound;
    public Button? repairButton;
    public Text? HealthPercentage;
    public Image? HealthBar;
    /// <summary>The number last shown (a bare ratio for an odd count); outside the vehicle modes it is read back.</summary>
    public float HealthPercnt;
    public int vehicleIndex;

    bool waitIsRepairEffect;

    protected override void OnEnable()
    {
        var hub = Game_Controller.Instance;
        if (VehicleWear.Wears(hub.Role)) vehicleIndex = VehicleWear.InUse(hub.Role);
        if (currentVehicle != null && (uint)vehicleIndex < (uint)vehicleImage.Length) currentVehicle.sprite = vehicleImage[vehicleIndex];
        ShowPrice();
        AllocateHealth();
    }

    /// <summary>Shows the health of the vehicle in use from its usage count.</summary>
    public void AllocateHealth()
    {
        var hub = Game_Controller.Instance;
        float limit = hub.VehicleDamageCount;
        // Outside the vehicle modes nothing wears, and the last value shown stands in for the wear ratio.
        float used = VehicleWear.Wears(hub.Role) ? VehicleWear.HubCount(hub.Role) : HealthPercnt * limit;
        if (VehicleWear.HealthPercent(used) is { } percent)
        {
            int row = (int)used;
            Show(percent, percent / 100f, HealthColour(percent), row < EffectHeights.Length ? EffectHeights[row] : null);
        }
        // A count off the table shows its bare ratio, so an odd value is visible rather than hidden.
        else Show(used / limit, null, null, null);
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

    /// <summary>The bar colour for a health percentage; the garage uses it too.</summary>
    public static Color HealthColour(int percent) => percent >= 80 ? Green : percent >= 40 ? Yellow : Red;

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
        if (!AnswerPress(input)) yield break;
        AllocateHealth();
        // An earlier repair's routine is put away first, or its stop would switch the new effect straight off.
        StopWait();
        repairParticals?.SetActive(true);
        repairSound?.SetActive(true);
        wait = StartCoroutine(RepairDone());
        waitIsRepairEffect = true;
    }

    // A routine stopped early must not leave its effect on: the repair effect is put away at once.
    protected override void StopWait()
    {
        if (wait != null && waitIsRepairEffect)
        {
            repairParticals?.SetActive(false);
            repairSound?.SetActive(false);
        }
        waitIsRepairEffect = false;
        base.StopWait();
    }

    /// <summary>Puts the repair effect and sound away after two seconds.</summary>
    public IEnumerator RepairDone()
    {
        yield return new WaitForSeconds(MessageSeconds);
        repairParticals?.SetActive(false);
        repairSound?.SetActive(false);
        wait = null;
    }
}
