using System.Diagnostics;
using Debug = Furrow.Engine.Debug;
using Furrow.Engine;

namespace Furrow.Packages.Notifications;

/// <summary>
/// Sends notifications through the freedesktop "notify-send" program, started directly (no shell) with each
/// value as its own argument, so titles and texts are never interpreted.
/// </summary>
public sealed class NotifySendNotifier : IDesktopNotifier
{
    public const string ProgramName = "notify-send";

    readonly string programPath;

    public NotifySendNotifier(string programPath) => this.programPath = programPath ?? throw new ArgumentNullException(nameof(programPath));

    public string ProgramPath => programPath;

    /// <summary>A notifier when "notify-send" is on PATH, otherwise null.</summary>
    public static NotifySendNotifier? FromPath()
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                string candidate = Path.Combine(dir, ProgramName);
                if (File.Exists(candidate)) return new NotifySendNotifier(candidate);
            }
            catch (ArgumentException) { }
        }
        return null;
    }

    public bool Notify(LocalNotification notification)
    {
        var info = new ProcessStartInfo(programPath)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add("--app-name=" + Application.productName);
        info.ArgumentList.Add("--expire-time=8000");
        // "--" ends the options, so a title that starts with a dash stays a title.
        info.ArgumentList.Add("--");
        info.ArgumentList.Add(notification.title);
        info.ArgumentList.Add(notification.text);
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogWarning($"Desktop notification could not be sent through {programPath}: {e.Message}");
            return false;
        }
    }
}
