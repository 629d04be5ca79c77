using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Scenes;

/// <summary>The game's build list: each built scene with its builder, in build order (index 0 is the consent gate).</summary>
public static class GameScenes
{
    /// <summary>Every scene with its builder, in build order; a scene is listed once its builder exists.</summary>
    static readonly (string name, Action build)[] BuildOrder =
    {
        (SceneNames.ConsentGate, ConsentScene.Build),
        (SceneNames.MainMenu, MainMenuScene.Build),
        (SceneNames.TractorCareer, Env2Scene.Build),
        (SceneNames.DroneCareer, DroneEnv3Scene.Build),
        (SceneNames.HarvesterMode, HarvesterScene.Build),
        (SceneNames.OpenWorld, OpenWorldScene.Build),
        (SceneNames.LevelSelection, LevelSelectionScene.Build),
        (SceneNames.TractorSelection, TractorSelectionScene.Build),
        (SceneNames.ClassicLevel, ClassicLevelScene.Build),
        (SceneNames.GameOver, GameOverScene.Build),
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
        SceneLoadChecks.Register(SceneNames.TractorCareer, static () => Env2Scene.LevelProblem(Game_Controller.Instance.levelNum));
        SceneLoadChecks.Register(SceneNames.DroneCareer, static () => DroneEnv3Scene.LevelProblem(Game_Controller.Instance.levelNum));
    }
}
