using System.Collections;
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Ads;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.Settings;
using Furrow.Packages.Ads;
using Furrow.Packages.Joystick;
using Furrow.Packages.Vehicles;

namespace Furrow.Game.Harvester;

/// <summary>
/// Runs the harvester scene: loads the level picked in the menu from its resource, places the player's and the
/// opponent's harvesters, keeps the wagon templates and the chain's last wagon for the crop blocks, and answers
/// the buttons of its HUD and panels.
/// </summary>
public sealed class IOModeManager : Behaviour
{
    public enum VehicleControl { Keyboard = 0, Touch = 1 }

    /// <summary>The resource path of the level files, followed by the level number.</summary>
    public const string LevelPathPrefix = "HarvestorLevels/Level_";
    /// <summary>The highest level number that has a resource (ten levels and a bonus).</summary>
    public const int LastLevelResource = 11;
    /// <summary>Levels up to this one are played among the trees.</summary>
    public const int LastWoodedLevel = 5;
    /// <summary>Real seconds between the rate button and the win screen.</summary>
    public const float RateDelay = 0.5f;
    /// <summary>Game seconds before the top banner is asked for, and of the opening fade.</summary>
    public const float BannerDelay = 1f, OpeningFade = 2f;

    public VehicleControl ref_VehicleControl = VehicleControl.Keyboard;
    /// <summary>The on-screen joystick, on while the player may drive.</summary>
    public Canvas? joyStickCanvas;
    public GameObject? vehicleControl;
    /// <summary>The player's harvester is the first entry.</summary>
    public GameObject?[] allTractor = Array.Empty<GameObject?>();
    /// <summary>The first entry is the combine's model, which a crash takes away.</summary>
    public GameObject?[] harvestorMesh = Array.Empty<GameObject?>();
    public GameObject?[] opponentHarvestor = Array.Empty<GameObject?>();
    public GameObject? cornTrolly, wheetTrolly, sunflowerTrolly, carrotTrolly, pumpkinTrolly, CabbageTrolly, snowTrolly, snowCandyTrolly;
    /// <summary>The chain's last wagon; none until the first is hitched.</summary>
    public GameObject? lastTrollyattached;
    /// <summary>Blocks since the last wagon; zeroed by every harvester scene's start.</summary>
    public static int blocksTriggered;
    /// <summary>Crop wagons since the camera last pulled back; lives on across restarts.</summary>
    public static int trolliesNo;
    public GameObject? levelsTrees;
    public GameObject? collisionParticals;
    public GameObject? progressCompleteParticals, progressCompleteParticals1;
    public GameObject? TaskCompleteSound;
    public GameObject? vehicleCamera;
    public GameObject? gameWinScreen, gameOverScreen, reviveScreen, pauseScreen, loadingScreen, ratePanel;
    public GameObject? pauseBtn;
    public Slider? levelProgressSlider;
    public GameObject? buttonclick;
    public GameObject? activeLevel;
    public int level_No;

    /// <summary>Wagons hitched during this scene, first first.</summary>
    public readonly List<GameObject> hitchedTrollies = new();

    readonly Queue<(GameObject template, GameObject harvester)> pendingHitches = new();
    /// <summary>Switched-off wagons made with the level, so a hitch only places one; a hitch past them makes one.</summary>
    readonly Dictionary<GameObject, Stack<GameObject>> spareTrollies = new();

    /// <summary>The manager of the scene being played, from the hub's registry.</summary>
    public static IOModeManager? Current => Game_Controller.Instance.ref_IOModeManager is IOModeManager m && m.IsAlive() ? m : null;

    /// <summary>The follow camera of the vehicle camera object.</summary>
    public VehicleCamera? FollowCamera { get; private set; }

    /// <summary>The player's harvester, when it is in the scene.</summary>
    public GameObject? PlayerHarvester => allTractor.Length > 0 && allTractor[0].IsAlive() ? allTractor[0] : null;

    public static void ResetStatics()
    {
        blocksTriggered = 0;
        trolliesNo = 0;
    }

    protected override void Awake()
    {
        foreach (var vehicle in allTractor)
        {
            var controller = vehicle != null ? vehicle.GetComponent<VehicleController>() : null;
            if (controller == null) continue;
            // The desktop drives through the axes; the on-screen controls write them too.
            controller.controllerType = VehicleControllerType.Keyboard;
            controller.mobileInputMode = MobileInputMode.TouchScreen;
        }
        if (joyStickCanvas != null)
            foreach (var stick in joyStickCanvas.GetComponentsInChildren<Joystick>(true)) stick.idleOpacity = 1f;
        FollowCamera = vehicleCamera != null ? vehicleCamera.GetComponent<VehicleCamera>() : null;

        loadingScreen?.SetActive(true);
        Time.timeScale = 1f;
        var hub = Game_Controller.Instance;
        level_No = hub.levelNum;
        hub.ref_IOModeManager = this;
        if (joyStickCanvas != null) joyStickCanvas.enabled = false;

        for (int n = 1; n <= LastLevelResource; n++)
        {
            if (n != level_No) continue;
            var template = Resources.Load<GameObject>(LevelPathPrefix + n.ToString(CultureInfo.InvariantCulture));
            if (template != null)
            {
                var level = Instantiate(template);
                level.name = template.name;
                level.transform.SetParent(transform, false);
                level.transform.localPosition = Vector3.Zero;
                level.SetActive(true);
                activeLevel = level;
            }
            levelsTrees?.SetActive(n <= LastWoodedLevel);
        }
        // A number without a level (a test rig's bare field) is allowed to stay empty; only a level that should
        // exist and did not load is worth an error.
        if (activeLevel == null && level_No is >= 1 and <= LastLevelResource)
            Debug.LogError($"IOModeManager: harvester level {level_No} did not load; the field stays empty");
        MakeSpareTrollies();
        StartCoroutine(ShowBannerLater());
    }

    /// <summary>As many wagons of each crop as the level's blocks can fill, made now rather than mid-drive.</summary>
    void MakeSpareTrollies()
    {
        if (activeLevel == null) return;
        var wagons = new Dictionary<GameObject, int>();
        void Count(GameObject? template, int blocks)
        {
            if (template != null && blocks > 0) wagons[template] = wagons.GetValueOrDefault(template) + blocks;
        }
        var crops = new Dictionary<CropDetector.CropType, int>();
        foreach (var block in activeLevel.GetComponentsInChildren<CropDetector>(true))
            crops[block.cropType] = crops.GetValueOrDefault(block.cropType) + 1;
        foreach (var (crop, blocks) in crops)
            if (CropDetector.BlocksPerWagon(crop) > 0) Count(TrollyFor(crop), blocks / CropDetector.BlocksPerWagon(crop));
        int cubes = 0, candy = 0;
        foreach (var block in activeLevel.GetComponentsInChildren<SnowDetector>(true))
            if (block.snowCube) cubes++; else candy++;
        Count(snowTrolly, cubes / SnowDetector.BlocksPerWagon);
        Count(snowCandyTrolly, candy / SnowDetector.BlocksPerWagon);
        foreach (var (template, count) in wagons)
        {
            var spares = new Stack<GameObject>(count);
            for (int i = 0; i < count; i++)
            {
                var wagon = Instantiate(template);
                wagon.SetActive(false);
                // Named now, in the order they come off the stack, so hitching one makes no string mid-drive.
                wagon.name = WagonName(template, count - i);
                spares.Push(wagon);
            }
            spareTrollies[template] = spares;
        }
    }

    protected override void Start()
    {
        blocksTriggered = 0;
        Game_Controller.Instance.Role = RoleType.IOMode;
        CareerLinks.Fade(UIFader.FADE.FadeIn, OpeningFade);
    }

    IEnumerator ShowBannerLater()
    {
        yield return new WaitForSeconds(BannerDelay);
        ShowTopBanner();
    }

    /// <summary>The top banner, when the advertising wrapper is there.</summary>
    public static void ShowTopBanner() => AdsManagerWrapper.Instance?.ShowBanner(UI.BannerSlots.TopPosition, UI.BannerSlots.TopSize);

    /// <summary>The wagon template of a crop, or none.</summary>
    public GameObject? TrollyFor(CropDetector.CropType crop) => crop switch
    {
        CropDetector.CropType.Corn => cornTrolly,
        CropDetector.CropType.Wheet => wheetTrolly,
        CropDetector.CropType.SunFlower => sunflowerTrolly,
        CropDetector.CropType.Carrot => carrotTrolly,
        CropDetector.CropType.Pumpkin => pumpkinTrolly,
        CropDetector.CropType.Cabbage => CabbageTrolly,
        CropDetector.CropType.SnowCandy => snowCandyTrolly,
        CropDetector.CropType.SnowCube => snowTrolly,
        _ => null,
    };

    /// <summary>
    /// Hitches a copy of <paramref name="template"/> behind the chain's last wagon, or behind
    /// <paramref name="harvester"/> when the chain is empty. Blocks ask for it from their contact callback, so the
    /// wagon is added on this frame's update, outside the physics step.
    /// </summary>
    public void HitchTrolly(GameObject template, GameObject harvester) => pendingHitches.Enqueue((template, harvester));

    protected override void Update()
    {
        while (pendingHitches.Count > 0)
        {
            var (template, harvester) = pendingHitches.Dequeue();
            if (harvester.IsAlive()) AddTrolly(template, harvester);
        }
    }

    void AddTrolly(GameObject template, GameObject harvester)
    {
        var last = lastTrollyattached.IsAlive() ? lastTrollyattached : null;
        var behind = last ?? harvester;
        var spawn = behind!.GetComponent<Util.TrollyAddingScript>()?.trollySpawnPos;
        if (spawn == null)
        {
            Debug.LogError($"IOModeManager: '{behind.name}' has no wagon spawn point; no wagon hitched");
            return;
        }
        GameObject wagon;
        if (spareTrollies.TryGetValue(template, out var spares) && spares.Count > 0)
        {
            wagon = spares.Pop();
            wagon.transform.SetPositionAndRotation(spawn.position, spawn.rotation);
        }
        else
        {
            wagon = Instantiate(template, spawn.position, spawn.rotation);
            wagon.name = WagonName(template, hitchedTrollies.Count + 1);
        }
        wagon.transform.SetParent(harvester.transform, true);
        var hinge = wagon.GetComponent<HingeJoint>();
        if (hinge != null) hinge.connectedBody = behind.GetComponent<Rigidbody>();
        wagon.SetActive(true);
        lastTrollyattached = wagon;
        hitchedTrollies.Add(wagon);
    }

    static string WagonName(GameObject template, int number) => template.name + " " + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Puts the player's harvester at <paramref name="pos"/>, held still, with its camera and controls.</summary>
    public void InitilizeTractor(Transform pos)
    {
        var harvester = PlayerHarvester;
        if (harvester == null) return;
        CareerLinks.SetKinematic(harvester, true);
        harvester.transform.SetPositionAndRotation(pos.position, pos.rotation);
        harvester.SetActive(true);
        vehicleCamera?.SetActive(true);
        FollowCamera?.Snap();
        vehicleControl?.SetActive(true);
    }

    /// <summary>Puts the opponent harvester at <paramref name="pos"/> and lets it go.</summary>
    public void InitilizeOpponentHarvestor(Transform pos)
    {
        var opponent = opponentHarvestor.Length > 0 ? opponentHarvestor[0] : null;
        if (opponent == null) return;
        CareerLinks.SetKinematic(opponent, false);
        opponent.transform.SetPositionAndRotation(pos.position, pos.rotation);
        opponent.SetActive(true);
    }

    /// <summary>The wreck's end: the game-over screen instead of the level.</summary>
    public void Game_Over()
    {
        reviveScreen?.SetActive(false);
        if (joyStickCanvas != null) joyStickCanvas.enabled = false;
        vehicleControl?.SetActive(false);
        gameOverScreen?.SetActive(true);
        activeLevel?.SetActive(false);
    }

    /// <summary>Drives with the axes (keys, pad, on-screen joystick).</summary>
    public void SwitchToJoystickControls() => SetControls(MobileInputMode.Joystick);

    /// <summary>Drives with the axes, the on-screen buttons feeding them.</summary>
    public void SwitchToTouchControls() => SetControls(MobileInputMode.TouchScreen);

    void SetControls(MobileInputMode mode)
    {
        var controller = PlayerHarvester?.GetComponent<VehicleController>();
        if (controller == null) return;
        controller.controllerType = VehicleControllerType.Keyboard;
        controller.mobileInputMode = mode;
    }

    /// <summary>Button target: "Pause", "Restart", "Menu", "Resume" or "Rate"; other texts only click.</summary>
    public void ButtonPressed(string input) => StartCoroutine(ButtonInput(input));

    IEnumerator ButtonInput(string input)
    {
        CareerLinks.Click(buttonclick);
        switch (input)
        {
            case "Pause":
                if (joyStickCanvas != null) joyStickCanvas.enabled = false;
                PauseButtons.Stop(pauseScreen);
                AdsManagerWrapper.Instance?.ShowRectBanner(UI.BannerSlots.RectanglePosition, UI.BannerSlots.RectangleSize);
                break;
            case "Restart":
                ShowTopBanner();
                PauseButtons.Leave(SceneNames.HarvesterMode);
                break;
            case "Menu":
                ShowTopBanner();
                PauseButtons.Leave(SceneNames.MainMenu);
                break;
            case "Resume":
                ShowTopBanner();
                PauseButtons.Resume(pauseScreen);
                if (joyStickCanvas != null) joyStickCanvas.enabled = true;
                break;
            case "Rate":
                PauseButtons.Rate();
                StartCoroutine(WinAfterRating());
                break;
        }
        yield break;
    }

    IEnumerator WinAfterRating()
    {
        yield return new WaitForSecondsRealtime(RateDelay);
        ratePanel?.SetActive(false);
        gameWinScreen?.SetActive(true);
    }
}
