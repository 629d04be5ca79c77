using System.Collections;
using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>
/// The win screen of a career level: the first time it shows it pays the level's reward, unlocks the next level,
/// counts one use of the vehicle and shows its health. Next and Restart refuse a worn-out vehicle.
/// </summary>
public sealed class GamewinScreen : Behaviour
{
    /// <summary>Game seconds between a button press and its action.</summary>
    public const float ButtonDelay = 0.2f;
    /// <summary>Levels per career; a stored count above it means the last level has been won.</summary>
    public const int LevelsPerMode = 10;

    /// <summary>The vehicle health panel.</summary>
    public GameObject? currentHealthPanel;
    /// <summary>The worn-out vehicle panel; keep it outside this panel, which hides after a press.</summary>
    public GameObject? DamageVehicleScreen;
    public GameObject? canvasObj;
    public GameObject? nextBtn;
    public GameObject? ModeCompleteText;
    public GameObject? loadingPanel;
    public Text? rewardTxt;
    public Text? lvltext;

    bool shown;
    bool pressed;
    int advancedBy;

    protected internal override void OnEnable()
    {
        pressed = false;
        if (shown) return;
        shown = true;
        var hub = Game_Controller.Instance;
        int reward = hub.ref_LevelMeta?.levelReward ?? 0;
        if (rewardTxt != null) rewardTxt.text = reward.ToString(CultureInfo.InvariantCulture);
        StoredKeys.Cash.Add(reward);
        if (lvltext != null) lvltext.text = hub.levelNum.ToString(CultureInfo.InvariantCulture);
        CheckLevelForUnlock(ProgressKey(hub));
        hub.ref_LevelManager?.CheckForVehicleUsed();
        if (currentHealthPanel != null)
        {
            // Re-shown so the panel reads the count just raised, even if the scene left it on.
            currentHealthPanel.SetActive(false);
            currentHealthPanel.SetActive(true);
        }
    }

    /// <summary>The mode's progress key; a level opened without the menus falls back to the key of the hub's mode.</summary>
    static string ProgressKey(Game_Controller hub) =>
        string.IsNullOrEmpty(hub.unlockLevelPref) ? StoredKeys.UnlockedLevelsOf(hub.Role).Name : hub.unlockLevelPref;

    /// <summary>
    /// The unlock step: moves the hub's level number to the level "Next" plays and, when the highest unlocked level
    /// was won, stores one more unlocked level under <paramref name="prefName"/>.
    /// </summary>
    public void CheckLevelForUnlock(string prefName)
    {
        var hub = Game_Controller.Instance;
        int u = PlayerPrefs.GetInt(prefName);
        int n = hub.levelNum;
        advancedBy = 0;
        if (n > LevelsPerMode)
        {
            ModeCompleteText?.SetActive(true);
            nextBtn?.SetActive(false);
            return;
        }
        if (u <= LevelsPerMode && n < u)
            n++;
        else if (u <= LevelsPerMode && n == u)
        {
            n++;
            PlayerPrefs.SetInt(prefName, n);
            // Winning the last level stores one past it; the level number stays on the last level.
            if (PlayerPrefs.GetInt(prefName) == LevelsPerMode + 1) n--;
        }
        advancedBy = n - hub.levelNum;
        hub.levelNum = n;
        Debug.Log("levelNum " + n.ToString(CultureInfo.InvariantCulture));
        Debug.Log(prefName + " " + PlayerPrefs.GetInt(prefName).ToString(CultureInfo.InvariantCulture));
        var tools = hub.ref_ToolBehaviour;
        if (tools.IsAlive()) tools!.gameObject.SetActive(false);
    }

    /// <summary>Button target: "Next", "Restart" or "MainMenu".</summary>
    public void ButtonClicked(string input)
    {
        // One press per showing: a double click must not skip a level.
        if (pressed) return;
        pressed = true;
        StartCoroutine(ButtonRoutine(input));
    }

    IEnumerator ButtonRoutine(string input)
    {
        yield return new WaitForSeconds(ButtonDelay);
        var hub = Game_Controller.Instance;
        switch (input)
        {
            case "Next":
                if (PlayerPrefs.GetInt(ProgressKey(hub)) > LevelsPerMode) hub.levelNum++;
                Leave(hub, reload: SceneManager.GetActiveScene().name);
                break;
            case "Restart":
                // Back to the level just won: undo what the unlock step moved on.
                hub.levelNum -= advancedBy;
                advancedBy = 0;
                Leave(hub, reload: CareerLinks.CareerSceneOf(hub.Role));
                break;
            default:
                // The menu (and unknown texts) leave the screen usable: a missing scene is only logged.
                if (input == "MainMenu") SceneManager.LoadScene(CareerLinks.MenuScene);
                pressed = false;
                break;
        }
    }

    void Leave(Game_Controller hub, string? reload)
    {
        if (hub.Role is RoleType.Tractor or RoleType.Drone && reload != null)
        {
            int used = hub.Role == RoleType.Tractor ? hub.CurrentTractorUsed : hub.CurrentDroneUsed;
            if (hub.IsWornOut(used)) DamageVehicleScreen?.SetActive(true);
            else
            {
                loadingPanel?.SetActive(true);
                SceneManager.LoadScene(reload);
            }
        }
        gameObject.SetActive(false);
    }
}
