using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// One HUD button that cycles the driving controls: the first button layout, the second, then the joystick,
/// and round again. After a switch the button rests for a moment so a double tap cannot skip a layout.
/// </summary>
public sealed class ControlSwitcher : Behaviour
{
    /// <summary>Game seconds the switch button stays off after a switch.</summary>
    public const float SwitchLock = 2f;

    public Button? switchControlBtn;
    public GameObject? BtnControls, newBtnControls, joystickControl;
    /// <summary>Name of the layout the scene starts with.</summary>
    public string lastSwitchedControls = "BtnControls";

    public void SwitchControl()
    {
        if (Active(BtnControls)) Show(newBtnControls);
        else if (Active(newBtnControls)) Show(joystickControl);
        else if (Active(joystickControl)) Show(BtnControls);
        if (switchControlBtn != null) switchControlBtn.interactable = false;
        Invoke(nameof(AssignDelay), SwitchLock);
    }

    public void AssignDelay()
    {
        if (switchControlBtn != null) switchControlBtn.interactable = true;
    }

    /// <summary>Shows the layout called <paramref name="layout"/> (one of the settings' layout names) and hides the others.</summary>
    public void ShowLayout(string layout)
    {
        var target = layout switch
        {
            "newBtnControls" => newBtnControls,
            "joystickControl" => joystickControl,
            _ => BtnControls,
        };
        Show(target);
        lastSwitchedControls = layout;
    }

    /// <summary>The name of the layout on screen, or "" when none is.</summary>
    public string ActiveLayout => Active(BtnControls) ? "BtnControls" : Active(newBtnControls) ? "newBtnControls" : Active(joystickControl) ? "joystickControl" : "";

    void Show(GameObject? layout)
    {
        BtnControls?.SetActive(layout == BtnControls);
        newBtnControls?.SetActive(layout == newBtnControls);
        joystickControl?.SetActive(layout == joystickControl);
    }

    static bool Active(GameObject? go) => go != null && go.activeSelf;
}
