using Furrow.Engine;
using Furrow.Game.Settings;

namespace Furrow.Game.Menus;

/// <summary>
/// Keyboard and gamepad use of a menu screen: names the button that arrow keys, Tab or the d-pad select first,
/// moves the selection there when the screen opens while the player navigates, and lets the cancel binding
/// (Esc, gamepad B) press the screen's back button. Only the screen opened last answers cancel, so a dialog
/// closes before the screen under it. The hint beside the back button shows the key bound now.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    static readonly List<MenuFocus> Open = new();
    // One press closes one screen, even when the screen below updates later in the same frame.
    static int handledFrame = -1;
    static int heldUntilFrame = -1;

    /// <summary>Keeps cancel from closing any screen this frame and the next (a screen reading keys itself, as a key rebind does).</summary>
    public static void HoldCancel() => heldUntilFrame = Time.frameCount + 1;

    public GameObject? first;
    public Button? back;
    public Text? backHint;

    protected override void OnEnable()
    {
        Open.Remove(this);
        Open.Add(this);
        if (backHint != null) backHint.text = GameSettings.KeyLabel(InputBindings.Cancel);
        var events = EventSystem.current;
        if (events == null || first == null) return;
        events.firstSelectedGameObject = first;
        if (events.currentSelectedGameObject != null) events.SetSelectedGameObject(first);
    }

    protected override void OnDisable()
    {
        Open.Remove(this);
        // The screen below becomes the first stop again.
        var events = EventSystem.current;
        if (events != null && Open.Count > 0 && Open[^1].first is { } below) events.firstSelectedGameObject = below;
    }

    protected override void Update()
    {
        if (back == null || Open.Count == 0 || Open[^1] != this) return;
        if (handledFrame == Time.frameCount || Time.frameCount <= heldUntilFrame || !Input.GetButtonDown(InputBindings.Cancel)) return;
        if (!back.isActiveAndEnabled || !back.IsInteractable()) return;
        handledFrame = Time.frameCount;
        back.onClick.Invoke();
    }

    internal static void ResetStatics()
    {
        Open.Clear();
        handledFrame = -1;
        heldUntilFrame = -1;
    }
}
