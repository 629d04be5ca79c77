using Furrow.Desktop.Demo;
using Furrow.Engine;
using Furrow.Game.Ads;
using Furrow.Game.Core;
using Furrow.Game.Scenes;
using Furrow.Game.Settings;
using Furrow.Packages.Notifications;
using Furrow.Testing.Autopilot;

namespace Furrow.Desktop;

/// <summary>Start-up steps shared by the windowed and the headless run: folders, log, store, scenes, launch choices.</summary>
internal static class Launch
{
    /// <summary>Name of the scene the game opens on when none is asked for: the first of the build list.</summary>
    public static string DefaultScene => SceneManager.NameOfBuildIndex(0);

    /// <summary>Points the engine at its folders, opens the log and the store; false (with a message) when the folder is unusable.</summary>
    public static bool PrepareData(LaunchOptions o, out string? problem)
    {
        problem = null;
        Application.ApplyEnvironment();
        if (o.DataDir != null) Application.UseDataFolder(o.DataDir);
        if (Application.folderProblem is { } unusable)
        {
            problem = unusable;
            return false;
        }
        try
        {
            Directory.CreateDirectory(Application.persistentDataPath);
            Directory.CreateDirectory(Application.statePath);
            Directory.CreateDirectory(Application.configPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"The data folder {Application.persistentDataPath} can't be used: {e.Message}";
            return false;
        }
        // Before the log and the store are opened, so a second game touches neither.
        if (!DataFolderLock.TryAcquire(Application.persistentDataPath, out problem)) return false;
        Debug.OpenLogFile(Path.Combine(Application.statePath, "furrow.log"));
        PlayerPrefs.Open(Path.Combine(Application.persistentDataPath, "prefs.db"));
        // Reminders that fell due while the game was closed show at this start.
        Notifications.Initialize();
        return true;
    }

    /// <summary>The game's scenes in build order, then the showcase and the ads demo (scenes of their own, not part of the game's flow).</summary>
    public static void RegisterScenes()
    {
        GameScenes.RegisterAll();
        if (!SceneManager.Exists(ShowcaseScene.Name)) SceneManager.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        if (!SceneManager.Exists(AdsDemoScene.Name)) SceneManager.Register(AdsDemoScene.Name, AdsDemoScene.Build);
    }

    /// <summary>Applies --level and --vehicle before the first scene is built, so its components read them when they start.</summary>
    public static void BeforeFirstScene(LaunchOptions o)
    {
        // Volumes, bindings and ad settings apply to every scene, also one opened straight from the command line.
        SettingsStore.EnsureLoaded();
        if (o.Level is { } level) Game_Controller.Instance.levelNum = level;
        if (o.Vehicle is { } vehicle) ModeOf(o).ChooseVehicle(vehicle);
    }

    /// <summary>The mode --vehicle chooses for: the one of the scene asked for, else the tractor career the menus lead to.</summary>
    public static IModeAutopilot ModeOf(LaunchOptions o) => AutopilotModes.For(o.Scene ?? "") ?? AutopilotModes.Default;

    /// <summary>Why --vehicle can't be used with the scene's mode, or null.</summary>
    public static string? VehicleProblem(LaunchOptions o)
    {
        var mode = ModeOf(o);
        if (o.Vehicle is not { } vehicle || vehicle < mode.VehicleCount) return null;
        string has = mode.VehicleCount > 1 ? $"{mode.VehicleKind}s 0 to {mode.VehicleCount - 1}" : $"one {mode.VehicleKind}, 0";
        return $"--vehicle {vehicle} is not a vehicle of {mode.Scene}; it has {has}";
    }

    /// <summary>Why --level can't be played in the scene's mode, or null.</summary>
    public static string? LevelProblem(LaunchOptions o)
    {
        var mode = ModeOf(o);
        if (o.Level is not { } level) return null;
        if (mode.LevelCount == 0) return $"{mode.Scene} has no levels; leave out --level";
        return level <= mode.LevelCount ? null : $"--level {level} is not a level of {mode.Scene}; it has levels 1 to {mode.LevelCount}";
    }

    /// <summary>
    /// Runs after the first scene is built: --autoplay hands the controls to the autopilot, which goes on level after
    /// level, and is returned (null without --autoplay).
    /// </summary>
    public static IAutopilot? AfterFirstScene(LaunchOptions o)
    {
        // A level opened straight from the command line still gets the ads that revive and try-out offer rely on;
        // normally the consent gate starts them.
        if (SceneManager.GetActiveScene().name != SceneNames.ConsentGate && AdsManagerWrapper.Instance == null)
            AdsPrefab.Create().initialize(true);
        if (o.Open != null) Furrow.Game.Menus.ScreenOpener.Attach(o.Open);
        return o.Autoplay ? (AutopilotModes.For(SceneManager.GetActiveScene().name) ?? AutopilotModes.Default).Attach() : null;
    }
}
