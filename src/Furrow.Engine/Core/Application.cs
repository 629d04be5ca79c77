using System.Diagnostics;

namespace Furrow.Engine;

/// <summary>Process-wide facts and requests: data folders, identifier, opening addresses, quitting, focus and pause.</summary>
public static class Application
{
    public const string DataDirVariable = "FURROW_DATA_DIR";

    /// <summary>The application's identifier, a reverse domain name; a game sets its own at boot.</summary>
    public static string identifier { get; set; } = "com.example.app";
    public static string productName => "Furrow";
    public static string version => "1.0";

    static readonly (string data, string config, string state, string? problem) Defaults = DefaultFolders(Environment.GetEnvironmentVariable);

    /// <summary>Where stored progress and the event log live.</summary>
    public static string persistentDataPath { get; private set; } = Defaults.data;
    /// <summary>Where settings.json lives.</summary>
    public static string configPath { get; private set; } = Defaults.config;
    /// <summary>Where logs and screenshots go.</summary>
    public static string statePath { get; private set; } = Defaults.state;

    /// <summary>
    /// Why the usual folders can't be used (no absolute home folder to put them in), or null. Until a data folder is
    /// chosen with <see cref="UseDataFolder"/>, the game must not start: it would write wherever it was started from.
    /// </summary>
    public static string? folderProblem { get; private set; } = Defaults.problem;

    public static bool isFocused { get; internal set; } = true;
    public static bool isPaused { get; internal set; }
    public static bool quitRequested { get; private set; }

    /// <summary>Opens addresses for the host; replaced in tests so nothing leaves the machine.</summary>
    public static Func<Uri, bool> UrlOpener { get; set; } = OpenInSystemBrowser;

    /// <summary>Uses one folder for data, config and state (tests, --data-dir, FURROW_DATA_DIR).</summary>
    public static void UseDataFolder(string folder)
    {
        string full = Path.GetFullPath(folder);
        persistentDataPath = full;
        configPath = full;
        statePath = full;
        folderProblem = null;
    }

    /// <summary>Applies the environment override if it is set; the command line may override it again.</summary>
    public static void ApplyEnvironment()
    {
        string? dir = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(dir)) UseDataFolder(dir);
    }

    /// <summary>Opens http and https addresses in the browser, never through a shell; anything else is refused and logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"OpenURL refused \"{url}\": only http and https addresses are opened");
            return false;
        }
        Debug.Log($"OpenURL {uri.AbsoluteUri}");
        return UrlOpener(uri);
    }

    public static void Quit()
    {
        Debug.Log("Application.Quit");
        quitRequested = true;
    }

    /// <summary>No quit asked for, focused and not paused, as a process starts.</summary>
    internal static void ResetRun()
    {
        quitRequested = false;
        isFocused = true;
        isPaused = false;
    }

    static bool OpenInSystemBrowser(Uri uri)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"OpenURL: no browser could be started ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// The data, config and state folders from the environment (<paramref name="env"/>): the XDG variables when they
    /// hold absolute paths, else under the home folder. A home that is missing or relative gives a problem instead of
    /// folders relative to wherever the game was started.
    /// </summary>
    internal static (string data, string config, string state, string? problem) DefaultFolders(Func<string, string?> env)
    {
        string? baseOfAll;
        string? problem = null;
        if (OperatingSystem.IsLinux())
        {
            string? home = env("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            baseOfAll = Path.IsPathRooted(home) ? home : null;
            if (baseOfAll == null)
                problem = "Furrow can't tell where to keep your progress: " +
                          (string.IsNullOrEmpty(home) ? "HOME is not set" : $"HOME is \"{home}\", not an absolute folder") +
                          ". Set HOME to your home folder, or choose one with --data-dir DIR.";
        }
        else baseOfAll = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);

        string Folder(string xdgVariable, string homeRelative)
        {
            string? xdg = env(xdgVariable);
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "furrow");
            return baseOfAll == null ? "" : Path.Combine(baseOfAll, OperatingSystem.IsLinux() ? homeRelative : "", "furrow");
        }

        var folders = (Folder("XDG_DATA_HOME", ".local/share"), Folder("XDG_CONFIG_HOME", ".config"), Folder("XDG_STATE_HOME", ".local/state"));
        // Absolute XDG folders for all three need no home at all.
        if (folders.Item1.Length > 0 && folders.Item2.Length > 0 && folders.Item3.Length > 0) problem = null;
        return (folders.Item1, folders.Item2, folders.Item3, problem);
    }
}
