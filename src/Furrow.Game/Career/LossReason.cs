/*
 * Writes one sentence into a text each time the component is enabled, chosen from the level
 * manager's scenario and player type; a later change to either shows only after the next enabling,
 * so set both first.
 */
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>Tells the player on the revive and game over panels why the level stopped: fuel, power or health.</summary>
public sealed class LossReason : Behaviour
{
    public Text? text;

    protected override void OnEnable()
    {
        if (text == null) return;
        var manager = Game_Controller.Instance.ref_LevelManager;
        bool drone = manager != null && manager.playerType == LevelManager.PlayerType.Drone;
        // Without a manager the scenario is null and drone is false, so the last arm gives the
        // general tractor sentence; a drone with any scenario but the two named takes the arm
        // above it.
        text.text = (manager?.gameOverScenario, drone) switch
        {
            (LevelManager.GameOverScenario.FuelEnd, true) => "Out of power! The battery ran flat.",
            (LevelManager.GameOverScenario.FuelEnd, false) => "Out of fuel! The tank ran dry.",
            (LevelManager.GameOverScenario.HealthEnd, true) => "Your drone is too battered to fly on.",
            (LevelManager.GameOverScenario.HealthEnd, false) => "Your tractor is badly damaged from the crashes.",
            (_, true) => "Your drone could not fly on.",
            _ => "Your tractor could not go on.",
        };
    }
}
