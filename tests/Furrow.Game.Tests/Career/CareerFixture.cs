/*
 * Gives career tests a level they can play through in a few calls. A test sets the options, calls
 * Register and StartLevel, and then uses PlayToTaskStart, CompleteTask, ReturnTool and ReachEnd in
 * that order, or PlayToWin for all four. These methods teleport the vehicle onto triggers and step
 * the game past the waits that the game's own classes declare. Build reads the options again on
 * every load and replaces the objects behind the properties, so a reference kept from before a
 * restart points at the old scene.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Navigation;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Game.Garage;
using Furrow.Packages.Tween;
using Furrow.Packages.Vehicles;
using Furrow.Testing;

namespace Furrow.Game.Tests.Career;

/// <summary>
/// A tiny career scene for tests: a level manager over a few identical level objects (a tool stand, a 4x4 field of
/// work chunks, an end spot, a parked tractor for on-foot starts), two tractors with mounted tools, the on-foot
/// character, the HUD and every result panel. Registered under the career scene's own name, so restarts and
/// "Next" reload it. The builder runs on every load; the properties name the objects of the latest load.
/// Vehicles are moved by teleporting their bodies and stepping a few physics steps.
/// </summary>
public sealed class CareerFixture
{
    public const int ChunkRows = 4, ChunkColumns = 4;
    /// <summary>
    /// Chunk triggers are 1.6 wide, which leaves 0.4 of bare ground between neighbours. A tool's
    /// 0.4 blade at one chunk's centre therefore stays clear of the next chunk.
    /// </summary>
    public const float ChunkSpacing = 2f;

    /// <summary>
    /// The places below lie farther apart than their triggers reach, so a teleport to one of them
    /// does not touch another. The stand, for example, covers x from 10.5 to 13.5 and the end spot
    /// from -15.5 to -12.5. Keep that distance when moving one.
    /// </summary>
    public static readonly Vector3 TruckStart = new(0, 0, 0);
    /// <summary>
    /// Differs from TruckStart so that a test can tell which of the two placements took place.
    /// </summary>
    public static readonly Vector3 TruckAfterReturn = new(5, 0, 0);
    public static readonly Vector3 FootStart = new(0, 0, -6);
    public static readonly Vector3 ParkedTractor = new(-4, 0, -6);
    public static readonly Vector3 Stand = new(12, 0, 0);
    public static readonly Vector3 FieldCentre = new(0, 0, 30);
    public static readonly Vector3 EndSpot = new(-14, 0, 0);
    public static readonly Vector3 Rock = new(0, 0, -30);
    /// <summary>Far from every trigger.</summary>
    public static readonly Vector3 Away = new(40, 0, -40);

    // ---- options (set before the first load) ----

    public int LevelCount = 4;
    /// <summary>
    /// Decides the scene name, the hub's role, the vehicle tags and the tool mode together, so it
    /// must be set before Register.
    /// </summary>
    public LevelManager.PlayerType PlayerType = LevelManager.PlayerType.Tractor;
    public LevelMeta.ControlType Start = LevelMeta.ControlType.Tractor_Control;
    /// <summary>The level's vehicle waits for the first message to be closed.</summary>
    public bool WaitForFirstMessage;
    public TriggerCol.ToolType Tool = TriggerCol.ToolType.Planer;
    public TriggerCol.TruckParkType Park = TriggerCol.TruckParkType.FrontPark;
    public Detector.FieldTypeCrashed Chunks = Detector.FieldTypeCrashed.Simple;
    /// <summary>
    /// Copied to taskCompleteValue of each field, whose progress slider runs to 100. CompleteTask
    /// stops driving as soon as the mission ends, so a low value leaves chunks unworked.
    /// </summary>
    public float Threshold = 80f;
    public int Reward = 250;
    public LevelMeta.CropType Crop = LevelMeta.CropType.Wheat_Crop;
    /// <summary>
    /// Read by BuildLevel and again by ReachEnd, so changing it after the load would make the wait
    /// disagree with the trigger.
    /// </summary>
    public bool LateGameOver;
    /// <summary>Puts the try-out offer on the opening message panel.</summary>
    public bool TryOutPanel;
    /// <summary>
    /// Sizes the vehicles, their tool containers and the picture arrays alike, since one vehicle
    /// index is used for all of them.
    /// </summary>
    public int VehicleCount = 3;
    /// <summary>False builds the field without work chunks.</summary>
    public bool FieldChunks = true;
    /// <summary>A last word on each level's definition (index 0 for level 1).</summary>
    public Action<LevelMeta, int>? ConfigureLevel;

    // ---- the objects of the latest load ----

    public LevelManager Manager { get; private set; } = null!;
    public ToolBehaviour Tools { get; private set; } = null!;
    public TutorialScreen Messages { get; private set; } = null!;
    public UIFader Fader { get; private set; } = null!;
    public GameObject[] Vehicles { get; private set; } = Array.Empty<GameObject>();
    public GameObject Player { get; private set; } = null!;
    public GameObject PaintManager { get; private set; } = null!;
    public GamewinScreen WinScreen { get; private set; } = null!;
    public CurrentVehicleHealth HealthPanel { get; private set; } = null!;
    public GameOver GameOverScreen { get; private set; } = null!;
    public ReviveScreen Revive { get; private set; } = null!;
    public Vehicle_Damaged DamageScreen { get; private set; } = null!;
    public Slider HealthBar { get; private set; } = null!;
    public Slider FuelBar { get; private set; } = null!;
    public mapPathCreator Route { get; private set; } = null!;
    public ArrowPointerTarget Arrow { get; private set; } = null!;
    /// <summary>
    /// Stays null unless a load ran with TryOutPanel set.
    /// </summary>
    public VideoForTrialReward? TryOut { get; private set; }
    /// <summary>
    /// Goes up once per Build, so a test can see that a restart or "Next" really reloaded the
    /// scene.
    /// </summary>
    public int Loads { get; private set; }

    public string SceneName => PlayerType == LevelManager.PlayerType.Drone ? SceneNames.DroneCareer : SceneNames.TractorCareer;

    /// <summary>The active level's definition and field.</summary>
    public LevelMeta Meta => Manager.activeLevel!.GetComponent<LevelMeta>()!;
    /// <summary>
    /// Looked up on each access, so it follows the manager to another level; it needs a level to be
    /// active.
    /// </summary>
    public LevelProgreass Field => Manager.activeLevel!.GetComponentInChildren<LevelProgreass>()!;

    public GameObject Tractor(int index) => Vehicles[index];
    public GameObject MountedTool(int vehicle, int tool) => Tools.toolcontainer[vehicle].tractortool[tool]!;
    public GameObject StandTool(int tool) => Tools.tractorEquipment[tool]!;
    /// <summary>
    /// Relies on the model being the tool's first child, as BuildVehicle makes it.
    /// </summary>
    public Animator ToolAnimator(int vehicle, int tool) => MountedTool(vehicle, tool).transform.GetChild(0).GetComponent<Animator>()!;

    /// <summary>Centre of chunk (row, column) of the field.</summary>
    public static Vector3 Chunk(int row, int column) =>
        FieldCentre + new Vector3((column - (ChunkColumns - 1) / 2f) * ChunkSpacing, 0, (row - (ChunkRows - 1) / 2f) * ChunkSpacing);

    /// <summary>Adds the fixture's scene (and a stand-in main menu unless told not to) to the harness.</summary>
    public CareerFixture Register(GameHarness game, bool withMenu = true)
    {
        // The name is worked out here, once, so a later change of PlayerType would leave the scene
        // registered under the wrong name.
        game.AddScene(SceneName, Build);
        // Gives the menu buttons a scene to load; pass false when the test adds a main menu of its
        // own.
        if (withMenu) game.AddScene(SceneNames.MainMenu, static () => new GameObject("MenuMarker"));
        return this;
    }

    /// <summary>
    /// Opens level <paramref name="level"/> as the menus would (mode, level number, progress key), after writing
    /// <paramref name="keys"/>, and runs the first frame.
    /// </summary>
    public void StartLevel(GameHarness game, int level, IReadOnlyDictionary<string, object>? keys = null, Action<Game_Controller>? hub = null)
    {
        game.Start(SceneName, keys, h =>
        {
            // The role is set first because the progress key below is derived from it.
            h.Role = PlayerType == LevelManager.PlayerType.Drone ? RoleType.Drone : RoleType.Tractor;
            h.levelNum = level;
            h.unlockLevelPref = StoredKeys.UnlockedLevelsOf(h.Role).Name;
            // Runs last, so a test can override the role, level or key set above.
            hub?.Invoke(h);
        });
        game.Step();
    }

    /// <summary>From the level start to the attached tool: the opening message closed, the stand reached, the fade over.</summary>
    public void PlayToTaskStart(GameHarness game)
    {
        // DriveTo throws while no vehicle is placed, so the placement is awaited first, for at
        // most 2 seconds.
        game.StepUntil(() => Manager.CurrentVehicle != null, 2f);
        game.StepSeconds(1.5f);
        CloseMessage(game, 0);
        DriveTo(game, Stand);
        // The wait is taken from ToolBehaviour, with a tenth of a second to spare, so it follows a
        // change of the constant.
        game.StepSeconds(ToolBehaviour.ToolChangeWait + 0.1f);
    }

    /// <summary>Works the field until its task completes and the completion sequence has printed its message.</summary>
    public void CompleteTask(GameHarness game)
    {
        // Visits the chunks row by row: i = 6 is row 1, column 2. The loop ends early once
        // endMission is set, which happens before the last chunk when the threshold is low enough.
        for (int i = 0; i < ChunkRows * ChunkColumns && !Manager.endMission; i++) DriveTo(game, Chunk(i / ChunkColumns, i % ChunkColumns));
        // The completion sequence has three waits in a row, so their sum has to pass before its
        // message can be checked.
        game.StepSeconds(LevelProgreass.DustOffWait + LevelProgreass.EffectsWait + LevelProgreass.SoundWait + 0.1f);
    }

    /// <summary>Returns the tool at the stand and waits for the return to finish.</summary>
    public void ReturnTool(GameHarness game)
    {
        // The stand has one trigger for handing out and taking back, so what this visit does
        // depends on CompleteTask having run first.
        DriveTo(game, Stand);
        game.StepSeconds(ToolBehaviour.ToolChangeWait + 0.1f);
    }

    /// <summary>Reaches the end spot and waits for the result panel.</summary>
    public void ReachEnd(GameHarness game)
    {
        DriveTo(game, EndSpot);
        // A late game over celebrates before the panel opens, so its seconds are added only for
        // that option.
        game.StepSeconds(EndTrigger.FadeWait + (LateGameOver ? EndTrigger.CelebrationSeconds : 0f) + 0.1f);
    }

    /// <summary>
    /// Needs StartLevel first. The order is fixed by the game's flow: fetch the tool, work the
    /// field, bring the tool back, go to the end spot.
    /// </summary>
    public void PlayToWin(GameHarness game)
    {
        PlayToTaskStart(game);
        CompleteTask(game);
        ReturnTool(game);
        ReachEnd(game);
    }

    /// <summary>Closes message panel <paramref name="number"/> with its button.</summary>
    public void CloseMessage(GameHarness game, int number) => game.Click($"Canvas/Messages/tutorialPanel ({number})/Close");

    public static Dictionary<string, object> Keys(params (string key, object value)[] pairs)
    {
        var d = new Dictionary<string, object>();
        // Assigning through the indexer lets a later pair replace an earlier one with the same
        // key, where Add would throw.
        foreach (var (k, v) in pairs) d[k] = v;
        return d;
    }

    /// <summary>Teleports the vehicle in use (or <paramref name="vehicle"/>) and lets physics see it.</summary>
    public void DriveTo(GameHarness game, Vector3 position, GameObject? vehicle = null)
    {
        (vehicle ?? Manager.CurrentVehicle ?? throw new InvalidOperationException("no vehicle is placed")).transform.position = position;
        // Trigger contacts are found in physics steps, so without this wait the caller would check
        // the scene before the move had any effect.
        game.StepSeconds(0.1f);
    }

    /// <summary>
    /// Moves the character without asking whether the level is being played on foot; that is for
    /// the caller to arrange.
    /// </summary>
    public void WalkTo(GameHarness game, Vector3 position)
    {
        Player.transform.position = position;
        game.StepSeconds(0.1f);
    }

    /// <summary>Drives over <paramref name="count"/> chunks in reading order, from chunk number <paramref name="first"/>.</summary>
    public void WorkChunks(GameHarness game, int first, int count)
    {
        // Chunk 5 is row 1, column 1, centred at (-1, 0, 29). Unlike CompleteTask this does not
        // stop when the mission ends, and numbers above 15 lead past the last row, where there are
        // no chunks. A count of 0 does nothing.
        for (int i = first; i < first + count; i++) DriveTo(game, Chunk(i / ChunkColumns, i % ChunkColumns));
    }

    // ---- building ----

    void Build()
    {
        Loads++;
        // Starting again from 0 gives each button the same screen spot on every load; otherwise
        // the grid would climb with each restart.
        buttons = 0;
        var canvas = new GameObject("Canvas");
        // The canvas, the world and the manager stay inactive while they are filled, so no
        // component wakes up before its references are set.
        canvas.SetActive(false);
        canvas.AddComponent<Canvas>();
        var world = new GameObject("World");
        world.SetActive(false);
        var managerObject = new GameObject("LevelManager");
        managerObject.SetActive(false);
        var m = managerObject.AddComponent<LevelManager>();
        Manager = m;
        m.playerType = PlayerType;
        m.ref_VehicleControl = LevelManager.VehicleControl.Keyboard;

        // The HUD comes before the world because BuildVehicle hands HealthBar to every vehicle.
        BuildHud(canvas.transform, m);
        BuildPanels(canvas.transform, m);
        BuildWorld(world.transform, m);
        m.ref_Level = new GameObject?[LevelCount];
        // Levels are built inactive and sit in the array by index, so level 1 is at 0.
        for (int i = 0; i < LevelCount; i++) m.ref_Level[i] = BuildLevel(world.transform, i);

        canvas.SetActive(true);
        world.SetActive(true);
        // The manager is switched on last, when the panels, vehicles and levels it refers to are
        // already awake.
        managerObject.SetActive(true);
    }

    static GameObject Child(Transform parent, string name, bool active = true)
    {
        var go = new GameObject(name, parent);
        // A new object is active until this line; under an inactive root that passes unnoticed,
        // which is why children are made before the roots are switched on.
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Number of buttons made in this load, which ButtonUnder turns into a place in its grid.
    /// </summary>
    int buttons;

    /// <summary>A button with a screen spot of its own, so a click lands on it whatever else shows.</summary>
    Button ButtonUnder(Transform parent, string name, Action onClick)
    {
        var go = Child(parent, name);
        // A click has to hit a graphic, so the button needs an image even though nobody looks at
        // it.
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var rt = (RectTransform)go.transform;
        int n = buttons++;
        rt.sizeDelta = new Vector2(60, 30);
        // Fourteen buttons to a row, 85 apart, with rows 45 apart. A button of 60 by 30 thus keeps
        // a gap of 25 and 15 to its neighbours. Button 15 lands at (-515, -275), second in the
        // second row.
        rt.anchoredPosition = new Vector2(-600 + n % 14 * 85, -320 + n / 14 * 45);
        return button;
    }

    /// <summary>An image that never catches a click.</summary>
    static Image ImageUnder(Transform parent, string name, GameObject? on = null)
    {
        // When an object is passed in, the image goes on that object and the parent and name are
        // ignored, which is why such callers pass an empty name.
        var image = (on ?? Child(parent, name)).AddComponent<Image>();
        image.raycastTarget = false;
        return image;
    }

    static Text TextUnder(Transform parent, string name)
    {
        var text = Child(parent, name).AddComponent<Text>();
        text.raycastTarget = false;
        return text;
    }

    static Slider SliderUnder(Transform parent, string name, float max)
    {
        var slider = Child(parent, name).AddComponent<Slider>();
        // Keeps the pointer from changing a value that the game sets and the tests read.
        slider.draggable = false;
        slider.maxValue = max;
        return slider;
    }

    static GameObject WithAttention(GameObject go)
    {
        go.AddComponent<AttentionAnimation>();
        return go;
    }

    void BuildHud(Transform canvas, LevelManager m)
    {
        var fade = Child(canvas, "Fader");
        var image = ImageUnder(canvas, "", fade);
        image.color = Color.black;
        // Black but disabled, so the screen is clear until the image is switched on.
        image.enabled = false;
        Fader = fade.AddComponent<UIFader>();
        Fader.img = image;

        m.loadingScreen = Child(canvas, "Loading", active: false);
        m.vehicleControl = Child(canvas, "VehicleControls", active: false);
        m.tpControl = Child(canvas, "FootControls", active: false);
        // The joystick hangs under the foot controls and the pedals under the vehicle controls, so
        // hiding a group hides its buttons as well, whatever their own state.
        m.joystick = WithAttention(Child(m.tpControl.transform, "Joystick"));
        m.joyStickArrow = Child(canvas, "JoystickArrow", active: false);
        m.raceBtn = WithAttention(Child(m.vehicleControl.transform, "Accelerator"));
        m.raceBtnArrow = Child(canvas, "AcceleratorArrow", active: false);
        m.brakeBtn = WithAttention(Child(m.vehicleControl.transform, "Brake"));
        m.brakeBtnArrow = Child(canvas, "BrakeArrow", active: false);
        m.leftBtn = WithAttention(Child(m.vehicleControl.transform, "Left"));
        m.leftBtnArrow = Child(canvas, "LeftArrow", active: false);
        m.rightBtn = WithAttention(Child(m.vehicleControl.transform, "Right"));
        m.rightBtnArrow = Child(canvas, "RightArrow", active: false);
        m.attachToolBtn = Child(canvas, "AttachButton", active: false);
        m.deAttachToolBtn = Child(canvas, "DetachButton", active: false);
        // The lambda reads the Manager property at the click, not here, as do the other panel
        // buttons.
        m.pauseBtn = ButtonUnder(canvas, "PauseBtn", () => Manager.ButtonPressed("Pause")).gameObject;

        m.currentCropObj = Child(canvas, "CropBadge", active: false);
        m.currentCrop = ImageUnder(canvas, "", m.currentCropObj);
        m.cropText = TextUnder(m.currentCropObj.transform, "Name");
        m.wheatImg = Pic("wheat");
        m.sunflowerImg = Pic("sunflower");

        m.progressCompleteParticals = Child(canvas, "Confetti", active: false);
        m.progressCompleteParticals1 = Child(canvas, "Confetti1", active: false);
        m.TaskCompleteSound = Child(canvas, "TaskSound", active: false);
        m.droneJoyStick = null;

        HealthBar = SliderUnder(canvas, "HealthBar", 100);
        FuelBar = SliderUnder(canvas, "FuelBar", 100);
        FuelBar.gameObject.AddComponent<FuelConsumption>().fuelSlider = FuelBar;

        var messages = Child(canvas, "Messages");
        Messages = messages.AddComponent<TutorialScreen>();
        // The three arrays share one index, 0 to 10: the panel, its text and its words. Only
        // message 10 is filled here.
        Messages.panelImg = new GameObject?[11];
        Messages.messageTxt = new Text?[11];
        Messages.message = new string?[11];
        Messages.message[10] = "Drive to the end spot";
        for (int i = 0; i < 11; i++)
        {
            var panel = Child(messages.transform, $"tutorialPanel ({i})", active: false);
            // CloseMessage finds the button by this name, so the two strings must change together.
            Messages.panelImg[i] = panel;
            Messages.messageTxt[i] = TextUnder(panel.transform, "Text");
            ButtonUnder(panel.transform, "Close", () => Messages.CheckForNextTutorial());
            ImageUnder(Child(panel.transform, "tutorialPanel").transform, "icon");
        }
        // Has to follow the loop, because the offer hangs under panel 0.
        if (TryOutPanel) BuildTryOut(Messages.panelImg[0]!.transform);
    }

    void BuildTryOut(Transform panel)
    {
        // Kept inactive until its fields are filled; the last line of the method switches it on,
        // and it then shows whenever panel 0 does.
        var go = Child(panel, "TryOut", active: false);
        var offer = go.AddComponent<VideoForTrialReward>();
        // Play closes the message just as the panel's own Close button does.
        offer.playBtn = ButtonUnder(go.transform, "Play", () => Messages.CheckForNextTutorial()).gameObject;
        offer.playBtn.SetActive(false);
        offer.showVideoBtn = ButtonUnder(go.transform, "Video", () => offer.ShowVideoForFreeTrail()).gameObject;
        offer.notShowVideoBtn = Child(go.transform, "NoVideo");
        offer.randomTractorImg = ImageUnder(go.transform, "Picture");
        // One picture per vehicle at the vehicle's index. The names, "tractor0" and so on, let a
        // test tell which one was chosen.
        offer.randomTractor = new Sprite?[VehicleCount];
        for (int i = 0; i < VehicleCount; i++) offer.randomTractor[i] = Pic("tractor" + i);
        TryOut = offer;
        go.SetActive(true);
    }

    void BuildPanels(Transform canvas, LevelManager m)
    {
        m.buttonclick = Child(canvas, "ClickSound");
        m.pauseScreen = Child(canvas, "PauseScreen", active: false);
        ButtonUnder(m.pauseScreen.transform, "Resume", () => Manager.ButtonPressed("Resume"));
        ButtonUnder(m.pauseScreen.transform, "Restart", () => Manager.ButtonPressed("Restart"));
        ButtonUnder(m.pauseScreen.transform, "Menu", () => Manager.ButtonPressed("Menu"));

        m.ratePanel = Child(canvas, "RatePanel", active: false);
        ButtonUnder(m.ratePanel.transform, "Rate", () => Manager.ButtonPressed("Rate"));

        // Built before the win and game over screens, since both keep a reference to it.
        var damage = Child(canvas, "DamageScreen", active: false);
        DamageScreen = damage.AddComponent<Vehicle_Damaged>();
        DamageScreen.repairCostText = TextUnder(damage.transform, "Cost");
        DamageScreen.lowCoinMessage = Child(damage.transform, "LowCoin", active: false);
        ButtonUnder(damage.transform, "Repair", () => DamageScreen.ButtonClicked("Repair"));
        ButtonUnder(damage.transform, "MainMenu", () => DamageScreen.ButtonClicked("MainMenu"));

        var win = Child(canvas, "WinScreen", active: false);
        m.gameWinScreen = win;
        WinScreen = win.AddComponent<GamewinScreen>();
        WinScreen.DamageVehicleScreen = damage;
        WinScreen.loadingPanel = Child(canvas, "WinLoading", active: false);
        WinScreen.ModeCompleteText = Child(win.transform, "ModeComplete", active: false);
        WinScreen.rewardTxt = TextUnder(win.transform, "Reward");
        WinScreen.lvltext = TextUnder(win.transform, "Level");
        WinScreen.nextBtn = ButtonUnder(win.transform, "Next", () => WinScreen.ButtonClicked("Next")).gameObject;
        ButtonUnder(win.transform, "Restart", () => WinScreen.ButtonClicked("Restart"));
        ButtonUnder(win.transform, "MainMenu", () => WinScreen.ButtonClicked("MainMenu"));

        var health = Child(win.transform, "HealthPanel", active: false);
        // As a child of the win screen, the health panel can be seen only while that screen is
        // open.
        WinScreen.currentHealthPanel = health;
        HealthPanel = health.AddComponent<CurrentVehicleHealth>();
        HealthPanel.currentVehicle = ImageUnder(health.transform, "Picture");
        HealthPanel.vehicleImage = new Sprite?[VehicleCount];
        for (int i = 0; i < VehicleCount; i++) HealthPanel.vehicleImage[i] = Pic("tractor" + i);
        HealthPanel.repairParticals = Child(health.transform, "RepairEffect", active: false);
        HealthPanel.repairSound = Child(health.transform, "RepairSound", active: false);
        HealthPanel.repairButton = ButtonUnder(health.transform, "Repair", () => HealthPanel.ButtonClicked("Repair"));
        // The button is called Garage, but the command it sends is "MainMenu".
        ButtonUnder(health.transform, "Garage", () => HealthPanel.ButtonClicked("MainMenu"));
        HealthPanel.repairCostText = TextUnder(health.transform, "Cost");
        HealthPanel.HealthPercentage = TextUnder(health.transform, "Percent");
        HealthPanel.HealthBar = ImageUnder(health.transform, "Bar");
        // Only a filled image draws the share given by fillAmount, which is what makes it work as
        // a bar.
        HealthPanel.HealthBar.type = Image.Type.Filled;
        HealthPanel.lowCoinMessage = Child(health.transform, "LowCoin", active: false);

        var over = Child(canvas, "GameOverScreen", active: false);
        m.gameOverScreen = over;
        GameOverScreen = over.AddComponent<GameOver>();
        GameOverScreen.DamageVehicleScreen = damage;
        ButtonUnder(over.transform, "Restart", () => GameOverScreen.ButtonClicked("Restart"));
        ButtonUnder(over.transform, "MainMenu", () => GameOverScreen.ButtonClicked("MainMenu"));

        var revive = Child(canvas, "ReviveScreen", active: false);
        m.reviveScreen = revive;
        Revive = revive.AddComponent<ReviveScreen>();
        Revive.fillImage = ImageUnder(revive.transform, "Countdown");
        Revive.fillImage.type = Image.Type.Filled;
        // The countdown picture starts empty.
        Revive.fillImage.fillAmount = 0f;
        ButtonUnder(revive.transform, "Revive", () => Revive.ReviveByRewardedVideo());
    }

    void BuildWorld(Transform world, LevelManager m)
    {
        Route = Child(world, "Route").AddComponent<mapPathCreator>();
        Arrow = Child(world, "Arrow").AddComponent<ArrowPointerTarget>();
        m.vehicleCamera = Child(world, "VehicleCamera", active: false);
        m.tpCamera = Child(world, "FootCamera", active: false);
        PaintManager = Child(world, "PaintManager", active: false);
        m.paintManager = PaintManager;

        Player = Child(world, "Player", active: false);
        Player.tag = "Player";
        var playerBody = Player.AddComponent<Rigidbody>();
        // A kinematic body takes part in trigger contacts but is neither pulled down nor pushed,
        // so the player stays where WalkTo puts it.
        playerBody.isKinematic = true;
        playerBody.useGravity = false;
        Player.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.6f);
        m.tpCharacter = Player;

        var toolsObject = Child(world, "Tools", active: false);
        Tools = toolsObject.AddComponent<ToolBehaviour>();
        Tools.modeType = PlayerType == LevelManager.PlayerType.Drone ? ToolBehaviour.ModeType.DroneMode : ToolBehaviour.ModeType.TractorMode;
        // Six slots, as in each vehicle's container. StandTool and MountedTool take the same slot
        // number for the copy on the stand and the copy on the vehicle.
        Tools.tractorEquipment = new GameObject?[6];
        var standModels = Child(world, "StandModels");
        // The stand models belong to the world, not to a level, so all levels share them. They fit
        // because every level puts its stand at the same place.
        standModels.transform.position = Stand;
        for (int t = 0; t < 6; t++)
        {
            var tool = Child(standModels.transform, "StandTool" + t, active: false);
            Child(tool.transform, "Arrow");
            Child(tool.transform, "Glow");
            Tools.tractorEquipment[t] = tool;
        }

        Vehicles = new GameObject[VehicleCount];
        Tools.toolcontainer = new ToolBehaviour.ToolContainer[VehicleCount];
        m.allTractor = new GameObject[VehicleCount];
        m.allTractorArrowPos = new Transform[VehicleCount];
        // The same index must name the same vehicle in all four arrays, so they are filled
        // together.
        for (int v = 0; v < VehicleCount; v++)
        {
            var vehicle = BuildVehicle(world, v, out var container);
            Vehicles[v] = vehicle;
            m.allTractor[v] = vehicle;
            m.allTractorArrowPos[v] = vehicle.transform;
            Tools.toolcontainer[v] = container;
        }

        var rock = Child(world, "Rock");
        rock.transform.position = Rock;
        // Puts the rock on the layer that HealthSyatem names for hits, so driving to Rock brings
        // the vehicle against such an obstacle.
        rock.layer = LayerMask.NameToLayer(HealthSyatem.HitLayer);
        rock.AddComponent<BoxCollider>().size = new Vector3(4, 2, 1);

        toolsObject.SetActive(true);
    }

    GameObject BuildVehicle(Transform world, int index, out ToolBehaviour.ToolContainer tools)
    {
        var vehicle = Child(world, "Tractor" + index, active: false);
        vehicle.tag = PlayerType == LevelManager.PlayerType.Drone ? "Drone" : "Tractor";
        var body = vehicle.AddComponent<Rigidbody>();
        // The scene has no ground, so with gravity the vehicle would fall away from its triggers.
        body.useGravity = false;
        body.drag = 0f;
        vehicle.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        var back = Child(vehicle.transform, "Back");
        // Only tractors carry the "BackCol" tag; a drone gets the same collider without it.
        back.tag = PlayerType == LevelManager.PlayerType.Drone ? "Untagged" : "BackCol";
        back.transform.localPosition = new Vector3(0, 0, -0.6f);
        back.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        var hitZone = Child(vehicle.transform, "HitZone");
        var zone = hitZone.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // With its centre 0.4 ahead, the zone reaches from 0.8 behind the middle to 1.6 in front.
        // That is 1.1 beyond the nose of the 1 m body, so it meets an obstacle ahead before the
        // body does.
        zone.size = new Vector3(1.4f, 1.2f, 2.4f);
        zone.center = new Vector3(0, 0, 0.4f);
        vehicle.AddComponent<VehicleController>();
        var health = vehicle.AddComponent<HealthSyatem>();
        // All vehicles share the one bar on the HUD.
        health.healthSlider = HealthBar;

        tools = new ToolBehaviour.ToolContainer { tractortool = new GameObject?[6] };
        for (int t = 0; t < 6; t++)
        {
            // Tools start inactive, so their blades have no part in contacts until a tool is
            // switched on.
            var tool = Child(vehicle.transform, "Tool" + t, active: false);
            // Must stay the first child, because ToolAnimator looks for the animator at index 0.
            var model = Child(tool.transform, "Model");
            var blade = Child(tool.transform, "Blade");
            blade.tag = "Cutter";
            blade.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
            model.AddComponent<Animator>().runtimeAnimatorController = ToolPose.Controller(0.3f, 10f, 0.5f);
            tools.tractortool[t] = tool;
        }
        return vehicle;
    }

    GameObject BuildLevel(Transform world, int index)
    {
        // Names count from 1 while index counts from 0, so index 0 builds "Level1".
        var level = Child(world, "Level" + (index + 1), active: false);
        var meta = level.AddComponent<LevelMeta>();
        meta.controlType = Start;
        meta.cropType = Crop;
        // This is how WaitForFirstMessage reaches the game. TryOutPanel is separate: it only adds
        // the offer's objects to the first panel.
        meta.showTrialReward = WaitForFirstMessage;
        meta.levelReward = Reward;
        meta.dialogues = new[] { "Drive to the tool stand", "Bring the tool back" };
        meta.instructionImages = new Sprite?[5];
        for (int i = 0; i < 5; i++) meta.instructionImages[i] = Pic("icon" + i);
        meta.truckPos = Point(level.transform, "TruckPos", TruckStart);
        meta.truckPos2 = Point(level.transform, "TruckPos2", TruckAfterReturn);
        meta.tpPos = Point(level.transform, "TpPos", FootStart);
        meta.positionParticle = new GameObject?[5];
        for (int i = 0; i < 5; i++) meta.positionParticle[i] = Child(level.transform, "Marker" + i, active: false);

        // Every level gets the parked tractor, also when it starts in the vehicle; its trigger
        // lies clear of TruckStart.
        var parked = Child(level.transform, "ParkedTractor");
        parked.transform.position = ParkedTractor;
        var vehicleTrigger = Child(parked.transform, "VehicleTrigger");
        Trigger(vehicleTrigger, new Vector3(3, 2, 3));
        var boarding = vehicleTrigger.AddComponent<TriggerCol>();
        // The stand uses the same component with a real tool type; this one carries none, as it is
        // there for boarding.
        boarding.toolType = TriggerCol.ToolType.None;
        boarding.dummyTractor = Child(parked.transform, "Dummy");

        var stand = Child(level.transform, "Stand");
        stand.transform.position = Stand;
        Trigger(stand, new Vector3(3, 2, 3));
        var standTrigger = stand.AddComponent<TriggerCol>();
        standTrigger.toolType = Tool;
        standTrigger.truckParkType = Park;

        var field = Child(level.transform, "Field");
        field.transform.position = FieldCentre;
        // Two metres more than the grid each way, so 10 by 10 here. The outer chunks end 3.8 from
        // the centre and the field at 5, so a vehicle on any chunk is also inside the field.
        Trigger(field, new Vector3(ChunkColumns * ChunkSpacing + 2, 2, ChunkRows * ChunkSpacing + 2));
        field.AddComponent<MeshRenderer>();
        var progress = field.AddComponent<LevelProgreass>();
        progress.taskCompleteValue = Threshold;
        progress.feildCheckPoint = Child(level.transform, "FieldEntrance", active: false);
        // Each level has a slider of its own, so progress in one does not show in another.
        progress.progressSlider = SliderUnder(level.transform, "Progress", 100);
        progress.finalChunksContainer = Child(field.transform, "FinalChunks", active: false);
        var chunks = Child(field.transform, "Chunks");
        progress.boxContainer = chunks;
        // Without FieldChunks the row loop does not run, and the field keeps an empty container
        // instead of a missing one.
        for (int r = 0; r < (FieldChunks ? ChunkRows : 0); r++)
            for (int c = 0; c < ChunkColumns; c++)
            {
                var chunk = Child(chunks.transform, $"Chunk{r}_{c}");
                // Uses the same Chunk method as the driving code, so vehicles always land on the
                // centres built here.
                chunk.transform.position = Chunk(r, c);
                Trigger(chunk, new Vector3(1.6f, 1, 1.6f));
                chunk.AddComponent<Detector>().carshFieldsType = Chunks;
            }

        var end = Child(level.transform, "EndSpot");
        end.transform.position = EndSpot;
        Trigger(end, new Vector3(3, 2, 3));
        end.AddComponent<ArrowEndSpotIdentifier>();
        var endTrigger = end.AddComponent<EndTrigger>();
        endTrigger.isLateGameOver = LateGameOver;
        endTrigger.particles = Child(end.transform, "Fireworks", active: false);
        endTrigger.stop = Child(end.transform, "Stop");
        endTrigger.tutorialMaterials = new[] { Child(end.transform, "LeftMark"), Child(end.transform, "RightMark"), Child(end.transform, "BrakeMark") };

        // Called once per level on every load, after the level is complete but while it is still
        // inactive, so a test can change any part before it wakes.
        ConfigureLevel?.Invoke(meta, index);
        return level;
    }

    /// <summary>A one-texel picture with a name, to tell pictures apart.</summary>
    public static Sprite Pic(string name)
    {
        var sprite = Sprite.Create(new Texture2D(1, 1));
        sprite.name = name;
        return sprite;
    }

    static Transform Point(Transform parent, string name, Vector3 position)
    {
        var t = Child(parent, name).transform;
        // Sets the world position, so the constants hold wherever the parent stands.
        t.position = position;
        return t;
    }

    static void Trigger(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        // These colliders have no body of their own; the rigidbody of the vehicle or the player is
        // what makes the contact count.
        box.isTrigger = true;
        box.size = size;
    }
}
