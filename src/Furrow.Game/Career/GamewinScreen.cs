using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>
/// A career level's win screen. Its first showing settles the level: reward paid, next level opened, one use
/// booked on the vehicle, health panel up. Next and Restart stop at a vehicle that is worn out.
/// </summary>
public sealed class GamewinScreen : LevelEndScreen
{
    /// <summary>Levels per career; a stored count above it means the last level has been won.</summary>
    public const int LevelsPerMode = 10;

    public GameObject? canvasObj;
    public GameObject? nextBtn;
    public GameObject? ModeCompleteText;
    public GameObject? loadingPanel;
    public Text? rewardTxt;
    public Text? lvltext;

    int advancedBy;

    protected override void FirstShown(Game_Controller hub)
    {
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
    static IntKey ProgressKey(Game_Controller hub) =>
        StoredKeys.UnlockedLevelsNamed(hub.unlockLevelPref) ?? StoredKeys.UnlockedLevelsOf(hub.Role);

    /// <summary>
    /// The unlock step: moves the hub's level number to the level "Next" plays and, when the highest unlocked level
    /// was won, stores one more unlocked level under <paramref name="progress"/>.
    /// </summary>
    public void CheckLevelForUnlock(IntKey progress)
    {
        var hub = Game_Controller.Instance;
        int u = progress.Get();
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
            progress.Set(n);
            // Winning the last level stores one past it; the level number stays on the last level.
            if (progress.Get() == LevelsPerMode + 1) n--;
        }
        advancedBy = n - hub.levelNum;
        hub.levelNum = n;
        Debug.Log("levelNum " + n.ToString(CultureInfo.InvariantCulture));
        Debug.Log(progress.Name + " " + progress.Get().ToString(CultureInfo.InvariantCulture));
        var tools = hub.ref_ToolBehaviour;
        if (tools.IsAlive()) tools!.gameObject.SetActive(false);
    }

    /// <summary>"Next" and "Restart"; the menu is handled by the base.</summary>
    protected override bool Act(Game_Controller hub, string input)
    {
        switch (input)
        {
            case "Next":
                if (ProgressKey(hub).Get() > LevelsPerMode) hub.levelNum++;
                Leave(hub, reload: SceneManager.GetActiveScene().name, loadingPanel);
                return true;
            case "Restart":
                // Back to the level just won: undo what the unlock step moved on.
                hub.levelNum -= advancedBy;
                advancedBy = 0;
                Leave(hub, reload: CareerLinks.CareerSceneOf(hub.Role), loadingPanel);
                return true;
            default:
                return false;
        }
    }
}
