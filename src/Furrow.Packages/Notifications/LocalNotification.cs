/*
 * Holds one notification's id, wording, due time and look in get-only properties; options stays
 * the caller's own mutable object.
 */
namespace Furrow.Packages.Notifications;

/// <summary>A scheduled local notification: what it says and when it is due (UTC).</summary>
public sealed class LocalNotification
{
    public LocalNotification(int id, string title, string text, DateTime fireTimeUtc, NotificationOptions options)
    {
        this.id = id;
        this.title = title;
        this.text = text;
        // SpecifyKind relabels without converting, so 14:00 local would become 14:00 UTC; callers
        // must pass a time already in UTC.
        this.fireTimeUtc = DateTime.SpecifyKind(fireTimeUtc, DateTimeKind.Utc);
        this.options = options;
    }

    public int id { get; }
    public string title { get; }
    public string text { get; }
    public DateTime fireTimeUtc { get; }
    public NotificationOptions options { get; }

    public override string ToString() => $"#{id} \"{title}\" due {fireTimeUtc:u}";
}
