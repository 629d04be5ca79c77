namespace Furrow.Game.Core;

/// <summary>
/// The name of every scene of the game, read by the build list, every loader and the tests. Scenes that are not
/// built yet are named here too, so the callers that will load them already agree on the name.
/// </summary>
public static class SceneNames
{
    /// <summary>The advertising consent gate, first in the build list.</summary>
    public const string ConsentGate = "Consent";
    public const string MainMenu = "Main Menu";
    /// <summary>The tractor career.</summary>
    public const string TractorCareer = "Env2";
    /// <summary>The drone career.</summary>
    public const string DroneCareer = "DroneEnv3";
    public const string HarvesterMode = "DroneHarvesterMode";
    public const string OpenWorld = "OpenWorld";
    /// <summary>The older level selection, which the main menu's Play opens directly.</summary>
    public const string LevelSelection = "Level Selection";
    /// <summary>Where the older level selection sends a chosen level.</summary>
    public const string TractorSelection = "TractorSelection";
    /// <summary>The numbered level of the older level set, played after the truck choice.</summary>
    public const string ClassicLevel = "ClassicLevel";
    /// <summary>The older levels' result scene.</summary>
    public const string GameOver = "Game Over";
}
