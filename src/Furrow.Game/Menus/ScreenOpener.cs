using Furrow.Engine;
using Furrow.Game.Ads;
using Furrow.Game.Settings;

namespace Furrow.Game.Menus;

/// <summary>
/// Opens one menu screen on the first frame, the way its button would, so a picture of any screen can be taken
/// from the command line. The path names a screen of the menu canvas ("Settings", "TractorSelection") and may go
/// on to a drop-down in it ("Settings/Card/UiScale"), which is then opened too, or to a button in it
/// ("MainMenuPanel/Chest"), which is then pressed. "MainMenuPanel" shows the menu as it starts.
/// </summary>
public sealed class ScreenOpener : Behaviour
{
    public string path = "";
    bool done, bannerAsked;

    /// <summary>Adds an opener for <paramref name="screenPath"/> to the active scene.</summary>
    public static void Attach(string screenPath)
    {
        var go = new GameObject("ScreenOpener");
        go.AddComponent<ScreenOpener>().path = screenPath;
    }

    // After every Start, so the menu's own first screen is already up and can be put away.
    protected override void Update()
    {
        // Started straight in the menu, the ads come up after the menu asked for its banner: ask again once they
        // are ready, so the picture shows the screen as a player sees it.
        var ads = AdsManagerWrapper.Instance;
        if (!bannerAsked && ads != null && ads.InitSucceded)
        {
            bannerAsked = true;
            ads.ShowBanner(UI.BannerSlots.TopPosition, UI.BannerSlots.TopSize);
        }
        if (done) return;
        done = true;
        if (Open(path) is { } problem) Debug.LogError(problem);
    }

    /// <summary>Opens the screen (and drop-down) the path names; the reason it could not, or null.</summary>
    public static string? Open(string screenPath)
    {
        var menu = FindObjectOfType<MainMenuScript>();
        if (menu == null) return $"--open needs the main menu scene; this scene has no menu screens";
        int cut = screenPath.IndexOf('/');
        string name = cut < 0 ? screenPath : screenPath[..cut];
        var canvas = menu.mainMenuPanel?.transform.parent;
        var screen = canvas?.Find(name)?.gameObject;
        if (screen == null) return $"--open: the menu has no screen '{name}'";

        if (screen != menu.mainMenuPanel) menu.mainMenuPanel?.SetActive(false);
        if (screen.GetComponent<SettingsPanel>() is { } settings) settings.returnTo = menu.mainMenuPanel;
        screen.SetActive(true);
        if (screen == menu.TractorSelectionPanel) menu.TractorContainer?.SetActive(true);
        if (screen == menu.DroneSelectionPanel) menu.DroneContainer?.SetActive(true);

        if (cut < 0) return null;
        var part = screen.transform.Find(screenPath[(cut + 1)..]);
        if (part == null) return $"--open: the screen '{name}' has no '{screenPath[(cut + 1)..]}'";
        if (part.GetComponent<Dropdown>() is { } dropdown)
        {
            dropdown.Show();
            return null;
        }
        if (part.GetComponent<Button>() is not { } button) return $"--open: '{screenPath}' is neither a drop-down nor a button";
        if (!button.interactable) return $"--open: the button '{screenPath}' is locked";
        button.onClick.Invoke();
        return null;
    }
}
