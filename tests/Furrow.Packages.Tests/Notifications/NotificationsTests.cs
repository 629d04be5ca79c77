/*
 * Tests scheduled local notifications from scheduling through the stored file to the event, the
 * desktop notifier and the on-screen toast. Each test works in its own temporary data folder with
 * a frozen GameClock. Advancing that clock makes a notification due, and a later Runtime.Step
 * delivers it. Restart imitates a new launch, which shows whether a change also reached the file.
 */
using Furrow.Engine;
using Furrow.Packages.Notifications;
using Furrow.Packages.Platform;
using Notes = Furrow.Packages.Notifications.Notifications;

namespace Furrow.Packages.Tests.Notifications;

public sealed class NotificationsTests : IDisposable
{
    const float Frame = 1f / 60f;
    static readonly DateTime Start = new(2025, 3, 14, 9, 30, 0, DateTimeKind.Local);

    readonly string folder = Path.Combine(Path.GetTempPath(), "furrow-notes-" + Guid.NewGuid().ToString("N"));
    readonly List<LocalNotification> delivered = new();
    readonly RecordingNotifier notifier = new();

    sealed class RecordingNotifier : IDesktopNotifier
    {
        public readonly List<string> Sent = new();
        /// <summary>
        /// Keeps the title so a test can compare what was sent to the desktop, and reports success.
        /// </summary>
        public bool Notify(LocalNotification n) { Sent.Add(n.title); return true; }
    }

    public NotificationsTests()
    {
        Runtime.Reset();
        Directory.CreateDirectory(folder);
        // The data folder is switched before the notification state is reset, so that the tests
        // keep their file in the temporary folder and not in the real data folder.
        Application.UseDataFolder(folder);
        Notes.Reset();
        Notes.DesktopNotifier = notifier;
        Notes.Delivered += OnDelivered;
        GameClock.Set(Start);
    }

    public void Dispose()
    {
        // The event is static; without this, later tests would keep calling the handler of this
        // finished instance.
        Notes.Delivered -= OnDelivered;
        Notes.DesktopNotifier = null;
        Runtime.Reset();
        Notes.Reset();
        GameClock.UseSystemClock();
        // A folder that is still in use stays behind in the temp directory, and the test does not
        // fail over it.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    void OnDelivered(LocalNotification n) => delivered.Add(n);

    static IReadOnlyList<LocalNotification> Pending => Notes.Pending;

    static int Schedule(string title, TimeSpan delay, NotificationOptions? options = null) =>
        Notes.Schedule(title, "Click here to claim", delay, options);

    /// <summary>What a new start of the game sees: nothing in memory, a fresh engine, the same data folder.</summary>
    static void Restart()
    {
        // The clock and the Delivered handler are left alone, so simulated time carries on across
        // the restart and deliveries are still recorded.
        Runtime.Reset();
        Notes.Initialize();
    }

    [Fact]
    public void Scheduled_SurvivesARestart_AndShowsAtTheNextStartWhenOverdue()
    {
        Schedule("YOUR DAILY REWARD IS READY!", TimeSpan.FromDays(1), new NotificationOptions { smallIconColor = Color.green, largeIcon = "app_icon" });

        Restart();
        var kept = Assert.Single(Pending);
        Assert.Equal(("YOUR DAILY REWARD IS READY!", "Click here to claim"), (kept.title, kept.text));
        Assert.Equal(Start.ToUniversalTime().AddDays(1), kept.fireTimeUtc);
        Assert.Equal(Color.green, kept.options.smallIconColor);
        Assert.Equal("app_icon", kept.options.largeIcon);
        Runtime.Step(3, Frame);
        Assert.Empty(delivered); // not due yet

        // No step runs between the advance and the restart, so the overdue notification can only
        // be delivered by the new session, in its first frame.
        GameClock.Advance(TimeSpan.FromDays(2));
        Restart();
        Runtime.Step(1, Frame);

        Assert.Equal("YOUR DAILY REWARD IS READY!", Assert.Single(delivered).title);
        Assert.Equal(new[] { "YOUR DAILY REWARD IS READY!" }, notifier.Sent);
        var toast = NotificationCenter.Ensure().toastObject;
        Assert.NotNull(toast);
        Assert.Equal("YOUR DAILY REWARD IS READY!", toast!.transform.Find("Title")!.gameObject.GetComponent<Text>()!.text);
        Restart();
        Assert.Empty(Pending); // delivered ones are gone from the file too
    }

    [Fact]
    public void DueWhileRunning_ShowsOneToastAtATimeOnRealTime()
    {
        Notes.Initialize();
        Schedule("first", TimeSpan.FromMinutes(1));
        Schedule("second", TimeSpan.FromMinutes(1));
        Schedule("later", TimeSpan.FromHours(1));
        Time.timeScale = 0f; // toasts count real time, like the rest of the platform

        GameClock.Advance(TimeSpan.FromMinutes(1));
        Runtime.Step(1, Frame);
        var center = NotificationCenter.Ensure();
        // Both due notifications are delivered in the same step, although just one toast is
        // visible; the second waits its turn for display.
        Assert.Equal(new[] { "first", "second" }, delivered.Select(n => n.title));
        Assert.Equal("first", center.current?.title);

        // The division is cut down to whole frames, so one more is added to be sure the toast's
        // full time has passed.
        Runtime.Step((int)(NotificationCenter.ToastSeconds / Frame) + 1, Frame);
        Assert.Equal("second", center.current?.title);
        Runtime.Step((int)(NotificationCenter.ToastSeconds / Frame) + 1, Frame);
        Assert.Null(center.current);
        Assert.Null(center.toastObject);
        Assert.Equal("later", Assert.Single(Pending).title);
    }

    [Fact]
    public void CancelAll_RemovesEveryNotification_AlsoFromTheFile()
    {
        Schedule("a", TimeSpan.FromHours(1));
        Schedule("b", TimeSpan.FromDays(1));

        Notes.CancelAll();
        Restart();
        // Two days is past both fire times, so anything left in the file would be delivered in the
        // steps below.
        GameClock.Advance(TimeSpan.FromDays(2));
        Runtime.Step(2, Frame);

        Assert.Empty(Pending);
        Assert.Empty(delivered);
    }

    [Fact]
    public void UnreadableFile_IsMovedAside_AndTheScheduleStartsEmpty()
    {
        string path = Notes.StorePath;
        File.WriteAllText(path, "{ not json");

        // Nothing has loaded the schedule yet, so this first read of Pending is what meets the
        // broken file.
        Assert.Empty(Pending);
        Assert.False(File.Exists(path));
        // The moved file has a varying suffix, so it is found by pattern; its text must be intact
        // so the data can still be recovered.
        var aside = Assert.Single(Directory.GetFiles(folder, Notes.FileName + ".unreadable-*"));
        Assert.Equal("{ not json", File.ReadAllText(aside));

        Schedule("after", TimeSpan.FromHours(1));
        Restart();
        Assert.Equal("after", Assert.Single(Pending).title);
    }

    [Fact]
    public void Schedule_NegativeDelay_IsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Schedule("x", TimeSpan.FromSeconds(-1)));
        // The refusal must come before anything is queued, so a failed call leaves no entry
        // behind.
        Assert.Empty(Pending);
    }
}
