using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Garage;

namespace Furrow.Game.Career;

/// <summary>
/// What the game over and win screens of a career level share: work done the first time the screen shows, and
/// buttons that act once per showing, after <see cref="ButtonDelay"/>, refusing a worn-out vehicle.
/// </summary>
public abstract class LevelEndScreen : Behaviour
{
    /// <summary>Game seconds between a button press and its action.</summary>
    public const float ButtonDelay = 0.2f;

    /// <summary>The vehicle health panel.</summary>
    public GameObject? currentHealthPanel;
    /// <summary>The worn-out vehicle panel; keep it outside this panel, which hides after a press.</summary>
    public GameObject? DamageVehicleScreen;

    bool shown;
    bool pressed;

    protected override void OnEnable()
    {
        pressed = false;
        if (shown) return;
        shown = true;
        // Cash, unlock and use count land together or not at all.
        using (PlayerPrefs.Batch()) FirstShown(Game_Controller.Instance);
    }

    /// <summary>Runs once, the first time the screen shows.</summary>
    protected abstract void FirstShown(Game_Controller hub);

    /// <summary>Button target: "MainMenu" or a button of the screen (see <see cref="Act"/>).</summary>
    public void ButtonClicked(string input)
    {
        // One press per showing: a double click must not act twice (on the win screen, skip a level).
        if (pressed) return;
        pressed = true;
        StartCoroutine(ButtonRoutine(input));
    }

    IEnumerator ButtonRoutine(string input)
    {
        yield return new WaitForSeconds(ButtonDelay);
        if (Act(Game_Controller.Instance, input)) yield break;
        // The menu (and unknown texts) leave the screen usable: a missing scene is only logged.
        if (input == "MainMenu") SceneManager.LoadScene(SceneNames.MainMenu);
        pressed = false;
    }

    /// <summary>Carries out <paramref name="input"/> if it is one of this screen's own buttons; false when it is not.</summary>
    protected abstract bool Act(Game_Controller hub, string input);

    /// <summary>
    /// Hides the screen and, in a vehicle role, loads <paramref name="reload"/> (showing <paramref name="loadingPanel"/>)
    /// unless the vehicle in use is worn out, which shows the worn-out panel instead.
    /// </summary>
    protected void Leave(Game_Controller hub, string? reload, GameObject? loadingPanel = null)
    {
        if (VehicleWear.Wears(hub.Role) && reload != null)
        {
            if (VehicleWear.IsWornOut(VehicleWear.HubCount(hub.Role))) DamageVehicleScreen?.SetActive(true);
            else
            {
                loadingPanel?.SetActive(true);
                SceneManager.LoadScene(reload);
            }
        }
        gameObject.SetActive(false);
    }
}
