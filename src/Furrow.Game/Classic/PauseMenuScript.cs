using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Menus;

namespace Furrow.Game.Classic;

/// <summary>
/// The older levels' pause menu. Pausing slows time almost to a stop rather than stopping it, so routines that
/// wait in game time still creep on.
/// </summary>
public sealed class PauseMenuScript : Behaviour
{
    public const float PausedTimeScale = 0.001f;

    public GameObject? mainMenuButton, restartButton, resumeButton, buttonclick;
    /// <summary>The menu's panel, shown while paused.</summary>
    public GameObject? panel;

    /// <summary>A tap on one of the menu's buttons.</summary>
    public void buttonFunctions(GameObject? hit)
    {
        if (hit == null) return;
        if (hit == mainMenuButton) OpenScene(SceneNames.MainMenu);
        else if (hit == restartButton) OpenScene(SceneNames.ClassicLevel);
        else if (hit == resumeButton) Resume();
    }

    public void OpenScene(string sceneName)
    {
        Click();
        PauseButtons.Leave(sceneName);
    }

    public void Pause()
    {
        Click();
        panel?.SetActive(true);
        HandleTime(true);
    }

    public void Resume()
    {
        Click();
        PauseButtons.Resume(panel);
    }

    public void HandleTime(bool isStopped) => Time.timeScale = isStopped ? PausedTimeScale : 1f;

    public void HideRectangleAd() { }

    protected override void Update()
    {
        if (!Utils.isBackKeyPressed()) return;
        if (panel == null) return;
        if (panel.activeSelf) Resume();
        else if (Time.timeScale > 0.5f) Pause();
    }

    void Click() => buttonclick?.GetComponent<AudioSource>()?.Play();
}
