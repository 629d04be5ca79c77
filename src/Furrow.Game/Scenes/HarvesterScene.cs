using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Cameras;
using Furrow.Game.Core;
using Furrow.Game.Harvester;
using Furrow.Game.Prefabs;
using Furrow.Game.Prefabs.Harvester;
using Furrow.Packages.Vehicles;
using CropType = Furrow.Game.Harvester.CropDetector.CropType;

namespace Furrow.Game.Scenes;

/// <summary>
/// The harvester mode's scene "DroneHarvesterMode": open farmland, the trees of the early levels, the player's
/// combine and the rival one, a wagon template per crop, the follow camera, the HUD and the mode manager that
/// loads the level's resource. The manager is switched on last, once everything it reaches is in place.
/// </summary>
public static class HarvesterScene
{
    public static void Build()
    {
        var hub = Game_Controller.Instance;
        PrepareProgress(hub);
        int levelNum = hub.levelNum;
        HarvesterLevels.Register();
        var level = HarvesterLevels.Get(levelNum);

        Util.AudioManager.PlayGameplayMusic();

        HarvesterWorld.Environment();
        HarvesterWorld.Land();
        var trees = HarvesterWorld.Trees();

        IOModeManager? manager = null;
        var hud = HarvesterHud.Build(level, levelNum, () => manager);

        var machines = new GameObject("Machines");
        var combine = HarvesterRig.PlayerCombine(machines.transform);
        var opponent = HarvesterRig.OpponentCombine(machines.transform);
        var templates = new GameObject("Trolly Templates");
        templates.SetActive(false);
        GameObject Wagon(CropType crop) => HarvesterRig.Wagon(templates.transform, crop);

        var camera = FollowCamera(combine.root.transform, level);
        var opening = camera.AddComponent<OpeningView>();
        opening.vehicle = combine.root.transform;
        opening.card = hud.messagePanel;
        // The combine is twice a tractor's size: stand farther off so it fits under the card.
        opening.offset = new Vector3(-7f, 10f, -24f);
        var (confetti, sparkles) = Env2Scene.CompletionBursts(combine.root.transform, new Vector3(0, 5f, 0), new Vector3(0, 4f, 0));

        var input = new GameObject("HUD Input").AddComponent<HarvesterHudInput>();
        input.hud = hud;

        var managerGo = new GameObject("IOMode Manager");
        managerGo.SetActive(false);
        var m = managerGo.AddComponent<IOModeManager>();
        m.ref_VehicleControl = IOModeManager.VehicleControl.Keyboard;
        m.joyStickCanvas = hud.joystickCanvas;
        m.vehicleControl = hud.vehicleControl;
        m.allTractor = new GameObject?[] { combine.root };
        m.harvestorMesh = new GameObject?[] { combine.model };
        m.opponentHarvestor = new GameObject?[] { opponent };
        m.cornTrolly = Wagon(CropType.Corn);
        m.wheetTrolly = Wagon(CropType.Wheet);
        m.sunflowerTrolly = Wagon(CropType.SunFlower);
        m.carrotTrolly = Wagon(CropType.Carrot);
        m.pumpkinTrolly = Wagon(CropType.Pumpkin);
        m.CabbageTrolly = Wagon(CropType.Cabbage);
        m.snowTrolly = Wagon(CropType.SnowCube);
        m.snowCandyTrolly = Wagon(CropType.SnowCandy);
        m.levelsTrees = trees;
        m.collisionParticals = CrashEffect();
        m.progressCompleteParticals = confetti;
        m.progressCompleteParticals1 = sparkles;
        m.TaskCompleteSound = hud.taskCompleteSound;
        m.vehicleCamera = camera;
        m.gameWinScreen = hud.gameWinScreen;
        m.gameOverScreen = hud.gameOverScreen;
        m.reviveScreen = hud.reviveScreen;
        m.pauseScreen = hud.pauseScreen;
        m.loadingScreen = hud.loadingScreen;
        m.ratePanel = hud.ratePanel;
        m.pauseBtn = hud.pauseBtn;
        m.levelProgressSlider = hud.progressSlider;
        m.buttonclick = hud.buttonclick;
        manager = m;
        managerGo.SetActive(true);
    }

    /// <summary>
    /// A level opened without the menus (the command line, a test) gets what the level selection would have set:
    /// the harvester progress key, with the level counted as unlocked.
    /// </summary>
    static void PrepareProgress(Game_Controller hub)
    {
        hub.Role = RoleType.IOMode;
        if (!string.IsNullOrEmpty(hub.unlockLevelPref)) return;
        var key = StoredKeys.HarvesterLevelSelection;
        hub.unlockLevelPref = key.Name;
        hub.levelSelectedPref = StoredKeys.HarvesterLevelPicked.Name;
        int unlocked = Math.Clamp(hub.levelNum, 1, GameWinIOMode.LevelsInMode);
        if (key.Get() < unlocked) key.Set(unlocked);
    }

    static GameObject FollowCamera(Transform combine, HarvesterLevelData? level)
    {
        // The harvester has no minimap, so its view keeps every layer.
        var go = Env2Scene.ViewCamera("Vehicle Camera", 0.3f, cullingMask: -1);
        var follow = go.AddComponent<VehicleCamera>();
        follow.target = combine;
        follow.distance = 11f;
        follow.height = 5.5f;
        follow.lookHeight = 1.8f;
        follow.damping = 4f;
        // Drag (or the right stick) swings the view round the combine and its chain.
        go.AddComponent<VehicleCameraRig>().followCareerVehicle = false;

        // Until the combine is put down (and for a level that failed to load) the field is seen from the air.
        var overview = new GameObject("Overview Camera") { tag = Camera.MainCameraTag };
        var oc = overview.AddComponent<Camera>();
        oc.fieldOfView = 50f;
        oc.farClipPlane = 700f;
        oc.depth = -2f;
        // The whole field the player works, seen from above its near edge behind the combine's start.
        var (min, max) = level?.PlayerArea ?? (new Vector2(-10f, 0f), new Vector2(10f, 24f));
        var focus = new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        float reach = MathF.Max(max.X - min.X, max.Y - min.Y);
        overview.transform.position = new Vector3(focus.X, reach * 0.75f, min.Y - reach * 0.45f);
        overview.transform.LookAt(focus);
        return go;
    }

    /// <summary>The wreck's template: sparks, a cloud of dust and the crash sound, copied where the combine hit.</summary>
    static GameObject CrashEffect()
    {
        var go = new GameObject("Collision Particles");
        go.SetActive(false);
        var sparks = go.AddComponent<ParticleSystem>();
        sparks.ApplyPreset(ParticlePreset.Sparks);
        sparks.burstCount = 80;
        sparks.startSpeed = 9f;
        sparks.playOnAwake = true;
        var dust = new GameObject("Dust", go.transform);
        dust.transform.localPosition = new Vector3(0, 1f, 2f);
        var ps = dust.AddComponent<ParticleSystem>();
        ps.ApplyPreset(ParticlePreset.Dust);
        ps.burstCount = 40;
        ps.startSize = 0.8f;
        ps.endSize = 2.5f;
        ps.loop = false;
        ps.playOnAwake = true;
        var sound = go.AddComponent<AudioSource>();
        sound.clip = SoundBank.Get("crash");
        sound.playOnAwake = true;
        return go;
    }
}
