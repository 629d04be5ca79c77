using Furrow.Engine;
using Furrow.Game.Ads;
using Furrow.Game.Audio;
using Furrow.Game.Cameras;
using Furrow.Game.Career;
using Furrow.Game.Career.Navigation;
using Furrow.Game.Garage;
using Furrow.Game.Menus;
using Furrow.Game.OpenWorld;
using Furrow.Game.Scenes;
using Furrow.Game.Settings;
using Furrow.Game.Util;
using Furrow.Packages.Platform;

namespace Furrow.Game.Core;

/// <summary>
/// What the game hands the engine once per process, before its first scene: its identifier, physics layers,
/// sounds and look, and the statics a new run puts back. Every start-up path (the desktop, headless runs, the
/// test harness) goes through <see cref="Boot"/>.
/// </summary>
public static class GameBoot
{
    /// <summary>The game's application identifier (store pages are addressed by it).</summary>
    public const string Identifier = "org.furrow.game";

    static bool booted;

    /// <summary>The game's physics layers; the scenes and components look them up by name.</summary>
    static readonly (int layer, string name)[] Layers =
    {
        (4, "Water"), (6, "HitAble"), (7, "Minimap"), (8, "Ground"), (9, "Vehicle"), (10, "Trigger"),
        (11, "Player"), (12, "Drone"), (13, "Obstacle"), (14, "Crop"), (15, "Road"), (16, "TrafficHurdle"),
    };

    /// <summary>
    /// The game's per-run statics, each with the method that puts it back to how a fresh process has it. A new
    /// static that lives across scenes needs its line here, or a second run in the same process inherits it
    /// (the run-reset test plays a run and names any static left changed).
    /// </summary>
    static readonly (string owner, Action reset)[] RunResets =
    {
        (nameof(AdsManagerWrapper), AdsManagerWrapper.ResetStatics),
        (nameof(AppOpen), AppOpen.ResetStatics),
        (nameof(BannerBlackBar), BannerBlackBar.ResetStatics),
        (nameof(DontDestroyBlackBar), DontDestroyBlackBar.ResetStatics),
        (nameof(CameraDrag), CameraDrag.Reset),
        (nameof(CameraHandle), CameraHandle.ResetInstance),
        (nameof(Attachtools), Attachtools.ResetStatics),
        (nameof(Drone.DroneToolGroundHitTrigger), Drone.DroneToolGroundHitTrigger.ResetStatics),
        (nameof(mapPathCreator), mapPathCreator.ResetEvent),
        (nameof(GameConstants), GameConstants.ResetStatics),
        (nameof(Harvester.IOModeManager), Harvester.IOModeManager.ResetStatics),
        (nameof(Harvester.HarvesterLevels), Harvester.HarvesterLevels.ResetStatics),
        (nameof(Classic.ClassicStatics), Classic.ClassicStatics.Reset),
        (nameof(VideoForTrialReward), VideoForTrialReward.ResetStatics),
        (nameof(MenuContent), MenuContent.ResetStatics),
        (nameof(MenuFocus), MenuFocus.ResetStatics),
        (nameof(SettingsStore), SettingsStore.ResetStatics),
        (nameof(UiScaling), UiScaling.ResetStatics),
        (nameof(AudioManager), AudioManager.ResetStatics),
        (nameof(FlowBehaviour), FlowBehaviour.ResetStatics),
        (nameof(Logger), Logger.ResetStatics),
        (nameof(LowMemory), LowMemory.ResetStatics),
        (nameof(PrintChildren), PrintChildren.ResetStatics),
        (nameof(RoutineHandler), RoutineHandler.ResetStatics),
        (nameof(GameClock), GameClock.UseSystemClock),
        (nameof(OpenWorldScene), OpenWorldScene.ResetStatics),
        (nameof(AllFieldReference), AllFieldReference.ResetShared),
        (nameof(SceneLoadChecks), SceneLoadChecks.ResetStatics),
    };

    /// <summary>Registers everything once; later calls do nothing.</summary>
    public static void Boot()
    {
        if (booted) return;
        booted = true;
        Application.identifier = Identifier;
        foreach (var (layer, name) in Layers) LayerMask.SetLayerName(layer, name);
        FarmSounds.Register();
        AI.FarmLifeSounds.Register();
        UiTheme.Register();
        foreach (var (owner, reset) in RunResets) RunReset.Register(owner, reset);
    }
}
