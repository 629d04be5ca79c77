using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Garage;
using Furrow.Game.Settings;

namespace Furrow.Game.Career;

/// <summary>
/// Runs a career scene: switches on the level picked in the menu, puts the player's vehicle at its start, holds
/// the win and loss flags, books the vehicle's wear at the end and answers its own buttons (pause and resume,
/// restart, menu, rate). Other career components find it through the hub.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public enum PlayerType { Tractor = 0, Drone = 1 }
    public enum VehicleControl { Keyboard = 0, Touch = 1 }
    public enum GameOverScenario { none = 0, HealthEnd = 1, FuelEnd = 2 }

    /// <summary>Real seconds between the rate button and the win screen (runs on during a pause).</summary>
    public const float RateDelay = 0.5f;
    /// <summary>Seconds of the fade-in that opens every level.</summary>
    public const float OpeningFade = 2f;

    public PlayerType playerType;
    /// <summary>
    /// The driving input given to the scene's vehicles when the level opens: <c>Keyboard</c> reads the driving axes
    /// (keys, gamepad, and on-screen controls that write those axes), <c>Touch</c> the vehicle's own on-screen buttons.
    /// </summary>
    public VehicleControl ref_VehicleControl = VehicleControl.Keyboard;
    /// <summary>On-screen driving controls of the vehicle.</summary>
    public GameObject? vehicleControl;
    /// <summary>Touch controls used while walking.</summary>
    public GameObject? tpControl;
    public GameObject? tpCharacter;
    /// <summary>The scene's vehicles, indexed by the stored selection of the vehicle kind.</summary>
    public GameObject[] allTractor = Array.Empty<GameObject>();
    /// <summary>Per tractor, the point the route line starts from.</summary>
    public Transform[] allTractorArrowPos = Array.Empty<Transform>();
    public GameObject? currentCropObj;
    public Image? currentCrop;
    public Text? cropText;
    public Sprite? sunflowerImg, wheatImg;
    public GameObject? progressCompleteParticals, progressCompleteParticals1;
    public GameObject? TaskCompleteSound;
    public GameObject? vehicleCamera;
    public GameObject? tpCamera;
    public GameObject? attachToolBtn, deAttachToolBtn;
    /// <summary>Carrier of the field painter.</summary>
    public GameObject? paintManager;
    public GameObject? gameWinScreen, gameOverScreen, reviveScreen, pauseScreen, loadingScreen, ratePanel;
    public GameObject? pauseBtn;
    /// <summary>Carries the click sound of every button of this manager.</summary>
    public GameObject? buttonclick;
    /// <summary>The level object activated at start.</summary>
    public GameObject? activeLevel;
    /// <summary>Level number copied from the hub at start.</summary>
    public int level_No;
    /// <summary>One object per level, first level first. Build them inactive: only the chosen one is switched on.</summary>
    public GameObject?[] ref_Level = Array.Empty<GameObject?>();
    public bool gameOver;
    public bool gameWin;
    public bool startMission;
    public bool endMission;
    public GameObject? joystick, joyStickArrow;
    public GameObject? droneJoyStick;
    public GameObject? raceBtn, raceBtnArrow, brakeBtn, brakeBtnArrow, leftBtn, leftBtnArrow, rightBtn, rightBtnArrow;
    public GameOverScenario gameOverScenario;
    public bool startRightTutorial, startLeftTutorial, startBrakeTutorial;
    /// <summary>Set by the drone tool while its downward ray finds ground.</summary>
    public bool droneGroundHit;
    /// <summary>Index of the vehicle placed last.</summary>
    public int playerNum;

    public bool GameOver { get => gameOver; set => gameOver = value; }
    public bool GameWin { get => gameWin; set => gameWin = value; }
    public bool IsStartMission { get => startMission; set => startMission = value; }
    public bool IsMissionEnd { get => endMission; set => endMission = value; }

    /// <summary>The stored selection key of this scene's vehicle kind.</summary>
    public IntKey SelectionKey => playerType == PlayerType.Drone ? StoredKeys.DroneSelected : StoredKeys.TruckSelected;

    /// <summary>The vehicle placed last, when it is active.</summary>
    public GameObject? CurrentVehicle
    {
        get
        {
            var v = (uint)playerNum < (uint)allTractor.Length ? allTractor[playerNum] : null;
            return v.IsAlive() && v!.activeInHierarchy ? v : null;
        }
    }

    protected override void Awake()
    {
        CareerLinks.ApplyVehicleControls(this);
        Time.timeScale = 1f;
        loadingScreen?.SetActive(true);
        var hub = Game_Controller.Instance;
        level_No = hub.levelNum;
        hub.ref_LevelManager = this;
        // A try-out vehicle lasts one level: every level starts with the vehicle last confirmed in the garage.
        if (StoredKeys.TruckSelected.Get() != StoredKeys.LastTruckSelected.Get())
            StoredKeys.TruckSelected.Set(StoredKeys.LastTruckSelected.Get());
        if (StoredKeys.DroneSelected.Get() != StoredKeys.LastDroneSelected.Get())
            StoredKeys.DroneSelected.Set(StoredKeys.LastDroneSelected.Get());
        CheckLevel();
    }

    protected override void Start()
    {
        CareerLinks.Fade(UIFader.FADE.FadeIn, OpeningFade);
        if (level_No == 0) pauseBtn?.SetActive(false);
    }

    /// <summary>Activates the level object of <see cref="level_No"/> and deactivates every other one.</summary>
    public void CheckLevel()
    {
        for (int i = 0; i < ref_Level.Length; i++)
        {
            var level = ref_Level[i];
            if (level == null) continue;
            bool chosen = i + 1 == level_No;
            level.SetActive(chosen);
            if (chosen) activeLevel = level;
        }
        if (activeLevel == null)
            Debug.LogError($"LevelManager: level {level_No} has no level object (the scene has {ref_Level.Length}); no level is active");
    }

    /// <summary>Places the chosen vehicle at <paramref name="pos"/> and switches to the vehicle camera and controls.</summary>
    public void InitilizeTractor(Transform pos)
    {
        ArgumentNullException.ThrowIfNull(pos);
        int stored = SelectionKey.Get();
        playerNum = stored;
        if ((uint)playerNum >= (uint)allTractor.Length || allTractor[playerNum] == null)
        {
            // A stored index the scene has no vehicle for would leave the player without one: take the first.
            Debug.LogError($"LevelManager: stored {SelectionKey.Name} {stored} names no vehicle of the {allTractor.Length} in the scene; vehicle 0 is used");
            playerNum = 0;
            if (allTractor.Length == 0 || allTractor[0] == null) return;
        }
        if (playerType == PlayerType.Tractor && (uint)playerNum < (uint)allTractorArrowPos.Length)
            CareerLinks.RouteStart(allTractorArrowPos[playerNum]);

        // One vehicle in use: a try-out placed after another vehicle replaces it.
        for (int i = 0; i < allTractor.Length; i++)
            if (i != playerNum && allTractor[i] != null) allTractor[i].SetActive(false);
        CareerLinks.PlaceVehicle(allTractor[playerNum], pos, vehicleCamera, vehicleControl, tpCamera);
    }

    /// <summary>The revive countdown ran out: the vehicle and level go, the game over screen shows.</summary>
    public void GameLoss()
    {
        // The vehicle in use, of this scene's kind (a drone scene indexes its drones by the drone selection).
        int index = SelectionKey.Get();
        if ((uint)index < (uint)allTractor.Length) allTractor[index]?.SetActive(false);
        reviveScreen?.SetActive(false);
        gameOverScreen?.SetActive(true);
        activeLevel?.SetActive(false);
    }

    /// <summary>A level played out, won or lost, wears the vehicle by one use.</summary>
    public void CheckForVehicleUsed() => VehicleWear.CountUse(Game_Controller.Instance.Role);

    /// <summary>Button target: "Pause", "Resume", "Restart", "Menu" or "Rate"; other texts only click.</summary>
    public void ButtonPressed(string input) => StartCoroutine(ButtonInput(input));

    IEnumerator ButtonInput(string data)
    {
        CareerLinks.Click(buttonclick);
        switch (data)
        {
            case "Pause":
                if (tpCharacter != null && tpCharacter.activeInHierarchy) tpControl?.SetActive(false);
                if (droneJoyStick != null && droneJoyStick.activeInHierarchy)
                {
                    CareerLinks.ReleaseDroneJoystick(droneJoyStick);
                    vehicleControl?.SetActive(false);
                }
                PauseButtons.Stop(pauseScreen);
                break;
            case "Resume":
                PauseButtons.Resume(pauseScreen);
                if (tpCharacter != null && tpCharacter.activeInHierarchy) tpControl?.SetActive(true);
                else vehicleControl?.SetActive(true);
                break;
            case "Restart":
                PauseButtons.Leave(CareerLinks.CareerSceneOf(Game_Controller.Instance.Role));
                break;
            case "Menu":
                PauseButtons.Leave(SceneNames.MainMenu);
                break;
            case "Rate":
                PauseButtons.Rate();
                StartCoroutine(RateDelayRoutine());
                break;
        }
        yield break;
    }

    IEnumerator RateDelayRoutine()
    {
        yield return new WaitForSecondsRealtime(RateDelay);
        ratePanel?.SetActive(false);
        gameWinScreen?.SetActive(true);
    }
}
