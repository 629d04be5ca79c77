using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>The game over screen of a career level: counts one use of the vehicle and offers a replay or the menu.</summary>
public sealed class GameOver : Behaviour
{
    public const float ButtonDelay = 0.2f;

    public GameObject? currentHealthPanel;
    /// <summary>The worn-out vehicle panel; keep it outside this panel, which hides after a press.</summary>
    public GameObject? DamageVehicleScreen;

    bool shown;
    bool pressed;

    protected internal override void OnEnable()
    {
        pressed = false;
        if (shown) return;
        shown = true;
        Game_Controller.Instance.ref_LevelManager?.CheckForVehicleUsed();
    }

    /// <summary>Button target: "Restart" or "MainMenu".</summary>
    public void ButtonClicked(string input)
    {
        if (pressed) return;
        pressed = true;
        StartCoroutine(ButtonRoutine(input));
    }

    IEnumerator ButtonRoutine(string input)
    {
        yield return new WaitForSeconds(ButtonDelay);
        var hub = Game_Controller.Instance;
        switch (input)
        {
            case "Restart":
                if (hub.Role is RoleType.Tractor or RoleType.Drone)
                {
                    int used = hub.Role == RoleType.Tractor ? hub.CurrentTractorUsed : hub.CurrentDroneUsed;
                    if (hub.IsWornOut(used)) DamageVehicleScreen?.SetActive(true);
                    else SceneManager.LoadScene(CareerLinks.CareerSceneOf(hub.Role)!);
                }
                gameObject.SetActive(false);
                break;
            default:
                // The menu (and unknown texts) leave the screen usable: a missing scene is only logged.
                if (input == "MainMenu") SceneManager.LoadScene(CareerLinks.MenuScene);
                pressed = false;
                break;
        }
    }
}
