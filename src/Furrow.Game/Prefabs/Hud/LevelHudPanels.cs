using System.Numerics;
using Furrow.Engine;
using static Furrow.Game.Prefabs.Hud.HudKit;

namespace Furrow.Game.Prefabs.Hud;

/// <summary>
/// The pieces a level HUD has alike whatever the vehicle: its two sound carriers, the loading overlay, the pause
/// card and the rate card. The tractor and drone career HUD and the harvester HUD build them here, so they stay one.
/// </summary>
public static class LevelHudPanels
{
    /// <summary>The carrier of the button click, and the carrier of the task fanfare (inactive until a task is done).</summary>
    public static (GameObject click, GameObject taskComplete) Sounds()
    {
        var click = new GameObject("Button Click");
        var clickSource = click.AddComponent<AudioSource>();
        clickSource.clip = SoundBank.Get("click");
        clickSource.playOnAwake = false;
        var taskComplete = new GameObject("Task Complete Sound");
        taskComplete.SetActive(false);
        taskComplete.AddComponent<AudioSource>().clip = SoundBank.Get("fanfare");
        return (click, taskComplete);
    }

    /// <summary>A hidden full-screen overlay with a spinner over <paramref name="text"/>, for loads behind a result card.</summary>
    public static GameObject LoadingOverlay(Transform parent, string name, string text)
    {
        var panel = UiFactory.CreateRect(name, parent);
        UiFactory.Stretch(panel);
        var bg = UiFactory.CreateImage(panel, "Background", null, new Color(0.16f, 0.3f, 0.17f, 0.96f));
        UiFactory.Stretch(bg.rectTransform);
        Icon(panel, "Spinner", HudIcons.Sunflower, V(0.5f, 0.5f), V(110, 110), V(0, 40)).gameObject.AddComponent<RealTimeSpin>();
        Label(panel, "Text", text, 30, V(0.5f, 0.5f), V(700, 50), V(0, -60), TextAnchor.MiddleCenter);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// The hidden pause card: Resume, Restart and Menu, each handing its name to <paramref name="press"/>. The card
    /// sits at <paramref name="cardPos"/> (centred when null).
    /// </summary>
    public static (GameObject screen, Button resume) PauseScreen(Transform root, Action<string> press, Vector2? cardPos = null)
    {
        var pause = Modal(root, "Pause Screen", out var pauseBody, V(520, 440), "PAUSED", UiTheme.WheatDark, HudIcons.Pause, cardPos);
        var resume = WideButton(pauseBody.transform, "Resume Button", "RESUME", UiTheme.DeepGreen, V(0.5f, 1), V(300, 70), V(0, -110), HudIcons.Play, () => press("Resume"));
        WideButton(pauseBody.transform, "Restart Button", "RESTART", UiTheme.WheatDark, V(0.5f, 1), V(300, 70), V(0, -196), HudIcons.Restart, () => press("Restart"));
        WideButton(pauseBody.transform, "Menu Button", "MAIN MENU", UiTheme.Soil, V(0.5f, 1), V(300, 70), V(0, -282), HudIcons.Home, () => press("Menu"));
        Label(pauseBody.transform, "Keys", "Esc resumes", 16, V(0.5f, 0), V(300, 24), V(0, 18), TextAnchor.MiddleCenter, UiTheme.InkSoft, bold: false, shadow: false);
        return (pause, resume);
    }

    /// <summary>The hidden rate card: Rate calls <paramref name="rate"/>; Later closes it and brings <paramref name="winScreen"/> back.</summary>
    public static (GameObject panel, Button rate, Button later) RatePanel(Transform root, Action rate, GameObject winScreen)
    {
        var panel = Modal(root, "Rate Panel", out var rateBody, V(600, 380), "ENJOYING FURROW?", UiTheme.DeepGreen, HudIcons.Star);
        for (int i = 0; i < 5; i++) Icon(rateBody.transform, "Star " + i, HudIcons.Star, V(0.5f, 0.5f), V(56, 56), V(-120 + i * 60, 56));
        Body(rateBody.transform, "Text", "A rating helps other farmers find the game.", 22, V(0.5f, 0.5f), V(520, 60), V(0, -14));
        var rateButton = WideButton(rateBody.transform, "Rate Button", "RATE", UiTheme.DeepGreen, V(0.5f, 0), V(220, 64), V(120, 28), HudIcons.Star, rate);
        var later = WideButton(rateBody.transform, "Later Button", "LATER", UiTheme.Soil, V(0.5f, 0), V(220, 64), V(-120, 28), HudIcons.Next, () =>
        {
            panel.SetActive(false);
            winScreen.SetActive(true);
        });
        return (panel, rateButton, later);
    }
}
