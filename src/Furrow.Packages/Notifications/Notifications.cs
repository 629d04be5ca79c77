using Furrow.Engine;
using Furrow.Packages.Platform;

namespace Furrow.Packages.Notifications;

/// <summary>
/// Local notifications: schedule one after a delay, cancel all. The schedule is kept in
/// Application.persistentDataPath/notifications.json, so it survives the game closing; a notification that
/// falls due while the game runs, or that fell due while it was closed, shows at the next frame as an in-game
/// toast and, when a <see cref="DesktopNotifier"/> is set, through the desktop's notifier. Time is read from
/// <see cref="GameClock"/>. Call from the main thread.
/// </summary>
public static class Notifications
{
    public const string FileName = "notifications.json";

    static readonly List<LocalNotification> pending = new();
    static readonly List<LocalNotification> dueBuffer = new();
    static string? loadedFrom;
    static int nextId = 1;
    static DateTime nextDueUtc = DateTime.MaxValue;
    static bool resetRegistered;

    /// <summary>
    /// The desktop notifier used next to the toast, or null for toasts only (the default, and what tests keep).
    /// The desktop host sets it, for example to <see cref="NotifySendNotifier.FromPath"/>.
    /// </summary>
    public static IDesktopNotifier? DesktopNotifier { get; set; }

    /// <summary>Whether due notifications show as an in-game toast.</summary>
    public static bool ShowToasts { get; set; } = true;

    /// <summary>Raised on the main thread for each notification as it is delivered.</summary>
    public static event Action<LocalNotification>? Delivered;

    /// <summary>Where the schedule is kept.</summary>
    public static string StorePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>The scheduled notifications not delivered yet, in the order they were scheduled.</summary>
    public static IReadOnlyList<LocalNotification> Pending
    {
        get
        {
            EnsureLoaded();
            return pending.ToArray();
        }
    }

    /// <summary>Loads the schedule and starts watching it; the game calls this once at start so overdue ones show.</summary>
    public static void Initialize()
    {
        EnsureLoaded();
        NotificationCenter.Ensure();
    }

    /// <summary>
    /// Schedules a notification <paramref name="delay"/> from now and returns its id.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The delay is negative.</exception>
    public static int Schedule(string title, string text, TimeSpan delay, NotificationOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(text);
        if (delay < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(delay), delay, "A notification can't be scheduled in the past");
        EnsureLoaded();
        var now = GameClock.UtcNow;
        var fire = delay >= DateTime.MaxValue - now ? DateTime.MaxValue.AddDays(-1) : now + delay;
        var n = new LocalNotification(nextId++, title, text, fire, options?.Clone() ?? new NotificationOptions());
        pending.Add(n);
        Changed();
        NotificationCenter.Ensure();
        Debug.Log($"Notification #{n.id} \"{title}\" scheduled for {fire:u}");
        return n.id;
    }

    /// <summary>Cancels every scheduled notification.</summary>
    public static void CancelAll()
    {
        EnsureLoaded();
        if (pending.Count == 0) return;
        pending.Clear();
        Changed();
        Debug.Log("All scheduled notifications cancelled");
    }

    /// <summary>Delivers every notification due by now; the watcher calls this each frame something is due.</summary>
    public static int DeliverDue()
    {
        EnsureLoaded();
        var now = GameClock.UtcNow;
        if (now < nextDueUtc) return 0;
        dueBuffer.Clear();
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].fireTimeUtc > now) continue;
            dueBuffer.Add(pending[i]);
            pending.RemoveAt(i);
        }
        if (dueBuffer.Count == 0)
        {
            UpdateNextDue();
            return 0;
        }
        dueBuffer.Reverse();
        // Saved before anything is shown, so a crash while showing never shows it twice.
        Changed();
        foreach (var n in dueBuffer) Deliver(n);
        int count = dueBuffer.Count;
        dueBuffer.Clear();
        return count;
    }

    /// <summary>Time of the next delivery, or null when nothing is scheduled.</summary>
    public static DateTime? NextDueUtc
    {
        get
        {
            EnsureLoaded();
            return nextDueUtc == DateTime.MaxValue ? null : nextDueUtc;
        }
    }

    internal static bool AnythingDue(DateTime nowUtc) => loadedFrom != null && nowUtc >= nextDueUtc;

    /// <summary>Forgets the schedule held in memory (as a new process would start); the file stays.</summary>
    public static void Reset()
    {
        pending.Clear();
        dueBuffer.Clear();
        loadedFrom = null;
        nextId = 1;
        nextDueUtc = DateTime.MaxValue;
    }

    static void Deliver(LocalNotification n)
    {
        Debug.Log($"Notification #{n.id}: {n.title} - {n.text}");
        if (ShowToasts) NotificationCenter.Ensure().ShowToast(n);
        var notifier = DesktopNotifier;
        if (notifier != null)
        {
            try { notifier.Notify(n); }
            catch (Exception e) { Debug.LogException(e, "Desktop notification"); }
        }
        try { Delivered?.Invoke(n); }
        catch (Exception e) { Debug.LogException(e, "Notification listener"); }
    }

    static void EnsureLoaded()
    {
        if (!resetRegistered)
        {
            // A runtime reset stands for a new process: the schedule is read again from the file.
            resetRegistered = true;
            RunReset.Register(nameof(Notifications), Reset);
        }
        string path = StorePath;
        if (loadedFrom == path) return;
        var (list, id) = NotificationStore.Load(path);
        pending.Clear();
        pending.AddRange(list);
        nextId = id;
        loadedFrom = path;
        UpdateNextDue();
    }

    static void Changed()
    {
        NotificationStore.Save(loadedFrom ?? StorePath, pending, nextId);
        UpdateNextDue();
    }

    static void UpdateNextDue()
    {
        var next = DateTime.MaxValue;
        foreach (var n in pending)
            if (n.fireTimeUtc < next) next = n.fireTimeUtc;
        nextDueUtc = next;
    }
}
