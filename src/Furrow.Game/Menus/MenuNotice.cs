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

    protected override void Start() => Show();

    void Show()
    {
        string? text = PlayerPrefs.RecoveryNotice ?? SettingsStore.Notice ?? MenuContent.Notice;
        banner?.SetActive(text != null);
        if (text != null && message != null) message.text = text;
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
