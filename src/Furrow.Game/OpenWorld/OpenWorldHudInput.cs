using Furrow.Engine;
using Furrow.Game.UI;

namespace Furrow.Game.OpenWorld;

/// <summary>
/// Keyboard, mouse and gamepad on the open world's HUD: the on-screen driving buttons write the driving axes,
/// Esc (or the pad's Start) pauses and resumes, and a panel that waits for an answer gets its first button
/// selected, so Enter and the arrows work it. With a gamepad the order board, shown while the tractor stands on
/// its pad, gets its list in focus the same way, so A opens it (a mouse or Tab reaches it without that).
/// </summary>
public sealed class OpenWorldHudInput : Behaviour
{
    public GameObject? pauseScreen, pauseBtn;
    public Button? pausePrimary;
    public GameObject? cropScreen;
    public Button? cropPrimary;
    public DriveButton? accel, brake, left, right;

    float lastVertical, lastHorizontal;
    Dropdown? orders;
    GameObject? orderBoard;

    protected override void Start()
    {
        orders = FindObjectOfType<OrderGenerator>(includeInactive: true)?.GetComponent<Dropdown>();
        orderBoard = orders?.transform.parent?.gameObject;
    }

    protected override void Update()
    {
        Drive();
        var manager = OpenWorldManager.Current;
        bool paused = pauseScreen != null && pauseScreen.activeInHierarchy;
        bool choosing = cropScreen != null && cropScreen.activeInHierarchy;
        if (paused) ModalFocus.Keep(pauseScreen!, pausePrimary);
        else if (choosing) ModalFocus.Keep(cropScreen!, cropPrimary);
        else if (Input.gamepadConnected && orderBoard != null && orderBoard.activeInHierarchy) ModalFocus.Keep(orderBoard, orders);
        if (manager == null || !Input.GetButtonDown(InputBindings.Pause)) return;
        if (paused) manager.ButtonPressed("Resume");
        else if (pauseBtn != null && pauseBtn.activeInHierarchy) manager.ButtonPressed("Pause");
    }

    void Drive()
    {
        // Only changes are written: the axes also carry the keys, the pad and the autopilot.
        float v = accel is { held: true } ? 1f : brake is { held: true } ? -1f : 0f;
        float h = (right is { held: true } ? 1f : 0f) - (left is { held: true } ? 1f : 0f);
        if (v != lastVertical) { Input.SetVirtualAxis("Vertical", v); lastVertical = v; }
        if (h != lastHorizontal) { Input.SetVirtualAxis("Horizontal", h); lastHorizontal = h; }
    }
}
