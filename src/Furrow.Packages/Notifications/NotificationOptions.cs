using Furrow.Engine;

namespace Furrow.Packages.Notifications;

/// <summary>How a local notification looks and sounds; everything is optional.</summary>
public sealed class NotificationOptions
{
    /// <summary>Name of the large icon ("app_icon" is the application's own).</summary>
    public string? largeIcon { get; set; }
    /// <summary>Name of the small icon; null is the default small icon.</summary>
    public string? smallIcon { get; set; }
    /// <summary>Tint of the small icon (and the toast's accent), or null for the theme colour.</summary>
    public Color? smallIconColor { get; set; }
    public bool sound { get; set; } = true;

    public NotificationOptions Clone() => (NotificationOptions)MemberwiseClone();
}
