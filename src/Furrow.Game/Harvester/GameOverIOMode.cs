using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Harvester;

/// <summary>The harvester mode's game-over screen: it pays and opens nothing; Restart plays the same level again.</summary>
public sealed class GameOverIOMode : IOModeResultScreen
{
    public GameObject? loadingPanel;

    protected override bool Act(string input)
    {
        string? scene = input switch
        {
            "Restart" => SceneNames.HarvesterMode,
            "Menu" => SceneNames.MainMenu,
            _ => null,
        };
        if (scene == null) return false;
        Time.timeScale = 1f;
        loadingPanel?.SetActive(true);
        SceneManager.LoadScene(scene);
        return true;
    }
}
