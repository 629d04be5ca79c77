using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.UI;
using Furrow.Packages.Tween;

namespace Furrow.Game.Career;

/// <summary>
/// The keyboard, mouse and gamepad side of the level HUD: the on-screen driving buttons write the driving axes;
/// Esc pauses and resumes; E or Enter presses the attach or detach button or closes the message on screen;
/// a modal panel gets its first button selected so Enter and the arrows work it; and a steering hint that froze
/// time lets it run again once the player does what it points at.
/// </summary>
public sealed class CareerHudInput : Behaviour
{
    public CareerHudRefs? hud;

    readonly GameObject?[] modals = new GameObject?[7];
    readonly Button?[] primaries = new Button?[7];
    DriveButton? accel, brake, left, right;
    float lastVertical, lastHorizontal;
    UIFader? fader;
    // E or Enter pressed while the screen was faded: nothing could take it then, so it waits for the fade to clear.
    bool interactKept;

    protected override void Start()
    {
        if (hud == null) return;
        modals[0] = hud.damageScreen; primaries[0] = hud.damagePrimary;
        modals[1] = hud.reviveScreen; primaries[1] = hud.revivePrimary;
        modals[2] = hud.gameOverScreen; primaries[2] = hud.gameOverPrimary;
        modals[3] = hud.ratePanel; primaries[3] = hud.ratePrimary;
        modals[4] = hud.gameWinScreen; primaries[4] = hud.winPrimary;
        modals[5] = hud.pauseScreen; primaries[5] = hud.pausePrimary;
        modals[6] = hud.messagePanels[0]; primaries[6] = hud.openingPrimary;
        accel = hud.raceBtn.GetComponent<DriveButton>();
        brake = hud.brakeBtn.GetComponent<DriveButton>();
        left = hud.leftBtn.GetComponent<DriveButton>();
        right = hud.rightBtn.GetComponent<DriveButton>();
        fader = Game_Controller.Instance.ref_UIFader;
    }

    /// <summary>The topmost modal panel on screen (or -1) and its first button.</summary>
    public int ActiveModal(out Button? primary) => ModalFocus.Active(modals, primaries, out primary);

    protected override void Update()
    {
        if (hud == null) return;
        Drive();

        int modal = ActiveModal(out var primary);
        if (modal >= 0) ModalFocus.Keep(modals[modal]!, primary);

        var manager = Game_Controller.Instance.ref_LevelManager;
        if (Input.GetButtonDown(InputBindings.Pause) && manager != null)
        {
            if (hud.pauseScreen.activeInHierarchy) manager.ButtonPressed("Resume");
            else if (modal < 0 && hud.pauseBtn.activeInHierarchy && Time.timeScale > 0f) manager.ButtonPressed("Pause");
        }
        bool fading = fader != null && fader.isFading;
        bool pressed = modal < 0 && Input.GetButtonDown(InputBindings.Interact);
        if (pressed && fading) interactKept = true;
        else if (pressed || (interactKept && !fading))
        {
            interactKept = false;
            if (modal < 0 && Interact()) interactUsedFrame = Time.frameCount;
        }
        ResumeAfterHint();
        HideUsedHints();
    }

    void Drive()
    {
        // Only changes are written: the axes also carry the keys, the pad and the autopilot.
        float v = accel is { held: true } ? 1f : brake is { held: true } ? -1f : 0f;
        float h = (right is { held: true } ? 1f : 0f) - (left is { held: true } ? 1f : 0f);
        if (v != lastVertical) { Input.SetVirtualAxis("Vertical", v); lastVertical = v; }
        if (h != lastHorizontal) { Input.SetVirtualAxis("Horizontal", h); lastHorizontal = h; }
    }

    /// <summary>
    /// True when an Interact press in this frame is (or would be) taken by the HUD: a panel is up, or a tool button
    /// or a message card answers it. Flying controls that share one of its keys leave such a press alone.
    /// </summary>
    public bool InteractClaimed => hud != null && (interactUsedFrame == Time.frameCount || ActiveModal(out _) >= 0 || InteractTarget() != null);

    int interactUsedFrame = -1;

    bool Interact() => InteractTarget() is { } target && Press(target);

    /// <summary>The button an Interact press would work now: the tool's attach or detach button, else the card on top.</summary>
    GameObject? InteractTarget()
    {
        if (Pressable(hud!.attachToolBtn)) return hud.attachToolBtn;
        if (Pressable(hud.deAttachToolBtn)) return hud.deAttachToolBtn;
        foreach (int n in MessageOrder)
        {
            var panel = hud.messagePanels[n];
            if (panel != null && panel.activeInHierarchy && hud.messageOk[n] is { } ok && Pressable(ok.gameObject)) return ok.gameObject;
        }
        return null;
    }

    static readonly int[] MessageOrder = { 10, 8, 6 };

    static bool Pressable(GameObject? go) => go != null && go.activeInHierarchy && go.GetComponent<Button>() is { } b && b.IsInteractable();

    static bool Press(GameObject go)
    {
        go.GetComponent<Button>()!.onClick.Invoke();
        return true;
    }

    /// <summary>A steering hint froze time and points at a control; doing what it asks lets time run again.</summary>
    void ResumeAfterHint()
    {
        if (Time.timeScale > 0f || hud!.pauseScreen.activeInHierarchy) return;
        float h = Input.GetAxisRaw("Horizontal"), v = Input.GetAxisRaw("Vertical");
        bool done = (hud.leftBtnArrow.activeSelf && (h < -0.5f || left is { held: true }))
            || (hud.rightBtnArrow.activeSelf && (h > 0.5f || right is { held: true }))
            || (hud.brakeBtnArrow.activeSelf && (v < -0.5f || brake is { held: true } || Input.GetButton(InputBindings.Handbrake)));
        if (!done) return;
        Time.timeScale = 1f;
        foreach (var (arrow, button) in new[] { (hud.leftBtnArrow, hud.leftBtn), (hud.rightBtnArrow, hud.rightBtn), (hud.brakeBtnArrow, hud.brakeBtn) })
        {
            if (!arrow.activeSelf) continue;
            arrow.SetActive(false);
            button.GetComponent<AttentionAnimation>()?.Kill();
        }
    }

    void HideUsedHints()
    {
        var r = hud!;
        if (r.raceBtnArrow.activeSelf && (Input.GetAxisRaw("Vertical") > 0.5f || accel is { held: true }))
        {
            r.raceBtnArrow.SetActive(false);
            r.raceBtn.GetComponent<AttentionAnimation>()?.Kill();
        }
        if (r.joyStickArrow.activeSelf && (r.joystickLogic.isPressed || MathF.Abs(Input.GetAxisRaw("Horizontal")) + MathF.Abs(Input.GetAxisRaw("Vertical")) > 0.5f))
        {
            r.joyStickArrow.SetActive(false);
            r.joystick.GetComponent<AttentionAnimation>()?.Kill();
        }
    }
}
