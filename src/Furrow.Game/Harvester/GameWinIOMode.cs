using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Harvester;

/// <summary>
/// The harvester mode's win screen. Its first showing pays the level's reward, shows the level just won and
/// opens the next one; Next plays it, Restart replays the level just won.
/// </summary>
public sealed class GameWinIOMode : IOModeResultScreen
{
    /// <summary>Levels of the harvester progression.</summary>
    public const int LevelsInMode = 10;

    public GameObject? canvasObj;
    public GameObject? nextBtn;
    public GameObject? ModeCompleteText;
    public GameObject? loadingPanel;
    public Text? rewardTxt;
    public Text? lvltext;

    bool shown;
    int levelWon;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (shown) return;
        shown = true;
        var hub = Game_Controller.Instance;
        int reward = IOModeLevelMeta.Current?.levelReward ?? 0;
        if (rewardTxt != null) rewardTxt.text = reward.ToString(CultureInfo.InvariantCulture);
        StoredKeys.Cash.Add(reward);
        levelWon = hub.levelNum;
        if (lvltext != null) lvltext.text = levelWon.ToString(CultureInfo.InvariantCulture);
        CheckLevelForUnlock(hub.unlockLevelPref);
    }

    /// <summary>Opens the level after the one just won under <paramref name="prefName"/> and makes it the hub's level.</summary>
    public void CheckLevelForUnlock(string prefName)
    {
        var hub = Game_Controller.Instance;
        int n = hub.levelNum;
        if (n >= LevelsInMode)
        {
            ModeCompleteText?.SetActive(true);
            nextBtn?.SetActive(false);
            return;
        }
        var key = StoredKeys.UnlockedLevelsNamed(prefName) ?? StoredKeys.HarvesterLevelSelection;
        if (key.Get() == n) key.Set(n + 1);
        hub.levelNum = n + 1;
        Debug.Log("levelNum " + hub.levelNum.ToString(CultureInfo.InvariantCulture));
        Debug.Log(key.Name + " " + key.Get().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Renders the screen in the space of the scene's camera.</summary>
    public void ChangeCanvasToScreenSpace()
    {
        var canvas = canvasObj?.GetComponent<Canvas>();
        if (canvas != null) canvas.renderMode = RenderMode.ScreenSpaceCamera;
    }

    protected override bool Act(string input)
    {
        var hub = Game_Controller.Instance;
        switch (input)
        {
            case "Next":
                loadingPanel?.SetActive(true);
                SceneManager.LoadScene(SceneManager.GetActiveScene().name);
                return true;
            case "Restart":
                hub.levelNum = levelWon;
                SceneManager.LoadScene(SceneNames.HarvesterMode);
                return true;
            case "MainMenu":
                SceneManager.LoadScene(SceneNames.MainMenu);
                return true;
            default:
                return false;
        }
    }
}
