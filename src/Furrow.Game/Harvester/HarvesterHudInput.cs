using Furrow.Engine;
using Furrow.Game.UI;

namespace Furrow.Game.Harvester;

/// <summary>
/// The keyboard, mouse and gamepad side of the harvester HUD: the on-screen pedals and joystick write the driving
/// axes, Esc pauses and resumes, Enter or E closes the opening message, and a modal panel gets its first button
/// selected so Enter and the arrows work it.
/// </summary>
public sealed class HarvesterHudInput : Behaviour
{
    public HarvesterHudRefs? hud;

    DriveButton? accel, brake;
    float lastVertical, lastHorizontal;
    readonly GameObject?[] modals = new GameObject?[6];
    readonly Button?[] primaries = new Button?[6];

    protected override void Start()
    {
        if (hud == null) return;
        accel = hud.raceBtn.GetComponent<DriveButton>();
        brake = hud.brakeBtn.GetComponent<DriveButton>();
        modals[0] = hud.gameOverScreen; primaries[0] = hud.gameOverRestart;
        modals[1] = hud.ratePanel; primaries[1] = hud.rateButton;
        modals[2] = hud.gameWinScreen; primaries[2] = hud.winNext;
        modals[3] = hud.pauseScreen; primaries[3] = hud.pauseResume;
        modals[4] = hud.messagePanel; primaries[4] = hud.messageOk;
    }

    /// <summary>The topmost panel waiting for a press (or -1) and its first button.</summary>
    public int ActiveModal(out Button? primary) => ModalFocus.Active(modals, primaries, out primary);

    protected override void Update()
    {
        if (hud == null) return;
        Drive();
        int modal = ActiveModal(out var primary);
        if (modal >= 0) ModalFocus.Keep(modals[modal]!, primary);
        var manager = IOModeManager.Current;
        if (manager != null && Input.GetButtonDown(InputBindings.Pause))
        {
            if (hud.pauseScreen.activeInHierarchy) manager.ButtonPressed("Resume");
            else if (modal < 0 && hud.pauseBtn.activeInHierarchy && Time.timeScale > 0f) manager.ButtonPressed("Pause");
        }
        if (hud.messagePanel.activeInHierarchy && Input.GetButtonDown(InputBindings.Interact)) hud.messageOk.onClick.Invoke();
    }

    void Drive()
    {
        // Only changes are written: the same axes carry the keys, the pad and the autopilot.
        var stick = hud!.joystickLogic.isActiveAndEnabled && hud.joystickCanvas.enabled ? hud.joystickLogic.value : System.Numerics.Vector2.Zero;
        float v = accel is { held: true } ? 1f : brake is { held: true } ? -1f : stick.Y;
        float h = stick.X;
        if (v != lastVertical) { Input.SetVirtualAxis("Vertical", v); lastVertical = v; }
        if (h != lastHorizontal) { Input.SetVirtualAxis("Horizontal", h); lastHorizontal = h; }
    }
}
