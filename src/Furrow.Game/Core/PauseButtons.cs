using System.Collections;
using Furrow.Engine;
using Furrow.Game.Settings;

namespace Furrow.Game.Core;

/// <summary>
/// The pause menu's five buttons for a scene manager with nothing of its own to hide or show when play stops:
/// the drone field without a task and the open world. Each caller names its restart scene and whether resuming
/// must keep the world still.
/// </summary>
internal static class PauseButtons
{
    /// <summary>
    /// Answers <paramref name="input"/> ("Pause", "Resume", "Restart", "Menu" or "Rate"; other texts only click)
    /// after the click of <paramref name="clickCarrier"/>'s audio source. With <paramref name="holdStillOnResume"/>,
    /// "Resume" closes the pause screen but leaves time stopped.
    /// </summary>
    public static IEnumerator Answer(string input, GameObject? clickCarrier, GameObject? pauseScreen, string restartScene, bool holdStillOnResume)
    {
        clickCarrier?.GetComponent<AudioSource>()?.Play();
        switch (input)
        {
            case "Pause":
                pauseScreen?.SetActive(true);
                Time.timeScale = 0f;
                break;
            case "Restart":
                Time.timeScale = 1f;
                SceneManager.LoadScene(restartScene);
                break;
            case "Menu":
                Time.timeScale = 1f;
                SceneManager.LoadScene(SceneNames.MainMenu);
                break;
            case "Resume":
                Time.timeScale = holdStillOnResume ? 0f : 1f;
                pauseScreen?.SetActive(false);
                break;
            case "Rate":
                StorePage.Open();
                StoredKeys.RateUs.Set(1);
                break;
        }
        yield break;
    }
}
