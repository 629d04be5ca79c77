using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Garage;

/// <summary>
/// Stands in for the next level when the vehicle is used up: pay for a repair to replay at once, or head for the
/// garage through the menu.
/// </summary>
public sealed class Vehicle_Damaged : RepairPanel
{
    bool busy;

    protected override void Start() => ShowPrice();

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
        // A repair replays the level at once; the panel stays busy until it is gone.
        if (AnswerPress(input))
        {
            SceneManager.LoadScene(SceneManager.GetActiveScene().name);
            yield break;
        }
        busy = false;
    }
}
