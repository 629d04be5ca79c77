using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Menus;

/// <summary>The mode selection panel: each mode button sets the hub's mode and opens its level selection, or loads the open world.</summary>
public sealed class ModSelection : Behaviour
{
    public LoadingScreen? ref_LoadingScreen;
    /// <summary>The loading overlay; it stays hidden until a load starts.</summary>
    public GameObject? loadingImg;
    public GameObject? MainMenuPanel;
    public GameObject? tractorLevelSelectionPanel, droneLevelSelectionPanel, harvesterLevelSelectionPanel;
    /// <summary>Its audio source plays the click sound.</summary>
    public GameObject? buttonclick;

    public void TractorSelection() => Open(RoleType.Tractor, tractorLevelSelectionPanel);

    public void DroneSelection() => Open(RoleType.Drone, droneLevelSelectionPanel);

    public void HarvesterLevelSelection() => Open(RoleType.IOMode, harvesterLevelSelectionPanel);

    void Open(RoleType role, GameObject? panel)
    {
        Click();
        Game_Controller.Instance.Role = role;
        panel?.SetActive(true);
        gameObject.SetActive(false);
    }

    /// <summary>Loads the open world; the mode is left as the last mode button set it.</summary>
    public void OpenWorldSelection()
    {
        Click();
        // Activated and named in the same step: the loading screen reads the name when it starts, a frame later.
        loadingImg?.SetActive(true);
        if (ref_LoadingScreen != null) ref_LoadingScreen.sceneName = SceneNames.OpenWorld;
        gameObject.SetActive(false);
    }

    public void Back()
    {
        MainMenuPanel?.SetActive(true);
        gameObject.SetActive(false);
    }

    void Click() => buttonclick?.GetComponent<AudioSource>()?.Play();
}
