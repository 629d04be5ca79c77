using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>Tells the player on the revive and game over panels why the level stopped: fuel or health.</summary>
public sealed class LossReason : Behaviour
{
    public Text? text;

    protected override void OnEnable()
    {
        if (text == null) return;
        var manager = Game_Controller.Instance.ref_LevelManager;
        text.text = manager?.gameOverScenario switch
        {
            LevelManager.GameOverScenario.FuelEnd => "Out of fuel! The tank ran dry.",
            LevelManager.GameOverScenario.HealthEnd => "Your tractor is badly damaged from the crashes.",
            _ => "Your tractor could not go on.",
        };
    }
}
