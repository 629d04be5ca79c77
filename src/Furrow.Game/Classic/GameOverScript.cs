/*
 * Turns the stored outcome of an older level into its result screen. All the work happens once in
 * Start: it counts the result, may raise the rate dialog, branches on the stored outcome, then
 * adds the earning to the running total. The public methods answer the buttons, and either load
 * another scene or close the dialog. State passes between scenes through StoredKeys, so each
 * change is flushed before the scene is left.
 */
using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Settings;

namespace Furrow.Game.Classic;

/// <summary>
/// The result scene of the older levels: level complete or out of time, the time allowed, the earning and the
/// running total, and the way on (next level, try again, menu). Finishing the furthest level opens the one
/// after it. Every few results it asks the player to rate the game, until they do.
/// </summary>
public sealed class GameOverScript : Behaviour
{
    /// <summary>The result count at which the rate prompt shows; it then starts again from one.</summary>
    public const int RatePromptAt = 3;
    public const int LastLevel = 10;

    public GameObject? crash, timeUp, levelComplete, feedback, buttons, restartButton, mainMenuButton, nextButton, loading;
    public Text? earningTxt, totalEarningTxt, timeTxt, levelTxt;
    public GameObject? dialog, dialogYesButton, dialogNoButton, camera, LevelCompleteObject, buttonclick;
    public AudioClip? levelCompleteClip, gameOverClip;
    public int totalEarning;

    AudioSource? source;

    protected override void Start()
    {
        // Fetched before the outcome is handled, because Play and Click both go through this one
        // source; without it they stay silent.
        source = buttonclick?.GetComponent<AudioSource>();
        GameConstants.planecount = 0;
        int level = StoredKeys.level.Get();
        if (levelTxt != null) levelTxt.text = level.ToString(CultureInfo.InvariantCulture);
        WriteTime();

        int count = StoredKeys.gameCount.Get() + 1;
        StoredKeys.gameCount.Set(count);
        StoredKeys.Flush();
        bool rated = StoredKeys.RateUs.Get() == 1;
        // Setting the count back to 1 rather than 0 shortens later rounds: from 0 the dialog comes
        // on the third result, then on every second one (1, 2, 3) until RateUs is 1.
        if (!rated && count == RatePromptAt)
        {
            dialog?.SetActive(true);
            StoredKeys.gameCount.Set(1);
            StoredKeys.Flush();
        }
        if (rated) dialog?.SetActive(false);

        switch (StoredKeys.GameOver.Get())
        {
            case ClassicResult.TimeUp:
                Lost(showTimeUp: true);
                break;
            case ClassicResult.Crash:
                Lost(showTimeUp: false);
                break;
            case ClassicResult.LevelComplete:
                // Only a win on the furthest open level opens another: with 4 unlocked, winning 4
                // gives 5, while replaying 2 changes nothing.
                if (StoredKeys.UnlockedLevel.Get() == level) StoredKeys.UnlockedLevel.Add(1);
                Play(levelCompleteClip);
                if (level <= LastLevel - 1) levelComplete?.SetActive(true);
                // The last level has no successor, so a win there offers a restart, as a loss
                // does.
                if (level == LastLevel) RestartInPlaceOfNext();
                LevelCompleteObject?.SetActive(true);
                break;
        }

        // Runs after every outcome, so a lost level's stored earning counts too: a total of 500
        // and an earning of 120 store 620.
        totalEarning = StoredKeys.TotalEarning.Get() + StoredKeys.Earning.Get();
        StoredKeys.TotalEarning.Set(totalEarning);
        if (earningTxt != null) earningTxt.text = StoredKeys.Earning.Get().ToString(CultureInfo.InvariantCulture);
        if (totalEarningTxt != null) totalEarningTxt.text = totalEarning.ToString(CultureInfo.InvariantCulture);
        WriteTime();
        StoredKeys.Flush();
    }

    void Lost(bool showTimeUp)
    {
        Play(gameOverClip);
        if (showTimeUp) timeUp?.SetActive(true);
        RestartInPlaceOfNext();
        LevelCompleteObject?.SetActive(false);
        crash?.SetActive(true);
    }

    void RestartInPlaceOfNext()
    {
        if (nextButton == null) return;
        nextButton.SetActive(false);
        // Anchored positions are relative to each button's own anchors and parent, so the restart
        // button lands exactly on the hidden one only if both share them.
        if (restartButton != null && restartButton.transform is RectTransform to && nextButton.transform is RectTransform from)
            to.anchoredPosition = from.anchoredPosition;
    }

    void WriteTime()
    {
        // TimeLimit holds the allowance LevelTime stored when it set the clock, in whole seconds,
        // not the time the player used.
        if (timeTxt != null) timeTxt.text = " " + StoredKeys.TimeLimit.Get().ToString(CultureInfo.InvariantCulture) + " Sec";
    }

    public void Restart()
    {
        Click();
        loading?.SetActive(true);
        SceneManager.LoadScene(SceneNames.ClassicLevel);
    }

    public void MainMenu()
    {
        Click();
        SceneManager.LoadScene(SceneNames.MainMenu);
    }

    public void Next()
    {
        Click();
        loading?.SetActive(true);
        // The level scene picks its content and clock from this stored number, so it must be
        // raised before loading; Restart leaves it alone to replay the same level.
        StoredKeys.level.Add(1);
        StoredKeys.Flush();
        SceneManager.LoadScene(SceneNames.ClassicLevel);
    }

    public void RateUs()
    {
        Click();
        dialog?.SetActive(false);
        PauseButtons.Rate();
        StoredKeys.Flush();
    }

    public void RateUsClose()
    {
        Click();
        dialog?.SetActive(false);
    }

    public void BuyAd(string item) { }

    public void GA(string item) { }

    void Play(AudioClip? clip)
    {
        if (clip != null && source != null) source.PlayOneShot(clip);
    }

    void Click() => source?.Play();
}
