using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>
/// Shown in a career scene whose level could not be built (its file is damaged): says which level and why, then
/// takes the player back to the level selection, on Back or after <see cref="ShowSeconds"/> of real time.
/// </summary>
public sealed class LevelUnavailable : Behaviour
{
    /// <summary>Real seconds the message stays before the menu comes back by itself.</summary>
    public const float ShowSeconds = 6f;

    public Text? message;
    /// <summary>The sentence shown; the scene builder sets it.</summary>
    public string problem = "";

    bool leaving;

    protected override void Start()
    {
        if (message != null) message.text = problem;
        Debug.LogError(problem);
        StartCoroutine(LeaveLater());
    }

    IEnumerator LeaveLater()
    {
        yield return new WaitForSecondsRealtime(ShowSeconds);
        Back();
    }

    /// <summary>The Back button: to the level selection of the career.</summary>
    public void Back()
    {
        if (leaving) return;
        leaving = true;
        Time.timeScale = 1f;
        Game_Controller.Instance.backToLevelSelection = true;
        SceneManager.LoadScene(SceneNames.MainMenu);
    }
}
