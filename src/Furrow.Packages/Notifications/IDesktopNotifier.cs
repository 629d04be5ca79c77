namespace Furrow.Packages.Notifications;

/// <summary>Shows a notification through the desktop's own notifier.</summary>
public interface IDesktopNotifier
{
    /// <summary>Hands the notification over without waiting for it; false when it could not be sent.</summary>
    bool Notify(LocalNotification notification);
}
