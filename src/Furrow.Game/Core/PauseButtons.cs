using System.Collections;
using Furrow.Engine;
using Furrow.Game.Settings;

namespace Furrow.Game.Core;

/// <summary>
/// The pause menu's answers, one home for every mode: stopping and restarting time around the pause screen,
/// leaving for another scene, and the rate-us answer. <see cref="Answer"/> is the whole menu for a scene manager
/// with nothing of its own to hide or show when play stops (the drone field without a task, the open world);
/// the career and harvester managers call the pieces around their own control switching.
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
            case "Pause": Stop(pauseScreen); break;
            case "Restart": Leave(restartScene); break;
            case "Menu": Leave(SceneNames.MainMenu); break;
            case "Resume": Resume(pauseScreen, holdStillOnResume); break;
            case "Rate": Rate(); break;
        }
        yield break;
    }

    /// <summary>Shows the pause screen and stops time.</summary>
    public static void Stop(GameObject? pauseScreen)
    {
        pauseScreen?.SetActive(true);
        Time.timeScale = 0f;
    }

    /// <summary>Hides the pause screen; time runs again unless <paramref name="holdStill"/>.</summary>
    public static void Resume(GameObject? pauseScreen, bool holdStill = false)
    {
        Time.timeScale = holdStill ? 0f : 1f;
        pauseScreen?.SetActive(false);
    }

    /// <summary>Lets time run again and loads <paramref name="scene"/>; with no scene, only the time comes back.</summary>
    public static void Leave(string? scene)
    {
        Time.timeScale = 1f;
        if (scene != null) SceneManager.LoadScene(scene);
    }

    /// <summary>Opens the store page and remembers that the player went to rate the game.</summary>
    public static void Rate()
    {
        StorePage.Open();
        StoredKeys.RateUs.Set(1);
    }
}
