using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Scenes;

/// <summary>The game's scenes in build order (index 0 is the consent gate) and their names.</summary>
public static class GameScenes
{
    public const string MainMenu = "Main Menu";
    public const string TractorCareer = "Env2";
    public const string DroneCareer = "DroneEnv3";
    public const string HarvesterMode = "DroneHarvesterMode";
    public const string OpenWorld = "OpenWorld";
    public const string LevelSelection = "Level Selection";
    public const string GameOver = "Game Over";
    public const string TractorSelection = "TractorSelection";

    /// <summary>Every scene with its builder, in build order; a scene is listed once its builder exists.</summary>
    static readonly (string name, Action build)[] BuildOrder =
    {
        (ConsentScene.Name, ConsentScene.Build),
        (MainMenu, MainMenuScene.Build),
        (TractorCareer, Env2Scene.Build),
    };

    /// <summary>The names of <see cref="RegisterAll"/>'s scenes, in build order.</summary>
    public static IEnumerable<string> Names
    {
        get { foreach (var (name, _) in BuildOrder) yield return name; }
    }

    /// <summary>
    /// Boots the game (once per process) and adds its scenes to the build list in order; scenes already
    /// registered are left alone.
    /// </summary>
    public static void RegisterAll()
    {
        GameBoot.Boot();
        foreach (var (name, build) in BuildOrder)
            if (!SceneManager.Exists(name)) SceneManager.Register(name, build);
    }
}
