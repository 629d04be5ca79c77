using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;

namespace Furrow.Game.Classic;

/// <summary>
/// The truck choice before an older level: one of four trucks on the turntable, with its name and engine
/// power. The choice is kept as the truck number (1 to 4) that the scripted runs read.
/// </summary>
public sealed class ClassicTruckSelection : Behaviour
{
    public GameObject?[] trucks = Array.Empty<GameObject?>();
    public string[] names = Array.Empty<string>();
    public Text? nameText, powerText;
    public GameObject? loading, buttonclick;
    /// <summary>The truck on show, 0-based.</summary>
    public int index;

    protected override void Start()
    {
        index = Math.Clamp(StoredKeys.Truck.Get() - 1, 0, Math.Max(0, trucks.Length - 1));
        Show();
    }

    public void NextTruck() => Step(1);

    public void PreviousTruck() => Step(-1);

    /// <summary>Keeps the truck on show and drives into the level.</summary>
    public void Next()
    {
        Click();
        StoredKeys.Truck.Set(index + 1);
        StoredKeys.Flush();
        loading?.SetActive(true);
        SceneManager.LoadScene(SceneNames.ClassicLevel);
    }

    public void Back()
    {
        Click();
        SceneManager.LoadScene(SceneNames.LevelSelection);
    }

    void Step(int by)
    {
        if (trucks.Length == 0) return;
        Click();
        index = (index + by + trucks.Length) % trucks.Length;
        Show();
    }

    void Show()
    {
        for (int i = 0; i < trucks.Length; i++) trucks[i]?.SetActive(i == index);
        if (nameText != null) nameText.text = index < names.Length ? names[index] : "Truck " + (index + 1).ToString(CultureInfo.InvariantCulture);
        if (powerText != null) powerText.text = "Engine power " + DriveScriptForAnimation.PowerForTruck(index + 1).ToString("0", CultureInfo.InvariantCulture);
    }

    void Click() => buttonclick?.GetComponent<AudioSource>()?.Play();
}
