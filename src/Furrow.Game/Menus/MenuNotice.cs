using Furrow.Engine;
using Furrow.Game.Settings;

namespace Furrow.Game.Menus;

/// <summary>
/// A banner over the menu for news the player must hear once: stored progress that could not be read, a
/// settings file that had to be put aside, or a menu file that could not be used. Closing it marks the message as shown.
/// </summary>
public sealed class MenuNotice : Behaviour
{
    public Text? message;
    /// <summary>The banner itself, hidden while there is nothing to say.</summary>
    public GameObject? banner;
    /// <summary>The screen the banner belongs to: it shows only while that screen does (null: over any screen).</summary>
    public GameObject? screen;

    protected override void Start() => Show();

    // The screen comes and goes with the menu's navigation; the banner follows it.
    protected override void LateUpdate() => Show();

    void Show()
    {
        string? text = PlayerPrefs.RecoveryNotice ?? SettingsStore.Notice ?? MenuContent.Notice;
        bool shown = text != null && (screen == null || screen.activeInHierarchy);
        if (banner != null && banner.activeSelf != shown) banner.SetActive(shown);
        if (text != null && message != null && !ReferenceEquals(message.text, text)) message.text = text;
    }

    /// <summary>The banner's close button.</summary>
    public void Dismiss()
    {
        if (PlayerPrefs.RecoveryNotice != null) PlayerPrefs.MarkRecoveryNoticeShown();
        else if (SettingsStore.Notice != null) SettingsStore.MarkNoticeShown();
        else MenuContent.MarkNoticeShown();
        Show();
    }
}
