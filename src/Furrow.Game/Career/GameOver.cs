using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>The game over screen of a career level: counts one use of the vehicle and offers a replay or the menu.</summary>
public sealed class GameOver : LevelEndScreen
{
    protected override void FirstShown(Game_Controller hub) => hub.ref_LevelManager?.CheckForVehicleUsed();

    /// <summary>"Restart"; the menu is handled by the base.</summary>
    protected override bool Act(Game_Controller hub, string input)
    {
        if (input != "Restart") return false;
        Leave(hub, reload: CareerLinks.CareerSceneOf(hub.Role));
        return true;
    }
}
