/*
 * Turns the notification list and its id counter into a JSON file and back. Save copies each
 * notification into an Entry within a FileData and serializes that; Load rebuilds the
 * notifications and evens out odd content, such as null entries or a counter that is too low. The
 * file errors both methods catch end in a logged warning and a fallback result instead of an
 * exception.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Furrow.Engine;

namespace Furrow.Packages.Notifications;

/// <summary>
/// Reads and writes the scheduled notifications as JSON. Writes go to a temporary file that then replaces the
/// old one, so a crash leaves either the old or the new list. A file that can't be read is moved aside with a
/// timestamp (never overwritten) and the list starts empty.
/// </summary>
internal static class NotificationStore
{
    /// <summary>
    /// Property names double as the JSON keys, so renaming one makes existing files lose that
    /// value. A key absent from the file keeps the initializer's value.
    /// </summary>
    sealed class FileData
    {
        public int version { get; set; } = 1;
        public int nextId { get; set; } = 1;
        public List<Entry> notifications { get; set; } = new();
    }

    sealed class Entry
    {
        public int id { get; set; }
        public string title { get; set; } = "";
        public string text { get; set; } = "";
        public DateTime fireTimeUtc { get; set; }
        public string? largeIcon { get; set; }
        public string? smallIcon { get; set; }
        public string? smallIconColor { get; set; }
        public bool sound { get; set; } = true;
    }

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public static (List<LocalNotification> list, int nextId) Load(string path)
    {
        var list = new List<LocalNotification>();
        // A missing file is an ordinary empty schedule, so nothing is logged and ids start at 1.
        if (!File.Exists(path)) return (list, 1);
        try
        {
            // A file holding just the literal null deserializes to null; throwing sends it down
            // the same move-aside path as broken JSON.
            var data = JsonSerializer.Deserialize<FileData>(ContentFile.ReadText(path), Json)
                ?? throw new JsonException("the file holds null");
            int nextId = Math.Max(1, data.nextId);
            // An explicit null in the JSON overrides the initializer, hence the null checks here
            // and on the strings below.
            foreach (var e in data.notifications ?? new List<Entry>())
            {
                if (e == null) continue;
                var options = new NotificationOptions
                {
                    largeIcon = e.largeIcon,
                    smallIcon = e.smallIcon,
                    smallIconColor = e.smallIconColor != null && Color.TryParseHex(e.smallIconColor, out var c) ? c : null,
                    sound = e.sound,
                };
                // A time with an offset parses as Local kind: 09:00+02:00 becomes 07:00 UTC. One
                // with no zone is taken as UTC already.
                var utc = e.fireTimeUtc.Kind == DateTimeKind.Local ? e.fireTimeUtc.ToUniversalTime() : e.fireTimeUtc;
                list.Add(new LocalNotification(e.id, e.title ?? "", e.text ?? "", utc, options));
                // Keeps new ids clear of loaded ones: a stored counter of 3 with an entry of id 7
                // gives 8.
                if (e.id >= nextId) nextId = e.id + 1;
            }
            return (list, nextId);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            string aside = path + ".unreadable-" + Platform.GameClock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                // Move without overwrite throws IOException if that name exists, so an earlier
                // set-aside file survives.
                File.Move(path, aside);
                Debug.LogWarning($"Scheduled notifications in {path} could not be read ({e.Message}); the file was moved to {aside} and the list starts empty");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Scheduled notifications in {path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); the list starts empty and the file is left as it is");
            }
            list.Clear();
            return (list, 1);
        }
    }

    /// <summary>Writes the list; false (with a warning) when the folder can't be written.</summary>
    public static bool Save(string path, IReadOnlyList<LocalNotification> list, int nextId)
    {
        var data = new FileData { nextId = nextId };
        foreach (var n in list)
        {
            data.notifications.Add(new Entry
            {
                id = n.id,
                title = n.title,
                text = n.text,
                fireTimeUtc = n.fireTimeUtc,
                largeIcon = n.options.largeIcon,
                smallIcon = n.options.smallIcon,
                smallIconColor = n.options.smallIconColor is { } c ? Hex(c) : null,
                sound = n.options.sound,
            });
        }
        // Sits beside the target, so the final move is a rename within one folder.
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(temp, JsonSerializer.Serialize(data, Json));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Scheduled notifications could not be written to {path}: {e.Message}; they are kept for this run only");
            // Clean-up is best effort; the failure is already logged and returned as false.
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>
    /// Writes red, green, blue, then alpha: bytes 255, 0, 0, 255 give #FF0000FF, which Load hands
    /// to Color.TryParseHex.
    /// </summary>
    static string Hex(Color c)
    {
        var b = c.ToColor32();
        return string.Create(CultureInfo.InvariantCulture, $"#{b.r:X2}{b.g:X2}{b.b:X2}{b.a:X2}");
    }
}
