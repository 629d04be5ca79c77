using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;

namespace Furrow.Game.Drone;

/// <summary>
/// A pared-down scene manager for a drone field without a career task: it switches on the chosen level, puts
/// the drone there and answers pause, resume, restart, menu and rate. It keeps its own flags and stays out of
/// the hub; the drone's health and power still report to the career's level manager.
/// </summary>
public sealed class DroneLevelManager : Behaviour
{
    /// <summary>Seconds of the fade-in that opens the scene.</summary>
    public const float OpeningFade = 2f;

    public GameObject? vehicleControl;
    /// <summary>The scene's vehicles, by stored selection.</summary>
    public GameObject?[] allTractor = Array.Empty<GameObject?>();
    public GameObject? vehicleCamera, tpCamera;
    public GameObject? gameOverScreen, reviveScreen, pauseScreen;
    public GameObject? buttonclick;
    public GameObject? activeLevel;
    public int level_No;
    /// <summary>One object per level, first level first.</summary>
    public GameObject?[] ref_Level = Array.Empty<GameObject?>();
    public bool gameOver, gameWin, startMission, endMission;

    public bool GameOver { get => gameOver; set => gameOver = value; }
    public bool GameWin { get => gameWin; set => gameWin = value; }
    public bool IsStartMission { get => startMission; set => startMission = value; }
    public bool IsMissionEnd { get => endMission; set => endMission = value; }

    protected override void Awake()
    {
        Time.timeScale = 1f;
        level_No = Game_Controller.Instance.levelNum;
        for (int i = 0; i < ref_Level.Length; i++)
        {
            var level = ref_Level[i];
            if (level == null) continue;
            bool chosen = i == level_No - 1;
            level.SetActive(chosen);
            if (chosen) activeLevel = level;
        }
    }

    protected override void Start() => CareerLinks.Fade(UIFader.FADE.FadeIn, OpeningFade);

    // The selection this manager places by is the tractor's, as the career's reduced manager always did.
    GameObject? Selected
    {
        get
        {
            int i = StoredKeys.TruckSelected.Get();
            return (uint)i < (uint)allTractor.Length ? allTractor[i] : null;
        }
    }

    /// <summary>Puts the selected vehicle at <paramref name="pos"/> and switches to its camera and controls.</summary>
    public void InitilizeTractor(Transform pos)
    {
        ArgumentNullException.ThrowIfNull(pos);
        var vehicle = Selected;
        if (vehicle == null)
        {
            Debug.LogError($"DroneLevelManager: stored {StoredKeys.TruckSelected.Name} {StoredKeys.TruckSelected.Get()} names none of the {allTractor.Length} vehicles");
            return;
        }
        CareerLinks.PlaceVehicle(vehicle, pos, vehicleCamera, vehicleControl, tpCamera);
    }

    /// <summary>The flight is over: the vehicle and level go, the game over screen shows.</summary>
    public void GameLoss()
    {
        Selected?.SetActive(false);
        reviveScreen?.SetActive(false);
        gameOverScreen?.SetActive(true);
        activeLevel?.SetActive(false);
    }

    /// <summary>Button target: "Pause", "Restart", "Menu", "Resume" or "Rate"; other texts only click.</summary>
    public void ButtonPressed(string input) =>
        StartCoroutine(PauseButtons.Answer(input, buttonclick, pauseScreen, SceneNames.TractorCareer, holdStillOnResume: false));
}
